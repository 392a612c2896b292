using System.Globalization;
using System.Numerics;
using System.Text;

namespace Skidspot.Tools.LevelCheck;

/// <summary>The attempts of one sub-level (one car of a boss arena) and what they add up to.</summary>
public sealed class SubLevelReport(string _level, int _subLevel, int _parts)
{
    public string Level { get; } = _level;
    public int SubLevel { get; } = _subLevel;
    public int Parts { get; } = _parts;
    public List<AttemptResult> Results { get; } = new();

    public int Count(Outcome _outcome) => Results.Count(r => r.Outcome == _outcome);

    /// <summary>The share of attempts that park, 0 to 1.</summary>
    public float WinningShare => Results.Count == 0 ? 0f : (float)Count(Outcome.Park) / Results.Count;

    /// <summary>One line: outcomes, clean parks, park times and the winning aims.</summary>
    public string Line(float _step)
    {
        int parks = Count(Outcome.Park);
        var times = Results.Where(r => r.Outcome == Outcome.Park).Select(r => r.Seconds).ToList();
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{Level} sub-level {SubLevel + 1}/{Parts}: {parks} of {Results.Count} aims park ({100f * WinningShare:0}%)");
        text.Append(CultureInfo.InvariantCulture, $", crash {Count(Outcome.Crash)}, stall {Count(Outcome.Stall)}, blocked {Count(Outcome.Blocked)}");
        if (parks > 0)
            text.Append(CultureInfo.InvariantCulture, $"; clean {Results.Count(r => r.IsClean)}/{parks}; park after {Percentile(times, 0.5f):0.00} s median, {Percentile(times, 0.95f):0.00} s p95");
        text.Append(": ").Append(Ranges(Results));
        return text.ToString();
    }

    /// <summary>The figures over every attempt of a run.</summary>
    public static string Totals(List<AttemptResult> _all)
    {
        var parks = _all.Where(r => r.Outcome == Outcome.Park).ToList();
        var times = parks.Select(r => r.Seconds).ToList();
        int clean = parks.Count(r => r.IsClean);
        return string.Create(CultureInfo.InvariantCulture,
            $"all: {_all.Count} attempts, {parks.Count} parks, {_all.Count(r => r.Outcome == Outcome.Crash)} crashes, {_all.Count(r => r.Outcome == Outcome.Stall)} stalls, {_all.Count(r => r.Outcome == Outcome.Blocked)} blocked; " +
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

    // ---- The worker's lines: "@ level sub parts" opens a report, each further line is one attempt. ----

    public IEnumerable<string> Write()
    {
        yield return string.Create(CultureInfo.InvariantCulture, $"@ {Level} {SubLevel} {Parts}");
        foreach (var r in Results)
        {
            string at = r.At is { } a ? string.Create(CultureInfo.InvariantCulture, $"{a.X:R} {a.Z:R}") : "- -";
            yield return string.Create(CultureInfo.InvariantCulture, $"{r.Aim:R} {r.Outcome} {r.Seconds:R} {r.OutsideBy:R} {r.YawError:R} {at}");
        }
    }

    public static List<SubLevelReport> Parse(IEnumerable<string> _lines)
    {
        var reports = new List<SubLevelReport>();
        SubLevelReport? current = null;
        foreach (var line in _lines)
        {
            var f = line.Split(' ');
            if (f[0] == "@")
            {
                current = new SubLevelReport(f[1], int.Parse(f[2], CultureInfo.InvariantCulture), int.Parse(f[3], CultureInfo.InvariantCulture));
                reports.Add(current);
                continue;
            }
            if (current is null || f.Length < 7) throw new FormatException($"level-check: a worker wrote \"{line}\"");
            Vector3? at = f[5] == "-" ? null : new Vector3(F(f[5]), 0f, F(f[6]));
            current.Results.Add(new AttemptResult(F(f[0]), Enum.Parse<Outcome>(f[1]), F(f[2]), F(f[3]), F(f[4]), at));
        }
        return reports;
    }

    private static float F(string _s) => float.Parse(_s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
