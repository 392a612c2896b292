using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Game.Scenes;
using Skidspot.Game.Previews;

namespace Skidspot.EndToEnd.Tests.Window;

/// <summary>
/// Opens the showcase in a real window, takes screenshots and checks them against what the scene
/// must show: the sky at the top, the red box on the left and the blue box on the right where the
/// camera puts them, lit faces, and a busy (not blank, black or flat) picture.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Lane", "Window")]
public sealed class ShowcaseWindowTests : GameTest
{
    private static bool Reddish(int r, int g, int b) => r > 150 && g < 110 && b < 110;
    // Deeper than the sky, whose blue sits less than 80 above its green.
    private static bool Bluish(int r, int g, int b) => b > 150 && r < 100 && b - g > 88;

    private string Script(string body)
    {
        var path = PathOf("script.txt");
        File.WriteAllText(path, body);
        return path;
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(640, 880)]
    public void Screenshot_ShowsSkyAndBoxesWhereTheCameraPutsThem(int width, int height)
    {
        var shot = PathOf("shot.png");
        var run = WindowRunner.Run("--scene", "Showcase", "--window", $"{width}x{height}", "--script", Script($"wait 1\nscreenshot {shot}\n"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        var pic = Picture.Load(shot);
        Assert.Equal((width, height), (pic.Width, pic.Height));

        // Not blank, black or flat.
        Assert.True(pic.DistinctColours() > 200, $"only {pic.DistinctColours()} colours");

        // Sky: the top colour of the gradient at the top edge.
        var top = pic.At(width / 2, height - 2);
        Assert.True(Picture.Near(top, ShowcaseScene.SkyTop, 30), $"top of the picture is {top}, not sky blue");

        // Boxes: their pixels centre near the camera's projection of each box, red left of blue.
        var topFaceAt = ShowcaseScene.RedBoxPosition + new Vector3(0, 0.9f, 0);
        var frontFaceAt = ShowcaseScene.RedBoxPosition + new Vector3(0, 0, -0.9f);
        var layout = ShowcaseLayout.For(width, height, ShowcaseScene.RedBoxPosition, ShowcaseScene.BlueBoxPosition, topFaceAt, frontFaceAt);
        var redAt = layout.Project(ShowcaseScene.RedBoxPosition);
        var blueAt = layout.Project(ShowcaseScene.BlueBoxPosition);
        // The 3D view between the header card and the garage card (the garage's swatches are red and blue too).
        double below = layout["GaragePanel"].YMax + 2, above = layout["HeaderPanel"].YMin - 2;
        Assert.True(redAt.X < width / 2f && blueAt.X > width / 2f, "the camera itself puts the boxes on the wrong sides");
        var red = pic.Centroid(Reddish, below, above);
        var blue = pic.Centroid(Bluish, below, above);
        Assert.True(red.Count > width * height / 200, $"too few red pixels ({red.Count})");
        Assert.True(blue.Count > width * height / 200, $"too few blue pixels ({blue.Count})");
        float tolerance = Math.Min(width, height) * 0.08f;
        Assert.True(Vector2.Distance(new Vector2((float)red.X, (float)red.YUp), redAt) < tolerance, $"red box drawn at ({red.X:F0}, {red.YUp:F0}), expected near {redAt}");
        Assert.True(Vector2.Distance(new Vector2((float)blue.X, (float)blue.YUp), blueAt) < tolerance, $"blue box drawn at ({blue.X:F0}, {blue.YUp:F0}), expected near {blueAt}");

        // Lit: the sun comes from above and behind the camera, so the box's top is brighter than its front.
        var topFace = layout.Project(topFaceAt);
        var frontFace = layout.Project(frontFaceAt);
        var topColour = pic.At((int)topFace.X, (int)topFace.Y);
        var frontColour = pic.At((int)frontFace.X, (int)frontFace.Y);
        Assert.True(Reddish(topColour.R, topColour.G, topColour.B) && Reddish(frontColour.R, frontColour.G, frontColour.B),
            $"red box faces are {topColour} and {frontColour}");
        Assert.True(topColour.R + topColour.G > frontColour.R + frontColour.G + 20, $"top {topColour} is not lit more than front {frontColour}");
    }

    [WindowFact]
    public void HeldMouseButton_IsTheFirstFinger_AndResizingFollowsTheWindow()
    {
        // The pink ball rolls to the ground point under finger 0; the picture is taken at exit, on SIGTERM,
        // with the button still held, after the window was resized to 600x800. The point is on the road
        // between the header and the garage card: a press on the interface leaves the ball alone.
        var shot = PathOf("pointer.png");
        var run = WindowRunner.RunShell($$"""
            set -e
            $HOST --scene Showcase --screenshot '{{shot}}' &
            pid=$!
            for i in $(seq 1 100); do w=$(xdotool search --onlyvisible --name "^Skidspot$" | tail -1 || true); [ -n "$w" ] && break; sleep 0.1; done
            sleep 0.5
            xdotool windowsize "$w" 600 800
            sleep 0.5
            xdotool mousemove --window "$w" 300 420
            sleep 0.2
            xdotool mousedown 1
            sleep 0.7
            kill -TERM $pid
            wait $pid
            xdotool mouseup 1
            """);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        var pic = Picture.Load(shot);
        Assert.Equal((600, 800), (pic.Width, pic.Height));
        var ball = pic.Centroid(static (r, g, b) => r > 200 && b > 130 && g < 175 && b - g > 20);
        Assert.True(ball.Count > 500, $"too few ball pixels ({ball.Count})");
        // Mouse (300, 420) from the top-left is (300, 380) from the bottom-left.
        Assert.True(Math.Abs(ball.X - 300) < 40 && Math.Abs(ball.YUp - 380) < 50, $"ball drawn at ({ball.X:F0}, {ball.YUp:F0}), pointer at (300, 380)");
    }

    [WindowTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void F11_TogglesFullScreen(int presses)
    {
        var shot = PathOf("f11.png");
        var keys = string.Join("; sleep 0.5; ", Enumerable.Repeat("xdotool key --window \"$w\" F11", presses));
        var run = WindowRunner.RunShell($$"""
            set -e
            $HOST --scene Showcase --screenshot '{{shot}}' &
            pid=$!
            for i in $(seq 1 100); do w=$(xdotool search --onlyvisible --name "^Skidspot$" | tail -1 || true); [ -n "$w" ] && break; sleep 0.1; done
            echo "display $(xdotool getdisplaygeometry)"
            sleep 0.5
            {{keys}}
            sleep 0.7
            kill -TERM $pid
            wait $pid
            """);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        var display = run.Output.Split('\n').First(l => l.StartsWith("display ")).Split(' ');
        var (width, height) = presses % 2 == 1 ? (int.Parse(display[1]), int.Parse(display[2])) : (540, 960);
        var pic = Picture.Load(shot);
        Assert.Equal((width, height), (pic.Width, pic.Height));
        // The whole picture is drawn: the game's portrait column (the whole screen when it is portrait)
        // shows sky across its top, and any room beside it the dimmed backdrop, not the black of an
        // uncovered screen.
        var play = Skidspot.Desktop.PlayArea.Fit(width, height);
        foreach (int x in new[] { play.X + 2, play.X + play.Width / 2, play.Right - 3 })
            Assert.True(Picture.Near(pic.At(x, height - 2), ShowcaseScene.SkyTop, 30), $"top at x {x} is {pic.At(x, height - 2)}");
        if (play.X > 4)
        {
            foreach (int x in new[] { 2, width - 3 })
            {
                var side = pic.At(x, height / 2);
                Assert.True(side.R + side.G + side.B > 60, $"beside the column at x {x} the screen is black: {side}");
            }
        }
    }

    [WindowFact]
    public void StaticGeometry_IsBatched_SoTheShowcaseCostsAFewDrawCalls()
    {
        // 26 static boxes, posts, a ramp and a pillar share one batch, the sliding pair another; drawn one by
        // one they would be 36 calls. The slide must not rebuild the batches every frame. The interface (about
        // 50 elements, the twelve swatches with their gloss sharing one sprite) batches by texture and clip.
        var run = WindowRunner.Run("--scene", "Showcase", "--prefs", PathOf("prefs.json"), "--measure", "1");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        var line = run.Output.Split('\n').First(l => l.StartsWith("measure:"));
        var words = line.Split(' ');
        double Word(string key) => double.Parse(words[Array.IndexOf(words, key) + 1], System.Globalization.CultureInfo.InvariantCulture);
        double drawCalls = Word("drawcalls"), interfaceCalls = Word("ui-drawcalls"), rebuilds = Word("static-rebuilds");
        Assert.InRange(drawCalls - interfaceCalls, 6, 11);
        Assert.InRange(interfaceCalls, 4, 18);
        Assert.InRange(rebuilds, 1, 3);
        Assert.InRange(Word("allocated"), 0, 16); // bytes per frame: any per-frame allocation is more
    }

    [WindowFact]
    public void ScreenshotFlag_WritesThePictureAtExit()
    {
        var shot = PathOf("exit.png");
        var run = WindowRunner.Run("--scene", "Showcase", "--screenshot", shot, "--script", Script("frames 10\n"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        var pic = Picture.Load(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColours() > 200);
    }

    [WindowFact]
    public void FaultyScriptLine_StopsWithExitCodeTwoAndNamesTheLine()
    {
        var run = WindowRunner.Run("--scene", "Showcase", "--script", Script("frames 2\nfly to the moon\n"));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("line 2", run.Errors);
    }
}
