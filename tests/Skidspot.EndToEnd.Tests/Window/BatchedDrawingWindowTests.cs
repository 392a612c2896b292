using System.Globalization;
using System.Text.RegularExpressions;

namespace Skidspot.EndToEnd.Tests.Window;

/// <summary>
/// The batched drawing (small meshes in shared buffers and kept while they do not change, static batches
/// in chunks culled one by one with their undersides left out and their light worked out when built,
/// interface pictures on atlas pages, labels and pictures in two open runs, the world skipped under an
/// opaque screen) against the reference drawing
/// of <c>--draw-unbatched</c>, where every mesh and picture is drawn on its own and in order. Both runs
/// step the game by a fixed frame time, so the two screenshots show the same moment and must match;
/// the batched run also measures itself, and its draw calls and allocations must stay within bounds.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Lane", "Window")]
public sealed partial class BatchedDrawingWindowTests : GameTest
{
    // The day's gift already taken, so a level start shows the level.
    private const string StoredPrefs = """{"version":1,"ints":{},"floats":{},"texts":{"LastDate":"2026-01-01T13:00:00"}}""";

    [WindowTheory]
    // Level 1 while aiming: the car's parts, the dots (opaque cores, see-through rims), trees and shadows.
    [InlineData("aiming", "GameScene --level 1", "wait 0.5\ntouch down 0.5 0.6\nwait 0.3\ntouch move 0.6 0.6\nwait 1.2\n", 30, 2.5, true)]
    // Mid-drift: every part of the car moves each frame, so nothing of the last frame's batch may stay.
    [InlineData("drifting", "GameScene --level 1", "wait 0.5\ntouch down 0.5 0.6\nwait 0.4\ntouch move 0.6 0.6\nwait 0.3\ntouch up\nwait 0.6\n", 30, 1.8, false)]
    // A snow field with trees and fences on every side: static chunks in and out of view, lit when built.
    [InlineData("snow", "GameScene --level 11", "wait 0.5\ntouch down 0.5 0.6\nwait 0.3\ntouch move 0.6 0.6\nwait 1.2\n", 30, 2.5, true)]
    // The garage: cards, icons and labels over each other, and the car on its podium by an interface camera.
    [InlineData("garage", "SkinsScene", "wait 1.5\n", 40, 2.5, true)]
    // The chest room: an opaque backdrop over the level, the car drawn above it. The room itself still
    // allocates now and then after it opened, so only its picture and its draw calls are checked.
    [InlineData("chest", "ChestPreview", "wait 2.5\n", 40, 5.0, false)]
    public void BatchedPictureMatchesTheReferenceWithFewDrawCalls(string name, string scene, string script, int maxDrawCalls, double measureFrom, bool allocationFree)
    {
        var batched = Shoot(name + "-batched", scene, script, measureFrom, unbatched: false, out var output);
        var reference = Shoot(name + "-reference", scene, script, measureFrom, unbatched: true, out var referenceOutput);

        var (any, beyond) = batched.Differences(reference, tolerance: 8);
        int pixels = batched.Width * batched.Height;
        // A shifted colour or a missing part would touch far more pixels than the few edge pixels that
        // the different order of blended triangles may round otherwise.
        Assert.True(beyond <= pixels / 2000, $"{name}: {beyond} pixels differ visibly from the reference ({any} at all)");
        Assert.True(any <= pixels / 200, $"{name}: {any} pixels differ from the reference");

        var (draws, bytes) = Measured(name, output);
        var (referenceDraws, _) = Measured(name, referenceOutput);
        // Otherwise the comparison above compared nothing.
        Assert.True(referenceDraws > draws * 2, $"{name}: the reference drew {referenceDraws} calls, the batched picture {draws}");
        Assert.True(draws <= maxDrawCalls, $"{name}: {draws} draw calls per frame, at most {maxDrawCalls} wanted");
        if (allocationFree && bytes != 0)
        {
            // The game keeps background collections, and while one runs the thread's allocation counter can
            // rise by up to a few KB without anything allocated on it (docs/TESTING.md, "Allocation tests").
            // The run is stepped by a fixed frame time, so a real allocation comes back in the same run
            // again; a reading that does not come back was not the game's.
            Shoot(name + "-again", scene, script, measureFrom, unbatched: false, out var again);
            var (_, bytesAgain) = Measured(name, again);
            Assert.True(bytesAgain == 0, $"{name}: {bytes} and then {bytesAgain} bytes allocated per frame while nothing happens");
        }
    }

    private static (double Draws, double Bytes) Measured(string name, string output)
    {
        var m = MeasureLine().Match(output);
        Assert.True(m.Success, $"{name}: no measurement in\n{output}");
        return (double.Parse(m.Groups["draws"].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups["bytes"].Value, CultureInfo.InvariantCulture));
    }

    private Picture Shoot(string name, string scene, string script, double measureFrom, bool unbatched, out string output)
    {
        string shot = PathOf(name + ".png");
        string scriptFile = PathOf(name + ".txt");
        string prefs = PathOf(name + ".json");
        // The picture at a fixed moment of game time; then a second of measured frames.
        File.WriteAllText(scriptFile, script + $"screenshot {shot}\nwait 3600\n");
        File.WriteAllText(prefs, StoredPrefs);
        var args = new List<string>(scene.Split(' '))
        {
            "--offline", "--seed", "1", "--clock", "2026-01-01T12:00:00", "--frame-time", "0.0166667",
            "--prefs", prefs, "--script", scriptFile,
        };
        args.Insert(0, "--scene");
        args.AddRange(["--measure", "1", "--measure-from", measureFrom.ToString(CultureInfo.InvariantCulture)]);
        if (unbatched) args.Add("--draw-unbatched");
        var run = WindowRunner.Run([.. args]);
        Assert.True(run.ExitCode == 0, $"{name}: exit {run.ExitCode}\n{run.Errors}");
        output = run.Output;
        return Picture.Load(shot);
    }

    [GeneratedRegex(@"measure: fps [\d.]+ drawcalls (?<draws>[\d.]+) ui-drawcalls [\d.]+ allocated (?<bytes>[\d.]+) B/frame")]
    private static partial Regex MeasureLine();
}
