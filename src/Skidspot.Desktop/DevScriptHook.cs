/*
 * Steps through script lines, one call per frame, to pace a windowed run and request screenshots.
 * BeforeFrame first uses up any pending frame or time wait, then reads on from the saved position
 * until a command takes the frame. Running out of lines or meeting a bad one sets Finished, and
 * ExitCode tells the two apart: 0 or 2.
 */
using System.Globalization;
using Skidspot.Engine.Core;
using Skidspot.Game.Automation;

namespace Skidspot.Desktop;

/// <summary>
/// A stand-in for the automation runner in windowed runs, until the full one is wired in: it knows
/// only <c>frames N</c>, <c>wait SECONDS</c> and <c>screenshot [FILE]</c>, which is what the window
/// tests need. Any other line stops the run with exit code 2.
/// </summary>
public sealed class DevScriptHook : IDesktopFrameHook
{
    private readonly string[] _lines;
    private readonly string? _defaultScreenshot;
    private int _next;
    private int _framesLeft;
    private float _secondsLeft;

    public DevScriptHook(string[] lines, string? defaultScreenshot)
    {
        _lines = lines;
        _defaultScreenshot = defaultScreenshot;
    }

    public bool ControlsInput => true;
    public bool Finished { get; private set; }
    public int ExitCode { get; private set; }

    public void BeforeFrame(IScriptHost host, GameRuntime runtime, float deltaSeconds)
    {
        if (_framesLeft > 0) { _framesLeft--; return; }
        if (_secondsLeft > 0) { _secondsLeft -= deltaSeconds; return; }
        while (_next < _lines.Length && !Finished)
        {
            int number = _next + 1;
            var line = _lines[_next++];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Blank and comment-only lines cost no frame; reading goes straight on.
            if (parts.Length == 0) continue;
            switch (parts[0])
            {
                case "frames" when parts.Length == 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n):
                    // The current frame counts as the first: "frames 3" stores 2, the next two
                    // calls use those up, and the fourth call reads on.
                    _framesLeft = n - 1;
                    return;
                case "wait" when parts.Length == 2 && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float s):
                    // This frame's delta is not deducted; counting down starts with the next call.
                    _secondsLeft = s;
                    return;
                case "screenshot" when parts.Length <= 2:
                    var path = parts.Length == 2 ? parts[1] : _defaultScreenshot;
                    if (path is null) { Fail(number, "screenshot needs a FILE (or --screenshot FILE)"); return; }
                    host.RequestScreenshot(path);
                    // Ending the call here keeps Finished false during the frame that requests the
                    // picture, even when this is the last line.
                    return;
                default:
                    Fail(number, $"unknown or malformed command \"{line.Trim()}\"");
                    return;
            }
        }
        Finished = true;
    }

    private void Fail(int line, string message)
    {
        Console.Error.WriteLine($"script line {line}: {message}");
        ExitCode = 2;
        Finished = true;
    }
}
