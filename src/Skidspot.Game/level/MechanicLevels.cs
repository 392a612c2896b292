namespace Skidspot.Game.Level;

/// <summary>
/// The small test sub-levels that show one level mechanic each, under "Mechanics/" in the resource
/// folder. They are not in the level list: the level viewer and test builds open them by name
/// (--mechanic NAME, the DEV panel), and tests play them.
/// </summary>
public static class MechanicLevels
{
    public const string Folder = "Mechanics/";

    /// <summary>Every test sub-level, in the order the DEV panel lists them.</summary>
    public static readonly string[] Names =
    [
        "BoomGate",
        "DecoyBays",
        "SwitchingBays",
        "MovingBay",
        "Water",
        "Ditch",
        "CliffEdge",
        "SwingingLoad",
        "Turntable",
        "AngledBays",
        "Ice",
        "DeepSnow",
        "Sand",
        "Crosswind",
        "Gusts",
        "RampJump",
    ];

    /// <summary>The resource path of test sub-level <paramref name="_name"/>, or null when there is none of that name (names are matched exactly, never used as a path as given).</summary>
    public static string? PathOf(string _name)
    {
        foreach (var name in Names)
            if (string.Equals(name, _name, StringComparison.Ordinal)) return Folder + name;
        return null;
    }
}
