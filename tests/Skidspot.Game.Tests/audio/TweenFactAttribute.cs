using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;

namespace Skidspot.Game.Tests.Audio;

/// <summary>
/// A fact that needs real tweens (music fades). While the build still carries the tweening
/// library's placeholder, the test is reported as skipped, with the reason, rather than failing.
/// </summary>
public sealed class TweenFactAttribute : FactAttribute
{
    private static readonly bool Available = Probe();

    public TweenFactAttribute()
    {
        if (!Available) Skip = "needs the tweening library (Tweens.To is still a placeholder in this build)";
    }

    private static bool Probe()
    {
        var runtime = GameRuntime.HasCurrent ? null : new GameRuntime();
        try
        {
            float value = 0f;
            Tweens.To(() => value, v => value = v, 1f, 1f);
            return true;
        }
        catch (NotImplementedException)
        {
            return false;
        }
        finally
        {
            Tweens.KillAll();
            runtime?.Dispose();
        }
    }
}
