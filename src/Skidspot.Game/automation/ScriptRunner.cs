using System.Globalization;
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Automation;

/// <summary>
/// Runs a script between frames: the host asks it before every frame, it carries out commands until
/// one needs frames to pass, and says when the script is over.
/// </summary>
public sealed class ScriptRunner
{
    private readonly List<ScriptCommand> _commands;
    private readonly TextWriter _output;
    private readonly TextReader? _live;
    private int _liveLine;
    private bool _liveEnded;
    private int _next;
    private double _waitUntil = double.NaN;
    private int _framesLeft;
    private Vector2 _touch;
    private bool _releaseTap;

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, TextWriter output)
    {
        _commands = [.. commands];
        _output = output;
        foreach (var c in commands) DrivesInput |= c.Verb is "touch" or "tap";
    }

    /// <summary>
    /// A script read a line at a time as it arrives, so a program driving the game can read each dump before
    /// it writes the next line; the run ends when the input does. A faulty line stops it when it is reached.
    /// </summary>
    public ScriptRunner(TextReader live, TextWriter output)
    {
        _commands = [];
        _output = output;
        _live = live;
        DrivesInput = true;
    }

    /// <summary>
    /// Whether the script presses and moves the pointer itself. One that only waits, looks and dumps
    /// leaves the window's real mouse and keys to whoever drives them (a window test's xdotool).
    /// </summary>
    public bool DrivesInput { get; }

    public static ScriptRunner FromFile(string path, TextWriter output)
    {
        var text = path == "-" ? Console.In.ReadToEnd() : File.ReadAllText(path);
        return new ScriptRunner(ScriptParser.Parse(text), output);
    }

    public bool IsFinished => _next >= _commands.Count && (_live is null || _liveEnded) && _framesLeft == 0 && double.IsNaN(_waitUntil);

    /// <summary>The clock the script's clock commands move (set by the launcher).</summary>
    public ScriptClock? Clock { get; set; }

    /// <summary>Carries out commands until one needs frames; false when the script is over and the run should end.</summary>
    public bool BeforeFrame(GameRuntime runtime, IScriptHost host)
    {
        if (_releaseTap)
        {
            // A tap is a press held for one frame, then a release seen on the next.
            _releaseTap = false;
            runtime.Input.SetPointer(_touch, left: false);
            return true;
        }
        if (_framesLeft > 0)
        {
            _framesLeft--;
            return true;
        }
        if (!double.IsNaN(_waitUntil))
        {
            if (runtime.Clock.Elapsed < _waitUntil - 1e-4) return true;
            _waitUntil = double.NaN;
        }
        while (_next < _commands.Count || ReadLive())
        {
            var c = _commands[_next++];
            if (Execute(c, runtime, host)) return true;
        }
        return false;
    }

    /// <summary>Waits for the next command of a live script; false once its input has ended.</summary>
    private bool ReadLive()
    {
        if (_live is null || _liveEnded) return false;
        while (_live.ReadLine() is { } raw)
        {
            if (ScriptParser.ParseLine(++_liveLine, raw) is not { } c) continue;
            _commands.Add(c);
            return true;
        }
        _liveEnded = true;
        return false;
    }

    /// <summary>Runs one command; true when it needs frames to pass before the next.</summary>
    private bool Execute(ScriptCommand c, GameRuntime runtime, IScriptHost host)
    {
        switch (c.Verb)
        {
            case "wait":
            {
                double seconds = c.Double(0, "SECONDS");
                if (seconds <= 0) return false;
                _waitUntil = runtime.Clock.Elapsed + seconds;
                return true;
            }
            case "frames":
            {
                int n = c.Int(0, "N");
                if (n == 0) return false;
                _framesLeft = n - 1;
                return true;
            }
            case "touch":
                Touch(c, runtime);
                return false;
            case "pref":
                Pref(c, runtime);
                return false;
            case "scene":
                if (!runtime.Scenes.IsRegistered(c.Args[1]))
                    throw new ScriptException(c.Line, c.Text, $"no scene named \"{c.Args[1]}\" (known: {string.Join(", ", runtime.Scenes.RegisteredNames)})");
                runtime.Scenes.Load(c.Args[1]);
                return false;
            case "network":
                runtime.Device.IsNetworkReachable = c.Args[0] == "on";
                return false;
            case "ads":
                Ads(c, runtime);
                return false;
            case "clock":
                if (Clock is null) throw new ScriptException(c.Line, c.Text, "this run's clock cannot be moved");
                if (c.Args[0] == "advance")
                {
                    if (!Clock.TryAdvance(TimeSpan.FromSeconds(c.Double(1, "SECONDS"))))
                        throw new ScriptException(c.Line, c.Text, $"the clock would leave the calendar (it reads {Clock.Now:yyyy-MM-dd'T'HH:mm:ss}; years 1 to 9999)");
                }
                else
                {
                    Clock.Set(ScriptParser.ParseClock(c, c.Args[1]));
                }
                return false;
            case "screenshot":
                if (!host.IsWindowed) throw new ScriptException(c.Line, c.Text, "screenshots need a window (run without --headless)");
                host.RequestScreenshot(c.Args.Length > 0 ? c.Args[0] : DefaultScreenshotPath ?? "screenshot.png");
                return true; // the picture is taken when the next frame is drawn
            case "tap":
                Tap(c, runtime);
                return true;
            case "dump":
                _output.WriteLine(StateDump.Write(runtime));
                _output.Flush();
                return false;
            default:
                throw new ScriptException(c.Line, c.Text, $"unknown command \"{c.Verb}\"");
        }
    }

    /// <summary>Where a bare "screenshot" writes (the --screenshot flag).</summary>
    public string? DefaultScreenshotPath { get; set; }

    private void Touch(ScriptCommand c, GameRuntime runtime)
    {
        var size = runtime.Input.ScreenSize;
        switch (c.Args[0])
        {
            case "down":
            case "move":
                // Script coordinates run from the top left; input runs from the bottom left.
                _touch = new Vector2(c.Float(1, "X") * size.X, (1f - c.Float(2, "Y")) * size.Y);
                runtime.Input.SetPointer(_touch, left: true);
                break;
            case "up":
                runtime.Input.SetPointer(_touch, left: false);
                break;
        }
    }

    private void Tap(ScriptCommand c, GameRuntime runtime)
    {
        var matches = new List<RectTransform>();
        UiRaycaster.FindByPathSuffix(c.Args[0], matches);
        if (matches.Count != 1)
        {
            var candidates = new List<RectTransform>();
            UiRaycaster.FindByPathSuffix(c.Args[0].Split('/')[^1], candidates);
            var listed = candidates.Count == 0 ? "none" : string.Join(", ", candidates.Select(r => r.Transform.Path));
            throw new ScriptException(c.Line, c.Text, matches.Count == 0
                ? $"no visible interface element ends with \"{c.Args[0]}\" (elements with that name: {listed})"
                : $"{matches.Count} visible elements end with \"{c.Args[0]}\": {string.Join(", ", matches.Select(r => r.Transform.Path))}");
        }
        _touch = matches[0].ScreenCenter;
        runtime.Input.SetPointer(_touch, left: true);
        _releaseTap = true;
    }

    private static void Ads(ScriptCommand c, GameRuntime runtime)
    {
        var ads = runtime.Ads;
        switch (c.Args[0])
        {
            case "next": ads.Simulation.NextEnding = ScriptParser.ParseAdEnding(c); break;
            case "ready": ads.SetFill(c.Args[1] == "on"); break;
            case "load-fails": ads.Simulation.FailingLoads = c.Int(1, "N"); break;
            case "consent": ads.Simulation.ConsentDialogState = ScriptParser.ParseConsentState(c); break;
        }
    }

    private void Pref(ScriptCommand c, GameRuntime runtime)
    {
        var prefs = runtime.Prefs;
        var key = c.Args[1];
        if (c.Args[0] == "get")
        {
            string value = "(absent)";
            foreach (var (k, v) in prefs.Entries())
                if (k == key) value = Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
            _output.WriteLine($"{key}={value}");
            _output.Flush();
            return;
        }
        switch (c.Args[2])
        {
            case "int": prefs.SetInt(key, c.Int(3, "VALUE")); break;
            case "float": prefs.SetFloat(key, c.Float(3, "VALUE")); break;
            default:
                // The value is the rest of the line after the type, so texts may hold spaces.
                int at = c.Text.IndexOf(" string ", StringComparison.Ordinal);
                var text = at >= 0 ? c.Text[(at + 8)..].Trim() : "";
                prefs.SetString(key, text == "\"\"" ? "" : text);
                break;
        }
    }
}
