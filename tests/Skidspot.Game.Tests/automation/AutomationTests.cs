/*
 * Covers the two ways of steering a run from outside: command-line flags and scripts. The flag
 * tests hand arrays to CommandLine.Parse and look at the options or at the UsageException. The
 * script tests parse text or feed lines, then let a ScriptRunner act on a real runtime. There the
 * test is the main loop: it calls BeforeFrame, which carries out the commands that are due, and
 * runs a frame for as long as that returns true.
 */
using Skidspot.Engine.Services;
using Skidspot.Game.Automation;

namespace Skidspot.Game.Tests.Automation;

/// <summary>
/// Parsing needs no game, so these tests have no runtime and compare plain option values.
/// </summary>
public sealed class CommandLineTests
{
    [Fact]
    public void Flags_parse_into_options()
    {
        // Some values are translated and not just stored: ru becomes Russian, 720x1280 splits into
        // width and height, and the clock text becomes a DateTime.
        var o = CommandLine.Parse(new[] { "--headless", "--script", "s.txt", "--frame-time", "0.02", "--prefs", "p.json",
            "--scene", "GameScene", "--lang", "ru", "--seed", "7", "--window", "720x1280", "--clock", "2026-01-02T03:04:05",
            "--level", "12", "--offline" });
        Assert.True(o.Headless);
        Assert.Equal("s.txt", o.ScriptPath);
        Assert.Equal(0.02f, o.FrameTime);
        Assert.Equal("p.json", o.PrefsPath);
        Assert.Equal("GameScene", o.Scene);
        Assert.Equal("Russian", o.Language);
        Assert.Equal(7, o.Seed);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5), o.ClockStart);
        Assert.Equal(12, o.Level);
        Assert.True(o.Offline);
        Assert.True(o.FixedFrameTime);
    }

    /// <summary>
    /// Live needs both conditions, headless and a script read from standard input, written as "-".
    /// Each rejected argument list drops one of them, and the message has to name --live.
    /// </summary>
    [Fact]
    public void Live_goes_with_a_headless_script_on_standard_input()
    {
        Assert.True(CommandLine.Parse(new[] { "--headless", "--live", "--script", "-" }).LiveScript);
        Assert.False(CommandLine.Parse(new[] { "--headless", "--script", "-" }).LiveScript);
        foreach (var args in new[] { new[] { "--live", "--script", "-" }, new[] { "--headless", "--live", "--script", "s.txt" } })
            Assert.Contains("--live", Assert.Throws<UsageException>(() => CommandLine.Parse(args)).Message);
    }

    [Fact]
    public void Measurement_flags_parse_and_default()
    {
        var plain = CommandLine.Parse(Array.Empty<string>());
        Assert.Equal(1.0, plain.MeasureFrom);
        Assert.False(plain.FixedFrameTime); // a window runs on real time unless told
        Assert.False(plain.DrawUnbatched);
        Assert.False(plain.WorldCache); // the copy costs more than it saves on software GL
        Assert.False(plain.ProfilePasses);
        var o = CommandLine.Parse(new[] { "--measure", "2", "--measure-from", "6.5", "--draw-unbatched", "--world-cache", "--profile-passes" });
        // Both numbers are given, so the second replaces the default start of 1.0 seen above.
        Assert.Equal((2.0, 6.5), (o.MeasureSeconds, o.MeasureFrom));
        Assert.True(o.DrawUnbatched);
        Assert.True(o.WorldCache);
        Assert.True(o.ProfilePasses);
    }

    /// <summary>
    /// The columns are the flag, its value and the text the message must contain. A null value
    /// passes the flag alone, which covers an unknown flag and one whose value is missing. Level 0
    /// is refused because levels count from 1, and --test-level refuses a parent path, a rooted
    /// path and a drive prefix.
    /// </summary>
    [Theory]
    [InlineData("--frame-time", "0", "--frame-time")]
    [InlineData("--frame-time", "abc", "--frame-time")]
    [InlineData("--measure-from", "-1", "--measure-from")]
    [InlineData("--measure-from", "soon", "--measure-from")]
    [InlineData("--lang", "de", "--lang")]
    [InlineData("--seed", "x", "--seed")]
    [InlineData("--level", "0", "--level")]
    [InlineData("--level", "ten", "--level")]
    [InlineData("--window", "100", "--window")]
    [InlineData("--test-level", "../../etc/passwd", "--test-level")]
    [InlineData("--test-level", "/tmp/level", "--test-level")]
    [InlineData("--test-level", "C:Levels", "--test-level")]
    [InlineData("--bogus", null, "--bogus")]
    [InlineData("--script", null, "--script")]
    public void Bad_flags_are_named_in_the_error(string flag, string? value, string named)
    {
        var args = value is null ? new[] { flag } : new[] { flag, value };
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(named, e.Message);
    }

    /// <summary>
    /// The list is kept by hand, so a new flag is covered here once it is added.
    /// </summary>
    [Fact]
    public void Help_lists_every_flag()
    {
        foreach (var flag in new[] { "--headless", "--frame-time", "--script", "--prefs", "--scene", "--lang", "--seed", "--screenshot", "--window", "--font", "--clock", "--fullscreen", "--level", "--offline", "--test-level" })
            Assert.Contains(flag, CommandLine.HelpText);
    }
}

/// <summary>
/// The fixture supplies the runtime, clock and preferences that the scripts act on. Scenes are
/// registered empty where a test needs a loaded scene but no game content.
/// </summary>
public sealed class ScriptTests : GameFixture
{
    [Theory]
    [InlineData("wait", 1)]
    [InlineData("wait soon", 1)]
    [InlineData("frames -1", 1)]
    [InlineData("touch sideways", 1)]
    [InlineData("touch down 0.5", 1)]
    [InlineData("pref set K long 3", 1)]
    [InlineData("pref set K int three", 1)]
    [InlineData("clock set yesterday", 1)]
    [InlineData("# fine\n\nwait 1\nfly away", 4)]
    public void Faulty_lines_are_named_before_anything_runs(string script, int line)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(script));
        Assert.Equal(line, e.LineNumber);
        Assert.Contains($"line {line}", e.Message);
    }

    /// <summary>
    /// Parses the whole script, plays it to its end and returns what it wrote. Commands that take
    /// no time run inside a single BeforeFrame call, so a script made of those alone advances no
    /// frames.
    /// </summary>
    private string Run(string script)
    {
        var output = new StringWriter();
        var runner = new ScriptRunner(ScriptParser.Parse(script), output) { Clock = Clock };
        var host = new HeadlessHost();
        while (runner.BeforeFrame(Runtime, host)) Frame();
        return output.ToString();
    }

    /// <summary>Hands out lines one at a time and notes the game time at which each was asked for.</summary>
    private sealed class LineFeed(GameFixture _game, params string[] _lines) : TextReader
    {
        /// <summary>
        /// Index of the next line to hand out, moved on once per read.
        /// </summary>
        private int _next;
        public readonly List<(string Line, double At)> Reads = new();

        /// <summary>
        /// Notes the line and the time before returning it, so Reads shows how far the game had
        /// come at each request. Null after the last line is how a TextReader signals the end, and
        /// the runner then finishes.
        /// </summary>
        public override string? ReadLine()
        {
            if (_next >= _lines.Length) return null;
            Reads.Add((_lines[_next], _game.Runtime.Clock.Elapsed));
            return _lines[_next++];
        }
    }

    [Fact]
    public void A_live_script_reads_each_line_only_when_the_run_reaches_it_and_stops_at_a_faulty_one_there()
    {
        Runtime.Scenes.Register("Empty", _ => { });
        Runtime.Scenes.LoadNow("Empty");
        var feed = new LineFeed(this, "wait 0.5", "dump", "", "# the driver looks at the dump", "frames 2", "wiggle 3", "dump");
        var output = new StringWriter();
        var runner = new ScriptRunner(feed, output) { Clock = Clock };
        var host = new HeadlessHost();
        // The whole loop is inside Throws because a live script is parsed as it goes: the faulty
        // line comes up in the middle of the run, not when the runner is built.
        var e = Assert.Throws<ScriptException>(() =>
        {
            while (runner.BeforeFrame(Runtime, host)) Frame();
        });
        Assert.Equal(6, e.LineNumber);
        Assert.Contains("wiggle", e.Message);
        // The dump after the wait was asked for, and written, before the faulty line was read; the line after it never was.
        Assert.Single(output.ToString().Trim().Split('\n'));
        Assert.Equal(["wait 0.5", "dump", "", "# the driver looks at the dump", "frames 2", "wiggle 3"], feed.Reads.Select(r => r.Line));
        // The small tolerance allows for rounding when the frame times are added up to 0.5 s.
        Assert.True(feed.Reads[1].At >= 0.5 - 1e-4, $"the line after the wait was read at {feed.Reads[1].At} s");
        // Stopping on a fault is not the same as finishing, so the flag must stay false.
        Assert.False(runner.IsFinished);

        // A live script whose input ends is over.
        var ended = new ScriptRunner(new LineFeed(this, "frames 1"), new StringWriter()) { Clock = Clock };
        while (ended.BeforeFrame(Runtime, host)) Frame();
        Assert.True(ended.IsFinished);
    }

    [Fact]
    public void Wait_and_frames_run_game_time_and_pref_commands_act_on_the_store()
    {
        Runtime.Scenes.Register("Empty", _ => { });
        Runtime.Scenes.LoadNow("Empty");
        var output = Run("wait 0.5\nframes 3\npref set CurrentLevel int 4\npref set Name string two words\npref get CurrentLevel\npref get Name\npref get Missing");
        // Half a second is 30 frames at 60 a second, plus the 3 asked for. The preference commands
        // add none.
        Assert.Equal(33, Runtime.Clock.Frame);
        Assert.Equal(4, Prefs.GetInt("CurrentLevel"));
        // A string value runs to the end of its line, so "two words" stays whole. A key that was
        // not set is reported as absent instead of failing.
        Assert.Equal(new[] { "CurrentLevel=4", "Name=two words", "Missing=(absent)" }, output.Trim().Split('\n').Select(l => l.Trim()));
    }

    [Fact]
    public void Touch_commands_drive_the_first_touch_from_the_top_left()
    {
        // Script positions are fractions measured from the top left, while touch positions count y
        // from the bottom. On 540 by 960, "0.25 0.75" becomes 0.25 * 540 = 135 and (1 - 0.75) *
        // 960 = 240.
        Runtime.Input.ScreenSize = new System.Numerics.Vector2(540, 960);
        var output = new StringWriter();
        var runner = new ScriptRunner(ScriptParser.Parse("touch down 0.25 0.75\nframes 1\ntouch move 0.5 0.5\nframes 1\ntouch up\nframes 1"), output);
        var host = new HeadlessHost();
        var phases = new List<(Engine.Input.TouchPhase, System.Numerics.Vector2)>();
        // The loop is written out in place of Run because the touch has to be read between
        // BeginFrame and RunFrame, while this frame's phase is current.
        while (runner.BeforeFrame(Runtime, host))
        {
            Runtime.Input.BeginFrame();
            var t = Runtime.Input.GetTouch(0);
            phases.Add((t.Phase, t.Position));
            Runtime.RunFrame(1 / 60f);
        }
        Assert.Equal((Engine.Input.TouchPhase.Began, new System.Numerics.Vector2(135, 240)), phases[0]);
        Assert.Equal((Engine.Input.TouchPhase.Moved, new System.Numerics.Vector2(270, 480)), phases[1]);
        Assert.Equal(Engine.Input.TouchPhase.Ended, phases[2].Item1);
    }

    [Fact]
    public void Clock_commands_move_the_device_clock_not_the_game_clock()
    {
        var before = Runtime.Device.Now;
        Run("clock advance 3600");
        // Compared after rounding to whole seconds, which leaves room for a fraction of a second
        // on the device clock.
        Assert.Equal(3600, (Runtime.Device.Now - before).TotalSeconds, 0);
        Run("clock set 2030-05-06T07:08:09");
        Assert.Equal(new DateTime(2030, 5, 6, 7, 8, 9), Runtime.Device.Now);
        // Still frame 0: neither clock command asked for a frame, so the game clock did not move.
        Assert.Equal(0, Runtime.Clock.Frame);
    }

    [Fact]
    public void Dump_writes_every_member_on_one_line()
    {
        Runtime.Scenes.Register("Empty", _ => { });
        Runtime.Scenes.LoadNow("Empty");
        // Known values are put in place first, so the dump can be checked for real content as well
        // as for its shape.
        Prefs.SetInt("CurrentLevel", 3);
        GameEvents.Record("Launch");
        var line = Run("dump").Trim();
        Assert.DoesNotContain('\n', line);
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        var root = doc.RootElement;
        // A member has to be present even when it has nothing to report. The car, for one, is
        // written as null in a scene without one, so a reader of the dump can count on the same
        // keys.
        foreach (var member in new[] { "scene", "frame", "time", "state", "level", "template", "levelType", "subLevel", "parts", "coins", "keys", "car", "trajectory", "screens", "buttons", "events", "prefs" })
            Assert.True(root.TryGetProperty(member, out _), member);
        Assert.Equal("Empty", root.GetProperty("scene").GetString());
        Assert.Equal(3, root.GetProperty("level").GetInt32());
        Assert.Equal("Launch", root.GetProperty("events")[0].GetString());
        Assert.Equal(3, root.GetProperty("prefs").GetProperty("CurrentLevel").GetInt32());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, root.GetProperty("car").ValueKind);
    }
}
