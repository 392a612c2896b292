/*
 * Checks where rectangles end up on screen: anchors and pivots, nesting, rotation and scale,
 * canvas scaling, the reserved bottom strip and the layout groups. Tests build elements under the
 * fixture's Canvas, change Runtime.Input.ScreenSize, the Scaler or a layout group, then compare
 * ScreenRect with numbers worked out by hand. Screen coordinates start at the bottom left with y
 * going up, and a UiRect is x, y, width, height. Tests of layout groups call Refresh before
 * reading, so that the children have been placed.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Engine.Tests.UI;

public sealed class LayoutTests : UiFixture
{
    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot sits at its point between the anchors
    /// plus anchoredPosition. For the full stretch, width is 720 - 40 = 680 and the pivot is at x =
    /// 360 - 10 = 350, so the left edge is 350 - 340 = 10.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected screen rect on 720x1280
        { "centre point", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(310, 615, 100, 50) },
        { "centre, pivot bottom-left", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(100, 50), new(360, 640, 100, 50) },
        { "top-left corner", new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(100, 50), new(20, 1200, 100, 50) },
        { "bottom-right corner", new(1, 0), new(1, 0), new(1, 0), new(-5, 5), new(100, 50), new(615, 5, 100, 50) },
        { "full stretch with insets", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-10, -10), new(-40, -60), new(10, 20, 680, 1220) },
        { "horizontal stretch", new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(-100, 80), new(50, 600, 620, 80) },
        { "top band", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 200), new(0, 1080, 720, 200) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_position_give_the_screen_rectangle(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 sizeDelta, UiRect expected)
    {
        var e = new Entity(name, Canvas.Transform);
        var rt = e.AddComponent<RectTransform>();
        rt.AnchorMin = aMin;
        rt.AnchorMax = aMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = pos;
        Near(expected, rt.ScreenRect);
    }

    /// <summary>
    /// Stretch takes its insets in the order left, bottom, right, top: inner starts at 100 + 10 and
    /// 100 + 20 and loses 10 + 30 in width and 20 + 40 in height.
    /// </summary>
    [Fact]
    public void Nested_stretch_anchors_follow_window_resizes_and_corners_come_in_order()
    {
        var outer = new Entity("outer", Canvas.Transform).AddComponent<RectTransform>();
        outer.Stretch(100, 100, 100, 100);
        var inner = new Entity("inner", outer.Transform).AddComponent<RectTransform>();
        inner.Stretch(10, 20, 30, 40);
        Near(new UiRect(110, 120, 720 - 200 - 40, 1280 - 200 - 60), inner.ScreenRect);

        // Corners run clockwise from the bottom left: bottom left, top left, top right, bottom
        // right.
        Span<Vector2> c = stackalloc Vector2[4];
        inner.GetScreenCorners(c);
        Assert.Equal(new Vector2(110, 120), c[0]);
        Assert.Equal(new Vector2(110, 1280 - 140), c[1]);
        Assert.Equal(new Vector2(720 - 130, 1280 - 140), c[2]);
        Assert.Equal(new Vector2(720 - 130, 120), c[3]);

        // Same window aspect at half size: everything halves (the scaler keeps the width), and asking twice changes nothing.
        Runtime.Input.ScreenSize = new Vector2(360, 640);
        Near(new UiRect(55, 60, 240, 510), inner.ScreenRect);
        Near(new UiRect(55, 60, 240, 510), inner.ScreenRect);
        // Size is in canvas units, so it stays the same while the screen rectangle halves.
        Assert.Equal(new Vector2(480, 1020), inner.Size);
    }

    /// <summary>
    /// ScreenRect is the upright box around the element: 200 × 100 turned by 90 degrees about its
    /// centre takes up 100 × 200.
    /// </summary>
    [Fact]
    public void Rotation_and_scale_come_from_the_transform_about_the_pivot()
    {
        var rt = Rect("r", Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Near(new UiRect(310, 540, 100, 200), rt.ScreenRect, 0.05f);
        rt.Transform.LocalEulerAngles = Vector3.Zero;
        rt.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        Near(new UiRect(160, 615, 400, 50), rt.ScreenRect);
        // Both points tell the scaled shape from the unscaled one, which spans 260 to 460 across
        // and 590 to 690 up. The first lies only inside the scaled shape, the second only inside
        // the unscaled one.
        Assert.True(rt.ContainsScreenPoint(new Vector2(170, 620)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(360, 600)));
    }

    /// <summary>
    /// Local position and anchored position are two views of one value, so a write to the transform
    /// must show in AnchoredPosition. With the anchor and pivot both at the centre, the two are
    /// equal.
    /// </summary>
    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_world_positions_are_screen_pixels()
    {
        var rt = Rect("finger", Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(50, 50), new Vector2(180, 0));
        Assert.Equal(new Vector3(180, 0, 0), rt.Transform.LocalPosition);
        Assert.Equal(new Vector3(360 + 180, 640, 0), rt.Transform.Position);

        var lp = rt.Transform.LocalPosition;
        rt.Transform.LocalPosition = lp with { X = -180 };
        Assert.Equal(new Vector2(-180, 0), rt.AnchoredPosition);
        Near(new UiRect(360 - 180 - 25, 615, 50, 50), rt.ScreenRect);

        // Scaled canvas: world positions stay in screen pixels.
        Runtime.Input.ScreenSize = new Vector2(360, 640);
        // At half scale the centre is 180 and the offset of -180 units is 90 pixels, which gives
        // 90.
        Near(90f, rt.ScreenCenter.X, 0.01f, "centre x");
        Near(90f, rt.Transform.Position.X, 0.01f, "world x");
    }

    /// <summary>
    /// Match 0 scales by width / 720 and match 1 by height / 1280. In the last row the ratios are
    /// 1.778 and 0.5625; their geometric mean is 1, where a plain average would give about 1.17.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Scaling => new()
    {
        // screen w, h, match, expected scale, expected canvas height
        { 720, 1280, 0, 1, 1280 },
        { 360, 640, 0, 0.5f, 1280 },
        { 1080, 2340, 0, 1.5f, 1560 },
        { 1080, 2340, 1, 2340f / 1280f, 1280 },
        { 1280, 720, 0.5f, 1, 720 },
    };

    /// <summary>
    /// In each row the canvas is the screen divided by the smaller of the two ratios. For 540 × 876
    /// these are 0.75 and 0.684, so the canvas is 540 / 0.684 = 789 wide and 1280 high.
    /// </summary>
    public static TheoryData<float, float, float, float, float> KeptInView => new()
    {
        // screen w, h, match, expected canvas width, height: never less than 720 × 1280
        { 720, 1280, 0.5f, 720, 1280 },
        { 1080, 2340, 1, 720, 1560 },      // tall and narrow: the height blend alone would leave 590 wide
        { 1280, 720, 0.5f, 2275.6f, 1280 }, // wide and short: the blend alone would leave 720 high
        { 540, 876, 0.5f, 789.0f, 1280 },  // a portrait window less a banner's strip
        { 400, 900, 0.5f, 720, 1620 },
    };

    /// <summary>
    /// Relies on KeepReferenceInView being on, which the test of the plain blend switches off.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeptInView))]
    public void Canvas_kept_in_view_never_leaves_the_reference_resolution_off_screen(float w, float h, float match, float canvasWidth, float canvasHeight)
    {
        Runtime.Input.ScreenSize = new Vector2(w, h);
        Scaler.MatchWidthOrHeight = match;
        Near(canvasWidth, Canvas.Size.X, 0.5f, "canvas width");
        Near(canvasHeight, Canvas.Size.Y, 0.5f, "canvas height");
    }

    /// <summary>
    /// The reserve is in screen pixels, not canvas units: the canvas is scaled by less than 1 here,
    /// yet the button's bottom edge rises by the full 84.
    /// </summary>
    [Fact]
    public void Reserved_bottom_strip_lifts_root_canvases_but_not_those_that_use_the_whole_screen()
    {
        Runtime.Input.ScreenSize = new Vector2(540, 960);
        Scaler.MatchWidthOrHeight = 0.5f;
        // The centre pivot is 50 above the bottom anchor and the height is 100, so the bottom edge
        // lies exactly on the canvas's bottom.
        var button = Rect("button", Canvas.Transform, new Vector2(0.5f, 0), new Vector2(200, 100), new Vector2(0, 50), new Vector2(0.5f, 0.5f));
        var overlay = new Entity("overlay");
        overlay.AddComponent<RectTransform>();
        var whole = overlay.AddComponent<Canvas>();
        whole.UsesWholeScreen = true;
        var strip = Rect("strip", overlay.Transform, new Vector2(0.5f, 0), new Vector2(200, 100), new Vector2(0, 50), new Vector2(0.5f, 0.5f));
        Near(0f, button.ScreenRect.Y, 0.01f, "button bottom before");

        UiSystem.For(Runtime).ReservedBottom = 84f;
        Near(84f, button.ScreenRect.Y, 0.01f, "button bottom above the strip");
        Assert.True(button.ScreenRect.Y + button.ScreenRect.Height <= 960.01f, "the lifted button stays on screen");
        Near(0f, strip.ScreenRect.Y, 0.01f, "a whole-screen canvas keeps the bottom");

        UiSystem.For(Runtime).ReservedBottom = 0f;
        Near(0f, button.ScreenRect.Y, 0.01f, "button bottom after the strip goes");
    }

    /// <summary>
    /// At 1080 × 2340 with match 0 the scale is 1.5, so the badge is 300 pixels wide and its top is
    /// at 2340 - 75 = 2265.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scaling))]
    public void Canvas_scales_from_the_reference_resolution(float w, float h, float match, float scale, float canvasHeight)
    {
        Runtime.Input.ScreenSize = new Vector2(w, h);
        Scaler.MatchWidthOrHeight = match;
        Scaler.KeepReferenceInView = false; // the plain blend
        Near(scale, Canvas.ScaleFactor, 1e-3f, "scale");
        Near(canvasHeight, Canvas.Size.Y, 0.05f, "canvas height");

        // A top-centre badge keeps its proportion of the screen width and its distance from the top in reference pixels.
        var badge = Rect("badge", Canvas.Transform, new Vector2(0.5f, 1), new Vector2(200, 100), new Vector2(0, -50), new Vector2(0.5f, 1));
        var r = badge.ScreenRect;
        Near(200 * scale, r.Width, 0.05f, "width");
        Near(w / 2, r.Center.X, 0.05f, "centre");
        Near(h - 50 * scale, r.YMax, 0.05f, "top");
    }

    /// <summary>
    /// The first padding value is the left inset and the third the top one. Cells get the grid's
    /// size whatever their own was.
    /// </summary>
    [Fact]
    public void Grid_layout_places_cells_row_by_row_inside_the_padding()
    {
        var content = Rect("content", Canvas.Transform, new Vector2(0, 1), new Vector2(370, 400), Vector2.Zero, new Vector2(0, 1));
        var grid = content.Entity.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 80);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new UiPadding(20, 0, 30, 0);
        var cells = new RectTransform[5];
        for (int i = 0; i < cells.Length; i++) cells[i] = Rect("c" + i, content.Transform, Vector2.Zero, new Vector2(5, 5));
        // The fifth child therefore takes the fourth place, which is the first column of the
        // second row.
        cells[3].Entity.SetActive(false); // inactive children take no cell
        UiSystem.Current.Refresh();

        // Three columns fit 350 units (3×100 + 2×10); rows go down from the top.
        Near(new UiRect(20, 1280 - 30 - 80, 100, 80), cells[0].ScreenRect);
        Near(new UiRect(130, 1280 - 110, 100, 80), cells[1].ScreenRect);
        Near(new UiRect(240, 1280 - 110, 100, 80), cells[2].ScreenRect);
        Near(new UiRect(20, 1280 - 30 - 80 - 20 - 80, 100, 80), cells[4].ScreenRect);
    }

    /// <summary>
    /// The content starts only 10 wide, so the 2880 must come from the fitter, which asks the grid
    /// for the width of four cells side by side.
    /// </summary>
    [Fact]
    public void Single_row_grid_with_a_size_fitter_makes_the_content_as_wide_as_its_pages()
    {
        var content = Rect("content", Canvas.Transform, new Vector2(0, 0.5f), new Vector2(10, 540), Vector2.Zero, new Vector2(0, 0.5f));
        var grid = content.Entity.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(720, 540);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        content.Entity.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) Rect("page" + i, content.Transform, Vector2.Zero, Vector2.One);
        UiSystem.Current.Refresh();
        Assert.Equal(4 * 720f, content.Size.X);
        Near(720 * 3, content.Transform.GetChild(3).Entity.GetComponent<RectTransform>()!.ScreenRect.X);
    }

    /// <summary>
    /// Children keep their own sizes at first. Across the row they are centred on 640, so a starts
    /// at 620 and b at 610.
    /// </summary>
    [Fact]
    public void Horizontal_layout_lines_children_up_with_spacing_and_alignment()
    {
        var row = Rect("row", Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 100));
        var h = row.Entity.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        var a = Rect("a", row.Transform, Vector2.Zero, new Vector2(100, 40));
        var b = Rect("b", row.Transform, Vector2.Zero, new Vector2(50, 60));
        UiSystem.Current.Refresh();
        // 160 units of children centred in 400: starts at 120 from the row's left (160 on screen).
        Near(new UiRect(160 + 120, 640 - 20, 100, 40), a.ScreenRect);
        Near(new UiRect(160 + 230, 640 - 30, 50, 60), b.ScreenRect);

        // Expanding gives both children an equal width whatever their own: (400 - 10) / 2 = 195.
        // Controlling the cross size makes them as high as the row.
        h.ChildForceExpand = true;
        h.ChildControlCrossSize = true;
        UiSystem.Current.Refresh();
        // A second pass over its own result must change nothing, although the first one has
        // already resized the children.
        UiSystem.Current.Refresh();
        Near(new UiRect(160, 590, 195, 100), a.ScreenRect);
        Near(new UiRect(160 + 205, 590, 195, 100), b.ScreenRect);
    }
}
