/*
 * Checks the game's command line and startup from outside, by exit code, printed text and the
 * preference file. Each test starts at least one headless process, either through GameProcess.Run
 * with bare flags or through RunScript with a script on standard input. Dumps are then compared
 * with what the script and flags should have produced.
 */
namespace Skidspot.EndToEnd.Tests.Headless;

public sealed class HeadlessRunTests : GameTest
{
    [Fact]
    public void Help_lists_the_flags_and_exits_zero()
    {
        var r = GameProcess.Run(new[] { "--help" });
        Assert.Equal(0, r.ExitCode);
        foreach (var flag in new[] { "--headless", "--frame-time", "--script", "--prefs", "--scene", "--lang", "--seed", "--screenshot", "--window" })
            Assert.Contains(flag, r.Output);
    }

    [Fact]
    public void Bad_flag_and_faulty_script_line_exit_with_code_2_and_say_where()
    {
        var bad = GameProcess.Run(new[] { "--frobnicate" });
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--frobnicate", bad.Error);

        var (r, _) = RunScript("wait 0.1\ndump\nwiggle 3\n");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("line 3", r.Error);
        Assert.Contains("wiggle", r.Error);
    }

    [Fact]
    public void Boot_prepares_the_store_and_reaches_the_game_scene()
    {
        var (r, dumps) = RunScript("network off\nwait 3\ndump\n", "--seed", "3", "--clock", "2026-06-01T12:00:00");
        Assert.True(r.ExitCode == 0, r.Error);
        var dump = Assert.Single(dumps);
        Assert.Equal("GameScene", dump.GetProperty("scene").GetString());
        // A fresh store offers no daily gift, which leaves the scene in the Default state.
        Assert.Equal("Default", dump.GetProperty("state").GetString());
        Assert.Equal(0, dump.GetProperty("coins").GetInt32());
        // SkinsData is itself JSON stored as a string, so the check compares its opening text,
        // where the first skin is already open.
        Assert.StartsWith("{\"SkinsList\":[{\"SkinId\":\"Skin_1\",\"IsOpen\":true}", dump.GetProperty("prefs").GetProperty("SkinsData").GetString());
        Assert.True(File.Exists(Prefs));
    }

    [Fact]
    public void Same_script_and_seed_give_the_same_dump_in_two_processes()
    {
        const string script = "wait 0.7\npref set Currency int 12\nscene load GameScene\nframes 5\ndump\n";
        // Each run gets its own preference file, so the second cannot start from what the first
        // stored; seed and clock are equal in both.
        var (a, da) = GameProcess.RunScript(script, PathOf("a.json"), "--seed", "9", "--clock", "2026-06-01T12:00:00");
        var (b, db) = GameProcess.RunScript(script, PathOf("b.json"), "--seed", "9", "--clock", "2026-06-01T12:00:00");
        Assert.Equal(0, a.ExitCode);
        Assert.Equal(0, b.ExitCode);
        // Raw text is compared, so a changed field order or number format also fails.
        Assert.Equal(da[0].GetRawText(), db[0].GetRawText());
        // Shows that the script's value reached the scene, which two equal dumps alone would not.
        Assert.Equal(12, da[0].GetProperty("coins").GetInt32());
    }

    [Fact]
    public void Damaged_preference_file_starts_with_defaults_and_is_kept_beside()
    {
        // The closing braces are missing, so this is not valid JSON.
        File.WriteAllText(Prefs, "{\"CurrentLevel\": {\"t\":\"int\", \"v\": 5"); // cut off mid-write
        var (r, dumps) = RunScript("network off\nwait 3\ndump\n");
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Equal("GameScene", dumps[0].GetProperty("scene").GetString());
        Assert.Contains(Directory.GetFiles(Dir), f => Path.GetFileName(f).StartsWith("prefs.json.damaged", StringComparison.Ordinal));
    }
}
