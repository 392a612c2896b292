using System.Globalization;

namespace Skidspot.Tests;

/// <summary>
/// How the test bots play, whether they run inside the test process (the soak bot) or drive the built game
/// through a live script (the sixty-level run): the aims they shoot first (the level checker's table of
/// winning aims), the neighbouring aims they sweep after a miss, the ways on they press on the screens, and
/// which offers they take: the videos on every third level and the plain way on the others; after a crash
/// a continue (a video) twice and then a restart.
/// </summary>
public sealed class PlayPolicy(int _seed)
{
    /// <summary>Tried in this order whenever one is on screen and can be pressed (the last name of its path).</summary>
    public static readonly string[] WaysOn =
    [
        "GdprUI/AcceptToggle", "GdprUI/ContinueButton", "OpenButton", "RewardOpenButton", "CloseButton", "PlayButton",
        "GotItButton", "LoseItButton", "CollectButton", "NoThxButton", "RewardPercentButton", "NextLevelButton",
        "ContinueButton", "RestartButton",
    ];

    // The sweep after a miss: the first aim, then its neighbours further and further out.
    private static readonly float[] Sweep = [0f, 0.05f, -0.05f, 0.1f, -0.1f, 0.15f, -0.15f, 0.2f, -0.2f, 0.3f, -0.3f, 0.4f, -0.4f];

    /// <summary>
    /// First aims per template and sub-level (car, for a boss arena), from the level checker's table of winning
    /// aims (the one the winnability tests read). A template the table does not list is aimed at the middle.
    /// </summary>
    public static Dictionary<string, float[]> ReadAims(string _file)
    {
        var table = Skidspot.Tools.LevelCheck.WinningAims.Read(_file);
        var aims = new Dictionary<string, float[]>(StringComparer.Ordinal);
        foreach (var group in table.GroupBy(e => e.Level))
        {
            var byPart = group.OrderBy(e => e.SubLevel).ToList();
            var row = new float[byPart[^1].SubLevel + 1];
            foreach (var e in byPart) row[e.SubLevel] = e.Aim;
            aims[group.Key] = row;
        }
        return aims;
    }

    /// <summary>The aim of the next shot at a sub-level after <paramref name="_misses"/> misses there: a deterministic walk whose start the seed picks.</summary>
    public float Aim(IReadOnlyDictionary<string, float[]> _aims, string _template, int _subLevel, int _misses)
    {
        float first = _aims.TryGetValue(_template, out var row) && _subLevel < row.Length ? row[_subLevel] : 0f;
        // A finger reaches 1.5 either way (the screen's edges); some sub-levels are won only out there.
        float reach = Skidspot.Game.Car.InputController.AimScale;
        return Math.Clamp(first + Sweep[(_misses + (_misses > 0 ? _seed : 0)) % Sweep.Length], -reach, reach);
    }

    /// <summary>
    /// Seconds to wait before the next shot after <paramref name="_misses"/> misses, as a player times a train or
    /// the traffic: a continue puts every mover back, so the same wait would meet it at the same place every time.
    /// </summary>
    public static float WaitAfterMisses(int _misses) => (_misses % 5) * 0.45f;

    /// <summary>
    /// Whether to press the way on at <paramref name="_path"/> on level <paramref name="_level"/>, after
    /// <paramref name="_crashes"/> crashes so far. When nothing chosen could be pressed for a while
    /// (<paramref name="_stuck"/>: no video loaded yet), any way on will do.
    /// </summary>
    public bool Choose(string _path, int _level, int _crashes, bool _stuck)
    {
        if (_stuck) return true;
        bool videos = _level % 3 == _seed % 3;
        bool lose = _path.Contains("Lose", StringComparison.Ordinal);
        bool complete = _path.Contains("CompleteUI", StringComparison.Ordinal);
        string name = _path[(_path.LastIndexOf('/') + 1)..];
        return name switch
        {
            "CollectButton" when complete => videos,
            "RewardPercentButton" or "GotItButton" or "RewardOpenButton" => videos,
            "NoThxButton" or "LoseItButton" => !videos,
            "ContinueButton" when lose => _crashes % 3 != 0,
            "RestartButton" => _crashes % 3 == 0,
            _ => true,
        };
    }
}

/// <summary>
/// A bot's own account of the coins the screens said they paid, read from the game's events (the complete
/// screen's prize and multiplier, the chests, the daily gift), with the levels won, continues and restarts.
/// The stored wallet must always equal <see cref="Paid"/>.
/// </summary>
public sealed class PayoutLedger
{
    private int _pendingPrize;
    private int _pendingMultiplier;

    public long Paid { get; private set; }
    public int LevelsWon { get; private set; }
    public int Continues { get; private set; }
    public int Restarts { get; private set; }

    /// <summary>Each payout, in order, as "what: coins".</summary>
    public List<string> Payouts { get; } = new();

    /// <summary>Takes one game event into account; true when it was a level won.</summary>
    public bool Observe(string _event)
    {
        var e = _event;
        if (e.StartsWith("CompleteUI:Show:", StringComparison.Ordinal))
        {
            var parts = e["CompleteUI:Show:".Length..].Split('x');
            _pendingPrize = int.Parse(parts[0], CultureInfo.InvariantCulture);
            _pendingMultiplier = int.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        else if (e == "CompleteUI:NoThanks") Pay("complete", _pendingPrize);
        else if (e == "CompleteUI:Collect") Pay($"complete x{_pendingMultiplier}", (long)_pendingPrize * _pendingMultiplier);
        else if (e.StartsWith("Chest:Open:", StringComparison.Ordinal))
        {
            var tail = e[(e.LastIndexOf(':') + 1)..];
            if (int.TryParse(tail, NumberStyles.Integer, CultureInfo.InvariantCulture, out int coins)) Pay("chest", coins);
        }
        else if (e.StartsWith("DailyGift:Collect:Coins:", StringComparison.Ordinal))
            Pay("daily gift", int.Parse(e["DailyGift:Collect:Coins:".Length..], CultureInfo.InvariantCulture));
        else if (e == "GameEnd(true)") { LevelsWon++; return true; }
        else if (e == "LoseUI:Continue") Continues++;
        else if (e == "LoseUI:Restart") Restarts++;
        return false;
    }

    private void Pay(string _what, long _coins)
    {
        Paid += _coins;
        Payouts.Add($"{_what}: {_coins}");
    }
}
