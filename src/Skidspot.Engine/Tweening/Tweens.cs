namespace Skidspot.Engine.Tweening;

/// <summary>Entry points of the tweening library (stub until it lands).</summary>
public static class Tweens
{
    /// <summary>Tweens a float from its current value (read once at start) to <paramref name="endValue"/>.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) => throw new NotImplementedException();

    /// <summary>Stops every running tween and sequence.</summary>
    public static int KillAll(bool complete = false) => 0;
}
