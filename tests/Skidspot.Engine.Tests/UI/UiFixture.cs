/*
 * Gives the interface tests a running engine without a window and a short way to place elements
 * and touch them. A derived class builds its elements with the helpers, then calls Frame or Tap,
 * which set the pointer, begin the input frame and run the runtime, in that order. xUnit
 * constructs the fixture for each test and disposes it afterwards, which ends the runtime.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;

namespace Skidspot.Engine.Tests.UI;

/// <summary>A runtime with one scaled canvas, and helpers to build elements and drive the first touch.</summary>
public abstract class UiFixture : IDisposable
{
    /// <summary>
    /// Entities are created without naming a runtime, so this must exist first. Field initialisers
    /// run before the constructor body that makes the canvas.
    /// </summary>
    protected readonly GameRuntime Runtime = new();
    protected readonly Canvas Canvas;
    protected readonly CanvasScaler Scaler;

    protected UiFixture(float width = 720, float height = 1280)
    {
        Runtime.Input.ScreenSize = new Vector2(width, height);
        Canvas = MakeCanvas("Canvas", 0);
        Scaler = Canvas.GetComponent<CanvasScaler>()!;
    }

    public void Dispose() => Runtime.Dispose();

    protected static Canvas MakeCanvas(string name, int sortOrder)
    {
        var e = new Entity(name);
        e.AddComponent<RectTransform>();
        var canvas = e.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        e.AddComponent<CanvasScaler>();
        return canvas;
    }

    protected static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var e = new Entity(name, parent);
        var rt = e.AddComponent<RectTransform>();
        rt.Place(anchor, size, position, pivot ?? new Vector2(0.5f, 0.5f));
        return rt;
    }

    /// <summary>
    /// The anchor is the parent's lower-left corner, so the centre is measured from there and not
    /// from the parent's middle.
    /// </summary>
    protected static Image ImageAt(string name, Transform parent, Vector2 center, Vector2 size)
    {
        var rt = Rect(name, parent, Vector2.Zero, size, center);
        return rt.Entity.AddComponent<Image>();
    }

    protected static Button ButtonAt(string name, Transform parent, Vector2 center, Vector2 size, Action? onClick = null)
    {
        var img = ImageAt(name, parent, center, size);
        var b = img.Entity.AddComponent<Button>();
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>One frame at 60 fps with the first touch down at <paramref name="p"/> (or up when null).</summary>
    protected void Frame(Vector2? p, float dt = 1f / 60f)
    {
        // Lifting the finger keeps its last position, so a release lands where the touch was.
        Runtime.Input.SetPointer(p ?? Runtime.Input.MousePosition, p is not null);
        Runtime.Input.BeginFrame();
        Runtime.RunFrame(dt);
    }

    /// <summary>
    /// Two frames down and one up: the press is held for a frame before the release that completes
    /// a click.
    /// </summary>
    protected void Tap(Vector2 p)
    {
        Frame(p);
        Frame(p);
        Frame(null);
    }

    protected static Color Tinted(Graphic g) => g.DrawColor;
}
