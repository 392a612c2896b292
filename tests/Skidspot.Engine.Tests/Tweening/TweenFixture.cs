using Skidspot.Engine.Core;

namespace Skidspot.Engine.Tests.Tweening;

/// <summary>A runtime whose tween engine can also be stepped alone, by frame times longer than the frame loop allows.</summary>
public abstract class TweenFixture : IDisposable
{
    protected readonly GameRuntime Runtime = new();

    public virtual void Dispose() => Runtime.Dispose();

    /// <summary>One frame of the tween engine only: the clock moves on and the tweens are stepped.</summary>
    protected void Step(float dt)
    {
        Runtime.Clock.Frame++;
        Runtime.Clock.Elapsed += dt;
        Runtime.Tweens.Update(dt);
    }

    protected void Steps(int count, float dt)
    {
        for (int i = 0; i < count; i++) Step(dt);
    }
}
