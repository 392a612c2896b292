/*
 * Checks how tweens keep time: easing, delays, loops, pausing, restarting, killing, and the
 * callbacks fired on the way. Most tests build a tween, often on _value through the Value helper,
 * advance it by hand with the fixture's Step and compare the value after each step. Two tests call
 * Runtime.RunFrame instead, because they need component updates or deferred destruction, which
 * Step does not run. xUnit makes a new instance of the class for each test case, so _value starts
 * at 0 and the runtime is fresh each time.
 */
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;

namespace Skidspot.Engine.Tests.Tweening;

public sealed class TweenTimingTests : TweenFixture
{
    /// <summary>
    /// Getter and setter of the Value tweens both use this field, so writing to it before a tween
    /// starts also moves the point that the tween starts from.
    /// </summary>
    private float _value;

    private Tweener Value(float end, float duration) => Tweens.To(() => _value, v => _value = v, end, duration);

    /// <summary>
    /// Runs a delegate inside the component update of a frame. With Each null it does nothing and
    /// can serve as a plain tween target.
    /// </summary>
    private sealed class Driver : Component
    {
        public Action? Each;
        protected internal override void OnUpdate() => Each?.Invoke();
    }

    /// <summary>
    /// The log pins the callback order as well as the values: on the last frame the update comes
    /// first, then step, complete and kill. Steps of 0.25 are exact in binary, so the logged
    /// numbers can be compared as text.
    /// </summary>
    [Fact]
    public void One_second_tween_at_quarter_steps_hits_eased_values_and_completes_on_the_fourth_frame()
    {
        var log = new List<string>();
        var t = Value(4f, 1f)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => log.Add("update " + _value))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));

        // Default easing is quadratic ease-out: 4 × t(2 − t).
        float[] expected = { 1.75f, 3f, 3.75f, 4f };
        for (int frame = 0; frame < 4; frame++)
        {
            // Asked before each step, so the tween must still be alive on entering the fourth
            // frame and may end only within it.
            Assert.True(t.IsActive);
            Step(0.25f);
            Assert.Equal(expected[frame], _value, 5);
        }
        Assert.False(t.IsActive);
        Assert.Equal(new[] { "start", "update 1.75", "update 3", "update 3.75", "update 4", "step", "complete", "kill" }, log);
        Assert.Equal(0, Runtime.Tweens.ActiveCount);
    }

    /// <summary>
    /// 1/60 has no exact binary form, so sixty additions need not give exactly 1. The tween must
    /// still end on frame 60, neither on 59 nor on 61, and land on the end value itself, hence the
    /// comparison without a tolerance.
    /// </summary>
    [Fact]
    public void Sixty_frames_of_a_sixtieth_complete_a_one_second_tween_on_the_last_frame()
    {
        bool done = false;
        Value(1f, 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        for (int i = 0; i < 59; i++) Step(1f / 60f);
        Assert.False(done);
        Step(1f / 60f);
        Assert.True(done);
        Assert.Equal(1f, _value);
    }

    /// <summary>
    /// The frame that makes the tween must not count towards it. If it did, the 0.2 second tween
    /// would already show 0.5 after the first frame and be over after the second.
    /// </summary>
    [Fact]
    public void Tween_made_during_a_frame_starts_counting_on_the_next_one()
    {
        Tweener t = default;
        var driver = new Entity("d").AddComponent<Driver>();
        driver.Each = () =>
        {
            // The default handle is inactive, so the first update makes the tween; the two
            // conditions keep a later update from replacing one that is running.
            if (!t.IsActive && _value == 0f) t = Value(1f, 0.2f).SetEase(Ease.Linear);
        };
        Runtime.RunFrame(0.1f); // made here, at game time 0.1
        driver.Each = null;
        Assert.Equal(0f, _value);
        Runtime.RunFrame(0.1f);
        Assert.Equal(0.5f, _value, 5);
        Runtime.RunFrame(0.1f); // game time 0.3 = 0.1 + 0.2
        Assert.Equal(1f, _value);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// Time left over from the delay is not lost: after two steps 0.5 has passed, 0.4 of it is
    /// delay, and the value is already 0.1.
    /// </summary>
    [Fact]
    public void Delay_is_waited_once_and_the_rest_of_the_frame_goes_into_the_tween()
    {
        var log = new List<string>();
        Value(1f, 1f).SetEase(Ease.Linear).SetDelay(0.4f).OnStart(() => log.Add("start at " + Runtime.Clock.Elapsed))
            .SetLoops(2, LoopType.Restart);
        Step(0.25f);
        Assert.Empty(log);
        Step(0.25f);
        Assert.Equal(new[] { "start at 0.5" }, log);
        Assert.Equal(0.1f, _value, 4);
        // Total time is now 1.5. Less one delay of 0.4 that leaves 1.1, which is 0.1 into the
        // second loop; waiting for the delay again would hold the loop back.
        for (int i = 0; i < 4; i++) Step(0.25f);
        // 0.4 delay, 1.1 into the loops: second loop, no second delay.
        Assert.Equal(0.1f, _value, 4);
    }

    /// <summary>
    /// Three loops of one second are sampled every half second. Yoyo runs its second loop
    /// backwards, while Incremental starts each loop where the last one ended, so it finishes at 3
    /// rather than 1.
    /// </summary>
    [Theory]
    // On the exact end of a loop a restarting tween already shows the next loop's start; the last loop ends on the end value.
    [InlineData(LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Incremental, new[] { 0.5f, 1f, 1.5f, 2f, 2.5f, 3f })]
    public void Loops_of_each_type(LoopType type, float[] expected)
    {
        int steps = 0;
        bool complete = false;
        Value(1f, 1f).SetEase(Ease.Linear).SetLoops(3, type).OnStepComplete(() => steps++).OnComplete(() => complete = true);
        for (int i = 0; i < expected.Length; i++)
        {
            Step(0.5f);
            Assert.Equal(expected[i], _value, 5);
        }
        // The step callback fires for the last loop too, in addition to the complete callback.
        Assert.Equal(3, steps);
        Assert.True(complete);
    }

    /// <summary>
    /// 0.05 and 0.3 are both inexact in binary, so errors could build up over 6000 steps. An even
    /// number of legs brings a yoyo back to 0.
    /// </summary>
    [Fact]
    public void Endless_loops_keep_exact_time_over_many_loops()
    {
        var t = Value(1f, 0.3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        for (int i = 0; i < 6000; i++) Step(0.05f); // 300 s = 1000 legs, back at the start
        Assert.True(t.IsActive);
        Assert.Equal(0f, _value, 3);
        // Stricter than the value check: a tiny shortfall in time would still show nearly 0 but
        // count only 999 loops.
        Assert.Equal(1000, t.CompletedLoops);
    }

    /// <summary>
    /// From turns the tween round: the value current at the call becomes the end. With an argument,
    /// the end first given to Value (0 here) plays no part, so the tween runs from 2 to 10 and
    /// passes 6 halfway.
    /// </summary>
    [Fact]
    public void From_starts_at_the_given_value_and_ends_at_the_current_one()
    {
        _value = 10f;
        Value(0f, 1f).SetEase(Ease.Linear).From(2f);
        Assert.Equal(2f, _value); // shown at once
        Step(0.5f);
        Assert.Equal(6f, _value, 5);
        Step(0.5f);
        Assert.Equal(10f, _value);

        _value = 10f;
        Value(3f, 1f).SetEase(Ease.Linear).From(); // from the end value given, back to 10
        Assert.Equal(3f, _value);
        Step(1f);
        Assert.Equal(10f, _value);
    }

    /// <summary>
    /// With SetSpeedBased the 4 is a speed, not a duration. The distance is 2, so the duration
    /// becomes 2 / 4 = 0.5 once the start value is known. The first step uses up exactly the delay,
    /// which leaves the value at 6.
    /// </summary>
    [Fact]
    public void Relative_and_speed_based_read_the_start_when_they_start()
    {
        _value = 5f;
        var t = Value(2f, 4f).SetRelative().SetSpeedBased().SetEase(Ease.Linear).SetDelay(0.5f);
        _value = 6f; // changed before the tween starts: it goes from 6 to 8 at 4 units a second
        Step(0.5f);
        Assert.Equal(6f, _value);
        Assert.Equal(0.5f, t.Duration, 5);
        Step(0.25f);
        Assert.Equal(7f, _value, 5);
        Step(0.25f);
        Assert.Equal(8f, _value, 5);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// SetAutoKill(false) is needed throughout: without it the tween would be killed on completing
    /// and the handle could not restart it. Complete and the natural end after Restart each fire
    /// the callback, which makes two.
    /// </summary>
    [Fact]
    public void Pause_play_restart_and_complete()
    {
        var t = Value(1f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        Step(0.25f);
        t.Pause();
        Assert.False(t.IsPlaying);
        Step(0.25f);
        Assert.Equal(0.25f, _value, 5);
        t.Play();
        Step(0.25f);
        Assert.Equal(0.5f, _value, 5);
        Assert.Equal(0.5f, t.Elapsed, 5);

        int completions = 0;
        t.OnComplete(() => completions++);
        t.Complete();
        Assert.Equal(1f, _value);
        Assert.True(t.IsActive); // kept alive by SetAutoKill(false)
        Assert.True(t.IsComplete);
        Assert.Equal(1, completions);

        t.Restart();
        Assert.Equal(0f, _value);
        Step(0.5f);
        Assert.Equal(0.5f, _value, 5);
        Step(0.5f);
        Assert.Equal(2, completions);
        t.Kill();
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// OnKill fires once either way; only Kill(true) also jumps to the end value and fires
    /// OnComplete. The extra step at the end shows that a killed tween no longer writes its value.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 0)]
    [InlineData(true, 1f, 1)]
    public void Kill_with_and_without_completing(bool complete, float expectedValue, int expectedCompletions)
    {
        int completions = 0, kills = 0;
        var t = Value(1f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++).OnKill(() => kills++);
        Step(0.25f);
        t.Kill(complete);
        Assert.Equal(expectedValue, _value, 5);
        Assert.Equal(expectedCompletions, completions);
        Assert.Equal(1, kills);
        Assert.False(t.IsActive);
        Step(0.25f);
        Assert.Equal(expectedValue, _value, 5);
    }

    /// <summary>
    /// The kill methods return how many tweens they hit. Each call here must find just one, since
    /// the earlier calls have already removed the others.
    /// </summary>
    [Fact]
    public void Kill_all_by_target_and_by_id()
    {
        var a = new object();
        var b = new object();
        float x = 0, y = 0, z = 0;
        var ta = Tweens.To(() => x, v => x = v, 1f, 1f).SetTarget(a);
        var tb = Tweens.To(() => y, v => y = v, 1f, 1f).SetTarget(b).SetId("wobble");
        var tc = Tweens.To(() => z, v => z = v, 1f, 1f).SetLoops(-1);
        Assert.Equal(3, Tweens.ActiveCount);
        Assert.True(Tweens.IsTweening(a));

        Assert.Equal(1, Tweens.Kill(a));
        Assert.False(ta.IsActive);
        Assert.Equal(1, Tweens.KillById("wobble", complete: true));
        Assert.Equal(1f, y);
        Assert.True(tc.IsActive);
        Step(0.5f);
        Assert.Equal(1, Tweens.KillAll(complete: true));
        Assert.Equal(1f, z); // an endless tween completes its loop in progress
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.False(tb.IsActive);
    }

    /// <summary>
    /// Destroy takes effect at the end of the frame, so the tween still moves the entity once more,
    /// which is why X ends up greater than x. After that both tweens go without firing their kill
    /// callbacks, whether the target is the entity's transform or a component.
    /// </summary>
    [Fact]
    public void Destroyed_target_stops_quietly()
    {
        var entity = new Entity("moving");
        var driver = entity.AddComponent<Driver>();
        var calls = new List<string>();
        var onEntity = entity.Transform.MoveXTo(10f, 1f).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        var onComponent = Tweens.To(() => _value, v => _value = v, 1f, 1f).SetTarget(driver).OnKill(() => calls.Add("kill2"));
        Runtime.RunFrame(0.1f);
        float x = entity.Transform.Position.X;

        EngineObject.Destroy(entity);
        Runtime.RunFrame(0.1f); // destroyed at the end of this frame
        Runtime.RunFrame(0.1f);
        Assert.False(onEntity.IsActive);
        Assert.False(onComponent.IsActive);
        Assert.Empty(calls);
        Assert.True(entity.Transform.Position.X > x);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// Each call on the old handle would show if it got through: Kill or Pause would stop the
    /// second tween, SetLoops(5) would keep it active after one second, and the callback would
    /// throw when it completes.
    /// </summary>
    [Fact]
    public void Stale_handle_does_not_control_the_recycled_tween()
    {
        var first = Value(1f, 1f);
        first.Kill();
        float other = 0f;
        var second = Tweens.To(() => other, v => other = v, 1f, 1f).SetEase(Ease.Linear);

        // The pool hands out the same tween again; the old handle must not reach it.
        Assert.Same(first.GetType(), second.GetType());
        Assert.False(first.IsActive);
        first.Kill();
        first.Pause();
        first.SetLoops(5).OnComplete(() => throw new InvalidOperationException("stale handle reached a new tween"));
        Assert.True(second.IsActive);
        Step(0.5f);
        Assert.Equal(0.5f, other, 5);
        Step(0.5f);
        Assert.False(second.IsActive);
        Assert.NotEqual(first, second);
        Assert.False(default(Tweener).IsActive);
    }

    /// <summary>
    /// Creating another runtime is enough to bring OutQuad back, even while the fixture's own
    /// runtime is still alive.
    /// </summary>
    [Fact]
    public void Default_ease_is_settable_game_wide_and_resets_with_the_runtime()
    {
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        Tweens.DefaultEase = Ease.Linear;
        Value(1f, 1f);
        Step(0.25f);
        Assert.Equal(0.25f, _value, 5);
        using var next = new GameRuntime();
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
    }

    /// <summary>
    /// KillAll is called from a completion callback, that is, while the engine is in the middle of
    /// stepping its tweens. The second tween must be gone at once, and a tween made afterwards must
    /// run normally.
    /// </summary>
    [Fact]
    public void Callbacks_may_kill_everything_mid_frame()
    {
        float a = 0, b = 0;
        Tweens.To(() => a, v => a = v, 1f, 0.25f).OnComplete(() => Tweens.KillAll());
        var tb = Tweens.To(() => b, v => b = v, 1f, 1f);
        Step(0.25f);
        Assert.False(tb.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
        // The engine is still usable afterwards.
        var tc = Tweens.To(() => a, v => a = v, 2f, 0.25f);
        Step(0.25f);
        Assert.Equal(2f, a);
        Assert.False(tc.IsActive);
    }
}
