using Skidspot.Engine.Core;
using Skidspot.Engine.Services;

namespace Skidspot.Game.Automation;

/// <summary>
/// The device clock of a game run: a starting moment that runs on with game time, moved by the
/// script's clock commands. The game clock itself is never changed by them.
/// </summary>
public sealed class ScriptClock(DateTime start) : IClock
{
    private TimeSpan _offset;

    public DateTime Now => start + _offset + TimeSpan.FromSeconds(GameRuntime.HasCurrent ? GameRuntime.Current.Clock.Elapsed : 0f);

    public void Advance(TimeSpan by) => _offset += by;

    public void Set(DateTime at) => _offset += at - Now;
}
