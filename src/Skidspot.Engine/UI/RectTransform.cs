using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.UI;

/// <summary>
/// An interface rectangle placed inside its parent rectangle by anchors, pivot and anchored position
/// (reference pixels, y up). The layout is written into the entity's <see cref="Transform"/>: its local
/// position is the pivot relative to the parent's pivot, so world positions of interface entities are
/// screen pixels (the root canvas sits at the screen centre, scaled by its scale factor). Rotation and
/// scale come from the transform. Moving the transform directly (a tween of the local position) moves the
/// anchored position with it, as one would expect.
/// </summary>
public sealed class RectTransform : Component
{
    private static long s_serialCounter;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private int _propsVersion = 1;

    // Layout cache: valid while the inputs it was computed from are unchanged.
    private UiRect _rect;
    private long _serial;
    private int _seenProps;
    private long _seenParentSerial = -1;
    private RectTransform? _seenParent;
    private bool _seenRoot;
    private int _writtenTransformVersion = -1;
    private Vector2 _lastAnchorRef;
    private bool _placed;

    // The parent's rectangle and the own canvas, looked up again only when some tree changed shape.
    private int _linksTreeVersion = -1;
    private RectTransform? _parentLink;
    private Canvas? _canvasLink;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; Changed(); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; Changed(); } }
    }

    /// <summary>The point (fractions of the own size) that the anchored position places, and that rotation and scale turn about.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Changed(); } }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            SyncFromTransform();
            return _anchoredPosition;
        }
        set
        {
            SyncFromTransform();
            if (_anchoredPosition != value) { _anchoredPosition = value; Changed(); }
        }
    }

    /// <summary>The size minus the size of the anchor rectangle (with equal anchors, simply the size).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; Changed(); } }
    }

    /// <summary>Extra scale about the pivot applied when drawing and hit-testing (a button's press scale); not part of the transform.</summary>
    internal float VisualScale { get; set; } = 1f;

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public UiRect Rect
    {
        get
        {
            EnsureLayout();
            return _rect;
        }
    }

    /// <summary>The current size in local units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Places this rectangle's edges at fixed insets from the parent's edges (anchors 0..1 stretched).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Anchors and pivot at the same point (fractions of the parent), with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>Sets the size along one axis, keeping the anchors (0 = x, 1 = y).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRectTransform?.Rect.Size ?? Vector2.Zero;
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>The rectangle of the parent entity, or null at the root of an interface tree.</summary>
    public RectTransform? ParentRectTransform
    {
        get
        {
            RefreshLinks();
            return _parentLink;
        }
    }

    private void RefreshLinks()
    {
        int version = Entity.TreeVersion;
        if (_linksTreeVersion == version) return;
        _parentLink = Transform.Parent?.Entity.GetComponent<RectTransform>();
        _canvasLink = Entity.GetComponent<Canvas>();
        _linksTreeVersion = version;
    }

    /// <summary>The four corners in screen pixels (bottom-left origin): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        var m = LocalToScreen();
        var r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The screen-aligned bounds of the rectangle in pixels (bottom-left origin).</summary>
    public UiRect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>The centre of the rectangle in screen pixels (bottom-left origin).</summary>
    public Vector2 ScreenCenter => Vector2.Transform(Rect.Center, LocalToScreen());

    /// <summary>Maps a screen point (pixels, bottom-left origin) into local units relative to the pivot.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen(), out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screenPoint, inv);
        return true;
    }

    /// <summary>True when the screen point lies inside the (possibly rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>Local units (relative to the pivot) to screen pixels, through every interface parent up to the root canvas.</summary>
    public Matrix3x2 LocalToScreen()
    {
        EnsureLayout();
        var m = LocalMatrix();
        for (var p = ParentRectTransform; p is not null; p = p.ParentRectTransform)
            m *= p.LocalMatrix();
        return m;
    }

    /// <summary>This rectangle's local units to its parent's local units (pivot to pivot).</summary>
    internal Matrix3x2 LocalMatrix()
    {
        var t = Transform;
        var s = t.LocalScale;
        var q = t.LocalRotation;
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        var lp = t.LocalPosition;
        var m = Matrix3x2.CreateScale(s.X * VisualScale, s.Y * VisualScale);
        if (angle != 0f) m *= Matrix3x2.CreateRotation(angle);
        m.M31 = lp.X;
        m.M32 = lp.Y;
        return m;
    }

    /// <summary>Brings the rectangle and the transform's local position up to date; cheap when nothing changed.</summary>
    internal void EnsureLayout()
    {
        RefreshLinks();
        var parent = _parentLink;
        if (parent is not null)
        {
            parent.EnsureLayout();
            Layout(parent, null, parent._serial);
        }
        else
        {
            var rootCanvas = _canvasLink;
            Layout(null, rootCanvas, rootCanvas is not null ? rootCanvas.LayoutSerial() : 0);
        }
    }

    /// <summary>
    /// <see cref="EnsureLayout"/> for the interface pass, which visits parents first: the parent
    /// rectangle given is already up to date, so the chain above is not walked again.
    /// </summary>
    internal void EnsureLayoutBelow(RectTransform parent) => Layout(parent, null, parent._serial);

    private void Layout(RectTransform? parent, Canvas? rootCanvas, long parentSerial)
    {
        bool isRoot = rootCanvas is not null;

        bool parentChanged = parent != _seenParent || isRoot != _seenRoot;
        if (_placed && !parentChanged && parentSerial == _seenParentSerial && _seenProps == _propsVersion
            && Transform.Version == _writtenTransformVersion)
            return;

        // A move of the transform by someone else carries the anchored position with it; after a
        // re-parent the anchored position is kept (as when a template is cloned under a new parent).
        if (_placed && !parentChanged && Transform.Version != _writtenTransformVersion)
        {
            var lp = Transform.LocalPosition;
            _anchoredPosition = new Vector2(lp.X, lp.Y) - _lastAnchorRef;
        }

        UiRect rect;
        if (isRoot)
        {
            var (size, scale) = rootCanvas!.RootSizeAndScale();
            rect = new UiRect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
            var screen = size * scale;
            float bottom = rootCanvas.Reserved(GameRuntime.Current.Input.ScreenSize);
            var t = Transform;
            var wantPos = new Vector3(screen.X * 0.5f, bottom + screen.Y * 0.5f, t.LocalPosition.Z);
            if (t.LocalPosition != wantPos) t.LocalPosition = wantPos;
            var wantScale = new Vector3(scale, scale, 1f);
            if (t.LocalScale != wantScale) t.LocalScale = wantScale;
            _lastAnchorRef = new Vector2(wantPos.X, wantPos.Y);
            _anchoredPosition = Vector2.Zero;
        }
        else
        {
            var pr = parent is not null ? parent._rect : default;
            var aMin = pr.Min + pr.Size * _anchorMin;
            var aMax = pr.Min + pr.Size * _anchorMax;
            var size = aMax - aMin + _sizeDelta;
            rect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            var anchorRef = parent is not null ? aMin + (aMax - aMin) * _pivot : Vector2.Zero;
            var pos = anchorRef + _anchoredPosition;
            var t = Transform;
            var lp = t.LocalPosition;
            if (lp.X != pos.X || lp.Y != pos.Y) t.LocalPosition = new Vector3(pos.X, pos.Y, lp.Z);
            _lastAnchorRef = anchorRef;
        }

        if (!_placed || rect != _rect) _serial = ++s_serialCounter;
        _rect = rect;
        _placed = true;
        _seenParent = parent;
        _seenRoot = isRoot;
        _seenParentSerial = parentSerial;
        _seenProps = _propsVersion;
        _writtenTransformVersion = Transform.Version;
    }

    private void SyncFromTransform()
    {
        if (_placed && Transform.Version != _writtenTransformVersion && ParentRectTransform == _seenParent) EnsureLayout();
    }

    private void Changed()
    {
        _propsVersion++;
        if (Entity is not null) EnsureLayout();
    }

    protected internal override void OnCreate() => EnsureLayout();
}
