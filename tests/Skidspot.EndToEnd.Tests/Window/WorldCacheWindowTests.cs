using System.Globalization;
using System.Text.RegularExpressions;

namespace Skidspot.EndToEnd.Tests.Window;

/// <summary>
/// The world cache (sky and static batches kept with their depth while the view stands still, copied into
/// each frame, <c>--world-cache</c>) against drawing them every frame: the same moment, stepped by a
/// fixed frame time, must look the same, and the cached run must really have served its frames from the
/// cache. (Allocation is not checked here: the frames after a screenshot allocate a little in either run.)
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Lane", "Window")]
public sealed partial class WorldCacheWindowTests : GameTest
{
    private const string StoredPrefs = """{"version":1,"ints":{},"floats":{},"texts":{"LastDate":"2026-01-01T13:00:00"}}""";
    // Aiming and holding still: the view widens with the aim, settles, and then stays as it is.
    private const string Aim = "wait 0.5\ntouch down 0.5 0.6\nwait 0.3\ntouch move 0.6 0.6\nwait 3.0\n";

    [WindowTheory]
    // Trees, kerbs and bays in the batches, the car, the dots and the shadows drawn over them.
    [InlineData("level1", "--level 1")]
    // Snow: the pressed field is a writable mesh drawn each frame over the cached ground.
    [InlineData("level11", "--level 11")]
    public void CachedWorldLooksLikeTheWorldDrawnEachFrame(string name, string level)
    {
        var cached = Shoot(name + "-cached", level, cache: true, out var output);
        var drawn = Shoot(name + "-drawn", level, cache: false, out var drawnOutput);

        var (any, beyond) = cached.Differences(drawn, tolerance: 8);
        // A stale or misplaced copy, or one without depth (the car would vanish under the road), touches
        // thousands of pixels; the copy of depth may round a pixel or two where a moving part meets the ground.
        Assert.True(any <= 8, $"{name}: {any} pixels differ from the world drawn each frame ({beyond} visibly)");

        var (hits, frames) = Measured(name, output);
        Assert.True(frames > 0 && hits >= frames * 0.9, $"{name}: {hits} of {frames} measured frames came from the cache");
        var (drawnHits, _) = Measured(name, drawnOutput);
        Assert.Equal(0, drawnHits);
    }

    private static (long Hits, long Frames) Measured(string name, string output)
    {
        var m = MeasureLine().Match(output);
        Assert.True(m.Success, $"{name}: no measurement in\n{output}");
        return (long.Parse(m.Groups["hits"].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups["frames"].Value, CultureInfo.InvariantCulture));
    }

    private Picture Shoot(string name, string level, bool cache, out string output)
    {
        string shot = PathOf(name + ".png");
        string scriptFile = PathOf(name + ".txt");
        string prefs = PathOf(name + ".json");
        File.WriteAllText(scriptFile, Aim + $"screenshot {shot}\nwait 3600\n");
        File.WriteAllText(prefs, StoredPrefs);
        var args = new List<string> { "--scene", "GameScene" };
        args.AddRange(level.Split(' '));
        args.AddRange([
            "--offline", "--seed", "1", "--clock", "2026-01-01T12:00:00", "--frame-time", "0.0166667",
            "--prefs", prefs, "--script", scriptFile, "--measure", "1", "--measure-from", "3.9",
        ]);
        if (cache) args.Add("--world-cache");
        var run = WindowRunner.Run([.. args]);
        Assert.True(run.ExitCode == 0, $"{name}: exit {run.ExitCode}\n{run.Errors}");
        output = run.Output;
        return Picture.Load(shot);
    }

    [GeneratedRegex(@"static-rebuilds \d+ world-cache (?<hits>\d+)/(?<frames>\d+)")]
    private static partial Regex MeasureLine();
}
