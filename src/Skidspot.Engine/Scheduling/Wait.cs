namespace Skidspot.Engine.Scheduling;

/// <summary>Something a timed task can yield to pause; the scheduler asks it each frame whether to go on.</summary>
public abstract class WaitInstruction
{
    /// <summary>Called once when the task yields this instruction.</summary>
    internal virtual void Begin() { }

    /// <summary>Advances by one frame of <paramref name="dt"/> seconds; true while the task must keep waiting.</summary>
    internal abstract bool KeepWaiting(float dt);

    /// <summary>Called when the wait is over or its task stops; pooled instructions return to their pool.</summary>
    internal virtual void End() { }
}

/// <summary>Waits a span of game time, counted from the frame after the yield.</summary>
public sealed class WaitSeconds : WaitInstruction
{
    private static readonly Stack<WaitSeconds> Pool = new();
    private float _remaining;
    private bool _pooled;

    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; private set; }

    internal static WaitSeconds Rent(float seconds)
    {
        var w = Pool.Count > 0 ? Pool.Pop() : new WaitSeconds(seconds);
        w.Seconds = seconds;
        w._pooled = true;
        return w;
    }

    internal override void Begin() => _remaining = Seconds;

    internal override bool KeepWaiting(float dt)
    {
        _remaining -= dt;
        return _remaining > 1e-6f;
    }

    internal override void End()
    {
        if (!_pooled) return;
        _pooled = false;
        Pool.Push(this);
    }
}

/// <summary>Waits until a condition holds; checked once per frame.</summary>
public sealed class WaitUntil : WaitInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    internal override bool KeepWaiting(float dt) => !_condition();
}

/// <summary>Waits while a condition holds; checked once per frame.</summary>
public sealed class WaitWhile : WaitInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    internal override bool KeepWaiting(float dt) => _condition();
}

/// <summary>Shorthands for the waits timed tasks yield. Yielding null waits one frame.</summary>
public static class Wait
{
    /// <summary>A pooled wait of <paramref name="seconds"/> of game time: yield it at once, do not keep it.</summary>
    public static WaitInstruction Seconds(float seconds) => WaitSeconds.Rent(seconds);

    public static WaitInstruction Until(Func<bool> condition) => new WaitUntil(condition);

    public static WaitInstruction While(Func<bool> condition) => new WaitWhile(condition);
}
