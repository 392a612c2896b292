using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Desktop.Ui;

/// <summary>
/// Draws every root canvas of the running game over the 3D view: canvases by sort order, elements in
/// hierarchy order, colours multiplied by the alpha of their groups. Images (sprites, nine-slices, fills
/// including radial) are exact triangles; text comes from FontStashSharp at the size it has on screen.
/// Call <see cref="Draw(GameRuntime, int, int)"/> once per frame after the 3D view.
/// </summary>
public sealed class UiRenderer : IOverlayRenderer, IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly UiBatcher _batcher;
    private readonly FontSystem _fonts;
    private readonly TextDrawer _text;
    private readonly UiMesh _mesh = new();
    private readonly UiAtlas _atlas;
    private readonly Dictionary<Sprite, bool> _opaque = new(ReferenceEqualityComparer.Instance);

    /// <param name="device">The window's graphics device.</param>
    /// <param name="fontPathOverride">The <c>--font</c> file, or null to find a system font (see <see cref="FontLocator"/>).</param>
    /// <summary>Records every label drawn (see <see cref="TextReport"/>); off unless set.</summary>
    public TextReport? TextReport
    {
        get => _text.Report;
        set => _text.Report = value;
    }

    /// <param name="unbatched">Every picture on its own texture, drawn in order: the reference picture.</param>
    public UiRenderer(GraphicsDevice device, string? fontPathOverride, bool unbatched = false)
    {
        _device = device;
        FontPath = FontLocator.Locate(fontPathOverride);
        _fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 1024, TextureHeight = 1024 });
        _fonts.AddFont(File.ReadAllBytes(FontPath));
        _batcher = new UiBatcher(device) { Reorder = !unbatched };
        _atlas = new UiAtlas(device, shared: !unbatched);
        _text = new TextDrawer(_fonts);
    }

    /// <summary>The font file in use.</summary>
    public string FontPath { get; }

    /// <summary>
    /// Draw calls of the interface in the latest frame: every range drawn since the last full
    /// <see cref="Draw(GameRuntime, int, int)"/> or <see cref="BeginFrame"/> counts.
    /// </summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>
    /// Starts a new frame: its draw calls are counted afresh and its first draw (or cover test) brings the
    /// interface pass up to date, once; a host that draws in sort-order ranges calls it once per frame.
    /// </summary>
    public void BeginFrame()
    {
        LastDrawCalls = 0;
        _refreshedFrame = -1;
    }

    private int _refreshedFrame = -1;

    /// <summary>
    /// The interface pass for this frame's drawing: run on the first draw or cover test after
    /// <see cref="BeginFrame"/> (or of a new game frame), then kept, since drawing changes nothing in it.
    /// </summary>
    private UiSystem PassFor(GameRuntime runtime)
    {
        var ui = UiSystem.For(runtime);
        int frame = runtime.Clock.Frame;
        if (_refreshedFrame != frame)
        {
            ui.Refresh();
            _refreshedFrame = frame;
        }
        return ui;
    }

    /// <summary>Draws every root canvas.</summary>
    public void Draw(GameRuntime runtime, int width, int height)
    {
        BeginFrame();
        Draw(runtime, width, height, int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// Draws the root canvases whose sort order lies in [<paramref name="minSortOrder"/>, <paramref name="maxSortOrder"/>],
    /// so that a host can put 3D interface content between canvases.
    /// </summary>
    public void Draw(GameRuntime runtime, int width, int height, int minSortOrder, int maxSortOrder)
    {
        if (width <= 0 || height <= 0) return;
        var ui = PassFor(runtime);
        ui.MouseHover = true;
        _batcher.Begin(width, height);
        var graphics = ui.Graphics;
        for (int c = 0; c < ui.CanvasCount; c++)
        {
            var (canvas, start, count) = ui.GetCanvasRange(c);
            if (canvas.SortOrder < minSortOrder || canvas.SortOrder > maxSortOrder) continue;
            for (int i = start; i < start + count; i++) DrawGraphic(graphics[i]);
        }
        _batcher.End();
        LastDrawCalls += _batcher.DrawCalls;
    }

    /// <summary>
    /// The highest sort order of a canvas holding a picture that hides the whole screen: an unfilled image,
    /// fully opaque (its colour, its groups, every pixel of its sprite), unclipped and unrotated, covering
    /// every pixel. Nothing drawn before that canvas can be seen, so the host skips the 3D world and the
    /// canvases below it. <see cref="int.MinValue"/> when no such picture is up.
    /// </summary>
    public int CoverSortOrder(GameRuntime runtime, int width, int height)
    {
        var ui = PassFor(runtime);
        var graphics = ui.Graphics;
        int cover = int.MinValue;
        for (int c = ui.CanvasCount - 1; c >= 0; c--)
        {
            var (canvas, start, count) = ui.GetCanvasRange(c);
            if (canvas.SortOrder <= cover) continue;
            for (int i = start; i < start + count; i++)
            {
                if (graphics[i] is Image image && Covers(image, width, height))
                {
                    cover = canvas.SortOrder;
                    break;
                }
            }
        }
        return cover;
    }

    private bool Covers(Image image, int width, int height)
    {
        if (image.Filled || image.PreserveAspect || image.DrawColor.A < 1f || image.ClipRect is not null) return false;
        if (image.PassRect is not { } rt) return false;
        var m = image.ScreenMatrix;
        if (m.M12 != 0f || m.M21 != 0f) return false;
        var r = rt.Rect;
        var a = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.XMin, r.YMin), m);
        var b = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.XMax, r.YMax), m);
        if (MathF.Min(a.X, b.X) > 0f || MathF.Max(a.X, b.X) < width || MathF.Min(a.Y, b.Y) > 0f || MathF.Max(a.Y, b.Y) < height) return false;
        return image.Sprite is null || IsOpaque(image.Sprite);
    }

    private bool IsOpaque(Sprite sprite)
    {
        if (_opaque.TryGetValue(sprite, out bool known)) return known;
        var px = sprite.Pixels;
        bool opaque = sprite.Width > 0 && sprite.Height > 0 && px.Length >= sprite.Width * sprite.Height * 4;
        for (int i = 3; opaque && i < sprite.Width * sprite.Height * 4; i += 4) opaque = px[i] == 255;
        _opaque[sprite] = opaque;
        return opaque;
    }

    private void DrawGraphic(Graphic g)
    {
        var color = g.DrawColor;
        if (color.A <= 0.002f) return;
        var rt = g.PassRect;
        if (rt is null) return;
        _batcher.SetClip(g.ClipRect);
        switch (g)
        {
            case Image image:
                var shadow = image.PassDropShadow;
                if (shadow is { Enabled: true })
                {
                    _mesh.Clear();
                    shadow.Build(rt.Rect, image.ScreenMatrix, color.A, _mesh); // fades with the image
                    _batcher.AddMesh(TextureOf(UiShapes.Shadow(shadow.CornerRadius, shadow.Blur)), _mesh);
                }
                // An image's triangles lie inside its rectangle: one wholly out of sight is not built at all.
                var bounds = UiSystem.Bounds(rt.Rect, image.ScreenMatrix);
                const float margin = 0.01f; // rounding of the corners against the rounding of each vertex
                if (_batcher.Culls(bounds.XMin - margin, bounds.YMin - margin, bounds.XMax + margin, bounds.YMax + margin))
                {
                    // Still placed on the atlas when first met, so every other sprite keeps its place there.
                    TextureOf(image.Sprite);
                    break;
                }
                _mesh.Clear();
                ImageGeometry.Build(image, rt, color, _mesh);
                _batcher.AddMesh(TextureOf(image.Sprite), _mesh, DrawsOpaque(image, color, bounds));
                break;
            case Label label:
                _text.Draw(_batcher, label, rt);
                break;
            case MeshGraphic custom:
                _mesh.Clear();
                custom.PopulateMesh(_mesh, color);
                if (_mesh.VertexCount > 0) _batcher.AddMesh(TextureOf(custom.Sprite), _mesh);
                break;
        }
    }

    /// <summary>
    /// A large picture whose every pixel is opaque at full colour alpha is drawn without blending (the same
    /// pixels, cheaper on software GL); small ones stay with their neighbours in one blended call.
    /// </summary>
    private bool DrawsOpaque(Image image, Skidspot.Engine.Mathematics.Color color, Skidspot.Engine.UI.UiRect bounds)
    {
        if (UiBatcher.Premultiply(color).A != 255) return false;
        if (bounds.Width * bounds.Height < _batcher.ScreenArea * OpaqueShare) return false;
        return image.Sprite is null || IsOpaque(image.Sprite);
    }

    // A share of the screen below which a picture is not worth a draw call of its own.
    private const float OpaqueShare = 0.25f;

    private UiTextureRegion TextureOf(Sprite? sprite) => _atlas.RegionOf(sprite);

    public void Dispose()
    {
        _atlas.Dispose();
        _batcher.Dispose();
        _fonts.Dispose();
    }
}
