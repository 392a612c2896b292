using Skidspot.EndToEnd.Tests.Window;

namespace Skidspot.EndToEnd.Tests.Themes;

/// <summary>A night road in a real window: the lamps' pools of light brighten the tarmac with warm light.</summary>
[Collection(WindowCollection.Name)]
[Trait("Lane", "Window")]
public sealed class NightWindowTests : GameTest
{
    // The bright core of a pool: the warm lamp colour laid over the blue night tarmac, so still bluish
    // underneath. Lit windows, the bay and the coins are brighter; the yellow kerbs hold far less blue.
    private static bool PoolCore(int r, int g, int b) => r is > 110 and < 200 && r - b > 40 && g > 0.7f * r && b > 70;

    [WindowFact]
    public void Lamp_pools_brighten_the_night_road()
    {
        var shot = PathOf("night.png");
        var script = PathOf("script.txt");
        File.WriteAllText(script, $"""
            wait 1.5
            touch down 0.5 0.75
            wait 0.4
            touch move 0.56 0.75
            wait 0.6
            screenshot {shot}
            """);
        var run = WindowRunner.Run("--scene", "GameScene", "--offline", "--test-level", "Themes/Preview/NightCity",
            "--window", "540x960", "--script", script, "--prefs", PathOf("prefs.json"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        var pic = Picture.Load(shot);

        // Three lamps stand by the road; each pool's core covers a few thousand pixels at this size.
        var cores = pic.Centroid(PoolCore);
        Assert.True(cores.Count > 3000, $"{cores.Count} pixels of lamp light");
        // And they lie on the road's lower half, where the lamps are, not up among the towers.
        Assert.InRange(cores.YUp, 200, 700);
    }
}
