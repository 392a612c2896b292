using System.Numerics;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Tweening;

/// <summary>
/// Handle to a single running tween. Tweens are pooled: once a tween has finished or been killed its handle goes
/// stale and every call on it does nothing, even after the pool has handed the same tween out again.
/// The default handle is stale. Settings return the handle so they chain; change them before the tween starts.
/// </summary>
public readonly struct Tweener : IEquatable<Tweener>
{
    private readonly TweenerCore? _core;
    private readonly int _version;

    internal Tweener(TweenerCore core)
    {
        _core = core;
        _version = core.Version;
    }

    internal TweenerCore? Core => _core is not null && _core.Alive && _core.Version == _version ? _core : null;

    /// <summary>True until the tween has finished (and gone back to its pool) or been killed.</summary>
    public bool IsActive => Core is not null;

    /// <summary>Active, not paused and not at its end.</summary>
    public bool IsPlaying => Core is { Playing: true, Completed: false } c && (c.Parent is null || c.Started);

    /// <summary>True once it has reached its end (only seen on tweens kept alive with <see cref="SetAutoKill"/> false).</summary>
    public bool IsComplete => Core?.Completed ?? false;

    /// <summary>Seconds played, loops included, delay excluded.</summary>
    public float Elapsed => Core?.Elapsed ?? 0f;

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration => Core?.CycleDuration ?? 0f;

    /// <summary>Length of every loop together; infinity for endless loops.</summary>
    public float FullDuration => Core is { } c ? (c.Loops < 0 ? float.PositiveInfinity : c.CycleDuration * c.EffectiveLoops) : 0f;

    public int CompletedLoops => Core is { } c ? (c.Completed ? c.EffectiveLoops : c.Cycle) : 0;

    public object? Target => Core?.Target;
    public object? Id => Core?.Id;

    public Tweener SetEase(Ease ease) => SetEase(ease, float.NaN, float.NaN);

    /// <summary>Easing with a back overshoot, an elastic amplitude or a number of flashes.</summary>
    public Tweener SetEase(Ease ease, float overshootOrAmplitude) => SetEase(ease, overshootOrAmplitude, float.NaN);

    /// <summary>Easing with an elastic amplitude and period, or a number of flashes and their weight (-1 to 1).</summary>
    public Tweener SetEase(Ease ease, float overshootOrAmplitude, float period)
    {
        if (Core is { } c)
        {
            c.Ease = ease == Ease.Unset ? c.Engine.DefaultEase : ease;
            c.OvershootOrAmplitude = overshootOrAmplitude;
            c.Period = period;
            c.CustomEase = null;
            c.CustomEaseFunction = null;
        }
        return this;
    }

    /// <summary>A custom easing on the fraction of the duration (0 to 1), such as a curve's evaluation.</summary>
    public Tweener SetEase(Func<float, float> ease)
    {
        if (Core is { } c)
        {
            c.CustomEase = ease;
            c.CustomEaseFunction = null;
        }
        return this;
    }

    /// <summary>A custom easing in the long form (time, duration, overshoot or amplitude, period).</summary>
    public Tweener SetEase(EaseFunction ease)
    {
        if (Core is { } c)
        {
            c.CustomEaseFunction = ease;
            c.CustomEase = null;
        }
        return this;
    }

    /// <summary>Treats the end value as a change added to the start value.</summary>
    public Tweener SetRelative(bool relative = true)
    {
        if (Core is { } c) c.Relative = relative;
        return this;
    }

    /// <summary>Reads the duration as units per second, the real duration following from the distance (top-level tweens only).</summary>
    public Tweener SetSpeedBased(bool speedBased = true)
    {
        if (Core is { } c) c.SpeedBased = speedBased;
        return this;
    }

    /// <summary>Rounds the values it sets to whole numbers.</summary>
    public Tweener SetSnapping(bool snapping = true)
    {
        if (Core is { } c) c.Snapping = snapping;
        return this;
    }

    public Tweener SetDelay(float seconds)
    {
        if (Core is { } c) c.Delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for ever; inside a sequence, endless counts as once).</summary>
    public Tweener SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Core is { } c) TweenSettings.SetLoops(c, loops, loopType);
        return this;
    }

    /// <summary>With false the tween stays alive at its end, so that it can be restarted.</summary>
    public Tweener SetAutoKill(bool autoKill)
    {
        if (Core is { } c) c.AutoKill = autoKill;
        return this;
    }

    /// <summary>What the tween acts on: kills by target find it, and a destroyed entity or component stops it quietly.</summary>
    public Tweener SetTarget(object? target)
    {
        if (Core is { } c) c.Target = target;
        return this;
    }

    public Tweener SetId(object? id)
    {
        if (Core is { } c) c.Id = id;
        return this;
    }

    /// <summary>Starts at the end value given and goes back to the current value, which it shows at once.</summary>
    public Tweener From()
    {
        Core?.SetFrom(useEndAsStart: true);
        return this;
    }

    public Tweener From(float value, bool relative = false) => FromValue(value, relative);
    public Tweener From(int value, bool relative = false) => FromValue(value, relative);
    public Tweener From(Vector2 value, bool relative = false) => FromValue(value, relative);
    public Tweener From(Vector3 value, bool relative = false) => FromValue(value, relative);
    public Tweener From(Color value, bool relative = false) => FromValue(value, relative);
    public Tweener From(Quaternion value, bool relative = false) => FromValue(value, relative);

    private Tweener FromValue<T>(T value, bool relative) where T : struct
    {
        switch (Core)
        {
            case null: break;
            case ValueTween<T> vt: vt.From(value, relative); break;
            default: throw new InvalidOperationException($"This tween does not tween a {typeof(T).Name}.");
        }
        return this;
    }

    public Tweener OnStart(Action callback)
    {
        if (Core is { } c) c.OnStartCallback = callback;
        return this;
    }

    public Tweener OnUpdate(Action callback)
    {
        if (Core is { } c) c.OnUpdateCallback = callback;
        return this;
    }

    /// <summary>Called at the end of every loop (the last one included).</summary>
    public Tweener OnStepComplete(Action callback)
    {
        if (Core is { } c) c.OnStepCompleteCallback = callback;
        return this;
    }

    public Tweener OnComplete(Action callback)
    {
        if (Core is { } c) c.OnCompleteCallback = callback;
        return this;
    }

    /// <summary>A completion callback with its own state, so that no closure is needed.</summary>
    public Tweener OnComplete(Action<object?> callback, object? state)
    {
        if (Core is { } c)
        {
            c.OnCompleteStateCallback = callback;
            c.OnCompleteState = state;
        }
        return this;
    }

    /// <summary>Called when the tween dies: killed, or finished and gone back to its pool. Not when its target was destroyed.</summary>
    public Tweener OnKill(Action callback)
    {
        if (Core is { } c) c.OnKillCallback = callback;
        return this;
    }

    public void Pause()
    {
        if (Core is { Parent: null } c) c.Playing = false;
    }

    public void Play()
    {
        if (Core is { Parent: null } c) c.Playing = true;
    }

    /// <summary>Back to the start (delay included) and playing; start values read before are kept.</summary>
    public void Restart()
    {
        if (Core is { Parent: null } c) c.RestartNow();
    }

    /// <summary>Jumps to the end, firing the completion callbacks. An endless tween ends its loop in progress.</summary>
    public void Complete()
    {
        if (Core is { Parent: null } c) c.Engine.Complete(c);
    }

    /// <summary>Stops the tween where it is, or at its end when <paramref name="complete"/>. Tweens inside a sequence die with it.</summary>
    public void Kill(bool complete = false)
    {
        if (Core is { Parent: null } c) c.Engine.Kill(c, complete, quiet: false);
    }

    public bool Equals(Tweener other) => ReferenceEquals(_core, other._core) && _version == other._version;
    public override bool Equals(object? obj) => obj is Tweener other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_core, _version);
    public static bool operator ==(Tweener a, Tweener b) => a.Equals(b);
    public static bool operator !=(Tweener a, Tweener b) => !a.Equals(b);
}
