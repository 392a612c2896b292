/*
 * Runs in two roles, chosen by the command line: a parent that plans, merges and prints, and
 * workers that do the playing. The parent asks a LevelChecker for the parts and cycles of the
 * levels, turns them into Job values and hands them to RunJobs in two passes, the second needing
 * the aims found in the first. RunJobs plays them in process, or through Worker objects that start
 * this same command again and exchange text lines over standard input and output. Both ways end in
 * the static Play method, which makes the attempts. Run then merges the reports by sub-level,
 * prints and exports them, and picks the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Skidspot.Tools.LevelCheck;

/// <summary>
/// Is every level winnable, and fair? Plays each sub-level of each level headless, once per aim from
/// -1.5 to 1.5 and, where something moves, once per release moment over the slowest mover's cycle, exactly
/// as a player would (hold, slide to the aim, release). Reports per sub-level how the attempts ended (park,
/// crash, stall, blocked), the winning share, the widest run of winning aims, the clean parks and the
/// release-to-park times; <c>--gate</c> fails the run when a sub-level breaks the rules every level keeps.
/// The work runs in worker processes side by side, one sub-level and moment each.
/// </summary>
public static class LevelCheckCommand
{
    public const string Name = "level-check";
    public const string Summary = "level-check [LEVEL...] [--step S] [--hold S] [--moments N] [--jobs N] [--verbose] [--json FILE] [--write-aims FILE] [--atlas DIR] [--gate]: try every aim (and release moment, where things move) on every sub-level and report how each attempt ends; --atlas draws each sub-level top-down with every aim's path, and a contact sheet";

    /// <summary>Release moments spread over one cycle of a sub-level's slowest mover.</summary>
    public const int DefaultMoments = 8;

    /// <summary>
    /// Internal switch, left out of Summary as PathsFlag is. Once Run has seen it, arguments it
    /// does not recognise are taken as job specs, even those starting with a dash.
    /// </summary>
    private const string WorkerFlag = "--worker";

    /// <summary>Tells a worker to keep every attempt's path (the atlas draws them).</summary>
    private const string PathsFlag = "--paths";

    /// <summary>
    /// One unit of work: sub-level <see cref="SubLevel"/> (-1: every car of a boss arena, in order) at one
    /// release moment; <see cref="Earlier"/> are the aims the arena's earlier cars park at.
    /// </summary>
    private readonly record struct Job(string Level, int SubLevel, int Moment, float[] Earlier)
    {
        /// <summary>
        /// One line of four fields split by '|', so a level name must hold neither '|' nor a line
        /// break. Sub-level -1 at moment 2 with two parked cars reads "Name|-1|2|0.25,-0.1". The
        /// "R" format gives back the same float after parsing, so a worker parks the earlier cars
        /// at the same aims.
        /// </summary>
        public string Spec => string.Create(CultureInfo.InvariantCulture,
            $"{Level}|{SubLevel}|{Moment}|{string.Join(',', Earlier.Select(a => a.ToString("R", CultureInfo.InvariantCulture)))}");

        public static Job Parse(string _spec)
        {
            var f = _spec.Split('|');
            // An empty last field means no earlier cars. Splitting an empty string would give one
            // empty piece, and float.Parse would throw on it.
            var earlier = f[3].Length == 0 ? [] : f[3].Split(',').Select(a => float.Parse(a, CultureInfo.InvariantCulture)).ToArray();
            return new Job(f[0], int.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture), earlier);
        }
    }

    /// <summary>
    /// The settings Play needs. A worker gets them on its command line, so a setting added here
    /// must also be passed in the Worker constructor, or workers would play with the default.
    /// </summary>
    private sealed record Options(float Step, float Hold, int Moments, bool Paths = false);

    /// <summary>
    /// Returns 2 for a bad argument or an unknown level name, 1 when a level has no sub-levels, a
    /// sub-level has no park or the gate refuses something, and otherwise 0. A failed worker
    /// process surfaces as an exception from RunJobs.
    /// </summary>
    public static int Run(string[] args)
    {
        var names = new List<string>();
        float step = 0.05f;
        float hold = LevelChecker.DefaultHold;
        bool verbose = false, worker = false, gate = false;
        // One worker per processor, but no more than 8 unless --jobs asks for it.
        int jobs = Math.Max(1, Math.Min(Environment.ProcessorCount, 8));
        int moments = DefaultMoments;
        string? json = null, aimsFile = null, atlas = null;
        bool paths = false;
        for (int i = 0; i < args.Length; i++)
        {
            // TryParse overwrites step even when it fails. In the parent that does no harm,
            // because a missing, unreadable or non-positive value falls through to the usage error
            // below. A step above zero is also what lets the aim loop in Play end.
            if (args[i] == "--step" && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out step) && step > 0f)
                i++;
            else if (args[i] == "--hold" && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out hold) && hold >= 0f)
                i++;
            else if (args[i] == "--jobs" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out jobs) && jobs >= 1)
                i++;
            else if (args[i] == "--moments" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out moments) && moments >= 1)
                i++;
            else if (args[i] == "--json" && i + 1 < args.Length)
                json = args[++i];
            else if (args[i] == "--write-aims" && i + 1 < args.Length)
                aimsFile = args[++i];
            else if (args[i] == "--atlas" && i + 1 < args.Length)
                atlas = args[++i];
            else if (args[i] == PathsFlag)
                paths = true;
            else if (args[i] == "--gate")
                gate = true;
            else if (args[i] == "--verbose")
                verbose = true;
            else if (args[i] == WorkerFlag)
                worker = true;
            else if (!args[i].StartsWith('-') || worker)
                names.Add(args[i]);
            else
            {
                Console.Error.WriteLine($"level-check: unexpected argument '{args[i]}'.");
                Console.Error.WriteLine("usage: " + Summary);
                return 2;
            }
        }
        // The atlas draws the paths, so asking for it turns on their capture in whichever process
        // plays the jobs.
        var options = new Options(step, hold, moments, paths || atlas is not null);
        // In a worker, names holds job specs instead of level names, so it must leave before they
        // are checked against the level list.
        if (worker) return RunWorker(names, options);

        var watch = Stopwatch.StartNew();
        // Moments has one count per sub-level. Parts is 0 for a level that could not be found or
        // has nothing to play; such a level gets no jobs but is still reported below.
        var levels = new List<(string Name, int Parts, bool Boss, int[] Moments)>();
        // Play does not set a theme on its reports, so it is looked up here and put on the merged
        // report later.
        var themes = new Dictionary<(string, int), string>();
        using (var checker = new LevelChecker())
        {
            if (names.Count == 0) names.AddRange(checker.AuthoredLevels());
            foreach (var name in names)
            {
                // A level of the list by name, or any level template by its resource path (test sub-levels, drafts).
                bool isPath = name.Contains('/');
                // A name with a slash skips the list check. If nothing playable is behind it, its
                // part count of 0 is reported after the jobs have run.
                if (!isPath && Array.IndexOf(Game.Core.Constants.LevelsArray, name) < 0)
                {
                    Console.Error.WriteLine($"level-check: \"{name}\" is not in the level list (give a template's resource path, such as Mechanics/Ice, to check one that is not).");
                    return 2;
                }
                int parts = checker.PartsOf(name);
                bool boss = parts > 0 && checker.IsBoss(name);
                // Where nothing moves the cycle is 0 and waiting changes nothing, so one moment is
                // enough. With 8 moments, a still sub-level followed by a moving one gives the
                // counts 1 and 8.
                var counts = Enumerable.Range(0, parts).Select(s => checker.CycleOf(name, s) > 0f ? moments : 1).ToArray();
                for (int s = 0; s < parts; s++) themes[(name, s)] = checker.ThemeOf(name, s);
                levels.Add((name, parts, boss, counts));
            }
        }

        // First every standard sub-level at every moment and every arena at the prompt release; then the
        // arenas' later moments, whose earlier cars park where the prompt release found them parking.
        var first = new List<Job>();
        // Counts of 1, 8 and 1 make ten jobs for a standard level. An arena stays one job, since
        // each car needs the parking aims of the cars before it.
        foreach (var (name, parts, boss, counts) in levels)
        {
            if (parts == 0) continue;
            if (boss) first.Add(new Job(name, -1, 0, []));
            else for (int s = 0; s < parts; s++) for (int m = 0; m < counts[s]; m++) first.Add(new Job(name, s, m, []));
        }
        var reports = RunJobs(first, options, jobs);
        var second = new List<Job>();
        foreach (var (name, parts, boss, counts) in levels)
        {
            if (!boss) continue;
            // The reports hold only the first pass here, so an arena has one report per sub-level,
            // and sorting them puts the aims in car order. The last car is left out because no car
            // follows it.
            var earlier = reports.Where(r => r.Level == name).OrderBy(r => r.SubLevel)
                .Select(r => SubLevelReport.MiddleOfWidestRange(r.AtMoment(0))).Take(parts - 1).ToArray();
            // Moment 0 was played in the first pass. The arena's largest count sets the range;
            // sub-levels with fewer moments give empty reports for the rest.
            for (int m = 1; m < counts.Max(); m++) second.Add(new Job(name, -1, m, earlier));
        }
        reports.AddRange(RunJobs(second, options, jobs));

        bool allWinnable = true;
        var all = new List<AttemptResult>();
        var ordered = new List<SubLevelReport>();
        var refused = new List<string>();
        foreach (var (name, parts, _, _) in levels)
        {
            if (parts == 0)
            {
                Console.WriteLine($"{name}: no such template or no sub-levels");
                allWinnable = false;
                continue;
            }
            for (int s = 0; s < parts; s++)
            {
                // Workers finish in no fixed order, so the reports are looked up by level and
                // index here, which restores the order of the level list.
                var report = Merge(reports.Where(r => r.Level == name && r.SubLevel == s).ToList());
                report.Theme = themes.GetValueOrDefault((name, s), "");
                // One park at one moment is enough to count as winnable.
                if (report.Parks == 0) allWinnable = false;
                all.AddRange(report.Results);
                ordered.Add(report);
                Console.WriteLine(report.Line());
                if (verbose)
                    foreach (var r in report.Results.OrderBy(r => r.Moment).ThenBy(r => r.Aim)) Console.WriteLine("  " + Describe(r, report.Moments));
                // Failures are gathered with or without --gate, but are printed and change the
                // exit code only with it. Sub-levels are numbered from 1 for the reader and from 0
                // in the code.
                foreach (var failure in report.GateFailures())
                    refused.Add($"{report.Level} sub-level {report.SubLevel + 1}: {failure}");
            }
        }
        Console.WriteLine(SubLevelReport.Totals(all) + FormattableString.Invariant($"; {watch.Elapsed.TotalSeconds:0} s"));
        if (json is not null) WriteJson(json, ordered, options);
        if (aimsFile is not null) WinningAims.Write(aimsFile, ordered, hold);
        if (atlas is not null)
        {
            // The checker used for planning was disposed before the jobs ran, so the atlas gets
            // its own.
            using var checker = new LevelChecker();
            var written = LevelAtlas.Write(atlas, ordered, checker);
            Console.WriteLine($"atlas: {written} pictures and a contact sheet in {atlas}");
        }
        if (gate)
        {
            // Sub-levels without a band are counted here just to be named in the passing line.
            int unbanded = ordered.Count(r => r.Band is null);
            foreach (var line in refused) Console.WriteLine("gate: " + line);
            Console.WriteLine(refused.Count == 0
                ? $"gate: all {ordered.Count} sub-levels pass ({unbanded} not banded yet)"
                : $"gate: {refused.Count} failures");
            // A level without sub-levels makes no report and so no gate line; allWinnable is what
            // makes the run fail for it.
            return refused.Count == 0 && allWinnable ? 0 : 1;
        }
        return allWinnable ? 0 : 1;
    }

    /// <summary>One sub-level's reports from several moments as one report.</summary>
    private static SubLevelReport Merge(List<SubLevelReport> _parts)
    {
        // Needs at least one report. The shared values can come from the first, as Play derives
        // them from the same options and level for each moment.
        var head = _parts[0];
        var merged = new SubLevelReport(head.Level, head.SubLevel, head.Parts)
        {
            Step = head.Step, Cycle = head.Cycle, Moments = head.Moments, Band = head.Band,
        };
        // The results of one report share a moment, so sorting by the first result puts them in
        // moment order. Empty reports sort as 0 and add nothing.
        foreach (var p in _parts.OrderBy(p => p.Results.Count == 0 ? 0 : p.Results[0].Moment)) merged.Results.AddRange(p.Results);
        return merged;
    }

    private static void WriteJson(string _file, List<SubLevelReport> _reports, Options _options)
    {
        using var stream = File.Create(_file);
        // Declared after the stream and so disposed before it, which flushes the remaining JSON
        // while the file is still open. The relaxed encoder keeps letters outside ASCII readable.
        using var w = new System.Text.Json.Utf8JsonWriter(stream, new System.Text.Json.JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        w.WriteStartObject();
        w.WriteNumber("step", _options.Step);
        w.WriteNumber("hold", _options.Hold);
        // This is the requested count; a sub-level where nothing moves was played at one moment
        // whatever it says.
        w.WriteNumber("moments", _options.Moments);
        w.WriteStartArray("subLevels");
        foreach (var r in _reports) r.WriteJson(w);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Plays the jobs and returns their reports in order of completion, so callers must search by
    /// level and sub-level. Throws once the threads have ended if a worker failed, and then returns
    /// no partial results.
    /// </summary>
    private static List<SubLevelReport> RunJobs(List<Job> _jobs, Options _options, int _workers)
    {
        var results = new List<SubLevelReport>();
        if (_jobs.Count == 0) return results;
        // With one worker or a single job, the playing happens in this process and no other is
        // started.
        if (_workers <= 1 || _jobs.Count == 1)
        {
            using var checker = new LevelChecker { CapturePaths = _options.Paths };
            foreach (var job in _jobs) results.AddRange(Play(checker, job, _options));
            return results;
        }

        // Longest first, so the arenas do not start last. Each thread keeps one worker process busy,
        // feeding it a job at a time, so the cost of starting a process is paid once per worker.
        var queue = new Queue<Job>(_jobs.OrderBy(j => j.SubLevel >= 0 ? 1 : 0));
        // Guards queue, results and failures, which the threads share.
        var gate = new object();
        var failures = new List<string>();
        var threads = new List<Thread>();
        for (int w = 0; w < Math.Min(_workers, _jobs.Count); w++)
        {
            var thread = new Thread(() =>
            {
                // Owned by this thread alone and disposed on either way out of the loop, which
                // ends the process.
                using var worker = new Worker(_options);
                while (true)
                {
                    Job job;
                    lock (gate)
                    {
                        if (queue.Count == 0) return;
                        job = queue.Dequeue();
                    }
                    // Played outside the lock; holding it here would make the workers take turns.
                    var (reports, error) = worker.Play(job);
                    lock (gate)
                    {
                        if (error is not null) failures.Add($"{job.Level}: {error}");
                        else results.AddRange(reports);
                    }
                    // The process has ended, so this thread takes no more jobs. The others go on
                    // with the queue, and the failure is raised after the joins.
                    if (error is not null) return;
                }
            });
            thread.Start();
            threads.Add(thread);
        }
        // After the joins no thread touches the lists, so they can be read without the lock.
        foreach (var t in threads) t.Join();
        if (failures.Count > 0) throw new InvalidOperationException("level-check: a worker failed:\n" + string.Join("\n", failures));
        return results;
    }

    /// <summary>A worker process: reads job lines on its input, answers each with report lines and <see cref="JobDone"/>.</summary>
    private sealed class Worker : IDisposable
    {
        private readonly Process m_Process;
        /// <summary>
        /// Standard error is drained from the start, because a full pipe would block the worker
        /// while the parent waits for its answer. The text is shown if the worker stops.
        /// </summary>
        private readonly Task<string> m_Errors;

        public Worker(Options _options)
        {
            var psi = new ProcessStartInfo
            {
                FileName = Environment.ProcessPath!,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Under `dotnet Skidspot.Tools.dll` the process is the host; pass the tool itself first.
            if (Path.GetFileNameWithoutExtension(psi.FileName) == "dotnet") psi.ArgumentList.Add(typeof(LevelCheckCommand).Assembly.Location);
            // The name selects this command in the new process. The floats use "R" so that parent
            // and workers agree on the exact step and hold.
            foreach (var a in new[] { Name,
                         "--step", _options.Step.ToString("R", CultureInfo.InvariantCulture),
                         "--hold", _options.Hold.ToString("R", CultureInfo.InvariantCulture),
                         "--moments", _options.Moments.ToString(CultureInfo.InvariantCulture),
                         WorkerFlag })
                psi.ArgumentList.Add(a);
            if (_options.Paths) psi.ArgumentList.Add(PathsFlag);
            m_Process = Process.Start(psi)!;
            m_Errors = m_Process.StandardError.ReadToEndAsync();
        }

        /// <summary>
        /// Sends one job and blocks until its answer is complete. Answers carry no job id and are
        /// matched by order alone, so a worker must have one job at a time.
        /// </summary>
        public (List<SubLevelReport> Reports, string? Error) Play(Job _job)
        {
            m_Process.StandardInput.WriteLine(_job.Spec);
            m_Process.StandardInput.Flush();
            var lines = new List<string>();
            string? line;
            while ((line = m_Process.StandardOutput.ReadLine()) is not null && line != JobDone) lines.Add(line);
            // The output ended before the done line, so the process is stopping and the lines read
            // so far are dropped. Waiting for the exit makes ExitCode available.
            if (line is null)
            {
                m_Process.WaitForExit();
                return ([], $"the worker stopped (exit {m_Process.ExitCode}): {m_Errors.Result}");
            }
            return (SubLevelReport.Parse(lines), null);
        }

        public void Dispose()
        {
            try
            {
                // End of input ends ReadLines in the worker, which then returns from RunWorker by
                // itself. One still running after ten seconds is killed.
                m_Process.StandardInput.Close();
                if (!m_Process.WaitForExit(10_000)) m_Process.Kill();
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
            m_Process.Dispose();
        }
    }

    /// <summary>
    /// Ends the answer to a job. No report line may equal it, or the parent would stop reading
    /// early and take the rest for the next job's answer.
    /// </summary>
    private const string JobDone = "#done";

    /// <summary>A worker: plays the jobs named on its command line, or else one per line of its input.</summary>
    private static int RunWorker(List<string> _jobs, Options _options)
    {
        // One checker serves the jobs of this process. Standard output carries the answers, so
        // other text printed there would be parsed as report lines.
        using var checker = new LevelChecker { CapturePaths = _options.Paths };
        var specs = _jobs.Count > 0 ? _jobs : ReadLines(Console.In);
        foreach (var spec in specs)
        {
            foreach (var report in Play(checker, Job.Parse(spec), _options))
                foreach (var l in report.Write()) Console.WriteLine(l);
            Console.WriteLine(JobDone);
            // The parent sends nothing more until it reads the done line, so it must not wait in a
            // buffer.
            Console.Out.Flush();
        }
        return 0;
    }

    /// <summary>
    /// Yields lines as they arrive. Reading the whole input first would deadlock, since the parent
    /// sends the next job only after the answer to the last. Blank lines are skipped.
    /// </summary>
    private static IEnumerable<string> ReadLines(TextReader _in)
    {
        string? line;
        while ((line = _in.ReadLine()) is not null)
            if (line.Length > 0) yield return line;
    }

    /// <summary>
    /// Plays one job, in the parent or in a worker, and returns a report for each sub-level it
    /// covers, even one with no attempts.
    /// </summary>
    private static List<SubLevelReport> Play(LevelChecker _checker, Job _job, Options _options)
    {
        var reports = new List<SubLevelReport>();
        int parts = _checker.PartsOf(_job.Level);
        // A copy, indexed by car. In an arena's first pass it starts empty and grows by one aim
        // per car; at later moments it holds the earlier cars' aims from the start, so it can be
        // longer than s.
        var played = new List<float>(_job.Earlier);
        int first = _job.SubLevel < 0 ? 0 : _job.SubLevel;
        int last = _job.SubLevel < 0 ? parts - 1 : _job.SubLevel;
        for (int s = first; s <= last; s++)
        {
            float cycle = _checker.CycleOf(_job.Level, s);
            var report = new SubLevelReport(_job.Level, s, parts)
            {
                Step = _options.Step,
                Cycle = cycle,
                Moments = cycle > 0f ? _options.Moments : 1,
                Band = _checker.BandOf(_job.Level, s),
            };
            reports.Add(report);
            // Happens in arenas, whose jobs run to the largest count of their sub-levels. The
            // report stays empty, and played already holds this car's aim if another car follows.
            if (_job.Moment >= report.Moments) continue;
            // Later releases meet the movers in later phases of their cycle.
            float hold = _options.Hold + _job.Moment * cycle / report.Moments;
            for (int k = 0; ; k++)
            {
                // Computed from k rather than summed, so rounding errors do not build up. A step
                // of 0.05 gives 61 aims: -1.5 at k = 0, 0 at 30 and 1.5 at 60; 1.55 at 61 ends the
                // loop. A step that does not divide the range, such as 0.4, stops short at 1.3.
                float aim = MathF.Round(-1.5f + k * _options.Step, 4);
                if (aim > 1.5f + 1e-4f) break;
                report.Results.Add(_checker.Attempt(_job.Level, s, aim, hold, played) with { Moment = _job.Moment });
            }
            // In a boss arena the next car is tried with this one parked at the middle of its widest winning run.
            if (played.Count <= s) played.Add(SubLevelReport.MiddleOfWidestRange(report.AtMoment(_job.Moment)));
        }
        return reports;
    }

    /// <summary>
    /// One attempt as a line for --verbose. The moment is named only where there are several, the
    /// time only for a park, crash or stall, and the position only for attempts that did not park.
    /// </summary>
    private static string Describe(AttemptResult _r, int _moments)
    {
        var text = new StringBuilder();
        if (_moments > 1) text.Append(CultureInfo.InvariantCulture, $"moment {_r.Moment}: ");
        text.Append(SubLevelReport.Format(_r.Aim)).Append(' ').Append(_r.Outcome);
        if (!_r.Ended) text.Append(" (never ended)");
        if (_r.Outcome is Outcome.Park or Outcome.Crash or Outcome.Stall)
            text.Append(CultureInfo.InvariantCulture, $" after {_r.Seconds:0.00} s");
        if (_r.Outcome == Outcome.Park)
            text.Append(CultureInfo.InvariantCulture, $", {(_r.IsClean ? "clean" : "NOT clean")} (outside by {_r.OutsideBy:0.00}, yaw off {_r.YawError:0.0}°)");
        if (_r.At is { } at && _r.Outcome != Outcome.Park)
            text.Append(CultureInfo.InvariantCulture, $" at x {at.X:0.0}, z {at.Z:0.0}");
        return text.ToString();
    }
}
