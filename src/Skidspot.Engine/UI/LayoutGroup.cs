using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.UI;

/// <summary>Inner margins of a layout, in interface units.</summary>
public record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>
/// Places the active child rectangles of its entity. Children are anchored to the top-left corner and
/// keep their own pivots. Runs in the interface pass, parents before children.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> _children = new();

    public UiPadding Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The size the children need (padding included), given the group's current size.</summary>
    public abstract Vector2 GetPreferredSize(RectTransform self);

    internal abstract void Arrange(RectTransform self);

    /// <summary>Active child rectangles in sibling order (a list reused between calls).</summary>
    protected List<RectTransform> CollectChildren()
    {
        _children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var e = t.GetChild(i).Entity;
            if (!e.ActiveSelf || e.IsDestroyed) continue;
            var rt = e.GetComponent<RectTransform>();
            if (rt is not null) _children.Add(rt);
        }
        return _children;
    }

    /// <summary>Puts a child's top-left corner at (x, y) below the parent's top-left corner, with the given size.</summary>
    protected static void PlaceChild(RectTransform child, float x, float y, Vector2 size)
    {
        var topLeft = new Vector2(0, 1);
        child.AnchorMin = topLeft;
        child.AnchorMax = topLeft;
        child.SizeDelta = size;
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(x + pivot.X * size.X, -(y + (1 - pivot.Y) * size.Y));
    }
}

public enum GridAxis
{
    Horizontal,
    Vertical,
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Lays children out in a grid of equal cells, filling rows (or columns) from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    public int ConstraintCount { get; set; } = 2;

    private (int Columns, int Rows) Grid(RectTransform self, int count)
    {
        if (count == 0) return (0, 0);
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                rows = (count + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                cols = (count + rows - 1) / rows;
                break;
            default:
                float width = self.Rect.Width - Padding.Horizontal;
                cols = Math.Max(1, (int)MathF.Floor((width + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                rows = (count + cols - 1) / cols;
                break;
        }
        if (StartAxis == GridAxis.Horizontal)
        {
            cols = Math.Min(cols, count);
            rows = (count + cols - 1) / cols;
        }
        else
        {
            rows = Math.Min(rows, count);
            cols = (count + rows - 1) / rows;
        }
        return (cols, rows);
    }

    public override Vector2 GetPreferredSize(RectTransform self)
    {
        var (cols, rows) = Grid(self, CollectChildren().Count);
        return new Vector2(
            Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
            Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
    }

    internal override void Arrange(RectTransform self)
    {
        var children = CollectChildren();
        var (cols, rows) = Grid(self, children.Count);
        if (cols == 0) return;
        var rect = self.Rect;
        var required = new Vector2(cols * CellSize.X + (cols - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        float startX = Padding.Left + (rect.Width - Padding.Horizontal - required.X) * ChildAlignment.Horizontal();
        float startY = Padding.Top + (rect.Height - Padding.Vertical - required.Y) * ChildAlignment.FromTop();
        for (int i = 0; i < children.Count; i++)
        {
            int cx, cy;
            if (StartAxis == GridAxis.Horizontal) { cx = i % cols; cy = i / cols; }
            else { cx = i / rows; cy = i % rows; }
            PlaceChild(children[i], startX + cx * (CellSize.X + Spacing.X), startY + cy * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}

/// <summary>Lays children out in one row (<see cref="HorizontalLayoutGroup"/>) or column (<see cref="VerticalLayoutGroup"/>).</summary>
public abstract class AxisLayoutGroup : LayoutGroup
{
    private readonly int _axis;

    private protected AxisLayoutGroup(int axis) => _axis = axis;

    public float Spacing { get; set; }

    /// <summary>Sets each child's size across the axis to the group's inner size.</summary>
    public bool ChildControlCrossSize { get; set; }

    /// <summary>Gives every child an equal share of the room along the axis.</summary>
    public bool ChildForceExpand { get; set; }

    public override Vector2 GetPreferredSize(RectTransform self)
    {
        var children = CollectChildren();
        float main = 0, cross = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var s = children[i].Size;
            main += _axis == 0 ? s.X : s.Y;
            cross = MathF.Max(cross, _axis == 0 ? s.Y : s.X);
        }
        main += Math.Max(0, children.Count - 1) * Spacing;
        return _axis == 0
            ? new Vector2(main + Padding.Horizontal, cross + Padding.Vertical)
            : new Vector2(cross + Padding.Horizontal, main + Padding.Vertical);
    }

    internal override void Arrange(RectTransform self)
    {
        var children = CollectChildren();
        if (children.Count == 0) return;
        var rect = self.Rect;
        var inner = new Vector2(rect.Width - Padding.Horizontal, rect.Height - Padding.Vertical);
        float innerMain = _axis == 0 ? inner.X : inner.Y;
        float innerCross = _axis == 0 ? inner.Y : inner.X;

        // Expanding children share the room equally; their own sizes are ignored, so repeated passes stay put.
        float shared = ChildForceExpand ? MathF.Max(0, (innerMain - (children.Count - 1) * Spacing) / children.Count) : 0f;
        float total = 0;
        for (int i = 0; i < children.Count; i++) total += ChildForceExpand ? shared : Main(children[i].Size);
        total += (children.Count - 1) * Spacing;

        float alignMain = _axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.FromTop();
        float alignCross = _axis == 0 ? ChildAlignment.FromTop() : ChildAlignment.Horizontal();
        float cursor = (_axis == 0 ? Padding.Left : Padding.Top) + MathF.Max(0, innerMain - total) * alignMain;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var size = child.Size;
            float main = ChildForceExpand ? shared : Main(size);
            float cross = ChildControlCrossSize ? innerCross : Cross(size);
            float crossPos = (_axis == 0 ? Padding.Top : Padding.Left) + (innerCross - cross) * alignCross;
            if (_axis == 0) PlaceChild(child, cursor, crossPos, new Vector2(main, cross));
            else PlaceChild(child, crossPos, cursor, new Vector2(cross, main));
            cursor += main + Spacing;
        }
    }

    private float Main(Vector2 s) => _axis == 0 ? s.X : s.Y;
    private float Cross(Vector2 s) => _axis == 0 ? s.Y : s.X;
}

public sealed class HorizontalLayoutGroup : AxisLayoutGroup
{
    public HorizontalLayoutGroup() : base(0) { }
}

public sealed class VerticalLayoutGroup : AxisLayoutGroup
{
    public VerticalLayoutGroup() : base(1) { }
}

public enum FitMode
{
    Unconstrained,

    /// <summary>The size the layout group on the same entity asks for.</summary>
    PreferredSize,
}

/// <summary>Sizes its rectangle to what the layout group on the same entity needs (a scroll view's content).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    internal void Fit(RectTransform self, LayoutGroup? group)
    {
        if (group is null) return;
        var preferred = group.GetPreferredSize(self);
        if (HorizontalFit == FitMode.PreferredSize) self.SetSizeWithCurrentAnchors(0, preferred.X);
        if (VerticalFit == FitMode.PreferredSize) self.SetSizeWithCurrentAnchors(1, preferred.Y);
    }
}
