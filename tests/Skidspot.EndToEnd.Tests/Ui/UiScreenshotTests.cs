/*
 * Runs the sample panel in a real window and judges it by the pixels of a captured frame and by
 * its reaction to xdotool input. The game loop occupies the test thread, so a second thread drives
 * it: it waits for frames, requests the screenshot, moves the mouse and finally asks the game to
 * exit. Both threads share the game object, and the driver paces itself by the count of drawn
 * frames. Assertions start only after the loop has returned and the driver has been joined.
 */
using System.Numerics;
using Skidspot.Desktop.Ui;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Xunit.Abstractions;

namespace Skidspot.EndToEnd.Tests.Ui;

/// <summary>Draws the sample panel in a real window (under Xvfb when there is no display) and checks its pixels.</summary>
[Collection(WindowCollection.Name)]
[Trait("Lane", "Window")]
public sealed class UiScreenshotTests(ITestOutputHelper output)
{
    /// <summary>
    /// Used for the window, the y flips and the row stride when indexing the captured frame, so
    /// they must match the frame's real size.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>
    /// One window run (the window library supports one window per process): the first frames are
    /// checked pixel by pixel, then the real mouse clicks and drags through xdotool.
    /// </summary>
    [SkippableFact]
    public void Sample_panel_draws_finished_looking_elements_and_answers_the_real_mouse()
    {
        // Must come before the game is created: when it starts a private server, it also sets
        // DISPLAY for native code.
        var display = XvfbDisplay.Acquire(out var reason);
        Skip.If(display is null, reason);
        // Selects OpenAL Soft's null output, so the run needs no sound device.
        XvfbDisplay.SetNativeEnvironment("ALSOFT_DRIVERS", "null");

        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        var file = Path.Combine(dir, "ui-sample-panel.png");
        using var game = new UiPreviewGame(Width, Height, frames: 0, screenshotPath: null, fontPath: null);
        Exception? failure = null;
        float contentBefore = 0, contentAfter = 0;
        bool mouse = Xdo.Available;
        // game.Run blocks the test thread, so the waiting and input happen here. Exceptions are
        // kept in a local, because one escaping a thread would end the test process.
        var driver = new Thread(() =>
        {
            try
            {
                WaitFrames(game, 8);
                game.RequestScreenshot(file);
                // Gives the request two frames before the mouse starts changing the panel.
                WaitFrames(game, 2);
                if (mouse) DriveMouse(game, ref contentBefore, ref contentAfter);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                // Requested on failure too, so the test thread is not left in game.Run after its
                // driver has gone.
                game.RequestExit();
            }
        });
        driver.Start();
        game.Run();
        // After the join, the driver's writes to failure and the two positions are complete and
        // visible here.
        driver.Join();
        Assert.Null(failure);
        output.WriteLine($"screenshot: {file}");
        output.WriteLine($"bytes allocated by the interface draw of the screenshot frame: {game.ScreenshotDrawAllocatedBytes}");
        Assert.True(File.Exists(file), "no screenshot written");
        CheckPixels(game);

        // Skips only after the pixel checks, so a drawing error still fails where xdotool is
        // missing.
        Skip.If(!mouse, "xdotool is not installed (apt-get install xdotool): the mouse part was left out.");
        var s = game.Sample!;
        Assert.Equal(1, s.Clicks);
        Assert.False(s.Sound.IsOn);
        // The drag covers 8 × 20 = 160 pixels to the left; the content's X must drop by more than
        // 100.
        Assert.True(contentAfter < contentBefore - 100, $"list moved from {contentBefore} to {contentAfter}");
    }

    private static void DriveMouse(UiPreviewGame game, ref float contentBefore, ref float contentAfter)
    {
        var sample = game.Sample!;
        // Waits until a window with this title exists; xdotool prints one id per line and the
        // first is used.
        var window = Xdo.Run("search", "--sync", "--name", "Skidspot interface preview").Split('\n')[0].Trim();
        void MoveTo(Vector2 screen) =>
            // Window coordinates have y down.
            Xdo.Run("mousemove", "--window", window, ((int)screen.X).ToString(System.Globalization.CultureInfo.InvariantCulture),
                ((int)(Height - screen.Y)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The frame waits let the game draw between move, press and release, instead of all three
        // landing in one frame.
        void Click(Vector2 screen)
        {
            MoveTo(screen);
            WaitFrames(game, 3);
            Xdo.Run("mousedown", "1");
            WaitFrames(game, 3);
            Xdo.Run("mouseup", "1");
            WaitFrames(game, 3);
        }
        Click(sample.Continue.Entity.GetComponent<RectTransform>()!.ScreenCenter);
        Click(sample.Sound.Entity.GetComponent<RectTransform>()!.ScreenCenter);
        Click(sample.Restart.Entity.GetComponent<RectTransform>()!.ScreenCenter); // disabled: no effect

        // Drag the list left; while the button is held only relative moves reach the window.
        var list = sample.Scroll.Entity.GetComponent<RectTransform>()!;
        contentBefore = sample.Scroll.Content!.AnchoredPosition.X;
        // Starts 100 pixels right of the centre, so the 160-pixel drag ends 60 pixels left of it.
        MoveTo(list.ScreenCenter + new Vector2(100, 0));
        WaitFrames(game, 3);
        Xdo.Run("mousedown", "1");
        WaitFrames(game, 3);
        for (int i = 0; i < 8; i++)
        {
            // The "--" ends the options; otherwise -20 would be parsed as one.
            Xdo.Run("mousemove_relative", "--", "-20", "0");
            WaitFrames(game, 1);
        }
        Xdo.Run("mouseup", "1");
        WaitFrames(game, 30);
        contentAfter = sample.Scroll.Content!.AnchoredPosition.X;
    }

    private void CheckPixels(UiPreviewGame game)
    {
        var pixels = game.LastFrame!;
        var sample = game.Sample!;

        Color At(Vector2 screen)
        {
            // Points outside the window read the nearest edge pixel. Rows are stored top first, so
            // screen y 0 reads row 959.
            int x = Math.Clamp((int)screen.X, 0, Width - 1);
            int y = Math.Clamp(Height - 1 - (int)screen.Y, 0, Height - 1);
            var c = pixels[y * Width + x];
            return new Color(c.R / 255f, c.G / 255f, c.B / 255f);
        }
        void Expect(Color expected, Vector2 screen, string what)
        {
            var got = At(screen);
            // The worst channel decides; 0.06 is about 15 of 255 levels.
            float d = MathF.Max(MathF.Abs(got.R - expected.R), MathF.Max(MathF.Abs(got.G - expected.G), MathF.Abs(got.B - expected.B)));
            Assert.True(d < 0.06f, $"{what} at {screen}: expected {expected}, got {got}");
        }
        float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

        // Converts the panel's design units to screen pixels; the ScreenRect values are used
        // unscaled.
        float scale = sample.Canvas.ScaleFactor;
        var panel = sample.Panel.ScreenRect;
        Expect(UiSamplePanel.Background, new Vector2(5, Height - 5), "background");
        Expect(UiSamplePanel.PanelColor, new Vector2(panel.XMin + 12 * scale, panel.Center.Y), "panel body");
        // The corner is rounded off: the pixel right at it is not panel-coloured.
        var corner = At(new Vector2(panel.XMin + 2, panel.YMax - 2));
        Assert.True(MathF.Abs(corner.R - UiSamplePanel.PanelColor.R) > 0.2f, $"corner not rounded: {corner}");
        // The soft shadow darkens the background just under the panel, and fades further out.
        var under = Luma(At(new Vector2(panel.Center.X, panel.YMin - 10 * scale)));
        var far = Luma(At(new Vector2(panel.Center.X, panel.YMin - 60 * scale)));
        Assert.True(under < Luma(UiSamplePanel.Background) - 0.05f, $"no shadow under the panel ({under})");
        Assert.True(far > under + 0.03f, $"shadow does not fade ({under} then {far})");

        // Countdown ring, 70 % clockwise from the top: filled on the right, track on the left.
        var ring = sample.Ring.Entity.GetComponent<RectTransform>()!.ScreenRect;
        // Puts the samples at 110/128, about 0.86, of the outer radius. The hole sample below lies
        // at 0.45 × √2 ≈ 0.64 of that distance.
        float radius = ring.Width * 0.5f * (128 - 18) / 128f;
        Expect(UiSamplePanel.RingColor, ring.Center + new Vector2(radius, 0), "ring filled part");
        Expect(UiSamplePanel.TrackColor, ring.Center - new Vector2(radius, 0), "ring unfilled part");
        Expect(UiSamplePanel.PanelColor, ring.Center + new Vector2(radius * 0.45f, radius * 0.45f), "ring hole");

        var bar = sample.Bar.Entity.GetComponent<RectTransform>()!.ScreenRect;
        // Together with the next check this pins the end of the fill between 50 % and 80 % of the
        // bar's width.
        Expect(UiSamplePanel.AccentColor, new Vector2(bar.XMin + bar.Width * 0.5f, bar.Center.Y), "bar fill");
        Expect(UiSamplePanel.TrackColor, new Vector2(bar.XMin + bar.Width * 0.8f, bar.Center.Y), "bar beyond the fill");

        var button = sample.Continue.Entity.GetComponent<RectTransform>()!.ScreenRect;
        Expect(UiSamplePanel.AccentColor, new Vector2(button.XMin + 14 * scale, button.Center.Y), "button body");

        // Title: white letters, an orange outline and the rich-text yellow number, all present in quantity.
        var title = sample.Title.ScreenRect;
        // Glyph positions are not fixed here, so matching pixels are counted over the whole title.
        // Each pixel counts once, for the first colour it matches.
        int white = 0, outline = 0, yellow = 0;
        var yellowColor = Color.FromHex("#FFE066");
        for (int y = (int)title.YMin; y < (int)title.YMax; y++)
            for (int x = (int)title.XMin; x < (int)title.XMax; x++)
            {
                var c = At(new Vector2(x, y));
                if (Close(c, UiSamplePanel.TitleColor)) white++;
                else if (Close(c, UiSamplePanel.OutlineColor)) outline++;
                else if (Close(c, yellowColor)) yellow++;
            }
        output.WriteLine($"title pixels: white {white}, outline {outline}, yellow {yellow}");
        Assert.True(white > 500, $"white text pixels {white}");
        Assert.True(outline > 500, $"outline pixels {outline}");
        Assert.True(yellow > 100, $"rich-text number pixels {yellow}");
    }

    /// <summary>
    /// Call only from the driver thread: the thread inside game.Run would wait for frames it has to
    /// draw itself. The 20 seconds cover the whole wait, not each frame.
    /// </summary>
    private static void WaitFrames(UiPreviewGame game, int frames)
    {
        int target = game.FramesDrawn + frames;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (game.FramesDrawn < target)
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("the window stopped drawing");
            Thread.Sleep(5);
        }
    }

    private static class Xdo
    {
        public static bool Available => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

        public static string Run(params string[] args)
        {
            var psi = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Read before waiting, since a child blocked on a full output pipe would never exit.
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(10000)) p.Kill();
            return output;
        }
    }

    /// <summary>
    /// Each channel must be within 0.08, about 20 of 255 levels, so strongly blended edge pixels
    /// may match no colour.
    /// </summary>
    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.08f && MathF.Abs(a.G - b.G) < 0.08f && MathF.Abs(a.B - b.B) < 0.08f;
}
