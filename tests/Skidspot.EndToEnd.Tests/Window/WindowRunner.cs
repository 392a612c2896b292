using System.Diagnostics;

namespace Skidspot.EndToEnd.Tests.Window;

/// <summary>
/// Starts the built desktop host in a real window: on the current display, or inside its own
/// xvfb-run when no display is set. Audio goes to OpenAL's null device.
/// </summary>
internal static class WindowRunner
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>Why window runs cannot happen on this machine, or null when they can.</summary>
    public static string? Unavailable
    {
        get
        {
            if (HasDisplay) return null;
            return FindOnPath("xvfb-run") is null
                ? "no DISPLAY is set and xvfb-run is not installed (apt-get install xvfb xauth), so no window can be opened"
                : null;
        }
    }

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public sealed record Result(int ExitCode, string Output, string Errors);

    private static string HostPath
    {
        get
        {
            string host = Path.Combine(AppContext.BaseDirectory, "Skidspot.dll");
            if (!File.Exists(host)) throw new FileNotFoundException("The desktop host was not built next to the tests.", host);
            return host;
        }
    }

    /// <summary>Runs the host with <paramref name="args"/> until it closes.</summary>
    public static Result Run(params string[] args)
    {
        // A test never plays on the player's own store: another game on it (another test run on this
        // machine) would turn the run away, and the window's kept size and place would change.
        if (!args.Contains("--prefs")) throw new ArgumentException("a window run needs its own --prefs FILE", nameof(args));
        string host = HostPath;
        return Start(["dotnet", host, .. args]);
    }

    /// <summary>
    /// Runs a bash script on the window's display (for xdotool); <c>$HOST</c> in it is the command that
    /// starts the desktop host, and <c>w=$(find_window)</c> waits for the game's window to show (up to
    /// 40 s: a busy machine can take long to open one) and fails the script, saying so, when it never does.
    /// </summary>
    public static Result RunShell(string script)
    {
        if (FindOnPath("xdotool") is null) throw new InvalidOperationException("xdotool is needed to drive the window (apt-get install xdotool).");
        if (!script.Contains("--prefs", StringComparison.Ordinal)) throw new ArgumentException("a window run needs its own --prefs FILE", nameof(script));
        return Start(["bash", "-c", FindWindow + script], ("HOST", "dotnet " + HostPath));
    }

    private const string FindWindow = """
        find_window() {
          for i in $(seq 1 400); do
            w=$(xdotool search --onlyvisible --name "^Skidspot$" | tail -1 || true)
            [ -n "$w" ] && { echo "$w"; return 0; }
            sleep 0.1
          done
          echo "the game's window did not show within 40 s" >&2
          return 1
        }

        """;

    private static Result Start(string[] command, params (string Name, string Value)[] env)
    {

        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (HasDisplay)
        {
            psi.FileName = command[0];
        }
        else
        {
            psi.FileName = FindOnPath("xvfb-run")!;
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x1024x24");
            psi.ArgumentList.Add(command[0]);
        }
        for (int i = 1; i < command.Length; i++) psi.ArgumentList.Add(command[i]);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (name, value) in env) psi.Environment[name] = value;

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            // A game that outlived its shell may still hold the output open: take what came, do not wait for the rest.
            string errors = stderr.Wait(TimeSpan.FromSeconds(5)) ? stderr.Result : "(the error output was still open)";
            throw new TimeoutException($"The window did not close within {Timeout.TotalSeconds} s.\n{errors}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
