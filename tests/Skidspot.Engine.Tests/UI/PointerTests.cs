/*
 * Checks which elements a pointer position picks, and what buttons and toggles do with the touches
 * they get. Some tests ask UiRaycaster about a point directly. Others step the runtime through
 * Frame and Tap, so that a press and its release reach the components the way real input would.
 * Elements sit on the fixture's 720 by 1280 canvas, where creation order matters because later
 * siblings lie in front. xUnit makes a new instance for each test, so the canvas and the hit list
 * start fresh each time.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Engine.Tests.UI;

public sealed class PointerTests : UiFixture
{
    /// <summary>
    /// Shared by successive raycasts within a test. The exact comparisons after a second or third
    /// call hold only because RaycastAll replaces the contents instead of adding to them.
    /// </summary>
    private readonly List<Graphic> _hits = new();
    /// <summary>
    /// Half of the fixture's default 720 by 1280 size, so it must change along with that default.
    /// </summary>
    private static readonly Vector2 Centre = new(360, 640);

    [Fact]
    public void Topmost_wins_by_canvas_sort_order_then_sibling_order()
    {
        // Both images cover the centre on the same canvas, so sibling order alone decides: "front"
        // is made second and has to come first in the hits.
        var back = ImageAt("back", Canvas.Transform, Centre, new Vector2(300, 300));
        var front = ImageAt("front", Canvas.Transform, Centre, new Vector2(100, 100));
        UiRaycaster.RaycastAll(Centre, _hits);
        Assert.Equal(new Graphic[] { front, back }, _hits);

        // A canvas created later but sorted lower sits underneath; a higher one on top.
        var low = MakeCanvas("Low", -1);
        var under = ImageAt("under", low.Transform, Centre, new Vector2(50, 50));
        var high = MakeCanvas("High", 5);
        var over = ImageAt("over", high.Transform, Centre, new Vector2(50, 50));
        UiRaycaster.RaycastAll(Centre, _hits);
        Assert.Equal(new Graphic[] { over, front, back, under }, _hits);

        // Moving a sibling last brings it to the front.
        back.Transform.SetAsLastSibling();
        UiRaycaster.RaycastAll(Centre, _hits);
        // Only the pair inside the one canvas swaps. "over" (order 5) and "under" (order -1) keep
        // their ends of the list, because canvas order is compared before sibling order.
        Assert.Equal(new Graphic[] { over, back, front, under }, _hits);
    }

    [Fact]
    public void Groups_decide_what_blocks_touches_not_their_alpha()
    {
        bool clicked = false;
        ButtonAt("play", Canvas.Transform, Centre, new Vector2(200, 100), () => clicked = true);
        // As large as the whole canvas and created after the button, so it lies in front of it at
        // every point.
        var overlay = Rect("overlay", Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(720, 1280));
        var group = overlay.Entity.AddComponent<CanvasGroup>();
        var shade = overlay.Entity.AddComponent<Image>();

        // An invisible group that still blocks: the touch counts as over the interface and the button underneath gets nothing.
        group.Alpha = 0f;
        Assert.True(UiRaycaster.IsPointerOverUi(Centre));
        UiRaycaster.RaycastAll(Centre, _hits);
        Assert.Same(shade, _hits[0]);
        Tap(Centre);
        Assert.False(clicked);

        // Not blocking: touches go through to the button.
        group.BlocksRaycasts = false;
        Tap(Centre);
        Assert.True(clicked);

        // Raycast-target off on the button's image: nothing is hit there any more.
        clicked = false;
        // ButtonAt puts the image and the button on one entity, so this takes away the button's
        // only hit area. The overlay's group is still not blocking, which leaves nothing at the
        // centre to hit.
        Canvas.Transform.Find("play")!.Entity.GetComponent<Image>()!.RaycastTarget = false;
        Assert.False(UiRaycaster.IsPointerOverUi(Centre));
        Tap(Centre);
        Assert.False(clicked);
    }

    [Fact]
    public void A_non_interactable_button_gets_no_click_but_still_blocks_what_is_below()
    {
        int below = 0, top = 0;
        ButtonAt("below", Canvas.Transform, Centre, new Vector2(300, 300), () => below++);
        var button = ButtonAt("top", Canvas.Transform, Centre, new Vector2(100, 100), () => top++);
        button.Interactable = false;
        Tap(Centre);
        // The first zero shows that the tap did not fall through to the larger button behind, the
        // second that the disabled button ignored it.
        Assert.Equal((0, 0), (below, top));

        button.Interactable = true;
        Tap(Centre);
        Assert.Equal((0, 1), (below, top));

        // A non-interactable group above the button has the same effect, unless the button's own group ignores its parents.
        var panel = button.Transform.Parent!.Entity;
        var outer = panel.AddComponent<CanvasGroup>();
        outer.Interactable = false;
        Tap(Centre);
        Assert.Equal(1, top);
        // The button's own group is left interactable. Once it ignores its parents, the outer
        // group no longer counts and the next tap raises the count from 1 to 2.
        var own = button.Entity.AddComponent<CanvasGroup>();
        own.IgnoreParentGroups = true;
        Tap(Centre);
        Assert.Equal(2, top);
        Assert.Equal(0, below);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        int a = 0, b = 0;
        ButtonAt("a", Canvas.Transform, new Vector2(200, 640), new Vector2(100, 100), () => a++);
        ButtonAt("b", Canvas.Transform, new Vector2(500, 640), new Vector2(100, 100), () => b++);
        // The finger goes down on "a", slides to "b" while held and lifts there. Frame(null) keeps
        // the last position, so the release really happens over "b", yet neither button may click.
        Frame(new Vector2(200, 640));
        Frame(new Vector2(500, 640));
        Frame(null);
        Assert.Equal((0, 0), (a, b));

        // Pressing, sliding off and back on still clicks (no drag handler took the gesture).
        Frame(new Vector2(200, 640));
        // Button "a" spans 150 to 250 across and 590 to 690 up, so (300, 900) is off it and (210,
        // 650) is back on it before the release.
        Frame(new Vector2(300, 900));
        Frame(new Vector2(210, 650));
        Frame(null);
        Assert.Equal((1, 0), (a, b));
    }

    [Fact]
    public void Buttons_tint_while_pressed_and_when_disabled()
    {
        var button = ButtonAt("b", Canvas.Transform, Centre, new Vector2(100, 100));
        button.PressedScale = 0.9f;
        var image = button.Entity.GetComponent<Image>()!;
        Frame(Centre);
        // Twenty more frames, a third of a second, give the tint and scale time to arrive. The
        // exact colour comparison below would fail in the middle of a fade.
        for (int i = 0; i < 20; i++) Frame(Centre);
        Assert.Equal(button.Colors.Pressed, image.DrawColor);
        Assert.True(button.IsPressed);
        Assert.Equal(0.9f, button.Entity.GetComponent<RectTransform>()!.VisualScale, 3);
        Frame(null);
        for (int i = 0; i < 20; i++) Frame(null);
        Assert.Equal(button.Colors.Normal, image.DrawColor);
        button.Interactable = false;
        // No touch is involved here: the disabled colour has to appear from the change of state
        // alone.
        for (int i = 0; i < 20; i++) Frame(null);
        Assert.Equal(button.Colors.Disabled, image.DrawColor);
    }

    [Fact]
    public void A_button_added_before_its_image_still_tints_it()
    {
        var rt = Rect("late", Canvas.Transform, Vector2.Zero, new Vector2(100, 100), Centre);
        var button = rt.Entity.AddComponent<Button>();
        button.Interactable = false;
        // Runs the button for a frame while it has no graphic, so it must find the image later and
        // not only when it is added or first updated.
        Frame(null);
        var image = rt.Entity.AddComponent<Image>();
        for (int i = 0; i < 20; i++) Frame(null);
        // The test does not assign TargetGraphic, so the button must have picked up the image on
        // its own entity.
        Assert.Same(image, button.TargetGraphic);
        Assert.Equal(button.Colors.Disabled, image.DrawColor);
    }

    [Fact]
    public void Rect_masks_clip_hits_outside_the_viewport()
    {
        var viewport = Rect("viewport", Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        viewport.Entity.AddComponent<RectMask>();
        // The viewport spans 260 to 460 across. This image is centred in it but 600 wide, so
        // unclipped it would reach from 60 to 660.
        var wide = ImageAt("wide", viewport.Transform, new Vector2(100, 100), new Vector2(600, 100));
        UiRaycaster.RaycastAll(Centre, _hits);
        Assert.Contains(wide, _hits);
        // x = 600 lies inside the image but outside the viewport, so only the mask can make this
        // false.
        Assert.False(UiRaycaster.IsPointerOverUi(new Vector2(600, 640)));
    }

    [Fact]
    public void Path_suffix_lookup_matches_whole_names_and_only_visible_elements()
    {
        var lose = Rect("LoseUI", Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(720, 1280));
        var cont = ButtonAt("ContinueButton", lose.Transform, new Vector2(360, 300), new Vector2(200, 80));
        var other = Rect("Popup", Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(720, 1280));
        // A second "LoseUI" deeper in the tree, which shows that a suffix can match at any depth
        // and return several elements.
        var nested = Rect("LoseUI", other.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        var dup = ButtonAt("ContinueButton", nested.Transform, new Vector2(50, 50), new Vector2(20, 20));
        // The name ends in the letters "LoseUI", so a plain text suffix test would accept the
        // button below it. Comparing whole path segments must not.
        Rect("XLoseUI", Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.One);
        ButtonAt("ContinueButton", Canvas.Transform.Find("XLoseUI")!, Vector2.Zero, Vector2.One);

        var found = new List<RectTransform>();
        UiRaycaster.FindByPathSuffix("LoseUI/ContinueButton", found);
        Assert.Equal(new[] { cont.Entity, dup.Entity }, found.Select(r => r.Entity));

        // Hidden by an inactive parent or a group at alpha 0: no longer a candidate.
        var fade = other.Entity.AddComponent<CanvasGroup>();
        fade.Alpha = 0.5f;
        nested.Entity.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // Alphas multiply up the tree: 0.5 × 0.5 = 0.25. The element still counts as visible until
        // one factor makes the product 0.
        Assert.Equal(0.25f, UiSystem.GroupAlpha(dup.Entity));
        fade.Alpha = 0f;
        // A leading slash is accepted and gives the same kind of match as the path without it.
        UiRaycaster.FindByPathSuffix("/LoseUI/ContinueButton", found);
        var only = Assert.Single(found);
        Assert.Same(cont.Entity, only.Entity);
        // "LoseUI" fills the canvas, so the button's position inside it, (360, 300), is also its
        // position on screen.
        Near(360, only.ScreenCenter.X);
        Near(300, only.ScreenCenter.Y);
        lose.Entity.SetActive(false);
        UiRaycaster.FindByPathSuffix("ContinueButton", found);
        Assert.Single(found); // the one under XLoseUI
        // A path may reach up to the root canvas's own name. One that asks for a segment above the
        // root, as the next lookup does, matches nothing.
        UiRaycaster.FindByPathSuffix("Canvas/XLoseUI/ContinueButton", found);
        Assert.Single(found);
        UiRaycaster.FindByPathSuffix("Other/Canvas/XLoseUI/ContinueButton", found);
        Assert.Empty(found);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on_and_show_their_check_mark_only_when_on()
    {
        var groupEntity = Rect("group", Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(720, 200));
        var group = groupEntity.Entity.AddComponent<ToggleGroup>();
        // Builds one toggle with a check mark centred on it. The group's rectangle spans 540 to
        // 740 up the screen, so a toggle at local height 100 is centred at 640, where the taps
        // land.
        Toggle Make(string name, float x)
        {
            var img = ImageAt(name, groupEntity.Transform, new Vector2(x, 100), new Vector2(100, 100));
            var check = ImageAt("Check", img.Transform, new Vector2(50, 50), new Vector2(40, 40));
            // Takes the mark out of hit testing, so a tap on the middle of the toggle meets the
            // toggle's own image.
            check.RaycastTarget = false;
            var t = img.Entity.AddComponent<Toggle>();
            t.Graphic = check;
            t.Group = group;
            return t;
        }
        var skins = Make("Skins", 200);
        var trails = Make("Trails", 500);
        // The listeners are attached after the toggles have joined the group, so the list holds
        // just the changes made from here on.
        var changes = new List<string>();
        skins.OnValueChanged.AddListener(on => changes.Add("skins:" + on));
        trails.OnValueChanged.AddListener(on => changes.Add("trails:" + on));
        skins.IsOn = true;
        Tap(new Vector2(500, 640));
        Assert.True(trails.IsOn);
        Assert.False(skins.IsOn);
        // The mark is hidden through its drawn alpha, which must be exactly 0 or 1 as soon as the
        // tap is over.
        Assert.Equal(0f, skins.Graphic!.DrawColor.A);
        Assert.Equal(1f, trails.Graphic!.DrawColor.A);
        // Tapping the one that is on leaves it on: the group must keep one.
        Tap(new Vector2(500, 640));
        Assert.True(trails.IsOn);
        // The toggle that loses its place reports before the one that takes it. The second tap on
        // "Trails" adds no entry, since its value did not change.
        Assert.Equal(new[] { "skins:True", "skins:False", "trails:True" }, changes);
    }
}
