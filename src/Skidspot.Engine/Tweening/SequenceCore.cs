namespace Skidspot.Engine.Tweening;

/// <summary>
/// A timeline of tweens, nested sequences and callbacks, each placed at a start time. The sequence alone drives
/// what it holds: between two frames it moves through every start and end that falls in between, in time order
/// and, at the same moment, in the order things were added.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    internal struct Item
    {
        public float Start;
        public TweenCore? Child;
        public Action? Callback;
        public Action<object?>? StateCallback;
        public object? State;
    }

    private readonly List<Item> _items = new();
    private float _duration;
    private float _lastStart;
    /// <summary>Local time last shown; below zero before the first show of a loop (so things at 0 fire).</summary>
    private float _local = -1f;

    internal override float CycleDuration => _duration;

    internal List<Item> Items => _items;

    internal bool IsLocked => Started;

    internal void Insert(float at, TweenCore child)
    {
        child.Parent = this;
        _items.Add(new Item { Start = at, Child = child });
        _lastStart = at;
        _duration = MathF.Max(_duration, at + child.NestedFullDuration);
    }

    internal void Append(TweenCore child) => Insert(_duration, child);

    internal void Join(TweenCore child)
    {
        float at = _lastStart;
        Insert(at, child);
    }

    internal void InsertCallback(float at, Action? callback, Action<object?>? stateCallback, object? state)
    {
        _items.Add(new Item { Start = at, Callback = callback, StateCallback = stateCallback, State = state });
        _duration = MathF.Max(_duration, at);
    }

    internal void AppendInterval(float seconds) => _duration += MathF.Max(0f, seconds);

    internal void PrependInterval(float seconds)
    {
        seconds = MathF.Max(0f, seconds);
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.Start += seconds;
            _items[i] = item;
        }
        _duration += seconds;
        _lastStart += seconds;
    }

    internal bool Contains(TweenCore core)
    {
        for (var p = this; p is not null; p = p.Parent)
            if (p == core) return true;
        return false;
    }

    protected override void Startup() { }

    protected override void Render(int cycle, float time, bool silent)
    {
        float local = LoopType == LoopType.Yoyo && (cycle & 1) == 1 ? _duration - time : time;
        MoveLocal(local, silent);
    }

    private static float ItemEnd(in Item item) => item.Child is null ? item.Start : item.Start + item.Child.NestedFullDuration;

    private void MoveLocal(float to, bool silent)
    {
        int v = Version;
        float from = _local;
        if (to >= from)
        {
            float current = from;
            while (true)
            {
                // The next start or end after `current`, so that what happens in between happens in order.
                float next = to;
                for (int i = 0; i < _items.Count; i++)
                {
                    var item = _items[i];
                    if (item.Start > current && item.Start < next) next = item.Start;
                    float end = ItemEnd(item);
                    if (end > current && end < next) next = end;
                }
                for (int i = 0; i < _items.Count; i++)
                {
                    var item = _items[i];
                    if (item.Child is null)
                    {
                        if (!silent && item.Start > current && item.Start <= next) Fire(item);
                    }
                    else if (next >= item.Start || item.Child.Started)
                    {
                        item.Child.GotoNested(next - item.Start, silent);
                    }
                    if (Version != v) return;
                }
                _local = next;
                current = next;
                if (next >= to) break;
            }
        }
        else
        {
            float current = from;
            while (true)
            {
                float next = to;
                for (int i = 0; i < _items.Count; i++)
                {
                    var item = _items[i];
                    if (item.Start < current && item.Start > next) next = item.Start;
                    float end = ItemEnd(item);
                    if (end < current && end > next) next = end;
                }
                for (int i = _items.Count - 1; i >= 0; i--)
                {
                    var item = _items[i];
                    if (item.Child is null)
                    {
                        if (!silent && item.Start < current && item.Start >= next) Fire(item);
                    }
                    else if (item.Child.Started)
                    {
                        item.Child.GotoNested(next - item.Start, silent: true);
                    }
                    if (Version != v) return;
                }
                _local = next;
                current = next;
                if (next <= to) break;
            }
        }
    }

    private static void Fire(in Item item)
    {
        item.Callback?.Invoke();
        item.StateCallback?.Invoke(item.State);
    }

    protected override void RewindLoop()
    {
        if (_local > 0f) MoveLocal(0f, silent: true);
        _local = -1f;
    }

    protected override void ContinueLoop()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var child = _items[i].Child;
            if (child is null) continue;
            child.ShiftIncrement(1);
            child.ResetTimeline();
        }
        _local = -1f;
    }

    protected override void OnTimelineReset()
    {
        for (int i = 0; i < _items.Count; i++) _items[i].Child?.ResetTimeline();
        _local = -1f;
    }

    internal override void ShiftIncrement(int passes)
    {
        for (int i = 0; i < _items.Count; i++) _items[i].Child?.ShiftIncrement(passes);
    }

    internal override void ClearIncrements()
    {
        for (int i = 0; i < _items.Count; i++) _items[i].Child?.ClearIncrements();
    }

    /// <summary>
    /// With no target of its own, a sequence stops with its tweens' targets: when it holds tweens, every one of
    /// them has a target, and all of those are destroyed.
    /// </summary>
    internal override bool IsTargetGone => Target is not null ? IsDestroyed(Target) : AllTargetsGone() == true;

    /// <summary>True when every tween inside has a destroyed target, false when one lives or has none, null when empty.</summary>
    private bool? AllTargetsGone()
    {
        bool? result = null;
        for (int i = 0; i < _items.Count; i++)
        {
            var child = _items[i].Child;
            if (child is null) continue;
            bool? gone = child is SequenceCore s
                ? (s.Target is not null ? IsDestroyed(s.Target) : s.AllTargetsGone())
                : child.Target is null ? false : IsDestroyed(child.Target);
            if (gone == false) return false;
            if (gone == true) result = true;
        }
        return result;
    }

    /// <summary>Kills what the sequence holds along with it.</summary>
    internal void ReleaseChildren()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var child = _items[i].Child;
            if (child is not null) Engine.Release(child);
        }
        _items.Clear();
    }

    internal override void ResetCore()
    {
        base.ResetCore();
        _items.Clear();
        _duration = 0f;
        _lastStart = 0f;
        _local = -1f;
    }

    internal override void ReturnToPool() => CorePool<SequenceCore>.Return(this);
}
