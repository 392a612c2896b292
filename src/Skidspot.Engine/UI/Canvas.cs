using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.UI;

/// <summary>How a root canvas reaches the screen.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over everything else, in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>
    /// Laid out in screen pixels like an overlay, but 3D entities on the "UI" layer placed under its
    /// rectangles are drawn by <see cref="Canvas.WorldCamera"/> (the interface camera) at
    /// <see cref="Canvas.PlaneDistance"/> in front of it.
    /// </summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of an interface tree. Root canvases are drawn and hit-tested in <see cref="SortOrder"/>
/// (higher on top); inside a canvas, later siblings are on top of earlier ones. A canvas below another
/// interface rectangle is an ordinary part of its parent's tree.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;
    private Vector2 _lastScreen;
    private float _lastScale;
    private float _lastReserved;
    private long _layoutSerial;
    private static long s_serialCounter;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            UiSystem.Current.MarkCanvasOrderDirty();
        }
    }

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The interface camera of a <see cref="CanvasRenderMode.ScreenSpaceCamera"/> canvas (the renderer's camera component).</summary>
    public Component? WorldCamera { get; set; }

    /// <summary>Distance from <see cref="WorldCamera"/> at which the canvas plane lies.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Lay out over the whole screen, including the strip kept by <see cref="UiSystem.ReservedBottom"/>.</summary>
    public bool UsesWholeScreen { get; set; }

    /// <summary>Whether this canvas is the root of its interface tree (no interface rectangle above it).</summary>
    public bool IsRootCanvas => Transform.Parent?.Entity.GetComponent<RectTransform>() is null;

    /// <summary>Reference pixels to screen pixels for this canvas (1 without a <see cref="CanvasScaler"/>).</summary>
    public float ScaleFactor => RootSizeAndScale().Scale;

    /// <summary>The canvas size in reference pixels.</summary>
    public Vector2 Size => RootSizeAndScale().Size;

    internal (Vector2 Size, float Scale) RootSizeAndScale()
    {
        var screen = GameRuntime.Current.Input.ScreenSize;
        if (screen.X < 1) screen.X = 1;
        if (screen.Y < 1) screen.Y = 1;
        float reserved = Reserved(screen);
        var scaler = Entity.GetComponent<CanvasScaler>();
        float scale = scaler is { Enabled: true } ? scaler.ComputeScaleFactor(new Vector2(screen.X, screen.Y - reserved)) : 1f;
        if (!(scale > 1e-4f)) scale = 1e-4f;
        return (new Vector2(screen.X, screen.Y - reserved) / scale, scale);
    }

    /// <summary>Screen pixels kept free at the bottom for this canvas (0 for one that uses the whole screen).</summary>
    internal float Reserved(Vector2 screen) =>
        UsesWholeScreen ? 0f : Math.Clamp(UiSystem.Current.ReservedBottom, 0f, screen.Y * 0.5f);

    /// <summary>Changes whenever the screen size or the scale factor does, so that cached layouts notice.</summary>
    internal long LayoutSerial()
    {
        var (size, scale) = RootSizeAndScale();
        var screen = size * scale;
        float reserved = Reserved(GameRuntime.Current.Input.ScreenSize);
        if (screen != _lastScreen || scale != _lastScale || reserved != _lastReserved || _layoutSerial == 0)
        {
            _lastScreen = screen;
            _lastScale = scale;
            _lastReserved = reserved;
            _layoutSerial = ++s_serialCounter;
        }
        return _layoutSerial;
    }

    // A canvas is always a rectangle; one is added when the builder forgot it.
    protected internal override void OnCreate()
    {
        if (Entity.GetComponent<RectTransform>() is null) Entity.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => UiSystem.Current.Register(this);

    protected internal override void OnDisable() => UiSystem.Current.Unregister(this);

    // Pointer delivery runs once per frame, from whichever canvas updates first.
    protected internal override void OnUpdate() => UiSystem.Current.Tick();
}
