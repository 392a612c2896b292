using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Skidspot.Engine.Content;

namespace Skidspot.Desktop.Ui;

/// <summary>Where an interface picture lives on the GPU: a texture and the part of it the picture covers (texture coordinates).</summary>
internal sealed class UiTextureRegion
{
    public UiTextureRegion(Texture2D texture, float u0, float v0, float uSize, float vSize)
    {
        Texture = texture;
        U0 = u0;
        V0 = v0;
        USize = uSize;
        VSize = vSize;
    }

    public Texture2D Texture { get; }
    public float U0 { get; }
    public float V0 { get; }
    public float USize { get; }
    public float VSize { get; }
}

/// <summary>
/// Interface pictures packed onto a few large pages, so that a screen of cards, icons and solid shapes
/// draws with one texture and therefore in few calls. Pictures are placed in rows (shelves) the first
/// time they are drawn; each is surrounded by a copy of its own edge pixels, so the linear filter at a
/// picture's border reads exactly what a clamped texture of its own would. A white block serves the
/// untextured shapes. Pictures too large for a page keep a texture of their own.
/// </summary>
internal sealed class UiAtlas : IDisposable
{
    public const int PageSize = 2048;
    public const int MaxPicture = 1024;
    private const int Padding = 2;
    private const int WhiteBlock = 4;

    private readonly GraphicsDevice _device;
    private readonly List<Page> _pages = new();
    private readonly List<Texture2D> _loose = new();
    private readonly bool _shared;
    private byte[] _scratch = new byte[64 * 64 * 4];

    private sealed class Page
    {
        public required Texture2D Texture;
        public int ShelfX, ShelfY, ShelfHeight;
    }

    /// <param name="device">The window's graphics device.</param>
    /// <param name="shared">False: every picture gets a texture of its own (the reference for the packed pages).</param>
    public UiAtlas(GraphicsDevice device, bool shared = true)
    {
        _device = device;
        _shared = shared;
        var white = new byte[WhiteBlock * WhiteBlock * 4];
        Array.Fill(white, (byte)255);
        var (page, x, y) = Place(WhiteBlock + 2 * Padding, WhiteBlock + 2 * Padding);
        Upload(page, x, y, WhiteBlock, WhiteBlock, white);
        // The middle of the block: every sample there is white.
        float middle = Padding + WhiteBlock / 2f;
        White = new UiTextureRegion(page.Texture, (x + middle) / PageSize, (y + middle) / PageSize, 0f, 0f);
    }

    /// <summary>The region of solid white, for shapes without a picture.</summary>
    public UiTextureRegion White { get; }

    /// <summary>Pages in use (for measurements and tests).</summary>
    public int PageCount => _pages.Count;

    /// <summary>The region of <paramref name="sprite"/>, packing it on first use; white for a sprite without valid pixels.</summary>
    public UiTextureRegion RegionOf(Sprite? sprite)
    {
        if (sprite is null) return White;
        if (sprite.RendererData is UiTextureRegion cached && !cached.Texture.IsDisposed && cached.Texture.GraphicsDevice == _device) return cached;
        int w = sprite.Width, h = sprite.Height;
        if (w <= 0 || h <= 0 || sprite.Pixels.Length < w * h * 4) return White;
        UiTextureRegion region;
        if (!_shared || w > MaxPicture || h > MaxPicture)
        {
            // Sprite pixels are premultiplied RGBA, top row first: exactly the texture's layout.
            var texture = new Texture2D(_device, w, h, false, SurfaceFormat.Color);
            texture.SetData(sprite.Pixels, 0, w * h * 4);
            _loose.Add(texture);
            region = new UiTextureRegion(texture, 0f, 0f, 1f, 1f);
        }
        else
        {
            var (page, x, y) = Place(w + 2 * Padding, h + 2 * Padding);
            Upload(page, x, y, w, h, sprite.Pixels);
            region = new UiTextureRegion(page.Texture, (float)(x + Padding) / PageSize, (float)(y + Padding) / PageSize,
                (float)w / PageSize, (float)h / PageSize);
        }
        sprite.RendererData = region;
        return region;
    }

    /// <summary>A free spot of <paramref name="w"/> × <paramref name="h"/> pixels: on the current shelf, a new shelf, or a new page.</summary>
    private (Page Page, int X, int Y) Place(int w, int h)
    {
        var page = _pages.Count > 0 ? _pages[^1] : null;
        if (page is not null && page.ShelfX + w > PageSize)
        {
            page.ShelfY += page.ShelfHeight;
            page.ShelfX = 0;
            page.ShelfHeight = 0;
        }
        if (page is null || page.ShelfY + h > PageSize)
        {
            page = new Page { Texture = new Texture2D(_device, PageSize, PageSize, false, SurfaceFormat.Color) };
            _pages.Add(page);
        }
        int x = page.ShelfX, y = page.ShelfY;
        page.ShelfX += w;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h);
        return (page, x, y);
    }

    /// <summary>Writes the picture at (x + padding, y + padding) with its edge pixels repeated into the padding.</summary>
    private void Upload(Page page, int x, int y, int w, int h, byte[] pixels)
    {
        const int pad = Padding;
        int pw = w + 2 * pad, ph = h + 2 * pad;
        if (_scratch.Length < pw * ph * 4) _scratch = new byte[pw * ph * 4];
        for (int py = 0; py < ph; py++)
        {
            int sy = Math.Clamp(py - pad, 0, h - 1);
            for (int px = 0; px < pw; px++)
            {
                int sx = Math.Clamp(px - pad, 0, w - 1);
                int s = (sy * w + sx) * 4, d = (py * pw + px) * 4;
                _scratch[d] = pixels[s];
                _scratch[d + 1] = pixels[s + 1];
                _scratch[d + 2] = pixels[s + 2];
                _scratch[d + 3] = pixels[s + 3];
            }
        }
        page.Texture.SetData(0, new Rectangle(x, y, pw, ph), _scratch, 0, pw * ph * 4);
    }

    public void Dispose()
    {
        foreach (var p in _pages) p.Texture.Dispose();
        _pages.Clear();
        foreach (var t in _loose) t.Dispose();
        _loose.Clear();
    }
}
