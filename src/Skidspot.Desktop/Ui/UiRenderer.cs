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
    private readonly List<Texture2D> _ownedTextures = new();

    /// <param name="device">The window's graphics device.</param>
    /// <param name="fontPathOverride">The <c>--font</c> file, or null to find a system font (see <see cref="FontLocator"/>).</param>
    /// <summary>Records every label drawn (see <see cref="TextReport"/>); off unless set.</summary>
    public TextReport? TextReport
    {
        get => _text.Report;
        set => _text.Report = value;
    }

    public UiRenderer(GraphicsDevice device, string? fontPathOverride)
    {
        _device = device;
        FontPath = FontLocator.Locate(fontPathOverride);
        _fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 1024, TextureHeight = 1024 });
        _fonts.AddFont(File.ReadAllBytes(FontPath));
        _batcher = new UiBatcher(device);
        _text = new TextDrawer(_fonts);
    }

    /// <summary>The font file in use.</summary>
    public string FontPath { get; }

    /// <summary>Draw calls issued by the latest <see cref="Draw(GameRuntime, int, int)"/>.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Draws every root canvas.</summary>
    public void Draw(GameRuntime runtime, int width, int height) => Draw(runtime, width, height, int.MinValue, int.MaxValue);

    /// <summary>
    /// Draws the root canvases whose sort order lies in [<paramref name="minSortOrder"/>, <paramref name="maxSortOrder"/>],
    /// so that a host can put 3D interface content between canvases.
    /// </summary>
    public void Draw(GameRuntime runtime, int width, int height, int minSortOrder, int maxSortOrder)
    {
        if (width <= 0 || height <= 0) return;
        var ui = UiSystem.For(runtime);
        ui.MouseHover = true;
        ui.Refresh();
        _batcher.Begin(width, height);
        var graphics = ui.Graphics;
        for (int c = 0; c < ui.CanvasCount; c++)
        {
            var (canvas, start, count) = ui.GetCanvasRange(c);
            if (canvas.SortOrder < minSortOrder || canvas.SortOrder > maxSortOrder) continue;
            for (int i = start; i < start + count; i++) DrawGraphic(graphics[i]);
        }
        _batcher.End();
        LastDrawCalls = _batcher.DrawCalls;
    }

    private void DrawGraphic(Graphic g)
    {
        var color = g.DrawColor;
        if (color.A <= 0.002f) return;
        var rt = g.Entity.GetComponent<RectTransform>();
        if (rt is null) return;
        _batcher.SetClip(g.ClipRect);
        switch (g)
        {
            case Image image:
                var shadow = image.Entity.GetComponent<DropShadow>();
                if (shadow is { Enabled: true })
                {
                    _mesh.Clear();
                    shadow.Build(rt.Rect, image.ScreenMatrix, color.A, _mesh); // fades with the image
                    _batcher.AddMesh(TextureOf(UiShapes.Shadow(shadow.CornerRadius, shadow.Blur)), _mesh);
                }
                _mesh.Clear();
                ImageGeometry.Build(image, rt, color, _mesh);
                _batcher.AddMesh(TextureOf(image.Sprite), _mesh);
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

    private Texture2D TextureOf(Sprite? sprite)
    {
        if (sprite is null) return _batcher.White;
        if (sprite.RendererData is Texture2D cached && !cached.IsDisposed && cached.GraphicsDevice == _device) return cached;
        if (sprite.Width <= 0 || sprite.Height <= 0 || sprite.Pixels.Length < sprite.Width * sprite.Height * 4) return _batcher.White;
        // Sprite pixels are premultiplied RGBA, top row first: exactly the texture's layout.
        var texture = new Texture2D(_device, sprite.Width, sprite.Height, false, SurfaceFormat.Color);
        texture.SetData(sprite.Pixels, 0, sprite.Width * sprite.Height * 4);
        sprite.RendererData = texture;
        _ownedTextures.Add(texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _ownedTextures) t.Dispose();
        _ownedTextures.Clear();
        _batcher.Dispose();
        _fonts.Dispose();
    }
}
