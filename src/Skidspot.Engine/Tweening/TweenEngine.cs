using Skidspot.Engine.Core;

namespace Skidspot.Engine.Tweening;

/// <summary>
/// Runs every live tween and sequence once per frame, after the timed tasks. A tween made during a frame starts
/// counting on the next one, as timed tasks do, so a 2 s tween made at game time T ends in the frame whose clock
/// reads T + 2.
/// </summary>
public sealed class TweenEngine
{
    private readonly List<TweenCore> _roots = new();
    private readonly GameClock? _clock;
    private int _ownFrame;
    private int _liveRoots;
    /// <summary>Above zero while a loop walks the list; compaction waits until it is done.</summary>
    private int _busy;
    private bool _needsCompaction;

    public TweenEngine()
    {
        // The runtime builds its clock before its tween engine, and is current while it does.
        if (GameRuntime.HasCurrent) _clock = GameRuntime.Current.Clock;
    }

    /// <summary>Number of tweens and sequences now running at the top level (what a sequence holds is not counted).</summary>
    public int ActiveCount => _liveRoots;

    /// <summary>Easing of new tweens that are given none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Seed of the generator behind shakes and scrambles; setting it starts the sequence of draws again.</summary>
    public int Seed
    {
        get => Random.Seed;
        set => Random.Reseed(value);
    }

    internal TweenRandom Random { get; } = new(TweenRandom.DefaultSeed);

    private int Frame => _clock?.Frame ?? _ownFrame;

    internal void Update(float dt)
    {
        if (_clock is null) _ownFrame++;
        int frame = Frame;
        if (_needsCompaction) Compact();
        _busy++;
        try
        {
            // Tweens made by callbacks during this loop are past the count and wait for the next frame.
            int count = _roots.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _roots[i];
                if (!t.Alive || t.Parent is not null || t.CreatedFrame == frame) continue;
                t.Advance(dt);
            }
        }
        finally
        {
            _busy--;
        }
        if (_needsCompaction && _busy == 0) Compact();
    }

    internal T Rent<T>() where T : TweenCore, new()
    {
        if (_needsCompaction && _busy == 0) Compact();
        var core = CorePool<T>.Rent();
        core.Engine = this;
        core.Alive = true;
        core.Playing = true;
        core.CreatedFrame = Frame;
        core.InRootList = true;
        _roots.Add(core);
        _liveRoots++;
        return core;
    }

    internal TweenerCore RentTweener<T>(float duration) where T : TweenerCore, new()
    {
        var core = Rent<T>();
        core.Duration = MathF.Max(0f, duration);
        core.Ease = DefaultEase;
        return core;
    }

    /// <summary>A top-level tween goes into a sequence: from now on only the sequence drives it.</summary>
    internal void Adopt(SequenceCore parent, TweenCore child)
    {
        if (child.Parent is null && child.Alive) _liveRoots--;
        child.Parent = parent;
        _needsCompaction = true;
    }

    /// <summary>Stops every running tween and sequence, optionally jumping each to its end first.</summary>
    public int KillAll(bool complete = false) => KillMatching(Match.All, null, complete);

    /// <summary>Stops the top-level tweens and sequences whose target is <paramref name="target"/>.</summary>
    public int KillTarget(object target, bool complete = false) => KillMatching(Match.Target, target, complete);

    /// <summary>Stops the top-level tweens and sequences whose id equals <paramref name="id"/>.</summary>
    public int KillId(object id, bool complete = false) => KillMatching(Match.Id, id, complete);

    private enum Match
    {
        All,
        Target,
        Id,
    }

    private int KillMatching(Match match, object? key, bool complete)
    {
        int killed = 0;
        // Tweens made by kill callbacks are past the count and live on.
        int count = _roots.Count;
        _busy++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var t = _roots[i];
                if (!t.Alive || t.Parent is not null) continue;
                if (match == Match.Target && !ReferenceEquals(t.Target, key)) continue;
                if (match == Match.Id && !Equals(t.Id, key)) continue;
                Kill(t, complete, quiet: false);
                killed++;
            }
        }
        finally
        {
            _busy--;
        }
        if (_busy == 0 && _needsCompaction) Compact();
        return killed;
    }

    /// <summary>True when a top-level tween or sequence with this target is alive (paused ones included).</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var t = _roots[i];
            if (t.Alive && t.Parent is null && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }

    /// <summary>Kills a top-level tween; <paramref name="quiet"/> skips the kill callback (a destroyed target).</summary>
    internal void Kill(TweenCore core, bool complete, bool quiet)
    {
        if (!core.Alive || core.Parent is not null) return;
        int v = core.Version;
        if (complete)
        {
            core.CompleteNow();
            if (core.Version != v) return;
        }
        if (!quiet)
        {
            core.OnKillCallback?.Invoke();
            if (core.Version != v) return;
        }
        _liveRoots--;
        Release(core);
        _needsCompaction = true;
        if (_busy == 0) Compact();
    }

    /// <summary>Ends a core's life: handles to it go stale at once; it returns to its pool when no list holds it.</summary>
    internal void Release(TweenCore core)
    {
        if (!core.Alive) return;
        core.Alive = false;
        core.Version++;
        if (core is SequenceCore s) s.ReleaseChildren();
        if (!core.InRootList) core.ReturnToPool();
    }

    /// <summary>Jumps a top-level tween to its end; it dies then unless it keeps itself alive after completing.</summary>
    internal void Complete(TweenCore core)
    {
        if (!core.Alive || core.Parent is not null) return;
        int v = core.Version;
        core.CompleteNow();
        if (core.Version == v && core.Completed && core.AutoKill) Kill(core, complete: false, quiet: false);
    }

    private void Compact()
    {
        _needsCompaction = false;
        int write = 0;
        for (int read = 0; read < _roots.Count; read++)
        {
            var t = _roots[read];
            if (t.Alive && t.Parent is null)
            {
                _roots[write++] = t;
                continue;
            }
            t.InRootList = false;
            if (!t.Alive) t.ReturnToPool();
        }
        _roots.RemoveRange(write, _roots.Count - write);
    }
}
