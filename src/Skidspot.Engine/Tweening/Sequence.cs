namespace Skidspot.Engine.Tweening;

/// <summary>
/// Handle to a tween sequence: tweens, nested sequences, waits and callbacks on one timeline. A tween placed in a
/// sequence is driven by the sequence only (its own play, pause and kill calls do nothing) and dies with it.
/// Build it in the frame it is made; it cannot change once it has started. Pooled like tweens: a stale handle does nothing.
/// Things placed at the same moment happen in the order they were added; callbacks of a yo-yo sequence also fire
/// on the way back, while the tweens in it only play backwards (their own start and completion callbacks fire going forwards).
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly SequenceCore? _core;
    private readonly int _version;

    internal Sequence(SequenceCore core)
    {
        _core = core;
        _version = core.Version;
    }

    internal SequenceCore? Core => _core is not null && _core.Alive && _core.Version == _version ? _core : null;

    public bool IsActive => Core is not null;
    public bool IsPlaying => Core is { Playing: true, Completed: false } c && (c.Parent is null || c.Started);
    public bool IsComplete => Core?.Completed ?? false;

    /// <summary>Seconds played, loops included, delay excluded.</summary>
    public float Elapsed => Core?.Elapsed ?? 0f;

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration => Core?.CycleDuration ?? 0f;

    public float FullDuration => Core is { } c ? (c.Loops < 0 ? float.PositiveInfinity : c.CycleDuration * c.EffectiveLoops) : 0f;
    public int CompletedLoops => Core is { } c ? (c.Completed ? c.EffectiveLoops : c.Cycle) : 0;
    public object? Target => Core?.Target;
    public object? Id => Core?.Id;

    /// <summary>Adds a tween after everything placed so far.</summary>
    public Sequence Append(Tweener tween) => Place(tween.Core, Placement.Append, 0f);

    public Sequence Append(Sequence sequence) => Place(sequence.Core, Placement.Append, 0f);

    /// <summary>Adds a tween starting together with the one added last.</summary>
    public Sequence Join(Tweener tween) => Place(tween.Core, Placement.Join, 0f);

    public Sequence Join(Sequence sequence) => Place(sequence.Core, Placement.Join, 0f);

    /// <summary>Adds a tween starting <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tweener tween) => Place(tween.Core, Placement.Insert, atTime);

    public Sequence Insert(float atTime, Sequence sequence) => Place(sequence.Core, Placement.Insert, atTime);

    /// <summary>A wait after everything placed so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Editable() is { } c) c.AppendInterval(seconds);
        return this;
    }

    /// <summary>A wait before everything: what is in the sequence moves later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (Editable() is { } c) c.PrependInterval(seconds);
        return this;
    }

    /// <summary>A callback at the end of everything placed so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (Editable() is { } c) c.InsertCallback(c.CycleDuration, callback, null, null);
        return this;
    }

    public Sequence AppendCallback(Action<object?> callback, object? state)
    {
        if (Editable() is { } c) c.InsertCallback(c.CycleDuration, null, callback, state);
        return this;
    }

    /// <summary>A callback <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (Editable() is { } c) c.InsertCallback(MathF.Max(0f, atTime), callback, null, null);
        return this;
    }

    public Sequence InsertCallback(float atTime, Action<object?> callback, object? state)
    {
        if (Editable() is { } c) c.InsertCallback(MathF.Max(0f, atTime), null, callback, state);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        if (Core is { } c) c.Delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for ever; inside another sequence, endless counts as once).</summary>
    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Core is { } c) TweenSettings.SetLoops(c, loops, loopType);
        return this;
    }

    public Sequence SetAutoKill(bool autoKill)
    {
        if (Core is { } c) c.AutoKill = autoKill;
        return this;
    }

    /// <summary>
    /// What the sequence acts on: kills by target find it, and a destroyed entity or component stops it quietly.
    /// Without one, it stops quietly once every tween in it has a destroyed target.
    /// </summary>
    public Sequence SetTarget(object? target)
    {
        if (Core is { } c) c.Target = target;
        return this;
    }

    public Sequence SetId(object? id)
    {
        if (Core is { } c) c.Id = id;
        return this;
    }

    public Sequence OnStart(Action callback)
    {
        if (Core is { } c) c.OnStartCallback = callback;
        return this;
    }

    public Sequence OnUpdate(Action callback)
    {
        if (Core is { } c) c.OnUpdateCallback = callback;
        return this;
    }

    public Sequence OnStepComplete(Action callback)
    {
        if (Core is { } c) c.OnStepCompleteCallback = callback;
        return this;
    }

    public Sequence OnComplete(Action callback)
    {
        if (Core is { } c) c.OnCompleteCallback = callback;
        return this;
    }

    public Sequence OnComplete(Action<object?> callback, object? state)
    {
        if (Core is { } c)
        {
            c.OnCompleteStateCallback = callback;
            c.OnCompleteState = state;
        }
        return this;
    }

    public Sequence OnKill(Action callback)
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

    /// <summary>Back to the start (delay included), silently, and playing.</summary>
    public void Restart()
    {
        if (Core is { Parent: null } c) c.RestartNow();
    }

    /// <summary>Jumps to the end, firing on the way what it passes. An endless sequence ends its loop in progress.</summary>
    public void Complete()
    {
        if (Core is { Parent: null } c) c.Engine.Complete(c);
    }

    public void Kill(bool complete = false)
    {
        if (Core is { Parent: null } c) c.Engine.Kill(c, complete, quiet: false);
    }

    private enum Placement
    {
        Append,
        Join,
        Insert,
    }

    private SequenceCore? Editable()
    {
        var c = Core;
        if (c is not null && c.IsLocked) throw new InvalidOperationException("A sequence cannot change once it has started.");
        return c;
    }

    private Sequence Place(TweenCore? child, Placement placement, float atTime)
    {
        var c = Core;
        if (c is null || child is null) return this;
        TweenSettings.CheckAdoptable(c, child);
        c.Engine.Adopt(c, child);
        switch (placement)
        {
            case Placement.Append: c.Append(child); break;
            case Placement.Join: c.Join(child); break;
            default: c.Insert(MathF.Max(0f, atTime), child); break;
        }
        return this;
    }

    public bool Equals(Sequence other) => ReferenceEquals(_core, other._core) && _version == other._version;
    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_core, _version);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
