using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skidspot.EndToEnd.Tests.Ui;

/// <summary>
/// An X display for window tests that run inside the test process: the one in DISPLAY, or a private
/// Xvfb server started for the test and stopped afterwards. SDL and OpenAL read the C environment, so
/// the variables are set with libc's setenv as well.
/// </summary>
internal sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _server;
    private readonly string? _previousDisplay;

    private XvfbDisplay(Process? server, string? previousDisplay)
    {
        _server = server;
        _previousDisplay = previousDisplay;
    }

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
        reason = "";
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return new XvfbDisplay(null, display);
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
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1280x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (server.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!server.HasExited) server.Kill();
                server.Dispose();
                continue;
            }
            SetNativeEnvironment("DISPLAY", $":{n}");
            return new XvfbDisplay(server, null);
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

    public void Dispose()
    {
        if (_server is null) return;
        SetNativeEnvironment("DISPLAY", _previousDisplay);
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        finally
        {
            _server.Dispose();
        }
    }
}
