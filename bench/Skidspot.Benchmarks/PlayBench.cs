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
/// The bench command `play`: the real game scene on "Velna_level_1", played as a player does, frame by
/// frame, through every phase a level has: aiming, drifting into the bay, the park's celebration, the
/// complete screen; then a drift into the border, the crash and the fail screen. A frame's events are the
/// game's own (launch, park, a screen opening) and the engine's (an entity made or switched on, a new
/// contact, a picture painted). It reports, per phase,
/// the median frame time and the bytes allocated per frame, after a first round has warmed every pool,
/// and lists each frame that allocated with the events it had (launch, park, a screen opening).
/// `play [ROUNDS] --mechanic NAME [--aim A]` plays a mechanic's test sub-level instead (aim A, default 0.3).
/// </summary>
public static class PlayBench
{
    private const float FrameTime = 1f / 60f;
    private const int ScreenSeconds = 3;

    private sealed class Phase(string _name)
    {
        public string Name { get; } = _name;
        public readonly List<double> Times = new();
        public long Bytes;
        public int Frames;
        public int AllocatingFrames;
        public int QuietAllocatingFrames;
    }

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

        var aim = new Phase("aiming");
        var drift = new Phase("drifting");
        var celebration = new Phase("park celebration");
        var complete = new Phase("complete screen");
        var crash = new Phase("crash");
        var fail = new Phase("fail screen");
        int parks = 0, crashes = 0;
        for (int attempt = 0; attempt <= attempts; attempt++)
        {
            bool measured = attempt > 0; // the first round only warms up
            // The parking aim; then aim +1.5 (the screen's right edge), which runs into the border.
            if (Play(runtime, aimValue, measured, aim, drift, celebration, complete, "CompleteUI:Show")) parks++;
            if (!Play(runtime, 1.5f, measured, null, null, crash, fail, "LoseUI:Show")) crashes++;
        }
        runtime.Dispose();

        Console.WriteLine($"play bench: {played}, {attempts} measured rounds after one warm-up, {parks} parks and {crashes} crashes in all");
        Console.WriteLine("allocating frames outside event frames must be 0 in every phase");
        Console.WriteLine($"{"phase",-18} {"median ms",10} {"B/frame",9} {"frames",7} {"alloc. frames",14} {"outside events",15}");
        foreach (var p in new[] { aim, drift, celebration, complete, crash, fail })
        {
            Console.WriteLine($"{p.Name,-18} {Median(p.Times) * 1000,10:0.000} {(double)p.Bytes / Math.Max(1, p.Frames),9:0.0} {p.Frames,7} {p.AllocatingFrames,14} {p.QuietAllocatingFrames,15}");
        }
        return 0;
    }

    /// <summary>One attempt at <paramref name="_aim"/>; true when the car parked. The end phases run until the screen named by <paramref name="_screenEvent"/> has been up for <see cref="ScreenSeconds"/>.</summary>
    private static bool Play(GameRuntime _runtime, float _aim, bool _measured, Phase? _aiming, Phase? _drifting, Phase _after, Phase _screen, string _screenEvent)
    {
        Tweens.KillAll();
        _runtime.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, 1);
        _runtime.Scenes.LoadNow(Constants.Scene_GameScene);
        for (int i = 0; i < 30; i++) Frame(_runtime);
        GameEvents.Clear();
        var start = new Vector2(270, 300);
        var at = new Vector2(270 + _aim / 3f * 540, 300);
        for (int i = 0; i < 20; i++) { _runtime.Input.SetPointer(start, true); Frame(_runtime); }
        // Aiming: the finger slides a little every frame, so the model and its dots recompute.
        for (int i = 0; i < 90; i++)
        {
            var p = Vector2.Lerp(start, at, MathF.Min(1f, i / 30f)) + new Vector2(i % 2, 0);
            _runtime.Input.SetPointer(p, true);
            Measure(_runtime, _measured, _aiming);
        }
        _runtime.Input.SetPointer(at, false);
        bool? parked = null;
        for (int i = 0; i < 8 * 60 && parked is null; i++)
        {
            var events = Measure(_runtime, _measured, _drifting);
            if (events.Contains("LevelEnd(true)")) parked = true;
            else if (events.Contains("LevelEnd(false)")) parked = false;
        }
        if (parked is null) return false;
        // From the park or the crash until the end screen opens, then three seconds of it: past the fade-in,
        // the prize, the buttons coming in and the countdown's first seconds.
        bool shown = false;
        for (int i = 0; i < 6 * 60 && !shown; i++) shown = Measure(_runtime, _measured, _after).Exists(e => e.StartsWith(_screenEvent, StringComparison.Ordinal));
        for (int i = 0; shown && i < ScreenSeconds * 60; i++) Measure(_runtime, _measured, _screen);
        return parked.Value;
    }

    private static readonly List<string> s_Events = new();
    private const string ClonedEvent = "engine:instantiate";
    private const string ActivatedEvent = "engine:activate";
    private const string ContactEvent = "engine:contact";
    private const string PaintedEvent = "engine:paint";

    /// <summary>Runs one frame, counts it in <paramref name="_phase"/> (when measured) and returns its events.</summary>
    private static List<string> Measure(GameRuntime _runtime, bool _measured, Phase? _phase)
    {
        int cloned = EngineEvents.Cloned, activated = EngineEvents.Activated, contacts = EngineEvents.ContactsBegun, painted = EngineEvents.Painted;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Frame(_runtime);
        long t1 = Stopwatch.GetTimestamp();
        long after = GC.GetAllocatedBytesForCurrentThread();
        s_Events.Clear();
        foreach (var e in GameEvents.Drain()) s_Events.Add(e);
        // The engine's own events: an entity made (a trail laid at a landing), one switched on (a
        // screen's smoke appearing), a new contact (the car touching a border or the bay).
        if (EngineEvents.Cloned != cloned) s_Events.Add(ClonedEvent);
        if (EngineEvents.Activated != activated) s_Events.Add(ActivatedEvent);
        if (EngineEvents.ContactsBegun != contacts) s_Events.Add(ContactEvent);
        if (EngineEvents.Painted != painted) s_Events.Add(PaintedEvent);
        if (!_measured || _phase is null) return s_Events;
        long bytes = after - before;
        if (bytes > 0)
        {
            // Frames where something happens (launch, park, a screen opening, the ad service) may allocate;
            // every other frame must not.
            _phase.AllocatingFrames++;
            if (s_Events.Count == 0) _phase.QuietAllocatingFrames++;
            Console.WriteLine($"  {_phase.Name}, frame {_runtime.Clock.Frame}: {bytes} B, events: {string.Join(", ", s_Events)}");
        }
        _phase.Times.Add((t1 - t0) / (double)Stopwatch.Frequency);
        _phase.Bytes += bytes;
        _phase.Frames++;
        return s_Events;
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
