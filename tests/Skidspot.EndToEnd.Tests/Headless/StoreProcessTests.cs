/*
 * Exercises the preference store across process boundaries: a store already in use, paths that
 * cannot hold one, and a file with an invalid byte. The first test starts its long-running game
 * directly, because GameProcess.Run would wait for it to exit, and uses RunScript for the rivals.
 * The others prepare a path or file, run one short script, and check the exit code, the error text
 * and what is left on disk.
 */
using System.Diagnostics;

namespace Skidspot.EndToEnd.Tests.Headless;

/// <summary>The store as separate game processes see it: one game per store, and paths that are no store are refused with one line.</summary>
public sealed class StoreProcessTests : GameTest
{
    [Fact]
    public void A_second_game_on_the_same_store_says_so_and_exits_2_without_writing()
    {
        string prefs = PathOf("prefs.json");
        string longScript = PathOf("long.txt");
        // The huge frame count keeps the first game running while the second one tries the same
        // store.
        File.WriteAllText(longScript, "pref set Currency int 80\nframes 10000000\n");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.GameDll, "--headless", "--offline", "--prefs", prefs, "--script", longScript }) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var first = Process.Start(psi)!;
        // The finally block kills the first game even when an assertion fails, so it does not
        // outlive the test.
        try
        {
            // Wait until the first game has written its coins (it holds the store from then on).
            var until = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < until && !(File.Exists(prefs) && File.ReadAllText(prefs).Contains("\"Currency\": 80"))) Thread.Sleep(100);
            // Fails here if the 60 seconds ran out without the coins being written.
            Assert.Contains("\"Currency\": 80", File.ReadAllText(prefs));

            var (second, dumps) = GameProcess.RunScript("pref set Currency int 100\ndump\n", prefs);
            Assert.Equal(2, second.ExitCode);
            Assert.Empty(dumps);
            Assert.Contains("another Skidspot is already playing", second.Error);
            // Trim drops the final line break, which would otherwise count as a second line.
            Assert.Single(second.Error.Trim().Split('\n'));
            // Still 80, not the 100 that the second script tried to set.
            Assert.Contains("\"Currency\": 80", File.ReadAllText(prefs));
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            // Waits for the process to be really gone, because the next run needs the store
            // released.
            first.WaitForExit();
        }
        // Once the first game is gone (even killed), the store opens again.
        var (after, afterDumps) = GameProcess.RunScript("dump\n", prefs, "--offline");
        Assert.True(after.ExitCode == 0, after.Error);
        Assert.Equal(80, afterDumps.Single().GetProperty("prefs").GetProperty("Currency").GetInt32());
    }

    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("under a file", "is a file, not a folder")]
    [InlineData("device", "device")]
    public void A_prefs_path_that_is_no_store_exits_2_with_one_line_and_is_left_alone(string _case, string _says)
    {
        string path = _case switch
        {
            "folder" => Directory.CreateDirectory(PathOf("dir")).FullName,
            "under a file" => Path.Combine(WriteText("plain.txt", "keep me"), "prefs.json"),
            _ => "/dev/null",
        };
        var (r, dumps) = GameProcess.RunScript("dump\n", path);
        Assert.Equal(2, r.ExitCode);
        Assert.Empty(dumps);
        Assert.Contains(_says, r.Error);
        // This is how .NET stack trace lines begin, so an unhandled exception would fail here.
        Assert.DoesNotContain("   at ", r.Error);
        if (_case == "under a file") Assert.Equal("keep me", File.ReadAllText(PathOf("plain.txt")));
        // The path must still be a device, not replaced by an ordinary file.
        if (_case == "device") Assert.Equal(Engine.Services.FileKind.Special, Engine.Services.FileKinds.Of("/dev/null"));
    }

    [Fact]
    public void A_store_with_a_byte_that_is_not_UTF8_starts_with_what_it_could_read_and_keeps_the_original_aside()
    {
        string prefs = PathOf("p.json");
        // 0xB6 is a UTF-8 continuation byte with no lead byte before it, which makes the skin's
        // text invalid while the coins stay readable.
        byte[] bytes = [.. "{\"version\":1,\"ints\":{\"Currency\":5},\"floats\":{},\"texts\":{\"CurrentSkin\":\"Skin_"u8, 0xB6, .. "\"}}"u8];
        File.WriteAllBytes(prefs, bytes);
        var (r, dumps) = GameProcess.RunScript("scene load GameScene\nframes 2\ndump\n", prefs, "--offline");
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Equal(5, dumps.Single().GetProperty("coins").GetInt32());
        var aside = Assert.Single(Directory.GetFiles(Dir, "p.json.damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    private string WriteText(string _name, string _text)
    {
        File.WriteAllText(PathOf(_name), _text);
        return PathOf(_name);
    }
}
