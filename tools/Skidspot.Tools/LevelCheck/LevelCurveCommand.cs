/*
 * Turns the JSON of a checker run into a difficulty table and, on request, a chart. Run reads the
 * arguments and the check file, and Read joins the measured sub-levels with the level list and the
 * template files into one Place per list position. Table and Svg then each render that same list
 * without touching the disk, so both show the same figures. Measurements are matched by template
 * name, so a template listed twice shows the same result at both places. A listed place with no
 * measurement stays in the list with a null share.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Skidspot.Game.Boot;
using Skidspot.Game.Core;

namespace Skidspot.Tools.LevelCheck;

/// <summary>
/// The game's difficulty curve from a checker run: for every place of the level list, the template, its type,
/// theme (what the checker found each sub-level showing; read from the template's text for a run that did not
/// record it) and idea (the template's head comment), and the winning share of its hardest sub-level against that
/// sub-level's band. Writes a Markdown table and an SVG picture, so the docs can be redrawn after any re-tune:
/// <c>level-check --json all.json</c> over all levels, then <c>level-curve all.json --svg F --md F</c>.
/// </summary>
public static partial class LevelCurveCommand
{
    public const string Name = "level-curve";
    public const string Summary = "level-curve CHECK.json [--svg FILE] [--md FILE] [--levels N]: the difficulty curve of the level list (hardest sub-level's winning share per place, with its band) from a level-check --json run";

    /// <summary>One place of the level list.</summary>
    public sealed record Place(int Number, string Template, string Type, string Theme, string Idea, int SubLevels,
        double? Hardest, double BandLow, double BandHigh, bool Reused);

    /// <summary>
    /// Returns 0 when the output was written and 2 when the arguments are unusable or the check
    /// file does not exist.
    /// </summary>
    public static int Run(string[] args)
    {
        string? json = null, svg = null, md = null;
        int count = Constants.LevelsArray.Length;
        for (int i = 0; i < args.Length; i++)
        {
            // The bounds test comes before the increment, so an option that ends the command line
            // without its value falls through to the unknown-argument error instead of reading
            // past the array.
            if (args[i] == "--svg" && i + 1 < args.Length) svg = args[++i];
            else if (args[i] == "--md" && i + 1 < args.Length) md = args[++i];
            else if (args[i] == "--levels" && i + 1 < args.Length && int.TryParse(args[++i], out int n) && n > 0) count = n;
            else if (!args[i].StartsWith("--", StringComparison.Ordinal) && json is null) json = args[i];
            else { Console.Error.WriteLine($"level-curve: unknown argument '{args[i]}'"); return 2; }
        }
        if (json is null || !File.Exists(json))
        {
            Console.Error.WriteLine("usage: " + Summary);
            return 2;
        }

        var places = Read(File.ReadAllText(json), GameLauncher.ResourceRoot, count);
        string table = Table(places);
        // The table is printed whenever no --md file is given, even if --svg is.
        if (md is not null) File.WriteAllText(md, table);
        else Console.Write(table);
        if (svg is not null) File.WriteAllText(svg, Svg(places));
        return 0;
    }

    /// <summary>The places 1..<paramref name="_count"/> of the list, measured by the checker's JSON.</summary>
    public static List<Place> Read(string _checkJson, string _resourceRoot, int _count)
    {
        // Keyed by template name, with one entry per measured sub-level in the order of the JSON.
        var shares = new Dictionary<string, List<(double Share, double Low, double High)>>(StringComparer.Ordinal);
        // What each sub-level shows, as the checker found it in the live scene, in sub-level order.
        var shown = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        using (var doc = JsonDocument.Parse(_checkJson))
        {
            foreach (var sub in doc.RootElement.GetProperty("subLevels").EnumerateArray())
            {
                // GetProperty throws when the key is absent, so level and winningShare are
                // required of each entry, while band and theme below are optional.
                string level = sub.GetProperty("level").GetString() ?? "";
                double share = sub.GetProperty("winningShare").GetDouble();
                // A missing or null band leaves the full range 0 to 1, which the table shows as 0
                // % to 100 %.
                double low = 0, high = 1;
                if (sub.TryGetProperty("band", out var band) && band.ValueKind == JsonValueKind.Array)
                {
                    low = band[0].GetDouble();
                    high = band[1].GetDouble();
                }
                if (!shares.TryGetValue(level, out var list)) shares[level] = list = new();
                list.Add((share, low, high));
                if (sub.TryGetProperty("theme", out var theme) && theme.GetString() is { Length: > 0 } place)
                {
                    if (!shown.TryGetValue(level, out var names)) shown[level] = names = new();
                    // Repeats are dropped and first-seen order is kept: Port, Port, Desert becomes
                    // "Port, Desert".
                    if (!names.Contains(place)) names.Add(place);
                }
            }
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var places = new List<Place>();
        for (int number = 1; number <= _count; number++)
        {
            string template = Constants.LevelTemplateName(number);
            string file = Path.Combine(_resourceRoot, "Levels", template + ".json");
            // An absent template gives empty text; Describe then returns its defaults, and the
            // type is overwritten with "missing" when the place is added.
            string text = File.Exists(file) ? File.ReadAllText(file) : "";
            var (type, theme, idea) = Describe(text);
            // The template's text only guesses at the theme (a look of its own names none); the live scene knows.
            if (shown.TryGetValue(template, out var seenThemes)) theme = string.Join(", ", seenThemes);
            // Null means not measured, which must stay distinct from a measured share of 0.
            double? hardest = null;
            double low = 0, high = 1;
            int subs = 0;
            if (shares.TryGetValue(template, out var list) && list.Count > 0)
            {
                // The lowest winning share is the hardest sub-level. Its own band travels with it,
                // so the table never pairs one sub-level's share with another's band.
                var min = list.MinBy(s => s.Share);
                hardest = min.Share;
                low = min.Low;
                high = min.High;
                subs = list.Count;
            }
            if (template.Contains("Coin", StringComparison.Ordinal) && type != "boss") type = "coin";
            // Add returns false for a name already in the set, so the first place using a template
            // is not marked reused and later ones are.
            places.Add(new Place(number, template, text.Length == 0 ? "missing" : type, theme, idea, subs, hardest, low, high, !seen.Add(template)));
        }
        return places;
    }

    /// <summary>Type, theme and idea read from a template's text.</summary>
    public static (string Type, string Theme, string Idea) Describe(string _template)
    {
        string type = TypeRegex().Match(_template) is { Success: true } t ? t.Groups[1].Value switch
        {
            "Boss" => "boss",
            "Coins" or "Coin" => "coin",
            _ => "std",
        } : "std";
        // Catches longer values that only begin with Boss, which the switch above would class as
        // std.
        if (_template.Contains("\"m_LevelType\": \"Boss", StringComparison.Ordinal)) type = "boss";
        string theme = ThemeRegex().Match(_template) is { Success: true } th ? th.Groups[1].Value : "Countryside";
        // Snow counts only when the text names no theme. This runs before the night suffix, so
        // "Winter (night)" is possible.
        if (theme == "Countryside" && _template.Contains("Snow/SnowGround", StringComparison.Ordinal)) theme = "Winter";
        if (_template.Contains("\"m_Night\": true", StringComparison.Ordinal) && !theme.StartsWith("Night", StringComparison.Ordinal)) theme += " (night)";
        var idea = new StringBuilder();
        // Only the unbroken run of // lines at the very top is read; a blank line or the first
        // line of JSON ends it. Trim also removes the carriage return of Windows line endings.
        foreach (var raw in _template.Split('\n'))
        {
            string line = raw.Trim();
            if (!line.StartsWith("//", StringComparison.Ordinal)) break;
            if (idea.Length > 0) idea.Append(' ');
            idea.Append(line[2..].Trim());
        }
        // For example, "Level 12 (and 30): Ice bends the path. Brake early." loses its prefix here
        // and is cut at the first full stop, leaving "Ice bends the path".
        string text = LevelPrefixRegex().Replace(idea.ToString(), "");
        int stop = text.IndexOfAny(['.', ';']);
        if (stop > 0) text = text[..stop];
        // A pipe would start a new column in the Markdown table.
        return (type, theme, text.Replace("|", "/"));
    }

    public static string Table(List<Place> _places)
    {
        var s = new StringBuilder();
        s.AppendLine("| level | template | type | theme | idea | sub-levels | hardest sub-level | its band |");
        s.AppendLine("|---:|---|---|---|---|---:|---:|---|");
        foreach (var p in _places)
        {
            string share = p.Hardest is { } h ? Percent(h) : "not checked";
            string band = p.Hardest is null ? "" : $"{Percent(p.BandLow)}–{Percent(p.BandHigh)}";
            string idea = p.Reused ? $"(again) {p.Idea}" : p.Idea;
            s.AppendLine($"| {p.Number} | `{p.Template}` | {p.Type} | {p.Theme} | {idea} | {p.SubLevels} | {share} | {band} |");
        }
        return s.ToString();
    }

    /// <summary>
    /// The invariant culture keeps a decimal point on any machine: 0.125 gives "12.5 %".
    /// </summary>
    private static string Percent(double _share) => (_share * 100).ToString("0.#", CultureInfo.InvariantCulture) + " %";

    /// <summary>The curve: one point per place, coloured by type, over the easy, medium and hard bands.</summary>
    public static string Svg(List<Place> _places)
    {
        const double left = 50, right = 20, top = 24, height = 280, top2 = top + height;
        // Each place gets 18 units of width, with a floor of 600: 33 places still give 600, 34
        // give 612.
        double width = Math.Max(600, _places.Count * 18);
        double plotWidth = width - left - right;
        double top_share = 0.6;
        // SVG y grows downwards, so the share is inverted: 0 lands at 304, 0.3 at 164 and 0.6 at
        // 24. Larger shares are clamped to the top edge, though the point's tooltip still gives
        // the true figure.
        double Y(double share) => top + height * (1 - Math.Clamp(share, 0, top_share) / top_share);
        // A single place sits at the left edge, which avoids dividing by zero.
        double X(int i) => left + (_places.Count <= 1 ? 0 : plotWidth * i / (_places.Count - 1));
        string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

        var s = new StringBuilder();
        s.AppendLine($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{F(width)}\" height=\"{F(top2 + 44)}\" font-family=\"sans-serif\" font-size=\"11\">");
        s.AppendLine("<rect width=\"100%\" height=\"100%\" fill=\"#ffffff\"/>");
        void Band(double low, double high, string fill, string name)
        {
            // The rectangle starts at the higher share because that is its upper edge, which keeps
            // the height positive.
            s.AppendLine($"<rect x=\"{F(left)}\" y=\"{F(Y(high))}\" width=\"{F(plotWidth)}\" height=\"{F(Y(low) - Y(high))}\" fill=\"{fill}\" opacity=\"0.75\"/>");
            s.AppendLine($"<text x=\"{F(left + plotWidth - 4)}\" y=\"{F(Y(high) + 12)}\" text-anchor=\"end\" fill=\"#666\">{name}</text>");
        }
        // SVG paints in document order, so the bands go first and stay behind the grid and curve.
        // Neighbouring bands overlap slightly, and the later one tints the earlier.
        Band(0.30, 0.60, "#e3f4e3", "easy");
        Band(0.15, 0.32, "#fff3d6", "medium");
        Band(0.08, 0.16, "#fde2e2", "hard");
        for (int pct = 0; pct <= 60; pct += 10)
        {
            double y = Y(pct / 100.0);
            s.AppendLine($"<line x1=\"{F(left)}\" x2=\"{F(left + plotWidth)}\" y1=\"{F(y)}\" y2=\"{F(y)}\" stroke=\"#ddd\"/><text x=\"{F(left - 6)}\" y=\"{F(y + 4)}\" text-anchor=\"end\">{pct}%</text>");
        }
        for (int i = 0; i < _places.Count; i++)
        {
            if (_places[i].Number % 10 != 0) continue;
            s.AppendLine($"<line x1=\"{F(X(i))}\" x2=\"{F(X(i))}\" y1=\"{F(top)}\" y2=\"{F(top2)}\" stroke=\"#bbb\" stroke-dasharray=\"3,3\"/>");
        }
        var points = new StringBuilder();
        // Unmeasured places add no point, so the line runs straight from one measured neighbour to
        // the next.
        for (int i = 0; i < _places.Count; i++)
            if (_places[i].Hardest is { } h) points.Append($"{F(X(i))},{F(Y(h))} ");
        s.AppendLine($"<polyline points=\"{points.ToString().TrimEnd()}\" fill=\"none\" stroke=\"#3A7BE0\" stroke-width=\"2\"/>");
        for (int i = 0; i < _places.Count; i++)
        {
            var p = _places[i];
            // Both "std" and "missing" fall to the default blue.
            string fill = p.Type switch { "boss" => "#D9453B", "coin" => "#E0A526", _ => "#3A7BE0" };
            if (p.Hardest is { } h)
            {
                string ring = p.Reused ? " stroke=\"#333\" stroke-width=\"1.5\" fill-opacity=\"0.35\"" : "";
                s.AppendLine($"<circle cx=\"{F(X(i))}\" cy=\"{F(Y(h))}\" r=\"4\" fill=\"{fill}\"{ring}><title>{p.Number} {p.Template}: {Percent(h)}</title></circle>");
            }
            // Labels follow the place number (1, 5, 10 and so on) and are drawn even where no
            // share was measured.
            if (p.Number == 1 || p.Number % 5 == 0)
                s.AppendLine($"<text x=\"{F(X(i))}\" y=\"{F(top2 + 16)}\" text-anchor=\"middle\">{p.Number}</text>");
        }
        s.AppendLine($"<text x=\"{F(left)}\" y=\"{F(top2 + 36)}\" fill=\"#333\">winning share of each level's hardest sub-level · blue standard, gold coin, red boss, ringed: a template played again</text>");
        s.AppendLine("</svg>");
        return s.ToString();
    }

    [GeneratedRegex("\"m_LevelType\"\\s*:\\s*\"([A-Za-z]+)\"")]
    private static partial Regex TypeRegex();

    [GeneratedRegex("\"Themes/([A-Za-z]+)\"")]
    private static partial Regex ThemeRegex();

    [GeneratedRegex("^Level\\s+[0-9]+(\\s*\\(and [0-9]+\\))?\\s*[,:]?\\s*")]
    private static partial Regex LevelPrefixRegex();
}
