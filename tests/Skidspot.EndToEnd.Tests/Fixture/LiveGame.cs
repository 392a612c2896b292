using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Skidspot.EndToEnd.Tests;

/// <summary>
/// The built game, headless, on a live script (<c>--live --script -</c>): the test writes a few lines, asks
/// for a dump, reads it, and decides what to write next, as a player looks before they tap.
/// </summary>
public sealed class LiveGame : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly StringBuilder _errors = new();

    public LiveGame(string _prefs, params string[] _extra)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { GameProcess.GameDll, "--headless", "--live", "--script", "-", "--prefs", _prefs }.Concat(_extra))
            psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) _lines.CompleteAdding();
            else _lines.Add(e.Data);
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_errors) _errors.AppendLine(e.Data);
        };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>What the game wrote on its error output so far.</summary>
    public string Errors
    {
        get { lock (_errors) return _errors.ToString(); }
    }

    /// <summary>Sends script lines; they run once the lines before them have.</summary>
    public void Send(string _lines)
    {
        _process.StandardInput.Write(_lines.EndsWith('\n') ? _lines : _lines + "\n");
        _process.StandardInput.Flush();
    }

    /// <summary>Sends "dump" and returns the state it prints (other lines the game prints meanwhile are skipped).</summary>
    public JsonElement Dump(double _timeoutSeconds = 120)
    {
        Send("dump");
        var until = DateTime.UtcNow.AddSeconds(_timeoutSeconds);
        while (true)
        {
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
                throw new TimeoutException($"no dump from the game within {_timeoutSeconds} s\n{Errors}");
            if (!_lines.TryTake(out var line, left))
            {
                if (_lines.IsCompleted)
                {
                    _process.WaitForExit(10_000);
                    throw new InvalidOperationException($"the game ended (exit {(_process.HasExited ? _process.ExitCode : -1)}) before the dump\n{Errors}");
                }
                continue;
            }
            if (line.StartsWith('{')) return JsonDocument.Parse(line).RootElement.Clone();
        }
    }

    /// <summary>Ends the script and returns the game's exit code.</summary>
    public int Finish(int _timeoutMs = 60_000)
    {
        _process.StandardInput.Close();
        if (!_process.WaitForExit(_timeoutMs)) throw new TimeoutException($"the game did not exit within {_timeoutMs} ms after its script ended\n{Errors}");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        _lines.Dispose();
    }
}
