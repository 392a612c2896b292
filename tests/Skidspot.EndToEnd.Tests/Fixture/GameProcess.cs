/*
 * Runs the built game under the dotnet host as a child process and returns its exit code and both
 * outputs as text. RunScript builds the headless arguments, feeds the script to Run through
 * standard input, then picks the JSON dumps out of the printed lines. Run blocks until the game
 * exits or its time is up.
 */
using System.Diagnostics;

namespace Skidspot.EndToEnd.Tests;

/// <summary>Starts the built game as a separate process, the way players and CI do.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Skidspot.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("Cannot find the repository root above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The game's entry assembly, built beside this test assembly.</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Skidspot.dll");

    public static Result Run(IEnumerable<string> args, string? stdin = null, int timeoutMs = 120_000, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = stdin is not null,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Selects OpenAL Soft's null driver, so no sound device is needed; set before the caller's
        // entries, which can override it.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        if (stdin is not null)
        {
            // Closing the stream gives the game an end of input, which ends a script read from
            // "-".
            p.StandardInput.Write(stdin);
            p.StandardInput.Close();
        }
        // Both reads start before the wait, so a full pipe cannot stall the game.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutMs} ms: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs a script headless with a private preference file; returns the result and the dumps printed.</summary>
    public static (Result Result, List<System.Text.Json.JsonElement> Dumps) RunScript(string script, string prefsFile, params string[] extra)
    {
        var args = new List<string> { "--headless", "--script", "-", "--prefs", prefsFile };
        args.AddRange(extra);
        var r = Run(args, stdin: script);
        var dumps = new List<System.Text.Json.JsonElement>();
        // Only lines starting with a brace count as dumps; Clone detaches each element from its
        // document.
        foreach (var line in r.Output.Split('\n'))
            if (line.StartsWith('{')) dumps.Add(System.Text.Json.JsonDocument.Parse(line).RootElement.Clone());
        return (r, dumps);
    }
}
