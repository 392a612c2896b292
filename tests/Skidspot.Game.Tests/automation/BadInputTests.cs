/*
 * Feeds wrong flags, wrong script lines and extreme clock or preference values to the code that
 * has to refuse or absorb them, and checks the outcome's wording. Flag cases pass through
 * CommandLine.Parse and then LaunchChecks.CheckFiles. Script cases stop in ScriptParser.Parse, or
 * in ScriptRunner.BeforeFrame where only the running clock can tell. The files a case needs are
 * written into a temporary folder that belongs to one test instance and goes in Dispose.
 */
using System.Text.Json;
using Skidspot.Engine.Services;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;

namespace Skidspot.Game.Tests.Automation;

/// <summary>Flags and script lines a tester can get wrong: each is one clear line (exit 2 in the process), never a stack trace or a run that never ends.</summary>
public sealed class BadInputTests : GameFixture
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skidspot-bad-input-").FullName;

    public override void Dispose()
    {
        base.Dispose();
        // The tests leave files and a subfolder here, and without the recursive flag
        // Directory.Delete throws on a folder that is not empty.
        Directory.Delete(_dir, recursive: true);
    }

    private string Write(string _name, byte[] _bytes)
    {
        string path = Path.Combine(_dir, _name);
        File.WriteAllBytes(path, _bytes);
        return path;
    }

    [Theory]
    [InlineData("font that is not a font", "not a TrueType")]
    [InlineData("font too short", "too short")]
    [InlineData("font missing", "does not exist")]
    [InlineData("font a folder", "is a folder")]
    [InlineData("script a folder", "is a folder")]
    [InlineData("script missing", "does not exist")]
    [InlineData("prefs empty", "--prefs")]
    [InlineData("frame time too short", "--frame-time")]
    public void Flags_naming_unusable_files_or_values_fail_with_one_line(string _case, string _says)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "folder"));
        // A new case needs its own arm: an unmatched name falls through to the frame-time
        // arguments.
        string[] args = _case switch
        {
            "font that is not a font" => ["--font", Write("nf.ttf", System.Text.Encoding.ASCII.GetBytes("just some words, no glyphs here"))],
            "font too short" => ["--font", Write("short.ttf", [0, 1, 0, 0])],
            "font missing" => ["--font", Path.Combine(_dir, "missing.ttf")],
            "font a folder" => ["--font", Path.Combine(_dir, "folder")],
            "script a folder" => ["--headless", "--script", Path.Combine(_dir, "folder")],
            "script missing" => ["--headless", "--script", Path.Combine(_dir, "none.txt")],
            "prefs empty" => ["--prefs", ""],
            _ => ["--frame-time", "1e-30"],
        };
        // Parsing and checking share the lambda, so either may refuse the flags, but Assert.Throws
        // accepts exactly UsageException and no derived type.
        var e = Assert.Throws<UsageException>(() => LaunchChecks.CheckFiles(CommandLine.Parse(args)));
        Assert.Contains(_says, e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }

    [Fact]
    public void A_real_font_passes()
    {
        // The same four opening bytes are refused as too short when they stand alone; here ten
        // more follow, and no glyph data is needed to pass.
        var ttf = Write("ok.ttf", [0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0, 0, 0]);
        LaunchChecks.CheckFiles(CommandLine.Parse(["--font", ttf]));
        Assert.Null(LaunchChecks.FontProblem(ttf));
    }

    /// <summary>
    /// 86401 is one more than the seconds in a day (24 × 3600), and 10000001 one more than ten
    /// million. NaN compares false with every bound, so a plain range test cannot be relied on to
    /// catch it.
    /// </summary>
    [Theory]
    [InlineData("wait 1e30", "at most")]
    [InlineData("wait 86401", "at most")]
    [InlineData("frames 2147483647", "at most")]
    [InlineData("frames 10000001", "at most")]
    [InlineData("clock advance 1e15", "1000 years")]
    [InlineData("clock advance -1e15", "1000 years")]
    [InlineData("clock advance NaN", "must be a number")]
    public void Script_lines_that_would_never_end_or_overflow_are_refused_before_anything_runs(string _line, string _says)
    {
        // The valid "dump" line in front makes the refused line number 2, so the test also pins
        // counting from one. No runner is built, so the refusal comes from parsing alone.
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("dump\n" + _line + "\n"));
        Assert.Equal(2, e.LineNumber);
        Assert.Contains(_says, e.Message);
    }

    /// <summary>
    /// Neither advance is too large in itself, so parsing accepts both. Ten seconds into the
    /// calendar minus an hour falls before its start, and 23:59:00 on the last day plus an hour
    /// runs past its end.
    /// </summary>
    [Theory]
    [InlineData("clock set 0001-01-01T00:00:10\nclock advance -3600\n")]
    [InlineData("clock set 9999-12-31T23:59:00\nclock advance 3600\n")]
    public void Moving_the_clock_off_the_calendar_stops_the_run_at_that_line(string _script)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(_script), TextWriter.Null) { Clock = Clock };
        var e = Assert.Throws<ScriptException>(() => runner.BeforeFrame(Runtime, new HeadlessHost()));
        Assert.Equal(2, e.LineNumber);
        Assert.Contains("calendar", e.Message);
        _ = Runtime.Device.Now; // the clock itself still reads
    }

    [Fact]
    public void The_device_clock_stands_at_the_calendars_end_instead_of_failing()
    {
        Clock.Set(new DateTime(9999, 12, 31, 23, 59, 59));
        // Three seconds from one second before midnight would pass the end by about two, so the
        // reading has to be held at DateTime.MaxValue.
        Run(3f);
        Assert.Equal(DateTime.MaxValue.Ticks, Runtime.Device.Now.Ticks);
        // A day after the last day (a daily gift collected then) is still the last day.
        Assert.Equal(DateTime.MaxValue, DeviceServices.AddClamped(Runtime.Device.Now, TimeSpan.FromDays(1)));
        Assert.Equal(DateTime.MinValue, DeviceServices.AddClamped(new DateTime(1, 1, 1, 0, 0, 5), TimeSpan.FromDays(-1)));
    }

    [Fact]
    public void A_dump_writes_numbers_JSON_has_no_form_for_as_strings()
    {
        Runtime.Prefs.SetFloat("a", float.NaN);
        Runtime.Prefs.SetFloat("b", float.PositiveInfinity);
        Runtime.Prefs.SetFloat("c", float.NegativeInfinity);
        Runtime.Prefs.SetFloat("d", 0.25f);
        var prefs = JsonDocument.Parse(StateDump.Write(Runtime)).RootElement.GetProperty("prefs");
        // GetString throws on a JSON number and GetDouble on a JSON string, so these getters check
        // the kind of each value as well as its content.
        Assert.Equal("NaN", prefs.GetProperty("a").GetString());
        Assert.Equal("Infinity", prefs.GetProperty("b").GetString());
        Assert.Equal("-Infinity", prefs.GetProperty("c").GetString());
        Assert.Equal(0.25, prefs.GetProperty("d").GetDouble());
    }
}
