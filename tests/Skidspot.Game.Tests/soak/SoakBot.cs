using System.Diagnostics;
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;
using Skidspot.Game.Tests.Level;
using Skidspot.Tests;

namespace Skidspot.Game.Tests.Soak;

/// <summary>
/// Plays the game from the boot scene on, level after level, the way a player does: it aims with the winning
/// aims of the level checker's table (level/WinningAims.json), sweeps neighbouring aims after a miss, continues after a crash (a
/// rewarded video) or restarts, and leaves every screen that opens through one of its buttons, taking the
/// video offers on some levels and declining them on others. It keeps its own account of every coin the
/// screens say they paid, and samples the managed heap once per level.
/// </summary>
public sealed class SoakBot : PlayFixture
{
    /// <summary>First aims per template and sub-level: the level checker's table (level/WinningAims.json).</summary>
    private static readonly Dictionary<string, float[]> Aims = PlayPolicy.ReadAims(Path.Combine(AppContext.BaseDirectory, "level", "WinningAims.json"));

    private readonly int _seed;
    private readonly PlayPolicy _policy;
    private readonly PayoutLedger _ledger = new();
    private readonly List<RectTransform> _found = new();
    private readonly Dictionary<(int Level, int Sub), int> _misses = new();
    private int _failures;
    private int _stuckFrames;

    public SoakBot(int _seed)
    {
        this._seed = _seed;
        _policy = new PlayPolicy(_seed);
        Runtime.Random = new Engine.Services.RandomSource(_seed);
    }

    /// <summary>Coins the screens said they paid, added up from their events.</summary>
    public long Paid => _ledger.Paid;

    public int LevelsWon => _ledger.LevelsWon;
    public int Crashes { get; private set; }
    public int Continues => _ledger.Continues;
    public int Restarts => _ledger.Restarts;
    public int Skips { get; private set; }
    public double GameSeconds => Runtime.Clock.Elapsed;
    public readonly SortedSet<string> ScreensSeen = new(StringComparer.Ordinal);
    /// <summary>Shots that neither parked nor crashed within ten seconds.</summary>
    public readonly List<string> Stalls = new();

    /// <summary>Managed heap after a full collection, in bytes, at the start of every level (index = level count played).</summary>
    public readonly List<long> Heap = new();

    /// <summary>Wallet minus what was paid, whenever it was not 0 (the first few).</summary>
    public readonly List<string> WalletMismatches = new();

    /// <summary>Boots the game and plays until <paramref name="_levels"/> levels have been passed or the game time runs out.</summary>
    public void Play(int _levels, double _maxGameSeconds)
    {
        Runtime.Device.IsNetworkReachable = true;
        Runtime.Scenes.LoadNow(Constants.Scene_PreloadScene);
        int startLevel = 1;
        int lastLevel = startLevel;
        var sinceReady = 0;
        while (StoredLevel - startLevel < _levels && GameSeconds < _maxGameSeconds)
        {
            if (StoredLevel != lastLevel)
            {
                lastLevel = StoredLevel;
                SampleHeap();
            }
            if (PressAWayOn())
            {
                sinceReady = 0;
                _stuckFrames = 0;
                continue;
            }
            if (ReadyToAim())
            {
                // Let the level settle for the checker's prompt release before holding.
                if (++sinceReady < 20)
                {
                    Step();
                    continue;
                }
                sinceReady = 0;
                _stuckFrames = 0;
                Shoot();
                continue;
            }
            sinceReady = 0;
            _stuckFrames++;
            Step();
        }
        Step();
        CheckWallet("end");
    }

    private int StoredLevel => Runtime.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 1);

    private void SampleHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Heap.Add(GC.GetTotalMemory(forceFullCollection: true));
    }

    private bool ReadyToAim()
    {
        if (Runtime.Scenes.ActiveScene.Name != Constants.Scene_GameScene) return false;
        if (StateDump.Play is not { } play || !play.TryGetCar(out var car) || car.Launched) return false;
        // Only the start overlay (or nothing) in front of the road.
        foreach (var s in Screens())
            if (s is not ("PreviewContainer" or SaveNotice.NoticeName)) return false;
        return true;
    }

    private void Shoot()
    {
        var play = StateDump.Play!;
        string template = play.Template ?? "";
        int sub = play.SubLevel ?? 0;
        int level = StoredLevel;
        _misses.TryGetValue((level, sub), out int misses);
        float aim = _policy.Aim(Aims, template, sub, misses);
        if (misses > 0) Run(PlayPolicy.WaitAfterMisses(misses));
        Launch(aim);
        bool? won = RunUntilLevelEnd(10f);
        Observe(Events);
        Events.Clear();
        if (won == true)
        {
            _misses.Remove((level, sub));
            return;
        }
        if (won is null)
        {
            // Neither parked nor crashed: note where the car is and start the level again, as a player
            // would by leaving the game and coming back.
            string where = StateDump.Play?.TryGetCar(out var car) == true
                ? $"car at {car.Position}, velocity {car.Velocity}, stopped {car.Stopped}, state {GameController.Instance.CurrentGameState}"
                : "no car";
            Stalls.Add($"level {level} ({template}) sub-level {sub}, aim {aim:0.00}: {where}");
            if (TracePath is not null) File.AppendAllText(TracePath, "STALL " + Stalls[^1] + "\n");
            Runtime.Scenes.Load(Constants.Scene_GameScene);
            Step();
        }
        Crashes++;
        _misses[(level, sub)] = misses + 1;
        _failures++;
    }

    /// <summary>Presses the first way on that is on screen; false when none is.</summary>
    private bool PressAWayOn()
    {
        var screens = Screens();
        // A video plays to its end: closing it early would forfeit what it pays.
        if (screens.Contains(Game.Ads.HouseAdOverlay.OverlayName)) return false;
        bool consent = screens.Contains("GdprUI");
        foreach (var name in PlayPolicy.WaysOn)
        {
            if (name.StartsWith("GdprUI/", StringComparison.Ordinal) && !consent) continue;
            _found.Clear();
            UiRaycaster.FindByPathSuffix(name, _found);
            foreach (var rect in _found)
            {
                Selectable? control = rect.Entity.GetComponent<Button>();
                if (control is null && rect.Entity.GetComponent<Toggle>() is { IsOn: false } toggle) control = toggle;
                if (control is null || !control.IsInteractable()) continue;
                if (!Choose(rect.Transform.Path)) continue;
                if (TracePath is not null) File.AppendAllText(TracePath, $"{GameSeconds:0.00} tap {rect.Transform.Path}\n");
                Tap(rect.ScreenCenter);
                return true;
            }
        }
        return false;
    }

    private bool Choose(string _path) => _policy.Choose(_path, StoredLevel, Crashes, _stuckFrames > 300);

    private void Tap(Vector2 _at)
    {
        Runtime.Input.SetPointer(_at, true);
        Step();
        Runtime.Input.SetPointer(_at, false);
        // A player's next tap comes a moment later, once the screen has reacted.
        for (int i = 0; i < 15; i++) Step();
        if (_failures >= 12 && TrySkip()) _failures = 0;
    }

    private bool TrySkip()
    {
        _found.Clear();
        UiRaycaster.FindByPathSuffix("SkipLevelButton", _found);
        foreach (var rect in _found)
        {
            var button = rect.Entity.GetComponent<Button>();
            if (button is null || !button.IsInteractable()) continue;
            Skips++;
            Runtime.Input.SetPointer(rect.ScreenCenter, true);
            Step();
            Runtime.Input.SetPointer(rect.ScreenCenter, false);
            Step();
            return true;
        }
        return false;
    }

    private void Step()
    {
        Frame();
        Collect();
        Observe(Events);
        Events.Clear();
    }

    /// <summary>Adds up what the screens paid and counts the screens and outcomes.</summary>
    private static readonly string? TracePath = Environment.GetEnvironmentVariable("SKIDSPOT_SOAK_TRACE");

    private void Observe(List<string> _events)
    {
        if (TracePath is not null && _events.Count > 0)
            File.AppendAllText(TracePath, $"{GameSeconds:0.00} L{StoredLevel} [{string.Join(",", Screens())}] {string.Join(" ", _events)}\n");
        foreach (var name in Screens()) ScreensSeen.Add(name);
        foreach (var e in _events)
            if (_ledger.Observe(e)) _failures = 0;
        if (_events.Count > 0) CheckWallet("event");
    }

    private void CheckWallet(string _where)
    {
        long stored = Runtime.Prefs.GetInt(Constants.PlayerPref_Diamands, 0);
        if (stored != Paid && WalletMismatches.Count < 10)
            WalletMismatches.Add($"{_where} at level {StoredLevel}, {GameSeconds:0.0} s: stored {stored}, paid {Paid}");
    }

    /// <summary>One line per fact, for the test's output.</summary>
    public string Summary(Stopwatch _wall) =>
        $"levels won {LevelsWon}, reached level {StoredLevel}, game time {GameSeconds:0} s, wall {_wall.Elapsed.TotalSeconds:0} s, " +
        $"crashes {Crashes}, continues {Continues}, restarts {Restarts}, skips {Skips}, stalls {Stalls.Count}, coins {Runtime.Prefs.GetInt(Constants.PlayerPref_Diamands, 0)} (paid {Paid}); " +
        $"screens: {string.Join(", ", ScreensSeen)}";
}
