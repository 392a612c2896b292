using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skidspot.EndToEnd.Tests.Ui;

/// <summary>
/// An X display for window tests that run inside the test process: the one in DISPLAY, or a private
/// Xvfb server started once and stopped when the process exits (the window library keeps its X
/// connection for the life of the process, so the server must outlive every window). SDL and OpenAL read
/// the C environment, so the variables are set with libc's setenv as well.
/// </summary>
internal sealed class XvfbDisplay
{
    private static readonly Lock s_lock = new();
    private static XvfbDisplay? s_shared;
    private static string s_reason = "";

    private XvfbDisplay(Process? server) => Server = server;

    /// <summary>The watchdog holding the private server, or null when DISPLAY was already set.</summary>
    public Process? Server { get; }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);

    public static void SetNativeEnvironment(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsLinux()) return;
        if (value is null) UnsetEnv(name);
        else SetEnv(name, value, 1);
    }

    /// <summary>A display to draw on, or null with the reason when this machine has none (no DISPLAY and no xvfb-run).</summary>
    public static XvfbDisplay? Acquire(out string reason)
    {
        lock (s_lock)
        {
            s_shared ??= Start(out s_reason);
            reason = s_reason;
            return s_shared;
        }
    }

    private static XvfbDisplay? Start(out string reason)
    {
        reason = "";
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return new XvfbDisplay(null);
        var xvfbRun = FindOnPath("xvfb-run");
        var xvfb = FindOnPath("Xvfb");
        if (xvfbRun is null || xvfb is null)
        {
            reason = "No DISPLAY and no xvfb-run on this machine (apt-get install xvfb xauth).";
            return null;
        }
        for (int n = 91; n < 160; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            // A small watchdog stops the server when this process ends, however it ends.
            var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add("\"$0\" \"$1\" -screen 0 1280x1280x24 -nolisten tcp & x=$!; " +
                "while kill -0 \"$2\" 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 0.5; done; kill $x 2>/dev/null; wait $x");
            psi.ArgumentList.Add(xvfb);
            psi.ArgumentList.Add($":{n}");
            psi.ArgumentList.Add(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var server = Process.Start(psi)!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (server.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!server.HasExited) server.Kill(entireProcessTree: true);
                server.Dispose();
                continue;
            }
            SetNativeEnvironment("DISPLAY", $":{n}");
            return new XvfbDisplay(server);
        }
        reason = "Could not start Xvfb on any display from :91 to :159.";
        return null;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
