/*
 * Draws shapes and labels into one in-memory RGBA buffer and writes it out as a PNG. Drawing ends
 * in Blend, which clips to the picture and mixes colours, so shapes may run over the edges.
 * Strokes, dashes and rings become quads in Line, which FillPolygon scans row by row, while text
 * becomes small squares through FillRect. Calls take effect at once, so later shapes lie over
 * earlier ones, and SavePng writes whatever the buffer holds at that moment.
 */
using System.Numerics;
using StbImageWriteSharp;

namespace Skidspot.Tools.LevelCheck;

/// <summary>An RGBA colour of the atlas, 0 to 255 a channel.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public Rgba WithAlpha(byte _a) => this with { A = _a };

    /// <summary>
    /// Reads the colour as 0xRRGGBB, so 0xFF8000 gives 255, 128, 0. The casts drop the bits above
    /// each channel, and alpha comes only from the second argument.
    /// </summary>
    public static Rgba Hex(uint _rgb, byte _a = 255) => new((byte)(_rgb >> 16), (byte)(_rgb >> 8), (byte)_rgb, _a);
}

/// <summary>
/// A picture drawn in software: filled polygons, lines, rings and the pixel font's text, each blended over
/// what is there, saved as PNG. Coordinates are pixels, y down; a pixel is covered when its centre is.
/// </summary>
public sealed class Raster
{
    /// <summary>
    /// Four bytes a pixel in R, G, B, A order, rows from the top without padding; pixel (x, y)
    /// starts at (y * Width + x) * 4.
    /// </summary>
    private readonly byte[] m_Pixels;

    public int Width { get; }
    public int Height { get; }

    public Raster(int _width, int _height, Rgba _background)
    {
        Width = _width;
        Height = _height;
        m_Pixels = new byte[_width * _height * 4];
        // Needs Width and Height set first, because the fill clips against them.
        FillRect(0, 0, _width, _height, _background);
    }

    /// <summary>
    /// Coordinates must lie inside the picture: nothing is clipped here, and an x equal to Width
    /// lands on the next row.
    /// </summary>
    public Rgba this[int _x, int _y]
    {
        get
        {
            int i = (_y * Width + _x) * 4;
            return new Rgba(m_Pixels[i], m_Pixels[i + 1], m_Pixels[i + 2], m_Pixels[i + 3]);
        }
    }

    public void Blend(int _x, int _y, Rgba _c)
    {
        // The cast turns a negative coordinate into a huge one, so a single comparison per axis
        // rejects both sides.
        if ((uint)_x >= (uint)Width || (uint)_y >= (uint)Height || _c.A == 0) return;
        int i = (_y * Width + _x) * 4;
        if (_c.A == 255)
        {
            m_Pixels[i] = _c.R; m_Pixels[i + 1] = _c.G; m_Pixels[i + 2] = _c.B; m_Pixels[i + 3] = 255;
            return;
        }
        // Integer mix, rounded down: 200 over 100 at alpha 128 gives (200 * 128 + 100 * 127) / 255
        // = 150.
        int a = _c.A, na = 255 - a;
        m_Pixels[i] = (byte)((_c.R * a + m_Pixels[i] * na) / 255);
        m_Pixels[i + 1] = (byte)((_c.G * a + m_Pixels[i + 1] * na) / 255);
        m_Pixels[i + 2] = (byte)((_c.B * a + m_Pixels[i + 2] * na) / 255);
        // Coverage adds to what is left transparent: 128 over 128 gives 191, and an opaque pixel
        // stays at 255.
        m_Pixels[i + 3] = (byte)Math.Min(255, m_Pixels[i + 3] + a * (255 - m_Pixels[i + 3]) / 255);
    }

    public void FillRect(int _x, int _y, int _w, int _h, Rgba _c)
    {
        for (int y = Math.Max(0, _y); y < Math.Min(Height, _y + _h); y++)
            for (int x = Math.Max(0, _x); x < Math.Min(Width, _x + _w); x++) Blend(x, y, _c);
    }

    public void StrokeRect(int _x, int _y, int _w, int _h, Rgba _c, int _thickness = 1)
    {
        FillRect(_x, _y, _w, _thickness, _c);
        FillRect(_x, _y + _h - _thickness, _w, _thickness, _c);
        // The sides fit between the top and bottom bars, so a translucent colour is not blended
        // twice at the corners.
        FillRect(_x, _y + _thickness, _thickness, _h - 2 * _thickness, _c);
        FillRect(_x + _w - _thickness, _y + _thickness, _thickness, _h - 2 * _thickness, _c);
    }

    /// <summary>Fills a polygon (any simple one, by the even-odd rule), each covered pixel blended once.</summary>
    public void FillPolygon(IReadOnlyList<Vector2> _points, Rgba _c)
    {
        if (_points.Count < 3) return;
        float top = _points.Min(p => p.Y), bottom = _points.Max(p => p.Y);
        var crossings = new List<float>();
        for (int y = Math.Max(0, (int)MathF.Floor(top)); y <= Math.Min(Height - 1, (int)MathF.Ceiling(bottom)); y++)
        {
            float cy = y + 0.5f;
            crossings.Clear();
            for (int i = 0; i < _points.Count; i++)
            {
                var a = _points[i];
                var b = _points[(i + 1) % _points.Count];
                // An edge counts only when its ends lie on different sides of the row's centre
                // line. This skips horizontal edges, which would divide by zero below, and keeps
                // the number of crossings even when a vertex sits exactly on the line.
                if ((a.Y <= cy) == (b.Y <= cy)) continue;
                crossings.Add(a.X + (cy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            crossings.Sort();
            for (int k = 0; k + 1 < crossings.Count; k += 2)
            {
                // Keeps pixels whose centre lies between the two crossings, ends included: 2.3 and
                // 5.5 give pixels 2 to 5.
                int from = Math.Max(0, (int)MathF.Ceiling(crossings[k] - 0.5f));
                int to = Math.Min(Width - 1, (int)MathF.Floor(crossings[k + 1] - 0.5f));
                for (int x = from; x <= to; x++) Blend(x, y, _c);
            }
        }
    }

    /// <summary>Outlines a closed polygon.</summary>
    public void StrokePolygon(IReadOnlyList<Vector2> _points, Rgba _c, float _width)
    {
        for (int i = 0; i < _points.Count; i++) Line(_points[i], _points[(i + 1) % _points.Count], _c, _width);
    }

    /// <summary>A straight stroke <paramref name="_width"/> pixels wide with square ends.</summary>
    public void Line(Vector2 _a, Vector2 _b, Rgba _c, float _width)
    {
        var d = _b - _a;
        float length = d.Length();
        // Too short a stroke has no usable direction; taking the x axis makes it a square dot of
        // the stroke's width.
        var along = length < 1e-4f ? Vector2.UnitX : d / length;
        var across = new Vector2(-along.Y, along.X) * (_width * 0.5f);
        // Lengthens both ends by half the width, so a 10 pixel line of width 2 covers 12.
        var ext = along * (_width * 0.5f);
        FillPolygon([_a - ext - across, _b + ext - across, _b + ext + across, _a - ext + across], _c);
    }

    /// <summary>A dashed stroke: <paramref name="_dash"/> pixels drawn, then as many left out.</summary>
    public void DashedLine(Vector2 _a, Vector2 _b, Rgba _c, float _width, float _dash)
    {
        float length = Vector2.Distance(_a, _b);
        if (length < 1e-4f) return;
        var along = (_b - _a) / length;
        // The dash must be above zero or the loop would not advance. Length 10 with dash 4 draws 0
        // to 4 and 8 to 10, before Line's end extensions narrow the gaps.
        for (float s = 0f; s < length; s += 2f * _dash)
            Line(_a + along * s, _a + along * MathF.Min(length, s + _dash), _c, _width);
    }

    /// <summary>A polyline whose segments are drawn one by one (opaque colours keep the joins clean).</summary>
    public void Polyline(IReadOnlyList<Vector2> _points, Rgba _c, float _width)
    {
        for (int i = 0; i + 1 < _points.Count; i++) Line(_points[i], _points[i + 1], _c, _width);
    }

    public void FillCircle(Vector2 _centre, float _radius, Rgba _c)
    {
        for (int y = (int)MathF.Floor(_centre.Y - _radius); y <= (int)MathF.Ceiling(_centre.Y + _radius); y++)
            for (int x = (int)MathF.Floor(_centre.X - _radius); x <= (int)MathF.Ceiling(_centre.X + _radius); x++)
                if (Vector2.DistanceSquared(new Vector2(x + 0.5f, y + 0.5f), _centre) <= _radius * _radius) Blend(x, y, _c);
    }

    public void Ring(Vector2 _centre, float _radius, Rgba _c, float _width, float _dash = 0f)
    {
        // More chords for larger rings: radius 100 gives 80, each about 8 pixels long.
        int segments = Math.Clamp((int)(_radius * 0.8f), 24, 240);
        for (int i = 0; i < segments; i++)
        {
            // Only the sign of the dash matters; dashes are as long as one chord.
            if (_dash > 0f && i % 2 == 1) continue;
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Line(_centre + _radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), _centre + _radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1)), _c, _width);
        }
    }

    /// <summary>Writes <paramref name="_text"/> with its top-left at (<paramref name="_x"/>, <paramref name="_y"/>); returns the pen's x after it.</summary>
    public int Text(int _x, int _y, string _text, Rgba _c, int _scale = 1)
    {
        int pen = _x;
        foreach (char ch in _text)
        {
            var rows = PixelFont.Rows(ch);
            int drop = PixelFont.Drop(ch) * _scale;
            for (int r = 0; r < PixelFont.GlyphHeight; r++)
                for (int b = 0; b < PixelFont.GlyphWidth; b++)
                {
                    // Column 0 tests bit 4, the leftmost pixel, so a row of 1E lights the first
                    // four columns. A line break has no glyph either and draws as a box.
                    bool on = rows is null
                        ? r == 0 || r == PixelFont.GlyphHeight - 1 || b == 0 || b == PixelFont.GlyphWidth - 1
                        : (rows[r] & (1 << (PixelFont.GlyphWidth - 1 - b))) != 0;
                    if (on) FillRect(pen + b * _scale, _y + drop + r * _scale, _scale, _scale, _c);
                }
            // The returned pen includes the gap after the last glyph, unlike PixelFont.Measure:
            // two characters at scale 2 advance 24 but measure 22.
            pen += PixelFont.Advance * _scale;
        }
        return pen;
    }

    /// <summary>Copies <paramref name="_source"/> shrunk by a whole factor (each pixel the mean of a block) to (<paramref name="_x"/>, <paramref name="_y"/>).</summary>
    public void DrawShrunk(Raster _source, int _x, int _y, int _factor)
    {
        // Whole division leaves out source columns and rows that do not fill a block: width 100 by
        // factor 3 gives 33.
        int w = _source.Width / _factor, h = _source.Height / _factor;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0;
                for (int dy = 0; dy < _factor; dy++)
                    for (int dx = 0; dx < _factor; dx++)
                    {
                        var c = _source[x * _factor + dx, y * _factor + dy];
                        r += c.R; g += c.G; b += c.B;
                    }
                int n = _factor * _factor;
                // Source alpha is not read; the mean is written opaque and replaces what was
                // there.
                Blend(_x + x, _y + y, new Rgba((byte)(r / n), (byte)(g / n), (byte)(b / n)));
            }
    }

    public void SavePng(string _file)
    {
        // Replaces an existing file of that name; the folder must already exist.
        using var stream = File.Create(_file);
        new ImageWriter().WritePng(m_Pixels, Width, Height, ColorComponents.RedGreenBlueAlpha, stream);
    }
}
