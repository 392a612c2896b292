/*
 * Two tests run the showcase in a separate process and judge it from what it leaves behind:
 * screenshots, printed output and the preferences file. Expected positions come from
 * ShowcaseLayout, which loads the same scene headless at the same size, so pixel probes follow the
 * layout instead of fixed coordinates. The scripted test compares three pictures taken at
 * different moments of one run. The mouse test has only the picture written at exit, so it works
 * out from the swatch colours how far the strip moved.
 */
using System.Globalization;
using System.Numerics;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Services;
using Skidspot.Engine.UI;
using Skidspot.Game.Scenes;
using Xunit.Abstractions;
using Skidspot.Game.Previews;

namespace Skidspot.EndToEnd.Tests.Window;

/// <summary>
/// The showcase's interface in a real window: drawn where the toolkit laid it out (cards, texts, the
/// radial fill moving), and answering taps from a script and from the real mouse (button, strip drag).
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Lane", "Window")]
public sealed class ShowcaseInterfaceWindowTests(ITestOutputHelper output) : GameTest
{
    /// <summary>
    /// No size is passed to the host, so these must equal its default window size; a differing
    /// screenshot fails the size check before any pixel is probed.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>
    /// The host gets this path through --prefs, and the mouse test opens the same file afterwards
    /// to read the saved count.
    /// </summary>
    private string PrefsPath => PathOf("prefs.json");

    /// <summary>
    /// Whole pixels in invariant digits, ready to paste into the shell script as xdotool arguments.
    /// </summary>
    private static string F(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    [WindowFact]
    public void ScriptedRun_DrawsTheInterfaceWhereItIsLaidOut_AndTapCountsThroughAutomation()
    {
        string early = PathOf("early.png"), late = PathOf("late.png"), tapped = PathOf("tapped.png");
        var script = PathOf("script.txt");
        // The waits add up: the early picture falls at about 0.5 s and the late one at 1.3 s. The
        // tap comes after both, so they show the untouched interface, and the final pref get
        // prints the count that the last assertion looks for in the output.
        File.WriteAllText(script, $"wait 0.5\nscreenshot {early}\nwait 0.8\nscreenshot {late}\ntap {ShowcaseInterface.ButtonName}\nwait 0.5\nscreenshot {tapped}\npref get {ShowcaseInterface.PlayerPref_Taps}\n");
        var run = WindowRunner.Run("--scene", "Showcase", "--prefs", PrefsPath, "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        var layout = ShowcaseLayout.For(Width, Height);
        float s = layout.Scale;
        var pic = Picture.Load(early);
        Assert.Equal((Width, Height), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColours() > 200, $"only {pic.DistinctColours()} colours");

        void Expect(Picture p, Color colour, float x, float y, string what, int tolerance = 24) =>
            Assert.True(Picture.Near(p.At((int)x, (int)y), colour, tolerance), $"{what} at ({x:F0}, {y:F0}) is {p.At((int)x, (int)y)}, expected {colour}");

        // Cards are cream where they stand (corners inside, away from their contents) and rounded off.
        var header = layout["HeaderPanel"];
        // Insets are in reference pixels, so they are multiplied by the scale; YMin is the bottom
        // edge because y runs up.
        Expect(pic, ShowcaseInterface.CardColor, header.XMin + 16 * s, header.YMin + 14 * s, "header card, bottom left");
        Expect(pic, ShowcaseInterface.CardColor, header.XMax - 20 * s, header.YMin + 16 * s, "header card, bottom right");
        Expect(pic, ShowcaseInterface.CardColor, header.XMin + 16 * s, header.YMax - 16 * s, "header card, top left");
        // One pixel in from the left and two below the top is inside the rectangle but outside a
        // rounded corner, so card colour here means a square corner.
        Assert.False(Picture.Near(pic.At((int)header.XMin + 1, (int)header.YMax - 2), ShowcaseInterface.CardColor, 30), "header card corner is not rounded");
        var garage = layout["GaragePanel"];
        Expect(pic, ShowcaseInterface.CardColor, garage.XMin + 9 * s, garage.Center.Y, "garage card");
        Expect(pic, ShowcaseInterface.CardColor, garage.XMax - 9 * s, garage.Center.Y, "garage card, right");
        // Just left of the first swatch, so the probe meets the well behind the strip and not a
        // swatch.
        Expect(pic, ShowcaseInterface.WellColor, layout["Swatch0"].XMin - 5 * s, layout["Swatch0"].Center.Y, "swatch well");
        var button = layout[ShowcaseInterface.ButtonName];
        Expect(pic, ShowcaseInterface.ButtonColor, button.XMin + 30 * s, button.Center.Y, "button");
        Expect(pic, ShowcaseInterface.SignColor, layout["ParkingSign"].XMin + 10 * s, layout["ParkingSign"].YMin + 10 * s, "parking sign");

        // Texts: letter pixels of their own colour inside their rectangles.
        int ink = pic.Count(layout["HeaderPanel/Title"], Picture.Near(ShowcaseInterface.InkColor, 50));
        int caption = pic.Count(layout["HeaderPanel/Caption"], Picture.Near(ShowcaseInterface.CaptionColor, 40));
        int logo = pic.Count(layout["Logo"], Picture.Near(ShowcaseInterface.LogoColor, 20));
        int outline = pic.Count(layout["Logo"], Picture.Near(ShowcaseInterface.LogoOutlineColor, 40));
        output.WriteLine($"text pixels: title {ink}, caption {caption}, logo {logo}, logo outline {outline}");
        Assert.True(ink > 500, $"Russian title: {ink} ink pixels");
        Assert.True(caption > 500, $"English caption: {caption} caption pixels");
        Assert.True(logo > 2000 && outline > 2000, $"outlined logo: {logo} white and {outline} outline pixels");

        // The radial fill breathes (a yo-yo tween from a sliver to full): partly filled early, nearly full later.
        var ring = layout["RingTrack/Ring"];
        // The band's inner radius is 94/128 of the outer. A ring 128 wide gives outer 64, inner 47
        // and mid 55.5, the middle of the band, where the probes below land.
        float outer = ring.Width * 0.5f, inner = outer * (128 - 34) / 128f, mid = (outer + inner) * 0.5f;
        double annulus = Math.PI * (outer * outer - inner * inner);
        var late_ = Picture.Load(late);
        // Matching pixels over the band's ideal area. Pixel counts only approximate that area, so
        // a full ring can come out slightly above 1.
        double coverEarly = pic.Count(ring, Picture.Near(ShowcaseInterface.RingColor, 45)) / annulus;
        double coverLate = late_.Count(ring, Picture.Near(ShowcaseInterface.RingColor, 45)) / annulus;
        output.WriteLine($"radial fill coverage: {coverEarly:F2} at 0.5 s, {coverLate:F2} at 1.3 s");
        // The two ranges do not overlap, so a fill that stands still fails one of them.
        Assert.InRange(coverEarly, 0.15, 0.65);
        Assert.InRange(coverLate, 0.75, 1.05);
        // Filled clockwise from the top: just right of the top is always filled, just left of it only when full.
        Vector2 OnRing(float degreesClockwise) =>
            ring.Center + new Vector2(MathF.Sin(degreesClockwise * MathF.PI / 180f), MathF.Cos(degreesClockwise * MathF.PI / 180f)) * mid;
        // With mid 55.5, 25 degrees lands about 23 right of the centre and 50 above it; -25
        // mirrors that to the left.
        var right = OnRing(25);
        var left = OnRing(-25);
        Expect(pic, ShowcaseInterface.RingColor, right.X, right.Y, "ring just clockwise of the top", 40);
        Expect(pic, ShowcaseInterface.RingTrackColor, left.X, left.Y, "ring track just anticlockwise of the top", 40);

        // The tap (automation's "tap", through the interface's own touch handling) counts: badge shown, pref saved.
        var badge = layout["TapBadge"];
        // Area of a disc as wide as the badge: width 40 gives about 1257 pixels, so fewer than 63
        // may match before the tap and more than 628 must match after it.
        double badgeArea = Math.PI * badge.Width * badge.Width / 4;
        int badgeBefore = pic.Count(badge, Picture.Near(ShowcaseInterface.BadgeColor, 40));
        int badgeAfter = Picture.Load(tapped).Count(badge, Picture.Near(ShowcaseInterface.BadgeColor, 40));
        Assert.True(badgeBefore < badgeArea * 0.05, $"badge shown before any tap ({badgeBefore} pixels)");
        Assert.True(badgeAfter > badgeArea * 0.5, $"badge not shown after the tap ({badgeAfter} of {badgeArea:F0} pixels)");
        Assert.Contains($"{ShowcaseInterface.PlayerPref_Taps}=1", run.Output);
    }

    [WindowFact]
    public void RealMouse_PressesTheButton_AndDragsTheGarageStrip()
    {
        var layout = ShowcaseLayout.For(Width, Height);
        float s = layout.Scale;
        var button = layout[ShowcaseInterface.ButtonName].Center;
        var well = layout["GaragePanel/Swatches"];
        // Near the right end of the well, which leaves room for a drag to the left.
        var grab = new Vector2(well.XMax - 60 * s, well.Center.Y);
        var shot = PathOf("mouse.png");
        // Window coordinates have y down. Each press is held over several frames; the drag moves while held.
        var run = WindowRunner.RunShell($$"""
            set -e
            $HOST --scene Showcase --prefs '{{PrefsPath}}' --screenshot '{{shot}}' &
            pid=$!
            for i in $(seq 1 100); do w=$(xdotool search --onlyvisible --name "^Skidspot$" | tail -1 || true); [ -n "$w" ] && break; sleep 0.1; done
            sleep 1
            xdotool mousemove --window "$w" {{F(button.X)}} {{F(Height - button.Y)}}
            sleep 0.3
            xdotool mousedown 1
            sleep 0.3
            xdotool mouseup 1
            sleep 0.3
            xdotool mousemove --window "$w" {{F(grab.X)}} {{F(Height - grab.Y)}}
            sleep 0.3
            xdotool mousedown 1
            sleep 0.2
            for i in $(seq 1 8); do xdotool mousemove_relative -- -40 0; sleep 0.05; done
            sleep 0.2
            xdotool mouseup 1
            sleep 1.2
            kill -TERM $pid
            wait $pid
            """);
        // The shell ends with wait on the host under set -e, so this is the host's own exit code
        // after SIGTERM. The picture and preferences are read only once it has finished.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        var pic = Picture.Load(shot);

        // The click: the badge is up and the count was saved.
        var badge = layout["TapBadge"];
        int badgePixels = pic.Count(badge, Picture.Near(ShowcaseInterface.BadgeColor, 40));
        // Dividing by 8 instead of 4 asks for half of the badge's disc.
        Assert.True(badgePixels > Math.PI * badge.Width * badge.Width / 8, $"badge not shown after the click ({badgePixels} pixels)");
        Assert.Equal(1, PreferenceStore.Open(PrefsPath).GetInt(ShowcaseInterface.PlayerPref_Taps));

        // The drag: find how far the strip moved by matching the swatch colours along a row below the gloss.
        var first = layout["Swatch0"];
        // Pitch is the distance between neighbouring swatch centres: one width plus the gap.
        float pitch = first.Width + 14 * s, row = first.YMin + first.Height * 0.22f;
        // Content width minus visible width. For example, 12 swatches at pitch 100, scale 1 and a
        // well of 500 give 1206 - 500 = 706.
        float maxScroll = (ShowcaseInterface.Swatches.Length * pitch + 6 * s) - well.Width;
        var matches = new List<int>();
        // Tries each whole-pixel offset from the unscrolled layout, negative meaning left, with
        // ten pixels to spare at both ends.
        for (int shift = -(int)maxScroll - 10; shift <= 10; shift++)
        {
            int visible = 0, matched = 0;
            for (int i = 0; i < ShowcaseInterface.Swatches.Length; i++)
            {
                float x = first.Center.X + i * pitch + shift;
                // Swatches whose centre is outside the well or within 8 pixels of its edge are
                // clipped or too close to judge, so they count neither for nor against the offset.
                if (x < well.XMin + 8 || x > well.XMax - 8) continue;
                visible++;
                if (Picture.Near(pic.At((int)x, (int)row), ShowcaseInterface.Swatches[i], 30)) matched++;
            }
            // Every visible swatch must match, and at least three must be visible, so a chance
            // match of one or two colours is not accepted.
            if (visible >= 3 && matched == visible) matches.Add(shift);
        }
        Assert.True(matches.Count > 0, "the swatch strip is not drawn in order at any scroll position");
        // A swatch is many pixels wide, so neighbouring offsets match too; their mean is the
        // middle of the run, for example -310 for matches from -330 to -290.
        double moved = matches.Average();
        output.WriteLine($"strip moved {moved:F0} px (dragged -320 px, at most {-maxScroll:F0})");
        // The strip must have moved left by at least 150 pixels, and by no more than its scroll
        // range plus the ten-pixel margin.
        Assert.InRange(moved, -maxScroll - 10, -150);
    }
}
