using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Skidspot.Tools.LevelCheck;

/// <summary>
/// The attempts of one sub-level (one car of a boss arena) over its aims × release moments, and what they
/// add up to: the winning share, the widest run of winning aims, clean parks, stalls and park times.
/// </summary>
public sealed class SubLevelReport(string _level, int _subLevel, int _parts)
{
    /// <summary>Fewest clean parks, as a share of the parks, that the gate accepts.</summary>
    public const float CleanShareFloor = 0.95f;

    /// <summary>Narrowest widest run of winning aims (in aim units, at the best release moment) that the gate accepts.</summary>
    public const float WidestRunFloor = 0.10f;

    public string Level { get; } = _level;
    public int SubLevel { get; } = _subLevel;
    public int Parts { get; } = _parts;
    public List<AttemptResult> Results { get; } = new();

    /// <summary>Aim step of the sweep.</summary>
    public float Step { get; set; } = 0.05f;

    /// <summary>Number of release moments (1 where nothing moves).</summary>
    public int Moments { get; set; } = 1;

    /// <summary>The slowest mover's cycle, seconds (0 where nothing moves).</summary>
    public float Cycle { get; set; }

    /// <summary>The place the sub-level shows (<see cref="LevelChecker.ThemeOf"/>); empty when not looked at.</summary>
    public string Theme { get; set; } = "";

    /// <summary>The share the template asks for, (lowest, highest); null when it is not banded.</summary>
    public Vector2? Band { get; set; }

    public int Count(Outcome _outcome) => Results.Count(r => r.Outcome == _outcome);

    public int Parks => Count(Outcome.Park);

    /// <summary>Attempts the game never ended (the checker stopped watching): always a fault.</summary>
    public int Unended => Results.Count(r => !r.Ended);

    public int CleanParks => Results.Count(r => r.IsClean);

    /// <summary>The share of the played attempts (blocked ones left out) that park, 0 to 1.</summary>
    public float WinningShare
    {
        get
        {
            int played = Results.Count - Count(Outcome.Blocked);
            return played == 0 ? 0f : (float)Parks / played;
        }
    }

    public float CleanShare => Parks == 0 ? 0f : (float)CleanParks / Parks;

    public List<float> ParkTimes => Results.Where(r => r.Outcome == Outcome.Park).Select(r => r.Seconds).ToList();

    /// <summary>The attempts released at moment <paramref name="_moment"/>, in aim order.</summary>
    public List<AttemptResult> AtMoment(int _moment) => Results.Where(r => r.Moment == _moment).OrderBy(r => r.Aim).ToList();

    /// <summary>The widest run of consecutive winning aims at one moment, in aim units (each aim stands for one step).</summary>
    public float WidestRun(int _moment)
    {
        int best = 0, run = 0;
        foreach (var r in AtMoment(_moment))
        {
            run = r.Outcome == Outcome.Park ? run + 1 : 0;
            best = Math.Max(best, run);
        }
        return best * Step;
    }

    /// <summary>The widest run at the best release moment.</summary>
    public float BestWidestRun => Enumerable.Range(0, Moments).Select(WidestRun).DefaultIfEmpty(0f).Max();

    /// <summary>Why the gate refuses this sub-level; empty when it passes.</summary>
    public List<string> GateFailures()
    {
        var failures = new List<string>();
        if (Parks == 0) failures.Add("no aim parks");
        if (Unended > 0) failures.Add($"{Unended} attempts never ended");
        if (Parks > 0 && CleanShare < CleanShareFloor) failures.Add(string.Create(CultureInfo.InvariantCulture, $"clean parks {100f * CleanShare:0}% < {100f * CleanShareFloor:0}%"));
        if (Parks > 0 && BestWidestRun < WidestRunFloor - 1e-4f) failures.Add(string.Create(CultureInfo.InvariantCulture, $"widest winning run {BestWidestRun:0.00} < {WidestRunFloor:0.00}"));
        if (Band is { } band && (WinningShare < band.X - 1e-4f || WinningShare > band.Y + 1e-4f))
            failures.Add(string.Create(CultureInfo.InvariantCulture, $"winning share {100f * WinningShare:0.0}% outside its band {100f * band.X:0}–{100f * band.Y:0}%"));
        return failures;
    }

    /// <summary>One line: outcomes, clean parks, park times and the winning aims at the prompt release.</summary>
    public string Line()
    {
        var times = ParkTimes;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{Level} sub-level {SubLevel + 1}/{Parts}: ");
        if (Moments > 1) text.Append(CultureInfo.InvariantCulture, $"{Moments} moments over {Cycle:0.0} s, ");
        text.Append(CultureInfo.InvariantCulture, $"{Parks} of {Results.Count} park ({100f * WinningShare:0}%)");
        if (Band is { } band) text.Append(CultureInfo.InvariantCulture, $" [band {100f * band.X:0}–{100f * band.Y:0}%]");
        text.Append(CultureInfo.InvariantCulture, $", crash {Count(Outcome.Crash)}, stall {Count(Outcome.Stall)}, blocked {Count(Outcome.Blocked)}");
        if (Parks > 0)
            text.Append(CultureInfo.InvariantCulture, $"; clean {CleanParks}/{Parks}; widest run {BestWidestRun:0.00}; park after {Percentile(times, 0.5f):0.00} s median, {Percentile(times, 0.95f):0.00} s p95");
        text.Append(": ").Append(Ranges(AtMoment(0)));
        return text.ToString();
    }

    /// <summary>The figures over every attempt of a run.</summary>
    public static string Totals(List<AttemptResult> _all)
    {
        var parks = _all.Where(r => r.Outcome == Outcome.Park).ToList();
        var times = parks.Select(r => r.Seconds).ToList();
        int clean = parks.Count(r => r.IsClean);
        return string.Create(CultureInfo.InvariantCulture,
            $"all: {_all.Count} attempts, {parks.Count} parks, {_all.Count(r => r.Outcome == Outcome.Crash)} crashes, {_all.Count(r => r.Outcome == Outcome.Stall)} stalls, {_all.Count(r => r.Outcome == Outcome.Blocked)} blocked, {_all.Count(r => !r.Ended)} never ended; " +
            $"clean parks {clean}/{parks.Count} ({(parks.Count == 0 ? 0 : 100f * clean / parks.Count):0.0}%); " +
            $"park after {Percentile(times, 0.5f):0.00} s median, {Percentile(times, 0.95f):0.00} s p95, {(times.Count == 0 ? 0 : times.Max()):0.00} s max, {times.Count(t => t > 3f)} over 3 s");
    }

    /// <summary>The value below which a share <paramref name="_q"/> of the values lie (nearest rank); 0 for none.</summary>
    public static float Percentile(List<float> _values, float _q)
    {
        if (_values.Count == 0) return 0f;
        var sorted = _values.OrderBy(v => v).ToList();
        int rank = (int)MathF.Ceiling(_q * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    /// <summary>The parking aims as ranges, "-0.30..-0.10, +0.40".</summary>
    public static string Ranges(IReadOnlyList<AttemptResult> _results)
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
    public static float MiddleOfWidestRange(IReadOnlyList<AttemptResult> _results)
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

    public static string Format(float _aim) => _aim.ToString("+0.00;-0.00;0.00", CultureInfo.InvariantCulture);

    /// <summary>The report as a JSON object (for <c>--json</c>).</summary>
    public void WriteJson(Utf8JsonWriter _w)
    {
        var times = ParkTimes;
        _w.WriteStartObject();
        _w.WriteString("level", Level);
        _w.WriteNumber("subLevel", SubLevel);
        _w.WriteNumber("parts", Parts);
        _w.WriteNumber("moments", Moments);
        _w.WriteNumber("cycle", Math.Round(Cycle, 3));
        if (Theme.Length > 0) _w.WriteString("theme", Theme);
        _w.WriteNumber("attempts", Results.Count);
        _w.WriteNumber("parks", Parks);
        _w.WriteNumber("crashes", Count(Outcome.Crash));
        _w.WriteNumber("stalls", Count(Outcome.Stall));
        _w.WriteNumber("blocked", Count(Outcome.Blocked));
        _w.WriteNumber("unended", Unended);
        _w.WriteNumber("winningShare", Math.Round(WinningShare, 4));
        _w.WriteNumber("widestRun", Math.Round(BestWidestRun, 3));
        _w.WriteNumber("cleanParks", CleanParks);
        _w.WriteNumber("parkMedian", Math.Round(Percentile(times, 0.5f), 3));
        _w.WriteNumber("parkP95", Math.Round(Percentile(times, 0.95f), 3));
        _w.WriteNumber("middleAim", Math.Round(MiddleOfWidestRange(AtMoment(0)), 3));
        _w.WriteString("aims", Ranges(AtMoment(0)));
        if (Band is { } band)
        {
            _w.WriteStartArray("band");
            _w.WriteNumberValue(Math.Round(band.X, 4));
            _w.WriteNumberValue(Math.Round(band.Y, 4));
            _w.WriteEndArray();
        }
        else _w.WriteNull("band");
        _w.WriteStartArray("gateFailures");
        foreach (var f in GateFailures()) _w.WriteStringValue(f);
        _w.WriteEndArray();
        _w.WriteEndObject();
    }

    // ---- The worker's lines: "@ level sub parts moments cycle step band" opens a report, each further line is one
    // attempt: "aim outcome seconds outside yaw x z moment ended", then the path as "x,z;x,z;..." when one was kept. ----

    public IEnumerable<string> Write()
    {
        string band = Band is { } b ? string.Create(CultureInfo.InvariantCulture, $"{b.X:R} {b.Y:R}") : "- -";
        yield return string.Create(CultureInfo.InvariantCulture, $"@ {Level} {SubLevel} {Parts} {Moments} {Cycle:R} {Step:R} {band}");
        foreach (var r in Results)
        {
            string at = r.At is { } a ? string.Create(CultureInfo.InvariantCulture, $"{a.X:R} {a.Z:R}") : "- -";
            string line = string.Create(CultureInfo.InvariantCulture, $"{r.Aim:R} {r.Outcome} {r.Seconds:R} {r.OutsideBy:R} {r.YawError:R} {at} {r.Moment} {(r.Ended ? 1 : 0)}");
            yield return r.Path is { } path ? line + " " + WritePath(path) : line;
        }
    }

    /// <summary>A path as "x,z;x,z;...", to the millimetre ("" for no point).</summary>
    public static string WritePath(IReadOnlyList<Vector2> _path)
    {
        var text = new StringBuilder(_path.Count * 12);
        for (int i = 0; i < _path.Count; i++)
        {
            if (i > 0) text.Append(';');
            text.Append(_path[i].X.ToString("0.###", CultureInfo.InvariantCulture)).Append(',')
                .Append(_path[i].Y.ToString("0.###", CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    public static Vector2[] ParsePath(string _text)
    {
        if (_text.Length == 0) return [];
        var points = _text.Split(';');
        var path = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            int comma = points[i].IndexOf(',');
            if (comma < 0) throw new FormatException($"level-check: a path point \"{points[i]}\" has no comma");
            path[i] = new Vector2(F(points[i][..comma]), F(points[i][(comma + 1)..]));
        }
        return path;
    }

    public static List<SubLevelReport> Parse(IEnumerable<string> _lines)
    {
        var reports = new List<SubLevelReport>();
        SubLevelReport? current = null;
        foreach (var line in _lines)
        {
            var f = line.Split(' ');
            if (f[0] == "@" && f.Length >= 9)
            {
                current = new SubLevelReport(f[1], int.Parse(f[2], CultureInfo.InvariantCulture), int.Parse(f[3], CultureInfo.InvariantCulture))
                {
                    Moments = int.Parse(f[4], CultureInfo.InvariantCulture),
                    Cycle = F(f[5]),
                    Step = F(f[6]),
                    Band = f[7] == "-" ? null : new Vector2(F(f[7]), F(f[8])),
                };
                reports.Add(current);
                continue;
            }
            if (current is null || f.Length < 9) throw new FormatException($"level-check: a worker wrote \"{line}\"");
            Vector3? at = f[5] == "-" ? null : new Vector3(F(f[5]), 0f, F(f[6]));
            current.Results.Add(new AttemptResult(F(f[0]), Enum.Parse<Outcome>(f[1]), F(f[2]), F(f[3]), F(f[4]), at,
                int.Parse(f[7], CultureInfo.InvariantCulture), f[8] == "1", f.Length >= 10 ? ParsePath(f[9]) : null));
        }
        return reports;
    }

    private static float F(string _s) => float.Parse(_s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
