using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Skidspot.Benchmarks;

/// <summary>
/// The bench command `window`: the real game in a real window, each scene run between two runs of the
/// empty MonoGame loop of the same size, so the ratio says what the game costs on this machine whatever
/// else it is doing. Needs a display (run it under `xvfb-run -a -s "-screen 0 1280x1024x24"`) and a
/// Release build of the game (`dotnet build -c Release src/Skidspot.Desktop`). Prints, per scene, the
/// median frame rate, the median ratio to the empty loop with its spread, the main thread's own CPU time
/// per frame (steadier than the frame rate on a busy machine), draw calls (3D and interface), bytes
/// allocated per frame and the peak working set.
/// </summary>
public static partial class WindowBench
{
    /// <summary>A scene to time: its flags, the script that brings it about, and when counting starts (game seconds).</summary>
    private sealed record Scene(string Name, string Flags, string Script, double From, double Seconds);

    // Every scene first idles on the level's start (or the garage) for a few seconds, so that the code
    // it runs is past the JIT's first tiers when counting starts: measured from the first seconds of the
    // process, the main thread did about twice the work per frame it does once warm.
    private const double Warm = 6;
    private static readonly string Aim = FormattableString.Invariant($"wait {Warm}\n") + "touch down 0.5 0.6\nwait 0.3\ntouch move {0} 0.6\nwait 3600\n";
    private static readonly string Drift = FormattableString.Invariant($"wait {Warm}\n") + "touch down 0.5 0.6\nwait 0.4\ntouch move {0} 0.6\nwait 0.3\ntouch up\nwait 3600\n";

    private static readonly Scene[] s_Scenes =
    [
        new("level 1 aiming", "--scene GameScene --level 1", string.Format(CultureInfo.InvariantCulture, Aim, "0.6"), Warm + 1, 3),
        // The drift of the first level lasts from about 0.7 s to 2 s after the touch.
        new("level 1 drifting", "--scene GameScene --level 1", string.Format(CultureInfo.InvariantCulture, Drift, "0.6"), Warm + 0.8, 1),
        new("level 8 traffic", "--scene GameScene --level 8", string.Format(CultureInfo.InvariantCulture, Aim, "0.6"), Warm + 1, 3),
        new("boss arena", "--scene GameScene --level 10", string.Format(CultureInfo.InvariantCulture, Aim, "0.5"), Warm + 1, 3),
        new("level 11 snow drift", "--scene GameScene --level 11", string.Format(CultureInfo.InvariantCulture, Drift, "0.667"), Warm + 0.8, 1),
        new("complete screen", "--scene GameScene --level 1", string.Format(CultureInfo.InvariantCulture, Drift, "0.6"), Warm + 5.5, 3),
        new("garage", "--scene SkinsScene", "wait 3600\n", Warm + 1.5, 3),
    ];

    public static int Run(string[] _args)
    {
        int rounds = 3;
        string? only = null;
        string? game = null;
        string? versus = null;
        for (int i = 0; i < _args.Length; i++)
        {
            if (_args[i] == "--rounds" && i + 1 < _args.Length) rounds = int.Parse(_args[++i], CultureInfo.InvariantCulture);
            else if (_args[i] == "--only" && i + 1 < _args.Length) only = _args[++i];
            else if (_args[i] == "--game" && i + 1 < _args.Length) game = _args[++i]; // another build than the repository's
            else if (_args[i] == "--vs" && i + 1 < _args.Length) versus = _args[++i]; // a second build, alternated with the first
        }
        game ??= FindGame();
        if (game is null)
        {
            Console.Error.WriteLine("window bench: no Release build of the game; run `dotnet build -c Release src/Skidspot.Desktop` first");
            return 1;
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Error.WriteLine("window bench: no display; run it under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return 1;
        }
        var scenes = s_Scenes.Where(s => only is null || s.Name.Contains(only, StringComparison.OrdinalIgnoreCase)).ToArray();
        var games = versus is null ? new[] { game } : new[] { game, versus };
        var dir = Directory.CreateTempSubdirectory("skidspot-window-bench");
        var results = new Dictionary<(Scene, string), List<Result>>();
        foreach (var s in scenes)
            foreach (var g in games) results[(s, g)] = new List<Result>();
        try
        {
            for (int round = 0; round < rounds; round++)
            {
                double before = EmptyLoop(game);
                foreach (var scene in scenes)
                {
                    foreach (var g in games)
                    {
                        var r = RunScene(g, scene, dir.FullName);
                        double after = EmptyLoop(game);
                        r.Ratio = r.Fps / ((before + after) / 2);
                        before = after;
                        results[(scene, g)].Add(r);
                        Console.Error.WriteLine(FormattableString.Invariant($"  round {round + 1} {scene.Name} [{Label(g, games)}]: {r.Fps:F0} fps, ratio {r.Ratio:F3}, main thread {r.MainThreadMs:F2} ms, {r.DrawCalls:F0} draws ({r.UiDrawCalls:F0} interface)"));
                    }
                }
            }
        }
        finally
        {
            dir.Delete(true);
        }

        Console.WriteLine($"window bench: 540x960, {rounds} rounds, each run between two empty-loop runs" + (versus is null ? "" : $"; A = {game}, B = {versus}"));
        Console.WriteLine("| scene | build | median fps | ratio to empty loop (median) | spread | main thread ms/frame | draw calls | of them interface | B/frame | peak MB |");
        Console.WriteLine("|---|---|---:|---:|---|---:|---:|---:|---:|---:|");
        foreach (var scene in scenes)
        {
            foreach (var g in games)
            {
                var list = results[(scene, g)];
                var ratios = list.Select(r => r.Ratio).OrderBy(v => v).ToArray();
                Console.WriteLine(FormattableString.Invariant(
                    $"| {scene.Name} | {Label(g, games)} | {Median(list.Select(r => r.Fps)):F0} | {Median(ratios):F3} | {ratios[0]:F3}..{ratios[^1]:F3} | {Cpu(list)} | {Median(list.Select(r => r.DrawCalls)):F0} | {Median(list.Select(r => r.UiDrawCalls)):F0} | {Median(list.Select(r => r.Bytes)):F0} | {list.Max(r => r.PeakMb):F0} |"));
            }
        }
        return 0;
    }

    private static string Label(string _game, string[] _games) => _games.Length == 1 ? "this" : _game == _games[0] ? "A" : "B";

    private sealed class Result
    {
        public double Fps, DrawCalls, UiDrawCalls, Bytes, PeakMb, Ratio;
        /// <summary>The main thread's own CPU time per frame (NaN from a build that does not print it).</summary>
        public double MainThreadMs = double.NaN;
    }

    private static string Cpu(List<Result> _list)
    {
        var known = _list.Where(r => !double.IsNaN(r.MainThreadMs)).Select(r => r.MainThreadMs).ToArray();
        return known.Length == 0 ? "" : Median(known).ToString("F2", CultureInfo.InvariantCulture);
    }

    private static Result RunScene(string _game, Scene _scene, string _dir)
    {
        string script = Path.Combine(_dir, "script.txt");
        File.WriteAllText(script, _scene.Script);
        string prefs = Path.Combine(_dir, "prefs.json");
        // The day's gift already collected, so a level start shows the level and not the gift panel.
        File.WriteAllText(prefs, """{"version":1,"ints":{},"floats":{},"texts":{"LastDate":"2026-01-01T13:00:00"}}""");
        string args = FormattableString.Invariant(
            $"{_scene.Flags} --offline --seed 1 --clock 2026-01-01T12:00:00 --prefs \"{prefs}\" --script \"{script}\" --measure {_scene.Seconds} --measure-from {_scene.From}");
        string output = Launch(_game, args);
        var m = MeasureLine().Match(output);
        if (!m.Success) throw new InvalidOperationException($"window bench: {_scene.Name} printed no measurement:\n{output}");
        return new Result
        {
            Fps = Number(m, "fps"), DrawCalls = Number(m, "draws"), UiDrawCalls = Number(m, "ui"),
            Bytes = Number(m, "bytes"), PeakMb = Number(m, "peak"),
            MainThreadMs = MainThreadLine().Match(output) is { Success: true } cpu ? Number(cpu, "ms") : double.NaN,
        };
    }

    private static double EmptyLoop(string _game)
    {
        string output = Launch(_game, "--empty-loop --measure 2");
        var m = EmptyLine().Match(output);
        if (!m.Success) throw new InvalidOperationException($"window bench: the empty loop printed no measurement:\n{output}");
        return Number(m, "fps");
    }

    private static string Launch(string _game, string _args)
    {
        var psi = new ProcessStartInfo(_game, _args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start the game");
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return stdout + stderr.Result;
    }

    private static string? FindGame()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Skidspot.slnx"))) continue;
            string exe = Path.Combine(d.FullName, "src", "Skidspot.Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Skidspot.exe" : "Skidspot");
            return File.Exists(exe) ? exe : null;
        }
        return null;
    }

    private static double Number(Match _m, string _group) => double.Parse(_m.Groups[_group].Value, CultureInfo.InvariantCulture);

    private static double Median(IEnumerable<double> _values)
    {
        var v = _values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    [GeneratedRegex(@"measure: fps (?<fps>[\d.]+) drawcalls (?<draws>[\d.]+) ui-drawcalls (?<ui>[\d.]+) allocated (?<bytes>[\d.]+) B/frame .*peak-memory (?<peak>[\d.]+) MB")]
    private static partial Regex MeasureLine();

    [GeneratedRegex(@"main-thread (?<ms>[\d.]+) ms/frame")]
    private static partial Regex MainThreadLine();

    [GeneratedRegex(@"measure: empty-loop fps (?<fps>[\d.]+)")]
    private static partial Regex EmptyLine();
}
