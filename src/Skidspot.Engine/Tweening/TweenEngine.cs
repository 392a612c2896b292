namespace Skidspot.Engine.Tweening;

/// <summary>Runs every live tween and sequence once per frame, after the timed tasks.</summary>
public sealed class TweenEngine
{
    /// <summary>Number of tweens and sequences now running.</summary>
    public int ActiveCount => 0;

    internal void Update(float dt)
    {
        // Filled in by the tweening library.
    }

    /// <summary>Stops every running tween and sequence, optionally jumping each to its end first.</summary>
    public int KillAll(bool complete = false) => 0;
}
