/*
 * Checks how scroll views move their content and what geometry images and rich text produce. The
 * scroll tests build a view and its content, then step frames with a wheel, a velocity or a
 * dragging finger and read the content's anchored position. The geometry tests skip the frame
 * loop: they hand an image and a rectangle to ImageGeometry and measure the resulting mesh.
 * Expected numbers follow from the sizes chosen in each test, so changing a size means working
 * them out again.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;

namespace Skidspot.Engine.Tests.UI;

public sealed class ScrollAndFillTests : UiFixture
{
    /// <summary>
    /// Makes a horizontal view one page (720) wide. The content is anchored and pivoted at its left
    /// edge, so its X is 0 on the first page and falls to -720 × (pages - 1) on the last: -1440 for
    /// three pages.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content) MakePager(int pages)
    {
        var view = Rect("Scroll", Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(720, 540));
        view.Entity.AddComponent<Image>();
        view.Entity.AddComponent<RectMask>();
        var scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        var content = Rect("Content", view.Transform, new Vector2(0, 0.5f), new Vector2(720 * pages, 540), Vector2.Zero, new Vector2(0, 0.5f));
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>
    /// Hovers without touching and turns the wheel for one frame. Position and notches are set
    /// before BeginFrame, so that RunFrame sees both in the same frame.
    /// </summary>
    private void Wheel(Vector2 at, float notches)
    {
        Runtime.Input.SetPointer(at, false);
        Runtime.Input.AddWheel(notches);
        Runtime.Input.BeginFrame();
        Runtime.RunFrame(1f / 60f);
    }

    [Fact]
    public void Wheel_over_a_view_moves_its_content_within_bounds_and_a_listener_takes_it_over()
    {
        var view = Rect("List", Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 600));
        view.Entity.AddComponent<Image>();
        view.Entity.AddComponent<RectMask>();
        var list = view.Entity.AddComponent<ScrollRect>();
        list.Horizontal = false;
        list.MovementType = ScrollMovement.Clamped;
        // Hung from the view's top edge, so a growing Y moves the content up and reveals what is
        // below. With 1000 of content in a 600 view, Y can run from 0 to 400.
        var content = Rect("Content", view.Transform, new Vector2(0.5f, 1f), new Vector2(400, 1000), Vector2.Zero, new Vector2(0.5f, 1f));
        list.Content = content;
        // A button on the content: the wheel over it still reaches the view above it.
        ButtonAt("Row", content.Transform, new Vector2(200, -100), new Vector2(380, 80));
        // The view reaches 300 above its centre, so this point is 50 inside its top edge.
        var over = view.ScreenCenter + new Vector2(0, 250);
        Frame(null);

        Wheel(over, -1); // towards the player: shows what is below
        Near(90, content.AnchoredPosition.Y, 0.01f);
        // One notch moved 90, so ten more would lead to 990, which is cut to the limit of 400.
        Wheel(over, -10);
        Near(400, content.AnchoredPosition.Y, 0.01f); // 1000 of content in a 600 view
        // Two notches back from the limit: 400 - 2 × 90 = 220.
        Wheel(over, 2);
        Near(220, content.AnchoredPosition.Y, 0.01f);
        Wheel(new Vector2(5, 5), 1); // outside the view: nothing
        Near(220, content.AnchoredPosition.Y, 0.01f);

        var (pager, pages) = MakePager(3);
        Frame(null);
        var turned = new List<float>();
        // With a listener on Scrolled, the view passes on the notches as they came, here -1, and
        // leaves its content where it is.
        pager.Scrolled.AddListener(turned.Add);
        Wheel(pager.GetComponent<RectTransform>()!.ScreenCenter, -1);
        Assert.Equal(new[] { -1f }, turned);
        Near(0, pages.AnchoredPosition.X, 0.01f);
    }

    [Fact]
    public void Inertia_decays_and_stops()
    {
        // Ten pages leave 6480 units of travel, far more than the glide needs, so no edge slows
        // the content and pure decay is measured.
        var (scroll, content) = MakePager(10);
        scroll.Velocity = new Vector2(-2000, 0);
        float lastSpeed = 2000, lastX = 0;
        int frames = 0;
        // The velocity must become exactly zero, not merely small. The cap of 2000 frames turns an
        // endless glide into a failure instead of a hang.
        while (scroll.Velocity != Vector2.Zero && frames < 2000)
        {
            Frame(null);
            frames++;
            float speed = MathF.Abs(scroll.Velocity.X);
            Assert.True(speed < lastSpeed, $"speed grew to {speed} at frame {frames}");
            // The content must advance on each frame that still has speed. The frame that brings
            // the speed to zero may leave it in place.
            Assert.True(content.AnchoredPosition.X < lastX || speed == 0, $"stood still at {lastX}, frame {frames}, speed {speed}");
            lastSpeed = speed;
            lastX = content.AnchoredPosition.X;
        }
        // Between one and ten seconds at 60 frames per second.
        Assert.InRange(frames, 60, 600);
        // The distance covered is the integral of v·rate^t: about v / ln(1/rate) ≈ 1000 units.
        Assert.InRange(content.AnchoredPosition.X, -1030, -950);
        Frame(null);
        Assert.Equal(lastX, content.AnchoredPosition.X);
    }

    [Fact]
    public void Content_pulled_past_the_edge_springs_back_and_clamped_content_stops_there()
    {
        var (scroll, content) = MakePager(3);
        // Positive X pulls the first page 200 units to the right of its resting edge. Two seconds
        // of frames must bring it back to 0 with no finger down.
        content.AnchoredPosition = new Vector2(200, 0);
        for (int i = 0; i < 120; i++) Frame(null);
        Near(0, content.AnchoredPosition.X, 0.5f);

        scroll.MovementType = ScrollMovement.Clamped;
        // About 833 units a frame at first, enough to pass the last page within two frames, so the
        // clamp has to catch a large overshoot.
        scroll.Velocity = new Vector2(-50000, 0);
        for (int i = 0; i < 120; i++) Frame(null);
        Near(-720 * 2, content.AnchoredPosition.X, 0.01f);
        Near(1f, scroll.HorizontalNormalizedPosition, 1e-4f);
        // Position 0 is the first page and 1 the last, so 0.5 of the 1440 range is -720. The
        // setter moves the content at once, without a frame.
        scroll.HorizontalNormalizedPosition = 0.5f;
        Near(-720, content.AnchoredPosition.X, 0.01f);
    }

    [Fact]
    public void Dragging_moves_the_content_gives_a_release_velocity_and_cancels_clicks_on_buttons_inside()
    {
        var (scroll, content) = MakePager(4);
        int clicks = 0, begins = 0, ends = 0;
        // Covers 210 to 510 across the screen, so the press at x = 500 starts on the button and
        // not on bare content.
        ButtonAt("Item", content.Transform, new Vector2(360, 270), new Vector2(300, 300), () => clicks++);
        scroll.DragStarted.AddListener(() => begins++);
        scroll.DragEnded.AddListener(() => ends++);
        var values = new List<Vector2>();
        scroll.OnValueChanged.AddListener(values.Add);

        float x = 500;
        Frame(new Vector2(x, 640));
        for (int i = 0; i < 10; i++)
        {
            x -= 30;
            Frame(new Vector2(x, 640));
        }
        // Read while the finger is still down. It moves 30 units in a sixtieth of a second, or
        // 1800 a second, so the -500 limit below leaves room for smoothing.
        float vAtRelease = scroll.Velocity.X;
        Frame(null);
        // The button travels with the content and is still under the finger at x = 200 on release,
        // so it is the drag that must have cancelled the click.
        Assert.Equal((0, 1, 1), (clicks, begins, ends));
        // The content followed the finger from the drag's start (past the 10-pixel threshold) and kept moving left.
        Assert.InRange(content.AnchoredPosition.X, -300, -250);
        Assert.True(vAtRelease < -500, $"release velocity {vAtRelease}");
        Assert.NotEmpty(values);
        Assert.All(values, v => Assert.InRange(v.X, 0f, 1f));
    }

    /// <summary>
    /// Uses a new mesh for each call, so areas do not add up, and an identity matrix, so the result
    /// is in the rectangle's own units.
    /// </summary>
    private static float FilledArea(Image image, UiRect rect)
    {
        var mesh = new UiMesh();
        ImageGeometry.Build(image, rect, Matrix3x2.Identity, Color.White, mesh);
        return mesh.Area();
    }

    [Fact]
    public void Fill_amount_clamps_and_fills_cover_the_right_share_of_the_rectangle()
    {
        var image = new Entity("fill", Canvas.Transform).AddComponent<Image>();
        image.FillAmount = 2f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -0.5f;
        Assert.Equal(0f, image.FillAmount);
        // NaN fails every ordering comparison and can slip through an ordinary clamp, so it needs
        // its own case and must count as empty.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);

        // The whole area is 200 × 100 = 20000, so an amount of 0.25 has to cover 5000. The amount
        // is still 0 from the NaN case, which is why the first check expects no area.
        var rect = new UiRect(0, 0, 200, 100);
        image.Filled = true;
        Assert.Equal(0f, FilledArea(image, rect));
        foreach (var method in new[] { FillMethod.Horizontal, FillMethod.Vertical, FillMethod.Radial360 })
        {
            image.FillMethod = method;
            // Radial fills turn evenly in angle, so their area is linear in the amount at every eighth of a turn (the corners).
            var amounts = method == FillMethod.Radial360 ? new[] { 0.125f, 0.25f, 0.5f, 0.625f, 0.875f, 1f } : new[] { 0.1f, 0.25f, 0.5f, 0.6f, 0.9f, 1f };
            foreach (float f in amounts)
            {
                image.FillAmount = f;
                // Radial angles are measured in the rectangle's own unit square, so areas scale exactly.
                Near(f * 20000f, FilledArea(image, rect), 1f, $"{method} {f}");
            }
        }
    }

    [Fact]
    public void Radial_fill_starts_at_its_origin_and_turns_the_chosen_way()
    {
        var image = new Entity("ring", Canvas.Transform).AddComponent<Image>();
        image.Filled = true;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillAmount = 0.25f;
        var mesh = new UiMesh();
        // Averages the vertex positions, which is not the true centre of area but is enough to
        // tell the quadrant. The rectangle is centred on the origin, so the signs of X and Y name
        // it. The mesh is cleared first because both calls share it.
        Vector2 Centroid()
        {
            mesh.Clear();
            ImageGeometry.Build(image, new UiRect(-50, -50, 100, 100), Matrix3x2.Identity, Color.White, mesh);
            var sum = Vector2.Zero;
            foreach (var v in mesh.Vertices) sum += v.Position;
            return sum / mesh.VertexCount;
        }
        // Clockwise from the top, a quarter covers the upper-right quadrant; counter-clockwise the upper-left.
        var cw = Centroid();
        Assert.True(cw.X > 0 && cw.Y > 0, $"clockwise centroid {cw}");
        image.FillClockwise = false;
        var ccw = Centroid();
        Assert.True(ccw.X < 0 && ccw.Y > 0, $"counter-clockwise centroid {ccw}");
    }

    [Fact]
    public void Nine_slices_keep_corner_sizes_and_shrink_borders_that_do_not_fit()
    {
        var image = new Entity("panel", Canvas.Transform).AddComponent<Image>();
        image.Sprite = UiShapes.RoundedRect(16);
        var mesh = new UiMesh();
        ImageGeometry.Build(image, new UiRect(0, 0, 300, 200), Matrix3x2.Identity, Color.White, mesh);
        // Nine slices of two triangles each make 54 indices. The area of 60000 below shows that
        // they cover 300 × 200 without gaps or overlaps.
        Assert.Equal(9 * 6, mesh.IndexCount);
        Near(60000, mesh.Area(), 0.5f);
        // The first slice ends one border in from the left, at the border's texture coordinate.
        Assert.Equal(16f, mesh.Vertices[3].Position.X);
        Near(16f / 34f, mesh.Vertices[3].Uv.X, 1e-5f);

        mesh.Clear();
        // Two borders of 16 need 32 but the width is only 20, so they shrink in proportion to 10
        // each and meet in the middle.
        ImageGeometry.Build(image, new UiRect(0, 0, 20, 200), Matrix3x2.Identity, Color.White, mesh);
        Assert.Equal(10f, mesh.Vertices[3].Position.X);
        Near(4000, mesh.Area(), 0.5f);

        // Filled, a bordered bar keeps its rounded start and is cut at the fill, texture and all.
        image.Filled = true;
        image.FillAmount = 0.5f;
        mesh.Clear();
        // Half of 300 × 40 is 6000, with the cut at x = 150. That falls in the middle of the
        // stretched slice, so the texture coordinate there is about 0.5 as well.
        ImageGeometry.Build(image, new UiRect(0, 0, 300, 40), Matrix3x2.Identity, Color.White, mesh);
        Near(6000, mesh.Area(), 0.5f);
        float maxX = 0, maxU = 0;
        foreach (var v in mesh.Vertices)
        {
            maxX = MathF.Max(maxX, v.Position.X);
            maxU = MathF.Max(maxU, v.Uv.X);
        }
        Assert.Equal(150f, maxX);
        Near(0.5f, maxU, 0.02f);
    }

    [Fact]
    public void Rich_text_reads_colour_tags_and_leaves_unknown_ones()
    {
        var plain = new System.Text.StringBuilder();
        var colors = new List<Color>();
        // The list holds one colour per character left in the plain text: "+" is 0, "5" and "0"
        // are 1 and 2, and the space after the closing tag is white again. The bold tags vanish,
        // while the unknown tag stays as text.
        RichText.Parse("+<color=#FF0000>50</color> <b>x</b><unknown>", Color.White, plain, colors);
        Assert.Equal("+50 x<unknown>", plain.ToString());
        Assert.Equal(Color.White, colors[0]);
        Assert.Equal(new Color(1, 0, 0), colors[1]);
        Assert.Equal(new Color(1, 0, 0), colors[2]);
        Assert.Equal(Color.White, colors[3]);
    }
}
