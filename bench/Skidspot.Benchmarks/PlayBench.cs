using System.Diagnostics;
using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Services;
using Skidspot.Engine.Tweening;
using Skidspot.Game.Automation;
using Skidspot.Game.Boot;
using Skidspot.Game.Core;
using Skidspot.Game.Scenes;

namespace Skidspot.Benchmarks;

/// <summary>
/// The bench command `play`: the real game scene on "Velna_level_1", played as a player does (hold,
/// slide, release, drift into the bay), frame by frame. It reports the median frame time and the bytes
/// allocated per frame while aiming and while drifting, after a first attempt has warmed every pool.
/// `play [ATTEMPTS] --mechanic NAME [--aim A]` plays a mechanic's test sub-level instead (aim A, default 0.3).
/// </summary>
public static class PlayBench
{
    private const float FrameTime = 1f / 60f;

    public static int Run(string[] _args)
    {
        int attempts = _args.Length > 0 && int.TryParse(_args[0], out var n) ? n : 5;
        string played = "Velna_level_1";
        float aimValue = 0.3f; // aim +0.3 parks on the first level
        for (int i = 0; i + 1 < _args.Length; i++)
        {
            if (_args[i] == "--mechanic")
            {
                string? path = Skidspot.Game.Level.MechanicLevels.PathOf(_args[i + 1]);
                if (path is null)
                {
                    Console.Error.WriteLine($"--mechanic takes one of {string.Join(", ", Skidspot.Game.Level.MechanicLevels.Names)}");
                    return 2;
                }
                Skidspot.Game.Level.LevelsController.TestLevelTemplate = path;
                played = path;
            }
            else if (_args[i] == "--aim" && float.TryParse(_args[i + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var a))
            {
                aimValue = a;
            }
        }
        var runtime = new GameRuntime
        {
            Prefs = PreferenceStore.InMemory(),
            Device = new DeviceServices { Clock = new ScriptClock(new DateTime(2026, 1, 1, 12, 0, 0)), LaunchBrowser = false, IsNetworkReachable = true },
            Random = new RandomSource(1),
            Resources = new ResourceStore(GameLauncher.ResourceRoot),
        };
        runtime.Input.ScreenSize = new Vector2(540, 960);
        GameLayers.Define();
        SceneCatalog.RegisterAll(runtime.Scenes);

        var aim = new List<double>();
        var drift = new List<double>();
        long aimBytes = 0, driftBytes = 0;
        int aimFrames = 0, driftFrames = 0, parks = 0;
        for (int attempt = 0; attempt <= attempts; attempt++)
        {
            Tweens.KillAll();
            runtime.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, 1);
            runtime.Scenes.LoadNow(Constants.Scene_GameScene);
            for (int i = 0; i < 30; i++) Frame(runtime);
            GameEvents.Clear();
            bool measured = attempt > 0; // the first attempt only warms up
            var start = new Vector2(270, 300);
            var at = new Vector2(270 + aimValue / 3f * 540, 300);
            for (int i = 0; i < 20; i++) { runtime.Input.SetPointer(start, true); Frame(runtime); }
            // Aiming: the finger slides a little every frame, so the model and its dots recompute.
            for (int i = 0; i < 90; i++)
            {
                var p = Vector2.Lerp(start, at, MathF.Min(1f, i / 30f)) + new Vector2(i % 2, 0);
                runtime.Input.SetPointer(p, true);
                Measure(runtime, measured, aim, ref aimBytes, ref aimFrames);
            }
            runtime.Input.SetPointer(at, false);
            for (int i = 0; i < 8 * 60; i++)
            {
                Measure(runtime, measured, drift, ref driftBytes, ref driftFrames);
                bool ended = false;
                foreach (var e in GameEvents.Drain())
                {
                    if (e == "LevelEnd(true)") { parks++; ended = true; }
                    if (e == "LevelEnd(false)") ended = true;
                }
                if (ended) break;
            }
        }
        runtime.Dispose();

        Console.WriteLine($"play bench: {played}, {attempts} measured attempts after one warm-up, {parks} parks in all");
        Console.WriteLine($"aiming:   median {Median(aim) * 1000:0.000} ms per frame, {(double)aimBytes / Math.Max(1, aimFrames):0.0} bytes per frame over {aimFrames} frames");
        Console.WriteLine($"frames that allocated anything: {s_AllocatingFrames} of {aimFrames + driftFrames} (listed above with their events)");
        Console.WriteLine($"drifting: median {Median(drift) * 1000:0.000} ms per frame, {(double)driftBytes / Math.Max(1, driftFrames):0.0} bytes per frame over {driftFrames} frames");
        return 0;
    }

    private static int s_AllocatingFrames;

    private static void Measure(GameRuntime _runtime, bool _measured, List<double> _times, ref long _bytes, ref int _frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Frame(_runtime);
        long t1 = Stopwatch.GetTimestamp();
        long after = GC.GetAllocatedBytesForCurrentThread();
        if (!_measured) return;
        if (after - before > 0)
        {
            // Frames where something happens (launch, park, the ad service coming up) may allocate;
            // every other frame of play must not.
            s_AllocatingFrames++;
            Console.WriteLine($"  frame {_runtime.Clock.Frame}: {after - before} B, events: {string.Join(", ", GameEvents.Peek())}");
        }
        _times.Add((t1 - t0) / (double)Stopwatch.Frequency);
        _bytes += after - before;
        _frames++;
    }

    private static void Frame(GameRuntime _runtime)
    {
        _runtime.Input.BeginFrame();
        _runtime.RunFrame(FrameTime);
    }

    private static double Median(List<double> _values)
    {
        if (_values.Count == 0) return 0;
        _values.Sort();
        return _values[_values.Count / 2];
    }
}
