/*
 * Checks how sequences place tweens, waits, callbacks and nested sequences on one timeline, and
 * how that timeline behaves under looping, killing, target destruction and pooling. Most tests
 * build a sequence, move time with Step or Steps, then compare the two animated floats, a
 * transform or the log with values worked out from the timeline. Callbacks write to the shared
 * log, so its order shows the order of firing. A sequence has to be fully built before the first
 * step, because a started one refuses additions.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;

namespace Skidspot.Engine.Tests.Tweening;

public sealed class SequenceTests : TweenFixture
{
    /// <summary>
    /// Targets of the A and B tweens. The test framework creates a new instance for each test, so
    /// both start at 0 and the log starts empty.
    /// </summary>
    private float _a, _b;
    private readonly List<string> _log = new();

    /// <summary>
    /// Linear easing makes the value proportional to elapsed time, which lets the tests predict it
    /// exactly.
    /// </summary>
    private Tweener A(float end, float duration) => Tweens.To(() => _a, v => _a = v, end, duration).SetEase(Ease.Linear);
    private Tweener B(float end, float duration) => Tweens.To(() => _b, v => _b = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Stamps the entry with the runtime clock, which Step advances before updating the tweens. The
    /// stamp is therefore the end of the frame that fired the callback, not its place on the
    /// timeline: "begin" sits at 0 but logs as 0.25.
    /// </summary>
    private void Log(string s) => _log.Add($"{s}@{Runtime.Clock.Elapsed:0.##}");

    [Fact]
    public void Append_join_insert_interval_and_callbacks_happen_at_their_times_in_order()
    {
        // Resulting timeline: A rises 0 to 1 s with B joined over 0 to 0.5 s, the wait runs to 1.5
        // s, A falls 1.5 to 2.5 s, and B falls 2.5 to 3 s. The two inserts use absolute times and
        // leave the append position alone; the late one stretches the duration to 3.
        var s = Tweens.Sequence()
            .AppendCallback(() => Log("begin"))
            .Append(A(1f, 1f).OnComplete(() => Log("a done")))
            .Join(B(2f, 0.5f).OnComplete(() => Log("b done")))
            .AppendInterval(0.5f)
            .AppendCallback(() => Log("after wait"))
            .Append(A(0f, 1f).OnStart(() => Log("a back")))
            .InsertCallback(0.25f, () => Log("inserted"))
            .Insert(2.5f, B(0f, 0.5f))
            .OnComplete(() => Log("seq done"));
        Assert.Equal(3f, s.Duration, 5);

        Step(0.25f);
        Assert.Equal(0.25f, _a, 5);
        Assert.Equal(1f, _b, 5);
        Steps(3, 0.25f);
        Assert.Equal(1f, _a, 5);
        Assert.Equal(2f, _b, 5);
        Steps(2, 0.25f); // the wait: nothing moves
        Assert.Equal(1f, _a, 5);
        Step(0.5f);
        Assert.Equal(0.5f, _a, 5);
        Step(0.5f);
        Assert.Equal(0f, _a, 5);
        Assert.Equal(2f, _b, 5);
        Step(0.25f);
        Assert.Equal(1f, _b, 5); // inserted at 2.5, half way
        Step(0.25f);
        Assert.Equal(0f, _b, 5);
        Assert.False(s.IsActive);
        Assert.Equal(new[] { "begin@0.25", "inserted@0.25", "b done@0.5", "a done@1", "after wait@1.5", "a back@1.5", "seq done@3" }, _log);
    }

    [Fact]
    public void One_long_frame_fires_everything_it_crosses_in_time_order()
    {
        Tweens.Sequence()
            .Append(A(1f, 1f).OnComplete(() => _log.Add("a1")))
            .InsertCallback(0.5f, () => _log.Add("cb0.5"))
            .AppendCallback(() => _log.Add("cb1"))
            .Append(B(1f, 1f).OnStart(() => _log.Add("b start")).OnComplete(() => _log.Add("b1")))
            .InsertCallback(1.5f, () => _log.Add("cb1.5"))
            .OnComplete(() => _log.Add("done"));
        // The sequence lasts 2 s, so this single frame overshoots its end. Entries must still come
        // out by timeline position, and items sharing the time 1 s keep the order in which they
        // were added.
        Step(5f);
        Assert.Equal(new[] { "cb0.5", "a1", "cb1", "b start", "cb1.5", "b1", "done" }, _log);
        Assert.Equal(1f, _a);
        Assert.Equal(1f, _b);
    }

    [Fact]
    public void Prepend_interval_moves_everything_later()
    {
        // The prepended wait shifts items already present: A now runs from 0.5 to 1.5 s and the
        // callback moves from 1 to 1.5 s.
        Tweens.Sequence().Append(A(1f, 1f)).AppendCallback(() => Log("end")).PrependInterval(0.5f);
        Step(0.5f);
        Assert.Equal(0f, _a);
        Step(0.5f);
        Assert.Equal(0.5f, _a, 5);
        Step(0.5f);
        Assert.Equal(new[] { "end@1.5" }, _log);
    }

    [Fact]
    public void Restart_loops_jump_back_and_replay_callbacks_each_loop()
    {
        // The train: move, wait, and from the start again.
        var train = new Entity("train");
        // One loop lasts 1.25 s: a 1 s move and a 0.25 s wait. The step landing exactly on 1.25 s
        // fires the end callback and the step callback, and already shows the start position of
        // the next loop.
        var s = Tweens.Sequence()
            .Append(train.Transform.LocalMoveTo(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear).OnComplete(() => _log.Add("arrived")))
            .AppendInterval(0.25f)
            .AppendCallback(() => _log.Add("loop end"))
            .SetLoops(-1, LoopType.Restart)
            .OnStepComplete(() => _log.Add("step"));
        Steps(4, 0.25f);
        Assert.Equal(10f, train.Transform.LocalPosition.Z, 4);
        Step(0.25f); // the wait is over: back at the start
        Assert.Equal(0f, train.Transform.LocalPosition.Z, 4);
        Step(0.25f);
        Assert.Equal(2.5f, train.Transform.LocalPosition.Z, 4);
        Assert.Equal(new[] { "arrived", "loop end", "step" }, _log);
        // Total time is now 2.5 s, exactly two loops, so each entry appears twice.
        Steps(4, 0.25f);
        Assert.Equal(new[] { "arrived", "loop end", "step", "arrived", "loop end", "step" }, _log);
        Assert.Equal(2, s.CompletedLoops);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_through_its_tweens_in_reverse()
    {
        // Forward, A runs 0 to 1 s and B 1 to 2 s; backward, B runs 2 to 3 s and A 3 to 4 s. The
        // arrays hold the values every 0.5 s, so at 2.5 s B is back at 0.5 while A still holds 1.
        var s = Tweens.Sequence().Append(A(1f, 1f)).Append(B(1f, 1f)).SetLoops(2, LoopType.Yoyo);
        float[] a = { 0.5f, 1f, 1f, 1f, 1f, 1f, 0.5f, 0f };
        float[] b = { 0f, 0f, 0.5f, 1f, 0.5f, 0f, 0f, 0f };
        for (int i = 0; i < a.Length; i++)
        {
            Step(0.5f);
            Assert.Equal(a[i], _a, 5);
            Assert.Equal(b[i], _b, 5);
        }
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Callbacks_in_a_yoyo_sequence_fire_each_time_the_playhead_crosses_them()
    {
        Tweens.Sequence()
            .AppendCallback(() => Log("start"))
            .Append(A(1f, 1f))
            .InsertCallback(0.5f, () => Log("middle"))
            .AppendCallback(() => Log("end"))
            .SetLoops(3, LoopType.Yoyo);
        // Three one-second passes: forward, back, forward. A callback at a turning point fires
        // once per turn, not once for each pass touching it, so "end" logs at 1 and 3 and "start"
        // at 2 only. An odd number of passes leaves A at its end value.
        Steps(12, 0.25f);
        Assert.Equal(new[] { "start@0.25", "middle@0.5", "end@1", "middle@1.5", "start@2", "middle@2.5", "end@3" }, _log);
        Assert.Equal(1f, _a);
    }

    [Fact]
    public void Nested_sequences_and_the_wave_of_joined_sequences()
    {
        // A wave: every marker waits a little longer, all joined so that they start together.
        var markers = new Entity[3];
        var wave = Tweens.Sequence();
        for (int i = 0; i < markers.Length; i++)
        {
            markers[i] = new Entity("m" + i);
            var one = Tweens.Sequence()
                .AppendInterval(0.5f * i)
                .Append(markers[i].Transform.ScaleTo(2f, 0.5f).SetEase(Ease.Linear))
                .Append(markers[i].Transform.ScaleTo(1f, 0.5f).SetEase(Ease.Linear));
            // Joining to an empty sequence places the first item at 0, and the later ones start
            // with it. The children last 1, 1.5 and 2 s, so the wave takes the longest, 2 s.
            wave.Join(one);
        }
        wave.SetLoops(-1);
        Assert.Equal(2f, wave.Duration, 5);
        Step(0.5f);
        Assert.Equal(new[] { 2f, 1f, 1f }, markers.Select(m => m.Transform.LocalScale.X).ToArray());
        Step(0.5f);
        Assert.Equal(new[] { 1f, 2f, 1f }, markers.Select(m => m.Transform.LocalScale.X).ToArray());
        Step(0.5f);
        Assert.Equal(new[] { 1f, 1f, 2f }, markers.Select(m => m.Transform.LocalScale.X).ToArray());
        // 2.25 s in total is 0.25 s into the second loop: marker 0 is halfway up to 2, while the
        // others are still waiting at scale 1.
        Step(0.75f); // into the second pass
        Assert.Equal(new[] { 1.5f, 1f, 1f }, markers.Select(m => m.Transform.LocalScale.X).ToArray());
    }

    [Fact]
    public void A_tween_in_a_sequence_is_driven_by_the_sequence_only_and_dies_with_it()
    {
        var inner = A(1f, 1f);
        var s = Tweens.Sequence().Append(inner);
        // The count covers the sequence alone; the nested tween is not counted separately. Pausing
        // or killing that tween directly has no effect, as the value still reaches 0.5, and
        // appending it to a second sequence throws.
        Assert.Equal(1, Tweens.ActiveCount);
        inner.Pause();
        inner.Kill();
        Step(0.5f);
        Assert.Equal(0.5f, _a, 5);
        Assert.True(inner.IsActive);
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(inner));

        s.Kill();
        Assert.False(inner.IsActive);
        Step(0.5f);
        Assert.Equal(0.5f, _a, 5);
    }

    [Fact]
    public void Started_sequence_is_locked()
    {
        var s = Tweens.Sequence().Append(A(1f, 1f));
        Step(0.1f);
        Assert.Throws<InvalidOperationException>(() => s.Append(B(1f, 1f)));
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
    }

    [Fact]
    public void Kill_with_completion_runs_the_rest_of_the_timeline_in_order()
    {
        var s = Tweens.Sequence()
            .AppendInterval(1.5f)
            .AppendCallback(() => _log.Add("switch"))
            .Append(A(-60f, 1f))
            .OnComplete(() => _log.Add("advance"));
        Step(0.5f);
        // A completing kill plays what is left from 0.5 s on: the callback at 1.5 s, the tween to
        // its end value, then the completion callback.
        s.Kill(complete: true);
        Assert.Equal(new[] { "switch", "advance" }, _log);
        Assert.Equal(-60f, _a);

        _log.Clear();
        var t = Tweens.Sequence().AppendInterval(1f).AppendCallback(() => _log.Add("late")).OnComplete(() => _log.Add("done"));
        Step(0.5f);
        // Killing without completion drops the pending callbacks. The count of 1 also shows that
        // the sequence killed above is no longer active.
        Assert.Equal(1, Tweens.KillAll());
        Steps(4, 0.5f);
        Assert.Empty(_log);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Sequence_of_tweens_on_destroyed_targets_stops_quietly()
    {
        var cube = new Entity("cube");
        var s = Tweens.Sequence()
            .Append(cube.Transform.LocalMoveTo(Vector3.UnitX, 1f))
            .AppendCallback(() => _log.Add("turn"))
            .SetLoops(-1)
            .OnKill(() => _log.Add("kill"));
        var withTarget = Tweens.Sequence().AppendInterval(1f).SetTarget(cube).OnComplete(() => _log.Add("complete"));
        var free = Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => _log.Add("free"));
        Step(0.25f);
        EngineObject.DestroyImmediate(cube);
        // Time reaches 1.25 s, past the end of both the 1 s move and the 1 s wait, so a missing
        // entry means the sequence was stopped. Destruction does not run the kill callback either,
        // while the sequence without a target finishes normally.
        Steps(4, 0.25f);
        Assert.False(s.IsActive);
        Assert.False(withTarget.IsActive);
        Assert.Equal(new[] { "free" }, _log);
        Assert.False(free.IsActive);
    }

    [Fact]
    public void Incremental_sequence_carries_on_from_the_end_of_each_loop()
    {
        var spinner = new Entity("effect");
        // Each loop adds its 1 unit to where the previous one ended: 2.5 s gives 2.5, and three
        // loops end at 3.
        Tweens.Sequence().Append(spinner.Transform.MoveXTo(1f, 1f).SetEase(Ease.Linear)).SetLoops(3, LoopType.Incremental);
        Steps(5, 0.5f);
        Assert.Equal(2.5f, spinner.Transform.Position.X, 4);
        Step(0.5f);
        Assert.Equal(3f, spinner.Transform.Position.X, 4);
    }

    [Fact]
    public void Pooled_sequences_do_not_leak_their_items_into_the_next_use()
    {
        var first = Tweens.Sequence().Append(A(1f, 0.5f)).AppendCallback(() => _log.Add("first"));
        Step(0.5f);
        Assert.False(first.IsActive);
        var second = Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => _log.Add("second"));
        // A leftover item from the finished sequence would lengthen this duration or log "first"
        // again.
        Assert.Equal(0.5f, second.Duration, 5);
        // Appending through the finished handle is ignored: it neither throws nor reaches the
        // sequence now running.
        first.AppendCallback(() => _log.Add("stale"));
        Step(0.5f);
        Assert.Equal(new[] { "first", "second" }, _log);
    }
}
