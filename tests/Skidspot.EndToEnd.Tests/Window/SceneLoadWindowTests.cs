namespace Skidspot.EndToEnd.Tests.Window;

/// <summary>
/// A scene loaded during play (a restart, the next level) is built at the end of a frame and its
/// components start at the beginning of the next. The window must not show the frame in between: the
/// level's ground without its road, the interface in its unset places. The picture asked for right after
/// the load must already show the level.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Lane", "Window")]
public sealed class SceneLoadWindowTests : GameTest
{
    [WindowFact]
    public void The_first_picture_after_a_reload_shows_the_road()
    {
        string script = PathOf("reload.txt");
        string first = PathOf("after-load.png"), next = PathOf("next.png");
        File.WriteAllText(script, $"""
            pref set LastDate string 2999-01-01T00:00:00
            wait 1
            scene load GameScene
            screenshot {first}
            frames 1
            screenshot {next}
            frames 1
            """);
        var run = WindowRunner.Run([
            "--scene", "GameScene", "--level", "3", "--offline", "--seed", "1", "--frame-time", "0.0166667",
            "--prefs", PathOf("prefs.json"), "--script", script,
        ]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");

        foreach (var file in new[] { first, next })
        {
            var picture = Picture.Load(file);
            // Up the middle of the screen, between the car and the bay: asphalt, not the grass under it.
            int grass = 0, samples = 0;
            for (int y = picture.Height * 3 / 10; y < picture.Height * 7 / 10; y += 4, samples++)
            {
                var (r, g, b) = picture.At(picture.Width / 2, y);
                if (g > r + 25 && g > b + 25) grass++;
            }
            Assert.True(grass * 10 < samples, $"{Path.GetFileName(file)}: {grass} of {samples} samples up the middle are grass, the road is missing");
        }
    }
}
