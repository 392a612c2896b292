using System.Reflection;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;

namespace Skidspot.Engine.Animation;

/// <summary>A named trigger and the clip it plays; authored in the animator's <see cref="Animator.Triggers"/>.</summary>
[Serializable]
public sealed class AnimatorTrigger
{
    public string Name = "";
    public AnimationClip? Clip;

    public AnimatorTrigger() { }

    public AnimatorTrigger(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }
}

/// <summary>
/// Plays animation clips on its entity's tree, chosen by named triggers ("WIN", "Open", ...). A
/// trigger set with <see cref="SetTrigger"/> starts its clip at the animator's next frame (the most
/// recent trigger wins; <see cref="ResetTrigger"/> takes one back). The default clip starts whenever
/// the animator is enabled. Tracks and event receivers are bound when a clip is first asked for (checked again when it starts) and kept;
/// frames then allocate nothing. Events fire once per pass, in time order, when the clip time reaches them.
/// </summary>
public sealed class Animator : Component
{
    [NonSerialized] private readonly List<BoundClip> _bound = new();
    [NonSerialized] private BoundClip? _current;
    [NonSerialized] private float _time;
    [NonSerialized] private bool _eventsAtStartDue;
    [NonSerialized] private bool _finished;
    [NonSerialized] private int _pending = -1;
    [NonSerialized] private AnimationClip? _pendingClip;
    [NonSerialized] private int _playSerial;

    /// <summary>Played from its start whenever the animator is enabled; may be null.</summary>
    public AnimationClip? DefaultClip { get; set; }

    /// <summary>The trigger names and their clips.</summary>
    public AnimatorTrigger[] Triggers { get; set; } = [];

    /// <summary>Playback rate; 1 is authored speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The clip now playing or holding its last pose, or null.</summary>
    public AnimationClip? CurrentClip => _current?.Clip;

    /// <summary>Seconds into the current clip (within one pass for a looping clip).</summary>
    public float CurrentTime => _time;

    /// <summary>A clip is running and has not reached its end (looping clips never do).</summary>
    public bool IsPlaying => _current is not null && !_finished;

    /// <summary>Maps a trigger name to a clip (replacing an earlier mapping of that name).</summary>
    public void MapTrigger(string name, AnimationClip clip)
    {
        for (int i = 0; i < Triggers.Length; i++)
        {
            if (Triggers[i].Name != name) continue;
            Triggers[i].Clip = clip;
            return;
        }
        var grown = new AnimatorTrigger[Triggers.Length + 1];
        Triggers.CopyTo(grown, 0);
        grown[^1] = new AnimatorTrigger(name, clip);
        Triggers = grown;
    }

    /// <summary>Asks for the trigger's clip to start at the next frame; an unknown name does nothing.</summary>
    public void SetTrigger(string name)
    {
        int i = IndexOf(name);
        if (i < 0) return;
        _pending = i;
        _pendingClip = null;
        Prepare(Triggers[i].Clip);
    }

    /// <summary>Takes back a trigger that has not started its clip yet.</summary>
    public void ResetTrigger(string name)
    {
        int i = IndexOf(name);
        if (i >= 0 && i == _pending) _pending = -1;
    }

    /// <summary>Whether the trigger is set and waiting for the next frame.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && i == _pending;
    }

    /// <summary>Starts <paramref name="clip"/> from its beginning at once: its first pose is applied now, its events from the next frame.</summary>
    public void Play(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _pending = -1;
        _pendingClip = null;
        Start(clip);
        Apply();
    }

    /// <summary>Stops playback, leaving the pose as it is.</summary>
    public void Stop()
    {
        _current = null;
        _pending = -1;
        _pendingClip = null;
        _playSerial++;
    }

    /// <summary>Forgets bound targets and receivers; they are bound again when each clip next plays (after the tree changed).</summary>
    public void Rebind()
    {
        var clip = _current?.Clip;
        _bound.Clear();
        if (clip is not null) _current = Bind(clip);
    }

    protected internal override void OnEnable()
    {
        if (DefaultClip is not null && _pending < 0 && _pendingClip is null)
        {
            _pendingClip = DefaultClip;
            Prepare(DefaultClip);
        }
    }

    protected internal override void OnUpdate() => Advance(Time.DeltaTime * Speed);

    /// <summary>Moves playback on by <paramref name="dt"/> seconds: starts a pending clip, fires the events passed, applies the pose.</summary>
    internal void Advance(float dt)
    {
        if (_pending >= 0)
        {
            var clip = Triggers[_pending].Clip;
            _pending = -1;
            if (clip is not null) Start(clip);
        }
        else if (_pendingClip is not null)
        {
            Start(_pendingClip);
        }
        _pendingClip = null;

        var current = _current;
        if (current is null || _finished) return;
        int serial = _playSerial;
        float length = current.Clip.Length;
        float from = _time;
        float to = from + Math.Max(dt, 0f);
        bool inclusiveStart = _eventsAtStartDue;
        _eventsAtStartDue = false;

        if (current.Clip.Loop && length > 0f)
        {
            while (to > length)
            {
                if (FireEvents(current, from, length, inclusiveStart, serial) != Flow.Go) { Settle(serial, length); return; }
                to -= length;
                from = 0f;
                inclusiveStart = true;
            }
        }
        else if (to >= length)
        {
            to = length;
            _finished = true;
        }
        _time = to;
        if (FireEvents(current, from, to, inclusiveStart, serial) != Flow.Go) { Settle(serial, to); return; }
        Apply();
    }

    private enum Flow
    {
        Go,

        /// <summary>An event switched the animator off: no more events this frame, but the pose still lands.</summary>
        Halt,

        /// <summary>An event started another clip, which has applied its own pose.</summary>
        Replaced,
    }

    private void Settle(int serial, float time)
    {
        if (serial != _playSerial) return;
        _time = time;
        Apply();
    }

    private void Start(AnimationClip clip)
    {
        _current = Confirmed(FindBound(clip)) ?? Bind(clip);
        _time = 0f;
        _finished = false;
        _eventsAtStartDue = true;
        _playSerial++;
    }

    /// <summary>Calls the events in (from, to], or [from, to] at the start of a pass.</summary>
    private Flow FireEvents(BoundClip bound, float from, float to, bool inclusiveStart, int serial)
    {
        var events = bound.Events;
        for (int i = 0; i < events.Length; i++)
        {
            float t = events[i].Time;
            if (t > to) break;
            if (t < from || (t == from && !inclusiveStart)) continue;
            events[i].Invoke();
            if (serial != _playSerial) return Flow.Replaced;
            if (!IsActiveAndEnabled) return Flow.Halt;
        }
        return Flow.Go;
    }

    private void Apply()
    {
        var current = _current;
        if (current is null) return;
        var tracks = current.Tracks;
        for (int i = 0; i < tracks.Length; i++) tracks[i].Apply(_time);
    }

    private int IndexOf(string name)
    {
        var triggers = Triggers;
        for (int i = 0; i < triggers.Length; i++)
            if (triggers[i].Name == name) return i;
        return -1;
    }

    private BoundClip? FindBound(AnimationClip clip)
    {
        for (int i = 0; i < _bound.Count; i++)
            if (_bound[i].Clip == clip) return _bound[i];
        return null;
    }

    /// <summary>
    /// Binds a clip when it is asked for, so that the frame it starts on allocates nothing. The binding is
    /// provisional: if the tree or the components changed before the clip starts, it is made again then.
    /// </summary>
    private void Prepare(AnimationClip? clip)
    {
        if (clip is null || FindBound(clip) is not null) return;
        Bind(clip).Provisional = true;
    }

    /// <summary>A provisional binding kept as it is when nothing it depends on changed; null when it must be made again.</summary>
    private BoundClip? Confirmed(BoundClip? bound)
    {
        if (bound is null || !bound.Provisional) return bound;
        if (bound.ComponentCount == Entity.ComponentList.Count && bound.TargetsAlive() && !AnyAppeared(bound.Missing))
        {
            bound.Provisional = false;
            return bound;
        }
        _bound.Remove(bound);
        return null;
    }

    private bool AnyAppeared(AnimationTrack[] missing)
    {
        foreach (var track in missing)
            if (TargetOf(track) is not null) return true;
        return false;
    }

    private BoundClip Bind(AnimationClip clip)
    {
        var tracks = new List<BoundTrack>();
        List<AnimationTrack>? missing = null;
        foreach (var track in clip.TrackArray)
        {
            var target = TargetOf(track);
            // A missing target is skipped, as any absent optional object.
            if (target is null)
            {
                (missing ??= new()).Add(track);
                continue;
            }
            tracks.Add(new BoundTrack(track, target));
        }
        var events = new BoundEvent[clip.EventArray.Length];
        for (int i = 0; i < events.Length; i++) events[i] = BindEvent(clip.EventArray[i]);
        var bound = new BoundClip(clip, tracks.ToArray(), events)
        {
            ComponentCount = Entity.ComponentList.Count,
            Missing = missing?.ToArray() ?? [],
        };
        _bound.Add(bound);
        return bound;
    }

    private Transform? TargetOf(AnimationTrack track) =>
        track.Path is "." or "" ? Transform : Transform.Find(track.Path.StartsWith("./", StringComparison.Ordinal) ? track.Path.AsSpan(2) : track.Path.AsSpan());

    private BoundEvent BindEvent(AnimationEvent e)
    {
        Action? plain = null;
        Action<string>? withText = null;
        foreach (var c in Entity.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var (m0, m1) = FindMethods(c.GetType(), e.Function);
            // An event with an argument prefers the method taking text; one without prefers the parameterless one.
            if (e.Argument is not null ? m1 is not null : m0 is null && m1 is not null)
                withText += m1!.CreateDelegate<Action<string>>(c);
            else if (m0 is not null)
                plain += m0.CreateDelegate<Action>(c);
        }
        return new BoundEvent(e.Time, plain, withText, e.Argument ?? "");
    }

    private static (MethodInfo? None, MethodInfo? Text) FindMethods(Type type, string name)
    {
        MethodInfo? none = null, text = null;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) none ??= m;
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(string)) text ??= m;
            }
        }
        return (none, text);
    }

    private sealed class BoundClip(AnimationClip clip, BoundTrack[] tracks, BoundEvent[] events)
    {
        public AnimationClip Clip { get; } = clip;
        public BoundTrack[] Tracks { get; } = tracks;
        public BoundEvent[] Events { get; } = events;

        /// <summary>Bound before the clip started; checked once when it does.</summary>
        public bool Provisional;
        public int ComponentCount;

        /// <summary>The tracks whose target was missing when the clip was bound.</summary>
        public AnimationTrack[] Missing = [];

        /// <summary>None of the bound targets has been destroyed since.</summary>
        public bool TargetsAlive()
        {
            foreach (var t in Tracks)
                if (t.TargetGone) return false;
            return true;
        }
    }

    private readonly struct BoundEvent(float time, Action? plain, Action<string>? withText, string argument)
    {
        public float Time { get; } = time;

        public void Invoke()
        {
            plain?.Invoke();
            withText?.Invoke(argument);
        }
    }

    private sealed class BoundTrack
    {
        private readonly AnimationTrack _track;
        private readonly Transform _target;
        private readonly CanvasGroup? _group;
        private readonly Graphic? _graphic;
        private int _hint;

        public BoundTrack(AnimationTrack track, Transform target)
        {
            _track = track;
            _target = target;
            if (track.Property == TrackProperty.Alpha)
            {
                _group = target.Entity.GetComponent<CanvasGroup>();
                if (_group is null) _graphic = target.Entity.GetComponent<Graphic>();
            }
        }

        public bool TargetGone => _target.Entity.IsDestroyed;

        public void Apply(float time)
        {
            if (_target.Entity.IsDestroyed) return;
            var v = _track.Evaluate(time, ref _hint);
            switch (_track.Property)
            {
                case TrackProperty.Position: _target.LocalPosition = v; break;
                case TrackProperty.Rotation: _target.LocalRotation = MathUtil.Euler(v); break;
                case TrackProperty.Scale: _target.LocalScale = v; break;
                case TrackProperty.Active: _target.Entity.SetActive(v.X >= 0.5f); break;
                case TrackProperty.Alpha:
                    if (_group is not null && !_group.IsDestroyed) _group.Alpha = v.X;
                    else if (_graphic is not null && !_graphic.IsDestroyed) _graphic.Color = _graphic.Color.WithAlpha(v.X);
                    break;
            }
        }
    }
}
