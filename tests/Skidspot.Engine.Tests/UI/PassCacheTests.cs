/*
 * Checks that the interface pass reuses its cached lists when nothing has changed, and still picks
 * up each change that matters. The constructor builds a small tree on two canvases and runs two
 * frames, so each test starts from lists that are already cached. Tests then alter the tree, call
 * Drawn to refresh the pass, and look at the drawing order, at matrices, alpha and clip
 * rectangles, or at the Rebuilds counter.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Engine.Tests.UI;

/// <summary>
/// The interface pass keeps its node lists between frames: every change of a tree's shape must reach the
/// next pass, and what changes without touching the shape (positions, group alpha) must too.
/// </summary>
public sealed class PassCacheTests : UiFixture
{
    private readonly UiSystem _ui;
    private readonly Image _left, _leftChild, _right, _second;
    private readonly Canvas _top;

    public PassCacheTests()
    {
        _ui = UiSystem.For(Runtime);
        // Positions count from the parent's bottom-left corner to the element's centre. Left
        // therefore spans 50 to 150 both ways, and LeftChild is centred on (60, 60).
        _left = ImageAt("Left", Canvas.Transform, new Vector2(100, 100), new Vector2(100, 100));
        _leftChild = ImageAt("LeftChild", _left.Transform, new Vector2(10, 10), new Vector2(20, 20));
        _right = ImageAt("Right", Canvas.Transform, new Vector2(500, 300), new Vector2(100, 100));
        // Sort order 5 puts this canvas above the fixture's, so Second is drawn last.
        _top = MakeCanvas("Top", 5);
        _second = ImageAt("Second", _top.Transform, new Vector2(50, 50), new Vector2(10, 10));
        Frame(null);
        Frame(null);
    }

    /// <summary>
    /// Names follow the order of the Graphics list, so one string shows both which elements are
    /// drawn and in what order: parents before children, lower canvases first.
    /// </summary>
    private string Drawn()
    {
        _ui.Refresh();
        return string.Join(" ", _ui.Graphics.Select(g => g.Entity.Name));
    }

    public static TheoryData<string, string> ShapeChanges => new()
    {
        { "entity switched off", "Right Second" },
        { "entity switched back on", "Left LeftChild Right Second" },
        { "graphic disabled", "Left Right Second" },
        { "component destroyed at once", "LeftChild Right Second" },
        { "entity destroyed at the end of the frame", "Right Second" },
        { "re-parented to a sibling", "Left Right LeftChild Second" },
        { "re-parented to another canvas", "Left Right Second LeftChild" },
        { "moved among its siblings", "Right Left LeftChild Second" },
        { "new element added", "Left LeftChild Right Added Second" },
        { "canvas disabled", "Left LeftChild Right" },
        { "canvas sort order lowered", "Second Left LeftChild Right" },
    };

    /// <summary>
    /// The first assertion makes sure that the change meets filled lists, and the last one that a
    /// further frame does not bring back the old ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapeChanges))]
    public void A_change_of_shape_after_a_cached_pass_reaches_the_next_one(string change, string expected)
    {
        Assert.Equal("Left LeftChild Right Second", Drawn());
        switch (change)
        {
            case "entity switched off": _left.Entity.SetActive(false); break;
            // Drawing in between makes the pass drop the entity first, so that switching it on is
            // a change of its own.
            case "entity switched back on": _left.Entity.SetActive(false); Drawn(); _left.Entity.SetActive(true); break;
            case "graphic disabled": _leftChild.Enabled = false; break;
            // Only the Image goes, not its entity, so LeftChild is still drawn.
            case "component destroyed at once": EngineObject.DestroyImmediate(_left); break;
            // Destroy waits for the end of the frame, so a frame has to run before the lists are
            // compared.
            case "entity destroyed at the end of the frame": EngineObject.Destroy(_left.Entity); Frame(null); break;
            case "re-parented to a sibling": _leftChild.Transform.SetParent(_right.Transform, keepWorldPose: false); break;
            case "re-parented to another canvas": _leftChild.Transform.SetParent(_top.Transform, keepWorldPose: false); break;
            case "moved among its siblings": _left.Transform.SetAsLastSibling(); break;
            case "new element added": ImageAt("Added", _right.Transform, Vector2.Zero, new Vector2(5, 5)); break;
            case "canvas disabled": _top.Enabled = false; break;
            case "canvas sort order lowered": _top.SortOrder = -1; break;
            default: throw new ArgumentException(change);
        }
        Assert.Equal(expected, Drawn());
        // A frame later the lists still say the same.
        Frame(null);
        Assert.Equal(expected, Drawn());
    }

    /// <summary>
    /// The child comes from a parent at full alpha, so 0.5 can only come from the new parent's
    /// group. ScreenMatrix maps the local origin, the child's pivot, to the screen.
    /// </summary>
    [Fact]
    public void A_re_parented_element_is_placed_and_faded_by_its_new_parent()
    {
        var group = _right.Entity.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        _leftChild.Transform.SetParent(_right.Transform, keepWorldPose: false);
        _leftChild.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
        Drawn();
        // Anchored at the bottom-left corner of its new parent, which spans (450, 250) to (550, 350).
        Assert.Equal(new Vector2(450, 250), Vector2.Transform(Vector2.Zero, _leftChild.ScreenMatrix));
        Assert.Equal(0.5f, _leftChild.InheritedGroupAlpha);
    }

    [Fact]
    public void Moves_alpha_and_masks_reach_the_pass_without_a_rebuild()
    {
        var group = _left.Entity.AddComponent<CanvasGroup>();
        Drawn();
        // Read after a refresh, so that adding the group is not counted against the frames below.
        int rebuilds = _ui.Rebuilds;

        // Nothing changed: frames reuse the lists.
        Frame(null);
        Frame(null);
        Assert.Equal(rebuilds, _ui.Rebuilds);

        // A tween of the position, of a group's alpha and a scroll of the content are not changes of shape.
        _left.Transform.LocalPosition += new Vector3(40, 0, 0);
        group.Alpha = 0.25f;
        Drawn();
        Assert.Equal(rebuilds, _ui.Rebuilds);
        // LeftChild was at (60, 60) and follows its parent's move of 40 to the right.
        Assert.Equal(new Vector2(100, 60), Vector2.Transform(Vector2.Zero, _leftChild.ScreenMatrix));
        Assert.Equal(0.25f, _leftChild.InheritedGroupAlpha);
        // A disabled group has no say, so the alpha goes back to 1 even though its Alpha is still
        // 0.25.
        group.IgnoreParentGroups = true;
        group.Enabled = false;
        Drawn();
        Assert.Equal(1f, _leftChild.InheritedGroupAlpha);

        // A mask added later clips what lies below it.
        _right.Entity.AddComponent<RectMask>();
        var inside = ImageAt("Inside", _right.Transform, Vector2.Zero, new Vector2(5, 5));
        Drawn();
        // The clip is the mask's own rectangle. LeftChild is not below Right and so stays
        // unclipped.
        Assert.Equal(new UiRect(450, 250, 100, 100), inside.ClipRect);
        Assert.Null(_leftChild.ClipRect);
    }

    /// <summary>
    /// Outline and shadow are added to graphics that are already in the lists, so the pass must
    /// look them up again. Destroying the outline must clear the reference too, or the drawer would
    /// keep using a destroyed component.
    /// </summary>
    [Fact]
    public void Effects_added_after_the_first_pass_are_found_by_the_drawer()
    {
        var label = new Entity("Caption", _right.Transform).AddComponent<Label>();
        Drawn();
        Assert.Null(label.PassOutline);
        var outline = label.Entity.AddComponent<Outline>();
        var shadow = _right.Entity.AddComponent<DropShadow>();
        Drawn();
        Assert.Same(outline, label.PassOutline);
        Assert.Same(shadow, _right.PassDropShadow);
        Assert.Same(_right.GetComponent<RectTransform>(), _right.PassRect);
        EngineObject.DestroyImmediate(outline);
        Drawn();
        Assert.Null(label.PassOutline);
    }
}
