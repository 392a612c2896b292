/*
 * Measures a frame in which nothing but endless tweens, sequences and timed tasks is running, and
 * the same frame with fresh tweens started just before it. Setup builds the scene inside one build
 * scope, runs it for 600 frames, then checks the live counts so that a scene of the wrong size is
 * never timed. Both benchmarks advance the same runtime. The second also works on a spare
 * transform that the idle scene leaves alone, clearing its tweens on each call so that the load
 * stays level.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Scheduling;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;

namespace Skidspot.Benchmarks;

/// <summary>
/// One frame of an idle scene: 200 looping tweens, 20 looping sequences and 50 components waiting in timed
/// tasks. The goal is no allocation per frame once the scene runs.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class IdleFrameBenchmark
{
    private GameRuntime _runtime = null!;
    private Transform _spare = null!;

    /// <summary>Waits a little and ticks, for ever, the way idle props and timers do.</summary>
    private sealed class Ticker : Component
    {
        /// <summary>
        /// Read again on each pass of Tick, so a change takes effect from the next wait.
        /// </summary>
        public float Interval;
        public int Ticks;

        protected internal override void OnStart() => StartTask(Tick());

        /// <summary>
        /// Each pass takes the interval plus the extra frame asked for by the null yield. The loop
        /// has no exit, which keeps the task count steady at one per ticker.
        /// </summary>
        private IEnumerator Tick()
        {
            while (true)
            {
                yield return Wait.Seconds(Interval);
                Ticks++;
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime();
        using (_runtime.BeginBuild())
        {
            for (int i = 0; i < 50; i++)
            {
                var ticker = new Entity("ticker" + i).AddComponent<Ticker>();
                // Intervals run from 0.1 s to 0.59 s, so the tickers do not all wake on the same
                // frame.
                ticker.Interval = 0.1f + 0.01f * i;
            }

            // 200 tweens: 40 of each kind, all looping for ever.
            for (int i = 0; i < 40; i++)
            {
                var prop = new Entity("prop" + i).Transform;
                // The durations differ, from 1 s to 1.39 s, which spreads the loop ends of these
                // moves over several frames.
                prop.LocalMoveTo(new Vector3(i, 1, 0), 1f + 0.01f * i).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                prop.RotateBy(new Vector3(0, 360, 0), 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
                prop.ShakeRotation(2f, new Vector3(0, 0, 10), 10, 90f).SetEase(Ease.OutFlash).SetLoops(-1);

                // Two tweens here and three on the prop make five per pass, and 40 passes give the
                // 200 that the check below relies on.
                var ui = new Entity("ui" + i);
                var group = ui.AddComponent<CanvasGroup>();
                var rect = ui.AddComponent<RectTransform>();
                group.FadeTo(0.5f, 1f).SetLoops(-1, LoopType.Yoyo);
                rect.AnchorPosXTo(-180f, 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
            }

            // 20 sequences: trains, cube loops, pulses and a wave of markers.
            for (int i = 0; i < 5; i++)
            {
                var train = new Entity("train" + i).Transform;
                Tweens.Sequence()
                    .Append(train.LocalMoveTo(new Vector3(0, 0, 40), 2f).SetEase(Ease.Linear))
                    .AppendInterval(0.25f)
                    .SetLoops(-1, LoopType.Restart);

                var cube = new Entity("cube" + i).Transform;
                // The four half-second moves visit (0,0,0), (1,0,0), (0,0,1) and (1,0,1), since k
                // % 2 gives x and k / 2 gives z.
                var turns = Tweens.Sequence();
                for (int k = 0; k < 4; k++)
                {
                    // The callback is static and receives the cube as an argument, so it captures
                    // nothing and needs no closure.
                    turns.Append(cube.LocalMoveTo(new Vector3(k % 2, 0, k / 2), 0.5f).SetEase(Ease.Linear))
                        .AppendCallback(static o => ((Transform)o!).LocalEulerAngles = new Vector3(0, 90, 0), cube);
                }
                turns.SetLoops(-1, LoopType.Restart);

                var button = new Entity("button" + i);
                var image = button.AddComponent<Image>();
                Tweens.Sequence()
                    .Append(button.Transform.ScaleTo(1.1f, 0.5f).SetEase(Ease.Linear))
                    .Join(image.FadeTo(0.9f, 0.5f).SetEase(Ease.Linear))
                    .SetLoops(-1, LoopType.Yoyo);

                var wave = Tweens.Sequence();
                for (int k = 0; k < 3; k++)
                {
                    var marker = new Entity("marker" + i + "_" + k).Transform;
                    // Each marker has its own inner sequence, delayed by 0, 0.15 or 0.3 s. Only
                    // the outer wave is given endless loops.
                    wave.Join(Tweens.Sequence()
                        .AppendInterval(0.15f * k)
                        .Append(marker.ScaleTo(1.1f, 0.5f))
                        .Append(marker.ScaleTo(1f, 0.5f)));
                }
                wave.SetLoops(-1, LoopType.Restart);
            }
        }
        // Made without any tween, so it adds nothing to the count checked below.
        _spare = new Entity("spare").Transform;

        // Run long enough for every pool and list to reach its size.
        for (int i = 0; i < 600; i++) _runtime.RunFrame(1f / 60f);
        // 220 is the 200 single tweens plus 5 passes x 4 outer sequences. Tweens and sequences
        // nested inside another sequence are not part of that number, so adding a top-level tween
        // above means changing it.
        if (_runtime.Tweens.ActiveCount != 220) throw new InvalidOperationException($"expected 220 live tweens, found {_runtime.Tweens.ActiveCount}");
        if (_runtime.Tasks.Count != 50) throw new InvalidOperationException($"expected 50 timed tasks, found {_runtime.Tasks.Count}");
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>
    /// As the baseline, this is the figure the other benchmark's ratio is reported against.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void RunFrame() => _runtime.RunFrame(1f / 60f);

    /// <summary>The same frame, with a shorthand tween and a sequence set up (and the last ones killed) before it.</summary>
    [Benchmark]
    public void RunFrameWithNewTweens()
    {
        // Only one frame passes between calls, while the sequence below lasts 0.35 + 0.25 + 0.25 =
        // 0.85 s. Without this kill, unfinished tweens would pile up and each call would measure a
        // heavier frame.
        Tweens.Kill(_spare);
        _spare.LocalMoveTo(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.OutBack);
        Tweens.Sequence()
            .Append(_spare.ScaleTo(1.25f, 0.35f))
            .AppendInterval(0.25f)
            .Append(_spare.ScaleTo(0f, 0.25f))
            .SetTarget(_spare);
        _runtime.RunFrame(1f / 60f);
    }
}
