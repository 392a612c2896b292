using System.Globalization;
using System.Numerics;
using System.Text;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Services;
using Skidspot.Engine.Tweening;
using Skidspot.Game.Automation;
using Skidspot.Game.Boot;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Scenes;

namespace Skidspot.Tools.LevelCheck;

/// <summary>
/// Is every level winnable? Plays each sub-level of each level headless, once per aim from -1.5 to 1.5,
/// exactly as a player would (hold, slide to the aim, release), and reports which aims park.
/// </summary>
public static class LevelCheckCommand
{
    public const string Name = "level-check";
    public const string Summary = "level-check [LEVEL...] [--step S] [--hold S] [--verbose]: try every aim on every sub-level and report which park";

    /// <summary>Longest time an attempt may take before it counts as neither park nor crash.</summary>
    public const float AttemptSeconds = 8f;

    /// <summary>Seconds the finger rests on the aim before it lifts; longer holds release later, when movers stand elsewhere.</summary>
    public const float DefaultHold = 0.4f;

    public enum Outcome { Park, Crash, None }

    public static int Run(string[] args)
    {
        var names = new List<string>();
        float step = 0.05f;
        float hold = DefaultHold;
        bool verbose = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--step" && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out step) && step > 0f)
                i++;
            else if (args[i] == "--hold" && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out hold) && hold >= 0f)
                i++;
            else if (args[i] == "--verbose")
                verbose = true;
            else if (!args[i].StartsWith('-'))
                names.Add(args[i]);
            else
            {
                Console.Error.WriteLine($"level-check: unexpected argument '{args[i]}'.");
                Console.Error.WriteLine("usage: " + Summary);
                return 2;
            }
        }

        using var checker = new Checker();
        if (names.Count == 0) names.AddRange(checker.AuthoredLevels());
        bool allWinnable = true;
        foreach (var name in names)
        {
            if (Array.IndexOf(Constants.LevelsArray, name) < 0)
            {
                Console.Error.WriteLine($"level-check: \"{name}\" is not in the level list.");
                return 2;
            }
            int parts = checker.PartsOf(name);
            if (parts == 0)
            {
                Console.WriteLine($"{name}: no such template or no sub-levels");
                allWinnable = false;
                continue;
            }
            // A boss arena keeps its parked cars: a later car is tried after the earlier ones have parked
            // at the middle of their own winning aims.
            var played = new List<float>();
            for (int s = 0; s < parts; s++)
            {
                var results = new List<(float Aim, Outcome Outcome)>();
                var crashes = new List<Vector3?>();
                for (int k = 0; ; k++)
                {
                    float aim = MathF.Round(-1.5f + k * step, 4);
                    if (aim > 1.5f + 1e-4f) break;
                    results.Add((aim, checker.Attempt(name, s, aim, hold, played)));
                    crashes.Add(checker.LastCrash);
                }
                int parks = results.Count(r => r.Outcome == Outcome.Park);
                if (parks == 0) allWinnable = false;
                played.Add(MiddleOfWidestRange(results));
                Console.WriteLine($"{name} sub-level {s + 1}/{parts}: {parks} of {results.Count} aims park: {Ranges(results, step)}");
                if (verbose)
                    for (int r = 0; r < results.Count; r++)
                    {
                        var (aim, outcome) = results[r];
                        string at = crashes[r] is { } c ? FormattableString.Invariant($" at x {c.X:0.0}, z {c.Z:0.0}") : "";
                        Console.WriteLine($"  {Format(aim)} {outcome}{at}");
                    }
            }
        }
        return allWinnable ? 0 : 1;
    }

    /// <summary>The parking aims as ranges, "-0.30..-0.10, +0.40".</summary>
    public static string Ranges(IReadOnlyList<(float Aim, Outcome Outcome)> _results, float _step)
    {
        var text = new StringBuilder();
        int i = 0;
        while (i < _results.Count)
        {
            if (_results[i].Outcome != Outcome.Park) { i++; continue; }
            int j = i;
            while (j + 1 < _results.Count && _results[j + 1].Outcome == Outcome.Park) j++;
            if (text.Length > 0) text.Append(", ");
            text.Append(Format(_results[i].Aim));
            if (j > i) text.Append("..").Append(Format(_results[j].Aim));
            i = j + 1;
        }
        return text.Length == 0 ? "none" : text.ToString();
    }

    /// <summary>The aim in the middle of the longest run of parking aims (0 when none parks).</summary>
    public static float MiddleOfWidestRange(IReadOnlyList<(float Aim, Outcome Outcome)> _results)
    {
        int bestStart = -1, bestLength = 0;
        for (int i = 0; i < _results.Count;)
        {
            if (_results[i].Outcome != Outcome.Park) { i++; continue; }
            int j = i;
            while (j + 1 < _results.Count && _results[j + 1].Outcome == Outcome.Park) j++;
            if (j - i + 1 > bestLength) (bestStart, bestLength) = (i, j - i + 1);
            i = j + 1;
        }
        return bestStart < 0 ? 0f : _results[bestStart + (bestLength - 1) / 2].Aim;
    }

    private static string Format(float _aim) => _aim.ToString("+0.00;-0.00;0.00", CultureInfo.InvariantCulture);

    /// <summary>One headless game, reloaded for every attempt.</summary>
    private sealed class Checker : IDisposable
    {
        private const float FrameTime = 1f / 60f;
        private readonly GameRuntime m_Runtime;

        public Checker()
        {
            GameEvents.Clear();
            m_Runtime = new GameRuntime();
            m_Runtime.Prefs = PreferenceStore.InMemory();
            m_Runtime.Device = new DeviceServices { Clock = new ScriptClock(new DateTime(2026, 1, 1, 12, 0, 0)), LaunchBrowser = false, IsNetworkReachable = true, SystemLanguage = "English" };
            m_Runtime.Localization = new LocalizationService();
            m_Runtime.Random = new RandomSource(1);
            m_Runtime.Resources = new ResourceStore(GameLauncher.ResourceRoot);
            m_Runtime.Input.ScreenSize = new Vector2(720, 1280);
            GameLayers.Define();
            SceneCatalog.RegisterAll(m_Runtime.Scenes);
        }

        public IEnumerable<string> AuthoredLevels()
        {
            var seen = new HashSet<string>();
            foreach (var name in Constants.LevelsArray)
                if (seen.Add(name) && m_Runtime.Resources.Load<Template>(LevelsController.LevelsFolder + name) is not null)
                    yield return name;
        }

        public int PartsOf(string _name)
        {
            Load(_name);
            return LevelsController.Instance.GetLevelScript is null ? 0 : LevelsController.Instance.GetPartsCount;
        }

        private void Load(string _name)
        {
            Tweens.KillAll();
            m_Runtime.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, Array.IndexOf(Constants.LevelsArray, _name) + 1);
            // The daily gift would cover the level from level 4 on; the checker only plays.
            m_Runtime.Prefs.SetString(Constants.Gift_LastDate, m_Runtime.Device.FormatDate(m_Runtime.Device.Now.AddDays(1)));
            m_Runtime.Scenes.LoadNow(Constants.Scene_GameScene);
            Frame();
        }

        /// <summary>Where the car was, in its sub-level's coordinates, when the last crash happened.</summary>
        public Vector3? LastCrash { get; private set; }

        public Outcome Attempt(string _name, int _subLevel, float _aim, float _hold, IReadOnlyList<float> _earlier)
        {
            LastCrash = null;
            Load(_name);
            var levels = LevelsController.Instance;
            if (levels.GetLevelScript?.GetLevelType == LevelType.Boss)
            {
                for (int k = 0; k < _subLevel; k++)
                    if (Play(_earlier[k], _hold) != Outcome.Park) return Outcome.None;
                LastCrash = null;
            }
            else
            {
                levels.PlayFrom(_subLevel);
            }
            return Play(_aim, _hold);
        }

        private Outcome Play(float _aim, float _hold)
        {
            GameEvents.Clear();
            var screen = m_Runtime.Input.ScreenSize;
            // The aim is (x - 0.5) × 3 across the screen; the finger stays low on the screen, away from the buttons.
            var at = new Vector2((0.5f + _aim / 3f) * screen.X, 0.3f * screen.Y);
            var start = new Vector2(0.5f * screen.X, 0.3f * screen.Y);
            Press(start, 0.3f);
            // Slide there over a few frames, then hold so the prediction settles on the aim.
            for (int i = 1; i <= 6; i++) Press(Vector2.Lerp(start, at, i / 6f), FrameTime);
            Press(at, _hold);
            m_Runtime.Input.SetPointer(at, false);
            for (float t = 0f; t < AttemptSeconds; t += FrameTime)
            {
                Frame();
                foreach (var e in GameEvents.Drain())
                {
                    if (e == "LevelEnd(true)") return Outcome.Park;
                    if (e == "LevelEnd(false)")
                    {
                        LastCrash = LevelsController.Instance.GetCurrentPlayer?.Transform.LocalPosition;
                        return Outcome.Crash;
                    }
                }
            }
            return Outcome.None;
        }

        private void Press(Vector2 _at, float _seconds)
        {
            for (float t = 0f; t < _seconds - 1e-4f; t += FrameTime)
            {
                m_Runtime.Input.SetPointer(_at, true);
                Frame();
            }
        }

        private void Frame()
        {
            m_Runtime.Input.BeginFrame();
            m_Runtime.RunFrame(FrameTime);
        }

        public void Dispose() => m_Runtime.Dispose();
    }
}
