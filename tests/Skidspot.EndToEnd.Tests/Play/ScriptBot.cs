using System.Globalization;
using System.Text.Json;
using Skidspot.Tests;

namespace Skidspot.EndToEnd.Tests.Play;

/// <summary>
/// Plays the built game level after level through a live script, with the soak bot's policy (the winning
/// aims, the sweep after a miss, the ways on and the offers taken): it reads a dump, then taps a way on that
/// the dump lists as pressable, or aims and shoots when the road is clear, or lets a moment pass. It keeps
/// the ledger of what the screens paid and compares it with the dump's wallet every time, and notes the
/// screens seen and the template played at every level.
/// </summary>
public sealed class ScriptBot(LiveGame _game, int _seed)
{
    /// <summary>The level checker's table of winning aims, as the game tests keep it.</summary>
    private static readonly Dictionary<string, float[]> Aims =
        PlayPolicy.ReadAims(Path.Combine(AppContext.BaseDirectory, "level", "WinningAims.json"));

    /// <summary>Shots at one sub-level before the run gives up on it.</summary>
    public const int MaxShotsPerSubLevel = 40;

    private readonly PlayPolicy _policy = new(_seed);
    private readonly Dictionary<(int Level, int Sub), int> _misses = new();
    private int _stuck;
    private bool _consentAccepted;

    public PayoutLedger Ledger { get; } = new();
    public int Crashes { get; private set; }
    public int Stalls { get; private set; }

    /// <summary>The stored level and the wallet of the last dump.</summary>
    public int Level { get; private set; } = 1;
    public long Wallet { get; private set; }
    public double GameSeconds { get; private set; }

    /// <summary>Screens seen while each level was the stored one (so the complete screen of level N shows under N + 1).</summary>
    public readonly SortedDictionary<int, SortedSet<string>> ScreensAt = new();

    /// <summary>The template each level played, with the name the list gives it when that one was missing.</summary>
    public readonly SortedDictionary<int, (string Played, string? Missing)> Templates = new();

    /// <summary>Wallet and ledger apart (the first few).</summary>
    public readonly List<string> WalletMismatches = new();

    /// <summary>A hook run once when a level first becomes the stored one (the test uses it to move the clock).</summary>
    public Action<int>? OnLevel { get; set; }

    /// <summary>Levels whose template was missing when their scene loaded, with the name the list gives them.</summary>
    private readonly Dictionary<int, string> _missingAt = new();
    private int _lastLevel;

    /// <summary>Plays until <paramref name="_untilLevel"/> is the stored level and its road is ready to aim; throws when a sub-level cannot be won.</summary>
    public void PlayUntil(int _untilLevel, double _maxGameSeconds)
    {
        int ready = 0;
        while (true)
        {
            var d = Look();
            if (GameSeconds > _maxGameSeconds)
                throw new InvalidOperationException($"game time ran out at level {Level} after {GameSeconds:0} s");
            if (Screens(d).Contains("AdOverlay"))
            {
                // A video plays to its end: closing it early would forfeit what it pays.
                _game.Send("wait 0.5");
                continue;
            }
            if (PressAWayOn(d))
            {
                ready = 0;
                continue;
            }
            if (ReadyToAim(d))
            {
                NoteTemplate(d);
                if (Level >= _untilLevel) return;
                // Let the level settle for the checker's prompt release before holding.
                if (ready++ == 0)
                {
                    _game.Send("frames 20");
                    continue;
                }
                ready = 0;
                Shoot(d);
                continue;
            }
            ready = 0;
            _stuck++;
            _game.Send("frames 6");
        }
    }

    private JsonElement Look()
    {
        var d = _game.Dump();
        // Before the boot has read the store the dump has no level or wallet yet: the store's own say.
        Level = d.GetProperty("level") is { ValueKind: JsonValueKind.Number } level ? level.GetInt32() : (int)StoredInt(d, "CurrentLevel", 1);
        Wallet = d.GetProperty("coins") is { ValueKind: JsonValueKind.Number } coins ? coins.GetInt64() : StoredInt(d, "Currency", 0);
        GameSeconds = d.GetProperty("time").GetDouble();
        if (Level != _lastLevel)
        {
            _lastLevel = Level;
            OnLevel?.Invoke(Level);
        }
        if (!ScreensAt.TryGetValue(Level, out var seen)) ScreensAt[Level] = seen = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var s in Screens(d)) seen.Add(s);
        bool any = false;
        foreach (var e in d.GetProperty("events").EnumerateArray().Select(e => e.GetString()!))
        {
            any = true;
            Ledger.Observe(e);
            if (e.StartsWith("LevelMissing:", StringComparison.Ordinal)) _missingAt[Level] = e["LevelMissing:".Length..].Split('>')[0];
        }
        if (any && Wallet != Ledger.Paid && WalletMismatches.Count < 10)
            WalletMismatches.Add($"level {Level}, {GameSeconds:0.0} s: wallet {Wallet}, paid {Ledger.Paid}");
        return d;
    }

    private static long StoredInt(JsonElement _d, string _key, long _absent) =>
        _d.GetProperty("prefs").TryGetProperty(_key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt64() : _absent;

    private static string[] Screens(JsonElement _d) => _d.GetProperty("screens").EnumerateArray().Select(e => e.GetString()!).ToArray();

    private void NoteTemplate(JsonElement _d)
    {
        if (Templates.ContainsKey(Level) || _d.GetProperty("template").GetString() is not { } template) return;
        Templates[Level] = (template, _missingAt.GetValueOrDefault(Level));
    }

    private bool ReadyToAim(JsonElement _d)
    {
        if (_d.GetProperty("scene").GetString() != "GameScene") return false;
        if (_d.GetProperty("car") is not { ValueKind: JsonValueKind.Object } car || car.GetProperty("launched").GetBoolean()) return false;
        // Only the start overlay (or nothing) in front of the road.
        return Screens(_d).All(s => s is "PreviewContainer" or "SaveNotice");
    }

    /// <summary>Taps the first way on that the dump lists as pressable and the policy takes; false when there is none.</summary>
    private bool PressAWayOn(JsonElement _d)
    {
        var buttons = _d.GetProperty("buttons").EnumerateArray().Select(e => e.GetString()!).ToList();
        bool consent = Screens(_d).Contains("GdprUI");
        if (!consent) _consentAccepted = false;
        foreach (var name in PlayPolicy.WaysOn)
        {
            if (name.StartsWith("GdprUI/", StringComparison.Ordinal) && !consent) continue;
            if (name == "GdprUI/AcceptToggle" && _consentAccepted) continue;
            foreach (var path in buttons)
            {
                if (!path.EndsWith("/" + name, StringComparison.Ordinal)) continue;
                if (!_policy.Choose(path, Level, Crashes, _stuck > 50)) continue;
                if (name == "GdprUI/AcceptToggle") _consentAccepted = true;
                _stuck = 0;
                // A player's next tap comes a moment later, once the screen has reacted.
                _game.Send($"tap {path}\nframes 15");
                return true;
            }
        }
        return false;
    }

    private void Shoot(JsonElement _d)
    {
        string template = _d.GetProperty("template").GetString() ?? "";
        int sub = _d.GetProperty("subLevel").ValueKind == JsonValueKind.Number ? _d.GetProperty("subLevel").GetInt32() : 0;
        int level = Level;
        _misses.TryGetValue((level, sub), out int misses);
        if (misses >= MaxShotsPerSubLevel)
            throw new InvalidOperationException($"level {level} ({template}) sub-level {sub + 1}: not won in {misses} shots");
        float aim = _policy.Aim(Aims, template, sub, misses);
        if (misses > 0 && PlayPolicy.WaitAfterMisses(misses) > 0f) _game.Send(F($"wait {PlayPolicy.WaitAfterMisses(misses)}"));
        _game.Send(Launch(aim));
        _stuck = 0;
        bool? won = null;
        for (int i = 0; i < 100 && won is null; i++)
        {
            _game.Send("frames 6");
            var d = Look();
            foreach (var e in d.GetProperty("events").EnumerateArray())
                if (e.GetString() == "LevelEnd(true)") won = true;
                else if (e.GetString() == "LevelEnd(false)") won ??= false;
        }
        if (won == true)
        {
            _misses.Remove((level, sub));
            return;
        }
        if (won is null)
        {
            // Neither parked nor crashed within ten seconds: start the level again, as a player would.
            Stalls++;
            _game.Send("scene load GameScene\nframes 1");
        }
        Crashes++;
        _misses[(level, sub)] = misses + 1;
    }

    /// <summary>Hold low on the screen, slide to the aim over six frames, hold, release: the game tests' launch, as script lines.</summary>
    public static string Launch(float _aim)
    {
        var lines = new System.Text.StringBuilder("touch down 0.5 0.7\nwait 0.3\n");
        for (int i = 1; i <= 6; i++) lines.Append(F($"touch move {0.5f + _aim / 3f * i / 6f:0.####} 0.7\nframes 1\n"));
        lines.Append("wait 0.4\ntouch up\nframes 1\n");
        return lines.ToString();
    }

    private static string F(FormattableString _s) => _s.ToString(CultureInfo.InvariantCulture);
}
