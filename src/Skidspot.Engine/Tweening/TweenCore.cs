using Skidspot.Engine.Core;

namespace Skidspot.Engine.Tweening;

/// <summary>
/// What tweens and sequences share: settings, callbacks and the timeline. A timeline is an optional delay,
/// then loops of <see cref="CycleDuration"/> seconds. Cores are pooled; <see cref="Version"/> changes whenever
/// one dies, so handles taken before that no longer reach it.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>Tolerance on reaching an end, so sums of float frame times finish on the frame they should.</summary>
    internal const float Epsilon = 1e-5f;

    internal int Version;
    internal bool Alive;
    internal TweenEngine Engine = null!;
    internal SequenceCore? Parent;
    internal bool InRootList;
    internal int CreatedFrame;

    // Settings.
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal bool AutoKill = true;
    internal object? Target;
    internal object? Id;

    internal Action? OnStartCallback;
    internal Action? OnUpdateCallback;
    internal Action? OnStepCompleteCallback;
    internal Action? OnCompleteCallback;
    internal Action<object?>? OnCompleteStateCallback;
    internal object? OnCompleteState;
    internal Action? OnKillCallback;

    // Play state.
    internal bool Playing;
    internal bool Started;
    internal bool Completed;
    internal int Cycle;
    /// <summary>Time into the loop in progress; may sit a hair below zero to carry rounding into the next frame.</summary>
    internal float Position;
    private float _delayElapsed;
    private bool _rendered;

    /// <summary>Length of one loop in seconds.</summary>
    internal abstract float CycleDuration { get; }

    /// <summary>Reads start values; runs once, when the timeline first passes its delay.</summary>
    protected abstract void Startup();

    /// <summary>Shows the state at <paramref name="time"/> seconds into loop <paramref name="cycle"/>.</summary>
    protected abstract void Render(int cycle, float time, bool silent);

    /// <summary>Returns to the start of the timeline without callbacks, before a restarted loop.</summary>
    protected virtual void RewindLoop() { }

    /// <summary>An incremental loop of this core begins: carry on from the end of the last one.</summary>
    protected virtual void ContinueLoop() { }

    /// <summary>An enclosing incremental loop begins again: carry values on by <paramref name="passes"/> runs.</summary>
    internal virtual void ShiftIncrement(int passes) { }

    /// <summary>Back to the start of the timeline without showing anything (the values carry on).</summary>
    internal void ResetTimeline()
    {
        Cycle = 0;
        Position = 0f;
        Completed = false;
        OnTimelineReset();
    }

    protected virtual void OnTimelineReset() { }

    /// <summary>Forgets every carried increment (a restart from the very beginning).</summary>
    internal virtual void ClearIncrements() { }

    /// <summary>Puts the core back in its pool; its fields are cleared first.</summary>
    internal abstract void ReturnToPool();

    /// <summary>True when the target is an entity or component (or the transform of one) that has been destroyed.</summary>
    internal virtual bool IsTargetGone => IsDestroyed(Target);

    internal static bool IsDestroyed(object? target) => target switch
    {
        EngineObject o => o.IsDestroyed,
        Transform t => t.Entity.IsDestroyed,
        _ => false,
    };

    internal int EffectiveLoops => Loops < 0 ? -1 : Math.Max(1, Loops);

    /// <summary>Delay plus every loop; an endless tween inside a sequence plays one loop.</summary>
    internal float NestedFullDuration => Delay + CycleDuration * (Loops < 0 ? 1 : Math.Max(1, Loops));

    /// <summary>Net passes of the content one run makes, for enclosing incremental loops.</summary>
    internal int NetPasses
    {
        get
        {
            int loops = Loops < 0 ? 1 : Math.Max(1, Loops);
            return LoopType switch
            {
                LoopType.Incremental => loops,
                LoopType.Yoyo => loops & 1,
                _ => 1,
            };
        }
    }

    internal float Elapsed => Completed && Loops >= 0 ? CycleDuration * EffectiveLoops : Cycle * CycleDuration + Math.Max(0f, Position);

    internal virtual void ResetCore()
    {
        Parent = null;
        InRootList = false;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        AutoKill = true;
        Target = null;
        Id = null;
        OnStartCallback = null;
        OnUpdateCallback = null;
        OnStepCompleteCallback = null;
        OnCompleteCallback = null;
        OnCompleteStateCallback = null;
        OnCompleteState = null;
        OnKillCallback = null;
        Playing = true;
        Started = false;
        Completed = false;
        Cycle = 0;
        Position = 0f;
        _delayElapsed = 0f;
        _rendered = false;
    }

    private void Begin(bool silent)
    {
        Started = true;
        Startup();
        if (!silent) OnStartCallback?.Invoke();
    }

    /// <summary>Steps a top-level tween by one frame.</summary>
    internal void Advance(float dt)
    {
        if (!Alive || !Playing || Completed) return;
        if (IsTargetGone)
        {
            Engine.Kill(this, complete: false, quiet: true);
            return;
        }
        int v = Version;
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay - Epsilon) return;
            dt = MathF.Max(0f, _delayElapsed - Delay);
            _delayElapsed = Delay;
        }
        if (!Started)
        {
            Begin(silent: false);
            if (Version != v) return;
        }

        float d = CycleDuration;
        float pos = Position + dt;
        int cycle = Cycle;
        bool finish = false;
        if (d <= Epsilon)
        {
            // Zero-length loops: all at once when counted, one a frame when endless.
            if (Loops < 0) cycle++;
            else
            {
                cycle = EffectiveLoops - 1;
                finish = true;
            }
            pos = d;
        }
        else
        {
            while (pos >= d - Epsilon)
            {
                if (Loops >= 0 && cycle >= EffectiveLoops - 1)
                {
                    finish = true;
                    pos = d;
                    break;
                }
                pos -= d;
                cycle++;
            }
        }
        AdvanceTo(cycle, pos, finish, silent: false);
        if (Version != v) return;
        if (finish && AutoKill) Engine.Kill(this, complete: false, quiet: false);
    }

    /// <summary>Moves forwards to loop <paramref name="cycle"/> at <paramref name="pos"/>, finishing every loop in between.</summary>
    private void AdvanceTo(int cycle, float pos, bool finish, bool silent)
    {
        int v = Version;
        float d = CycleDuration;
        while (Cycle < cycle)
        {
            Render(Cycle, d, silent);
            _rendered = true;
            if (Version != v) return;
            if (!silent)
            {
                OnUpdateCallback?.Invoke();
                if (Version != v || Completed) return;
                OnStepCompleteCallback?.Invoke();
                if (Version != v || Completed) return;
            }
            Cycle++;
            Position = 0f;
            BeginLoop();
        }
        Render(Cycle, MathF.Max(0f, pos), silent);
        _rendered = true;
        Position = pos;
        if (Version != v) return;
        if (!silent)
        {
            OnUpdateCallback?.Invoke();
            if (Version != v) return;
        }
        if (!finish) return;
        Completed = true;
        if (silent) return;
        OnStepCompleteCallback?.Invoke();
        if (Version != v) return;
        OnCompleteCallback?.Invoke();
        if (Version != v) return;
        OnCompleteStateCallback?.Invoke(OnCompleteState);
    }

    private void BeginLoop()
    {
        if (LoopType == LoopType.Restart) RewindLoop();
        else if (LoopType == LoopType.Incremental) ContinueLoop();
    }

    /// <summary>
    /// Places a tween inside a sequence at <paramref name="t"/> seconds from where the sequence put it.
    /// Callbacks fire only when moving forwards and not <paramref name="silent"/>.
    /// </summary>
    internal void GotoNested(float t, bool silent)
    {
        if (!Alive) return;
        float tt = t - Delay;
        if (!Started)
        {
            if (tt < 0f) return;
            if (IsTargetGone) return;
            Begin(silent);
            if (!Alive) return;
        }
        if (IsTargetGone) return;
        if (tt < 0f) tt = 0f;

        int loops = Loops < 0 ? 1 : Math.Max(1, Loops);
        float d = CycleDuration;
        int cycle;
        float pos;
        bool finish;
        if (d <= Epsilon || tt >= loops * d - Epsilon)
        {
            finish = true;
            cycle = loops - 1;
            pos = d;
        }
        else
        {
            finish = false;
            cycle = Math.Min((int)(tt / d), loops - 1);
            pos = tt - cycle * d;
        }
        if (finish && Completed) return;
        if (_rendered && !finish && cycle == Cycle && pos == Position) return;

        bool forward = !_rendered || cycle > Cycle || (cycle == Cycle && pos >= Position);
        if (forward)
        {
            AdvanceTo(cycle, pos, finish, silent);
            return;
        }
        // Backwards (a yo-yo or a rewind of the enclosing sequence): values only.
        Completed = false;
        Cycle = cycle;
        Position = pos;
        Render(cycle, pos, silent: true);
    }

    /// <summary>Jumps a top-level tween to its end, firing what it passes. An endless one ends its loop in progress.</summary>
    internal void CompleteNow()
    {
        if (!Alive || Completed) return;
        int v = Version;
        _delayElapsed = Delay;
        if (!Started)
        {
            Begin(silent: false);
            if (Version != v) return;
        }
        int last = Loops < 0 ? Cycle : EffectiveLoops - 1;
        AdvanceTo(last, CycleDuration, finish: true, silent: false);
    }

    /// <summary>Back to the very beginning (delay included), silently, and playing.</summary>
    internal void RestartNow()
    {
        if (!Alive) return;
        _delayElapsed = 0f;
        Completed = false;
        Playing = true;
        if (!Started) return;
        if (Cycle != 0 || Position != 0f || !_rendered)
        {
            Cycle = 0;
            Position = 0f;
            ClearIncrements();
            Render(0, 0f, silent: true);
            RewindLoop();
        }
    }
}
