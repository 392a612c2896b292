using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Skidspot.Tools.LevelCheck;

/// <summary>
/// Is every level winnable, and fair? Plays each sub-level of each level headless, once per aim from
/// -1.5 to 1.5, exactly as a player would (hold, slide to the aim, release), and reports per sub-level
/// how the attempts ended (park, crash, stall, blocked), how many parks stand cleanly in their bay and
/// how long the parks took from the release. Sub-levels run in worker processes side by side.
/// </summary>
public static class LevelCheckCommand
{
    public const string Name = "level-check";
    public const string Summary = "level-check [LEVEL...] [--step S] [--hold S] [--jobs N] [--verbose]: try every aim on every sub-level and report how each attempt ends";

    private const string WorkerFlag = "--worker";

    public static int Run(string[] args)
    {
        var names = new List<string>();
        float step = 0.05f;
        float hold = LevelChecker.DefaultHold;
        bool verbose = false, worker = false;
        int jobs = Math.Max(1, Math.Min(Environment.ProcessorCount, 8));
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--step" && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out step) && step > 0f)
                i++;
            else if (args[i] == "--hold" && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out hold) && hold >= 0f)
                i++;
            else if (args[i] == "--jobs" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out jobs) && jobs >= 1)
                i++;
            else if (args[i] == "--verbose")
                verbose = true;
            else if (args[i] == WorkerFlag)
                worker = true;
            else if (!args[i].StartsWith('-'))
                names.Add(args[i]);
            else
            {
                Console.Error.WriteLine($"level-check: unexpected argument '{args[i]}'.");
                Console.Error.WriteLine("usage: " + Summary);
                return 2;
            }
        }
        if (worker) return RunWorker(names, step, hold);

        var plan = new List<Job>();
        using (var checker = new LevelChecker())
        {
            if (names.Count == 0) names.AddRange(checker.AuthoredLevels());
            foreach (var name in names)
            {
                if (Array.IndexOf(Game.Core.Constants.LevelsArray, name) < 0)
                {
                    Console.Error.WriteLine($"level-check: \"{name}\" is not in the level list.");
                    return 2;
                }
                int parts = checker.PartsOf(name);
                if (parts == 0)
                {
                    plan.Add(new Job(name, -1, 0));
                    continue;
                }
                // A boss arena keeps its parked cars: its cars run in order, in one worker.
                if (checker.IsBoss(name)) plan.Add(new Job(name, -1, parts));
                else for (int s = 0; s < parts; s++) plan.Add(new Job(name, s, parts));
            }
        }

        var watch = Stopwatch.StartNew();
        var reports = RunJobs(plan, step, hold, jobs);
        bool allWinnable = true;
        var all = new List<AttemptResult>();
        foreach (var job in plan)
        {
            if (job.Parts == 0)
            {
                Console.WriteLine($"{job.Level}: no such template or no sub-levels");
                allWinnable = false;
                continue;
            }
            foreach (var report in reports[job])
            {
                if (report.Results.Count(r => r.Outcome == Outcome.Park) == 0) allWinnable = false;
                all.AddRange(report.Results);
                Console.WriteLine(report.Line(step));
                if (verbose)
                    foreach (var r in report.Results) Console.WriteLine("  " + Describe(r));
            }
        }
        Console.WriteLine(SubLevelReport.Totals(all) + FormattableString.Invariant($"; {watch.Elapsed.TotalSeconds:0} s"));
        return allWinnable ? 0 : 1;
    }

    /// <summary>One unit of work: a standard sub-level, or a whole boss arena (<see cref="SubLevel"/> -1).</summary>
    private readonly record struct Job(string Level, int SubLevel, int Parts);

    private static Dictionary<Job, List<SubLevelReport>> RunJobs(List<Job> _plan, float _step, float _hold, int _jobs)
    {
        var results = new Dictionary<Job, List<SubLevelReport>>();
        var work = _plan.Where(j => j.Parts > 0).ToList();
        if (_jobs <= 1 || work.Count <= 1)
        {
            using var checker = new LevelChecker();
            foreach (var job in work) results[job] = Play(checker, job, _step, _hold);
            return results;
        }

        var queue = new Queue<Job>(work);
        var gate = new object();
        var failures = new List<string>();
        var threads = new List<Thread>();
        for (int w = 0; w < Math.Min(_jobs, work.Count); w++)
        {
            var thread = new Thread(() =>
            {
                while (true)
                {
                    Job job;
                    lock (gate)
                    {
                        if (queue.Count == 0) return;
                        job = queue.Dequeue();
                    }
                    var (reports, error) = RunInWorker(job, _step, _hold);
                    lock (gate)
                    {
                        if (error is not null) failures.Add($"{job.Level}: {error}");
                        else results[job] = reports;
                    }
                }
            });
            thread.Start();
            threads.Add(thread);
        }
        foreach (var t in threads) t.Join();
        if (failures.Count > 0) throw new InvalidOperationException("level-check: a worker failed:\n" + string.Join("\n", failures));
        return results;
    }

    private static (List<SubLevelReport> Reports, string? Error) RunInWorker(Job _job, float _step, float _hold)
    {
        var psi = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Under `dotnet Skidspot.Tools.dll` the process is the host; pass the tool itself first.
        if (Path.GetFileNameWithoutExtension(psi.FileName) == "dotnet") psi.ArgumentList.Add(typeof(LevelCheckCommand).Assembly.Location);
        foreach (var a in new[] { Name, WorkerFlag, _job.SubLevel < 0 ? _job.Level : _job.Level + ":" + _job.SubLevel.ToString(CultureInfo.InvariantCulture),
                     "--step", _step.ToString(CultureInfo.InvariantCulture), "--hold", _hold.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null) lines.Add(line);
        p.WaitForExit();
        if (p.ExitCode != 0) return ([], $"exit {p.ExitCode}: {stderr.Result}");
        return (SubLevelReport.Parse(lines), null);
    }

    /// <summary>A worker: plays the jobs named on its command line and writes their attempts as lines.</summary>
    private static int RunWorker(List<string> _jobs, float _step, float _hold)
    {
        using var checker = new LevelChecker();
        foreach (var spec in _jobs)
        {
            int colon = spec.LastIndexOf(':');
            var job = colon < 0
                ? new Job(spec, -1, checker.PartsOf(spec))
                : new Job(spec[..colon], int.Parse(spec[(colon + 1)..], CultureInfo.InvariantCulture), checker.PartsOf(spec[..colon]));
            foreach (var report in Play(checker, job, _step, _hold))
                foreach (var l in report.Write()) Console.WriteLine(l);
        }
        return 0;
    }

    private static List<SubLevelReport> Play(LevelChecker _checker, Job _job, float _step, float _hold)
    {
        var reports = new List<SubLevelReport>();
        var played = new List<float>();
        int first = _job.SubLevel < 0 ? 0 : _job.SubLevel;
        int last = _job.SubLevel < 0 ? _job.Parts - 1 : _job.SubLevel;
        for (int s = first; s <= last; s++)
        {
            var report = new SubLevelReport(_job.Level, s, _job.Parts);
            for (int k = 0; ; k++)
            {
                float aim = MathF.Round(-1.5f + k * _step, 4);
                if (aim > 1.5f + 1e-4f) break;
                report.Results.Add(_checker.Attempt(_job.Level, s, aim, _hold, played));
            }
            // In a boss arena the next car is tried with this one parked at the middle of its widest winning run.
            played.Add(SubLevelReport.MiddleOfWidestRange(report.Results));
            reports.Add(report);
        }
        return reports;
    }

    private static string Describe(AttemptResult _r)
    {
        var text = new StringBuilder(SubLevelReport.Format(_r.Aim)).Append(' ').Append(_r.Outcome);
        if (_r.Outcome is Outcome.Park or Outcome.Crash or Outcome.Stall)
            text.Append(CultureInfo.InvariantCulture, $" after {_r.Seconds:0.00} s");
        if (_r.Outcome == Outcome.Park)
            text.Append(CultureInfo.InvariantCulture, $", {(_r.IsClean ? "clean" : "NOT clean")} (outside by {_r.OutsideBy:0.00}, yaw off {_r.YawError:0.0}°)");
        if (_r.At is { } at && _r.Outcome != Outcome.Park)
            text.Append(CultureInfo.InvariantCulture, $" at x {at.X:0.0}, z {at.Z:0.0}");
        return text.ToString();
    }
}
