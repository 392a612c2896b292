/*
 * Plays clips on a small entity tree and checks poses, events and triggers at exact clip times.
 * The constructor builds the stage with the child paths that the Pop fixture's tracks address, and
 * puts an Animator and a Receiver on it; the Receiver's methods are called by name from clip
 * events and log the call with the clip time. Tests move time either through Run, which steps the
 * whole runtime, or by calling Animator.Advance for one step of a chosen length. A trigger is held
 * until the next step, while Play starts a clip at once.
 */
using System.Numerics;
using Skidspot.Engine.Animation;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tests.Content;
using Skidspot.Engine.UI;

namespace Skidspot.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Forty frames make up the one-second Pop clip. The value is not exact in binary, so times and
    /// poses are compared with a tolerance.
    /// </summary>
    private const float Frame = 0.025f;

    private readonly GameRuntime _runtime = new();
    private readonly Entity _stage;
    private readonly Animator _animator;
    private readonly Receiver _receiver;
    private readonly Transform _body;
    private readonly Entity _flag;
    private readonly CanvasGroup _panel;
    private readonly Image _label;

    /// <summary>Clip events land here; each records the clip time it was called at.</summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Calls = new();
        public Animator Animator = null!;
        /// <summary>
        /// Decides what Replay does: null asks for the "WIN" trigger, a clip is played directly.
        /// </summary>
        public AnimationClip? Next;

        public void Begin() => Calls.Add($"Begin@{Animator.CurrentTime:0.000}");
        public void End() => Calls.Add($"End@{Animator.CurrentTime:0.000}");
        /// <summary>
        /// Private, unlike the other handlers, so the tests also show that events reach non-public
        /// methods.
        /// </summary>
        private void Mark(string what) => Calls.Add($"Mark({what})@{Animator.CurrentTime:0.000}");
        public void Tick() => Calls.Add("Tick");
        /// <summary>
        /// Switches the animator off from inside its own event dispatch, the case in which later
        /// events of the same frame must be dropped.
        /// </summary>
        public void Halt() { Calls.Add("Halt"); Animator.Enabled = false; }
        public void Replay()
        {
            Calls.Add("Replay");
            if (Next is null) Animator.SetTrigger("WIN");
            else Animator.Play(Next);
        }
    }

    /// <summary>A second receiver on the same entity: both get the call.</summary>
    private sealed class Echo : Component
    {
        /// <summary>
        /// Echo has no Begin method, so Pop's Begin event also covers a receiver that lacks the
        /// function: it is passed over without an error.
        /// </summary>
        public int Ends;
        public string? Last;
        public void End() => Ends++;
        public void Mark(string what) => Last = what;
    }

    /// <summary>
    /// Names and nesting must match the track paths: Flag sits under Body, so its path is
    /// "Body/Flag". Flag starts inactive so that the track switching it on has a visible effect.
    /// </summary>
    public AnimatorTests()
    {
        _runtime.Resources = new ResourceStore(TemplateLoadTests.FixtureRoot);
        using (_runtime.BeginBuild())
        {
            _stage = new Entity("Stage");
            _body = new Entity("Body", _stage.Transform).Transform;
            _flag = new Entity("Flag", _body);
            _flag.SetActive(false);
            _panel = new Entity("Panel", _stage.Transform).AddComponent<CanvasGroup>();
            _label = new Entity("Label", _stage.Transform).AddComponent<Image>();
            _animator = _stage.AddComponent<Animator>();
            _receiver = _stage.AddComponent<Receiver>();
            _receiver.Animator = _animator;
        }
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Asks the store again at each use; the Assert.Same checks rely on it handing back the same
    /// clip object.
    /// </summary>
    private AnimationClip Pop => _runtime.Resources.Load<AnimationClip>("Animations/Pop")!;

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) _runtime.RunFrame(Frame);
    }

    [Fact]
    public void A_trigger_plays_its_clip_and_tracks_interpolate_at_the_given_times()
    {
        _animator.MapTrigger("WIN", Pop);
        _animator.SetTrigger("WIN");
        Assert.True(_animator.IsTriggerSet("WIN"));
        // Setting a trigger just marks it; the clip starts on the next frame, which also clears
        // the mark.
        Assert.Null(_animator.CurrentClip);

        // Position runs linearly to x = 10 at 0.5, so halfway there gives 5. The stage turns 720
        // degrees in 1 s, so a quarter gives 180.
        Run(10); // t = 0.25: linear segment of the position, first step of the scale
        Assert.False(_animator.IsTriggerSet("WIN"));
        Assert.Same(Pop, _animator.CurrentClip);
        Assert.Equal(0.25f, _animator.CurrentTime, 4);
        Near(new Vector3(5, 0, 0), _body.LocalPosition, 1e-3f);
        Near(new Vector3(0, 180, 0), _stage.Transform.LocalEulerAngles, 1e-3f);
        Near(Vector3.One, _body.LocalScale, 1e-3f);
        Assert.False(_flag.ActiveSelf);
        Assert.Equal(0.25f, _panel.Alpha, 3);
        Assert.Equal(0.75f, _label.Color.A, 3);

        Run(4); // t = 0.35: the flag's key at 0.3 has passed
        Assert.True(_flag.ActiveSelf);

        // 25 frames have run: (0.625 - 0.5) / 0.5 = 0.25 of the segment. Smoothstep is 3 * 0.25^2
        // - 2 * 0.25^3 = 0.1875 - 0.03125 = 0.15625, so y is 3.125.
        Run(11); // t = 0.625: a quarter into the smooth segment, eased (smoothstep 0.25 = 0.15625)
        Near(new Vector3(10, 20 * 0.15625f, 0), _body.LocalPosition, 1e-3f);
        Near(new Vector3(2, 2, 2), _body.LocalScale, 1e-3f);

        // 45 frames are 1.125 s, but the time stops at the clip's length of 1.
        Run(20); // past the end: the last pose holds
        Assert.False(_animator.IsPlaying);
        Assert.Equal(1f, _animator.CurrentTime);
        Near(new Vector3(10, 20, 0), _body.LocalPosition, 1e-3f);
        Near(Vector3.Zero, _stage.Transform.LocalEulerAngles, 1e-3f); // two full turns
        Assert.Equal(1f, _panel.Alpha, 4);
        Assert.Equal(0f, _label.Color.A, 4);
    }

    [Fact]
    public void Events_fire_once_at_their_time_on_every_receiver_and_a_missing_target_is_skipped()
    {
        var echo = _stage.AddComponent<Echo>();
        _animator.MapTrigger("WIN", Pop);
        _animator.SetTrigger("WIN");
        // Runs 1.5 s, half a second past the end, so an event repeated after the clip has ended
        // would be counted. The event at time 0 is logged at 0.025 because the time moves on
        // before events are called.
        Run(60);
        // The event at 0.52 fires in the frame that reaches 0.525; the one at the end when the clip ends.
        Assert.Equal(new[] { "Begin@0.025", "Mark(half)@0.525", "End@1.000" }, _receiver.Calls);
        Assert.Equal(1, echo.Ends);
        Assert.Equal("half", echo.Last);

        // Starting again plays the events again, once each.
        _receiver.Calls.Clear();
        _animator.SetTrigger("WIN");
        Run(60);
        Assert.Equal(3, _receiver.Calls.Count);
    }

    [Fact]
    public void A_looping_clip_wraps_its_tracks_and_fires_its_events_every_pass()
    {
        var clip = new AnimationClip("Spin", 0.5f, loop: true,
            [new AnimationTrack("Body", TrackProperty.Position, new AnimationKey(0, Vector3.Zero), new AnimationKey(0.5f, new Vector3(1, 0, 0)))],
            [new AnimationEvent(0f, "Tick"), new AnimationEvent(0.12f, "Mark", "a"), new AnimationEvent(0.37f, "Mark", "b")]);
        _animator.MapTrigger("Open", clip);
        _animator.SetTrigger("Open");
        // Mark(a) falls at 0.12, 0.62 and 1.12, so three times; Mark(b) at 0.37 and 0.87, its
        // third at 1.37 not being reached. The last pass is 0.2 s old, and 0.2 / 0.5 puts Body at
        // x = 0.4.
        for (int i = 0; i < 24; i++) _runtime.RunFrame(0.05f); // 1.2 s: passes start at 0, 0.5 and 1.0

        Assert.True(_animator.IsPlaying);
        Assert.Equal(3, _receiver.Calls.Count(c => c == "Tick"));
        Assert.Equal(3, _receiver.Calls.Count(c => c.StartsWith("Mark(a)", StringComparison.Ordinal)));
        Assert.Equal(2, _receiver.Calls.Count(c => c.StartsWith("Mark(b)", StringComparison.Ordinal)));
        Near(new Vector3(0.4f, 0, 0), _body.LocalPosition, 1e-3f);

        // One long frame that spans several passes still fires each pass's events.
        _receiver.Calls.Clear();
        _animator.Play(clip);
        // 1.3 s covers two whole passes and 0.3 s of a third, which reaches Mark(a) at 0.12 but
        // not Mark(b) at 0.37: eight calls, in time order across the passes.
        _animator.Advance(1.3f);
        Assert.Equal(new[] { "Tick", "Mark(a)", "Mark(b)", "Tick", "Mark(a)", "Mark(b)", "Tick", "Mark(a)" },
            _receiver.Calls.Select(c => c.Split('@')[0]));
    }

    [Fact]
    public void Triggers_can_be_taken_back_the_last_one_wins_and_unknown_ones_do_nothing()
    {
        var other = new AnimationClip("Other", 1f, loop: false, []);
        _animator.MapTrigger("WIN", Pop);
        _animator.MapTrigger("LOSE", other);

        _animator.SetTrigger("WIN");
        _animator.ResetTrigger("WIN");
        // A trigger without a mapping is ignored rather than raising an error.
        _animator.SetTrigger("NoSuchTrigger");
        Run(2);
        Assert.Null(_animator.CurrentClip);

        // Both are set before a frame runs, so one clip must be chosen: the later request wins.
        _animator.SetTrigger("WIN");
        _animator.SetTrigger("LOSE");
        Run(1);
        Assert.Same(other, _animator.CurrentClip);

        _animator.MapTrigger("LOSE", Pop); // remapping replaces the clip
        _animator.SetTrigger("LOSE");
        Run(1);
        Assert.Same(Pop, _animator.CurrentClip);
        // Mapping "LOSE" again replaced its entry instead of adding a third.
        Assert.Equal(2, _animator.Triggers.Length);
    }

    [Fact]
    public void The_default_clip_starts_whenever_the_animator_is_enabled()
    {
        _animator.DefaultClip = Pop;
        Run(4);
        Assert.Null(_animator.CurrentClip); // set after it was enabled

        // Assigning DefaultClip starts nothing; becoming enabled does. Four frames later the time
        // is 4 * 0.025 = 0.1.
        _animator.Enabled = false;
        _animator.Enabled = true;
        Run(4);
        Assert.Same(Pop, _animator.CurrentClip);
        Assert.Equal(0.1f, _animator.CurrentTime, 4);

        _stage.SetActive(false);
        Run(4);
        Assert.Equal(0.1f, _animator.CurrentTime, 4); // no frames while inactive
        _stage.SetActive(true);
        // Activating the entity counts as enabling too, so the clip starts over: two frames give
        // 0.05, where carrying on from 0.1 would give 0.15.
        Run(2);
        Assert.Equal(0.05f, _animator.CurrentTime, 4);
    }

    [Fact]
    public void An_event_that_switches_the_animator_off_stops_later_events_but_the_pose_lands()
    {
        // Both events fall in the same frame, the fifth, which goes from 0.4 to 0.5. Halt comes
        // first and must keep Mark from being called.
        var clip = new AnimationClip("Open", 1f, loop: false,
            [new AnimationTrack("Body", TrackProperty.Position, new AnimationKey(0, Vector3.Zero), new AnimationKey(1, new Vector3(10, 0, 0)))],
            [new AnimationEvent(0.45f, "Halt"), new AnimationEvent(0.48f, "Mark", "late")]);
        _animator.MapTrigger("Open", clip);
        _animator.MapTrigger("WIN", Pop);
        _animator.SetTrigger("Open");
        for (int i = 0; i < 5; i++) _runtime.RunFrame(0.1f);
        Assert.Equal(new[] { "Halt" }, _receiver.Calls);
        // The frame in which the animator was switched off still writes its pose: half of the
        // track gives x = 5. The ten frames that follow must leave it there.
        Near(new Vector3(5, 0, 0), _body.LocalPosition, 1e-3f);
        Run(10);
        Near(new Vector3(5, 0, 0), _body.LocalPosition, 1e-3f);

        // Switched on again, a trigger starts its clip as usual.
        _animator.Enabled = true;
        _animator.SetTrigger("WIN");
        Run(1);
        Assert.Same(Pop, _animator.CurrentClip);
    }

    [Fact]
    public void An_event_may_ask_for_another_clip_by_trigger_or_start_one_at_once()
    {
        var first = new AnimationClip("First", 1f, loop: false, [], [new AnimationEvent(0.1f, "Replay"), new AnimationEvent(0.2f, "Tick")]);
        _animator.MapTrigger("WIN", Pop);

        // A trigger waits for the next frame; the rest of this frame's events still fire.
        _animator.Play(first);
        // One step passes both events, at 0.1 and 0.2. The trigger set by the first leaves the
        // running clip in charge, so Tick still comes; the next Advance starts Pop.
        _animator.Advance(0.5f);
        Assert.Equal(new[] { "Replay", "Tick" }, _receiver.Calls);
        _animator.Advance(0.01f);
        Assert.Same(Pop, _animator.CurrentClip);

        // Playing a clip from an event replaces the old clip there and then.
        _receiver.Calls.Clear();
        _receiver.Next = Pop;
        _animator.Play(first);
        // Here Play takes over inside the event, so the old clip's Tick is dropped. The rest of
        // the 0.5 s is not spent on Pop, which stays at 0 until the next step and then logs Begin
        // at 0.010.
        _animator.Advance(0.5f);
        Assert.Equal(new[] { "Replay" }, _receiver.Calls);
        Assert.Same(Pop, _animator.CurrentClip);
        Assert.Equal(0f, _animator.CurrentTime);
        _animator.Advance(0.01f);
        Assert.Equal("Begin@0.010", _receiver.Calls[^1]);
    }

    [Fact]
    public void An_animator_authored_in_a_template_is_cloned_with_its_own_triggers()
    {
        var template = _runtime.Resources.Load<Template>("Templates/Animated")!;
        var a = template.Instantiate().GetComponent<Animator>()!;
        var b = template.Instantiate().GetComponent<Animator>()!;
        Assert.Same(Pop, a.DefaultClip);
        Assert.Equal(2f, a.Speed);
        // The trigger array and its entries are copied for each instance, so remapping a trigger
        // on one leaves the other alone. The clip they point to is shared.
        Assert.NotSame(a.Triggers, b.Triggers);
        Assert.NotSame(a.Triggers[0], b.Triggers[0]);
        Assert.Same(Pop, a.Triggers[0].Clip);

        // 4 * 0.025 * 2 = 0.2 s of clip time, so Body is at 10 * 0.2 / 0.5 = 4, and the flag's key
        // at 0.3 has not been reached.
        Run(4); // the default clip at double speed
        Assert.Equal(0.2f, a.CurrentTime, 4);
        Near(new Vector3(4, 0, 0), a.Transform.Find("Body")!.LocalPosition, 1e-3f);
        Near(new Vector3(4, 0, 0), b.Transform.Find("Body")!.LocalPosition, 1e-3f);
        Assert.False(a.Transform.Find("Body/Flag")!.Entity.ActiveSelf);
    }
    [Fact]
    public void A_clip_is_bound_when_asked_for_so_the_frame_it_starts_on_allocates_nothing()
    {
        // A first stage plays the clip so that every path is warm; the second is bound on its own.
        _animator.MapTrigger("WIN", Pop);
        _animator.SetTrigger("WIN");
        // Runs 1.25 s so the first stage has finished its clip. Otherwise its Receiver, which
        // builds a string per event, would allocate during the measured frames.
        Run(50);
        Entity other;
        Animator animator;
        using (_runtime.BeginBuild())
        {
            other = new Entity("Stage");
            new Entity("Body", other.Transform);
            animator = other.AddComponent<Animator>();
            // Echo just counts and keeps a reference, so handling events adds no allocation of its
            // own.
            other.AddComponent<Echo>();
        }
        Run(1);
        animator.MapTrigger("WIN", Pop);
        // Must come before the first reading of the counter: binding the clip to the tree
        // allocates, and it happens here, not on the frame where the clip starts.
        animator.SetTrigger("WIN");
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 30 frames reach 0.75 s, so the start of the clip and the events at 0 and 0.52 fall
        // inside the measurement.
        Run(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(Pop, animator.CurrentClip);
    }

    [Fact]
    public void A_binding_made_ahead_is_made_again_when_the_tree_or_the_receivers_change_before_the_start()
    {
        // The body appears and a receiver is added between the trigger and the clip's first frame:
        // both are used, as when the clip had been bound at its start.
        var stage = new Entity("Late");
        var animator = stage.AddComponent<Animator>();
        Run(1);
        animator.MapTrigger("WIN", Pop);
        animator.SetTrigger("WIN");
        // The trigger above already bound the clip to a stage with no Body and no receiver. If
        // that early binding were kept, Body would stay at the origin and Ends at 0.
        var body = new Entity("Body", stage.Transform).Transform;
        var echo = stage.AddComponent<Echo>();
        Run(60);
        Near(new Vector3(10, 20, 0), body.LocalPosition, 1e-3f);
        Assert.Equal(1, echo.Ends);
    }
}
