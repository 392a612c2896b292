/*
 * Paints the icon in code, pixel by pixel, and encodes it by hand as PNG, ICO and BMP. Run calls
 * Draw for a grid of float colours with straight alpha, then passes it to the encoders, which turn
 * each channel into a byte through B. Draw works in a fixed 256-unit space whatever the output
 * size: RoundedBox or a circle gives a signed distance, Cover turns it into coverage, and Over
 * lays the colour on what is already there. Layers are painted back to front, so their order is
 * part of the picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Skidspot.Tools.AppIcon;

/// <summary>
/// Draws the game's icon (a car drifting along its dotted path on a sunset tile) and writes it for
/// every place that needs one: <c>Icon.bmp</c> (the window, embedded in the desktop host), <c>Icon.png</c>
/// (the Linux desktop entry) and <c>Icon.ico</c> (the Windows executable).
/// </summary>
public static class AppIconCommand
{
    public const string Name = "app-icon";
    public const string Summary = "draw the game's icon into src/Skidspot.Desktop/ (Icon.bmp, Icon.png, Icon.ico)";

    public static int Run(string[] args)
    {
        // The target folder must already exist, as it is not created here; existing icons in it
        // are overwritten.
        string dir = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "src", "Skidspot.Desktop");
        var big = Draw(256);
        File.WriteAllBytes(Path.Combine(dir, "Icon.png"), Png(big, 256));
        File.WriteAllBytes(Path.Combine(dir, "Icon.ico"), Ico(Png(big, 256)));
        // The small icon is drawn afresh at 128 rather than scaled down, so its edges get their
        // own one-pixel blur.
        File.WriteAllBytes(Path.Combine(dir, "Icon.bmp"), Bmp(Draw(128), 128));
        Console.WriteLine($"icon written to {dir}");
        return 0;
    }

    /// <summary>
    /// Climbs from the program's folder until a parent holds the solution file, so the command
    /// works from any current directory inside a build tree; if none does, the current directory is
    /// used.
    /// </summary>
    private static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skidspot.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    /// <summary>Premultiplied-free RGBA, row 0 at the top.</summary>
    private static Vector4[] Draw(int size)
    {
        var px = new Vector4[size * size];
        float s = size / 256f;
        var coral = Hex(0xFF5A5F); var sun = Hex(0xFFD23F); var teal = Hex(0x3EC1D3);
        var ink = Hex(0x22223B); var glass = Hex(0xBFF3FA); var asphalt = Hex(0x2D3047);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Samples at the pixel's centre: at size 128 s is 0.5, so pixel 0 looks at 0.5 / 0.5 =
            // 1 unit.
            var p = new Vector2(x + 0.5f, y + 0.5f) / s; // in 256 units
            var c = Vector4.Zero;
            // The tile: a rounded square with a sunset from coral (top) to sunshine (bottom).
            float tile = Cover(RoundedBox(p - new Vector2(128, 128), new Vector2(116, 116), 48), s);
            // The sunset is pure coral down to y = 20 and pure sunshine from y = 240.
            var bg = Vector4.Lerp(coral, sun, Math.Clamp((p.Y - 20) / 220f, 0, 1));
            c = Over(c, bg, tile);
            // A road across the tile, tilted.
            var r = Rotate(p - new Vector2(128, 196), -0.22f);
            // Multiplying by the tile's coverage, here and for the layers below, clips them to the
            // rounded square; the road is wider than the tile and would stick out otherwise.
            c = Over(c, asphalt.WithAlpha(0.9f), tile * Cover(RoundedBox(r, new Vector2(160, 26), 6), s));
            // The dotted path: dots on an arc from the bottom left up to the car.
            for (int i = 0; i < 6; i++)
            {
                // t runs from 0 to 5/6 and never reaches 1, so the dots stop short of the curve's
                // end; their radius grows from 6 to 8.5.
                float t = i / 6f;
                var a0 = new Vector2(52, 214); var ctl = new Vector2(70, 110); var a1 = new Vector2(128, 96);
                // A quadratic Bézier curve from a0 to a1, pulled towards ctl.
                var dot = (1 - t) * (1 - t) * a0 + 2 * (1 - t) * t * ctl + t * t * a1;
                c = Over(c, new Vector4(1, 1, 1, 0.95f), tile * Cover((p - dot).Length() - (6 + 3 * t), s));
            }
            // The car, drifting: body, cabin, glass, stripe, wheels.
            var q = Rotate(p - new Vector2(172, 92), 0.45f);
            // Halving the scale spreads the edge over two pixels instead of one, which softens the
            // shadow. It goes first so that the car covers it.
            c = Over(c, new Vector4(0, 0, 0, 0.25f), tile * Cover(RoundedBox(q - new Vector2(4, 10), new Vector2(66, 34), 18), s * 0.5f));
            // Wheels reach from 22 to 38 units off the axis and the body to 30, so painting the
            // body afterwards leaves 8 units of each showing.
            foreach (var wx in new[] { -40f, 40f })
            foreach (var wy in new[] { -30f, 30f })
                c = Over(c, ink, tile * Cover(RoundedBox(q - new Vector2(wx, wy), new Vector2(14, 8), 4), s));
            c = Over(c, teal, tile * Cover(RoundedBox(q, new Vector2(64, 30), 16), s));
            c = Over(c, Hex(0x2FA3B5), tile * Cover(RoundedBox(q - new Vector2(-6, 0), new Vector2(30, 22), 10), s));
            c = Over(c, glass, tile * Cover(RoundedBox(q - new Vector2(4, 0), new Vector2(12, 18), 6), s));
            c = Over(c, new Vector4(1, 1, 1, 0.9f), tile * Cover(RoundedBox(q - new Vector2(-44, 0), new Vector2(12, 4), 2), s));
            c = Over(c, sun, tile * Cover(RoundedBox(q - new Vector2(60, -20), new Vector2(4, 6), 2), s));
            c = Over(c, sun, tile * Cover(RoundedBox(q - new Vector2(60, 20), new Vector2(4, 6), 2), s));
            px[y * size + x] = c;
        }
        return px;
    }

    private static Vector4 WithAlpha(this Vector4 c, float a) => new(c.X, c.Y, c.Z, a);

    private static Vector4 Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);

    /// <summary>
    /// Draw turns the sample point, not the shape, so a shape appears turned the other way: at 0.45
    /// the car's +X end rises to the right, about 26 units up at x = 60.
    /// </summary>
    private static Vector2 Rotate(Vector2 v, float a) => new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));

    /// <summary>Signed distance to a box of half size <paramref name="half"/> with corners of <paramref name="radius"/>.</summary>
    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        // Outside, the first term is the distance to the inner box; inside, it is 0 and the second
        // gives the negative depth. Taking off the radius rounds the corners.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Coverage of a pixel by a shape at signed distance <paramref name="d"/> (256 units), one pixel of blur.</summary>
    private static float Cover(float d, float scale) => Math.Clamp(0.5f - d * scale, 0f, 1f);

    /// <summary>
    /// Source-over for straight alpha, with k scaling the source's alpha. Colours are weighted by
    /// alpha and divided by the result's alpha; where both are clear that would be a division by
    /// zero, hence the early return.
    /// </summary>
    private static Vector4 Over(Vector4 dst, Vector4 src, float k)
    {
        float a = src.W * k;
        float outA = a + dst.W * (1 - a);
        if (outA <= 0) return Vector4.Zero;
        var rgb = (new Vector3(src.X, src.Y, src.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - a)) / outA;
        return new Vector4(rgb, outA);
    }

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static byte[] Png(Vector4[] px, int size)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < size; y++)
        {
            // Each PNG row starts with a filter type; 0 means the bytes are stored unfiltered.
            raw.WriteByte(0);
            for (int x = 0; x < size; x++)
            {
                var c = px[y * size + x];
                raw.WriteByte(B(c.X)); raw.WriteByte(B(c.Y)); raw.WriteByte(B(c.Z)); raw.WriteByte(B(c.W));
            }
        }
        var z = new MemoryStream();
        // The zlib stream must be closed before z is read, or the end of the compressed data would
        // be missing.
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, size);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), size);
        // 8 bits per channel, colour type 6 (RGBA). The three bytes left at 0 choose the standard
        // compression and filtering, and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, while the checksum
    /// covers type and data. The type must be four ASCII characters to fill its half of the head.
    /// </summary>
    private static void Chunk(Stream to, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        to.Write(head);
        to.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32([.. head.AsSpan(4).ToArray(), .. data]));
        to.Write(crc);
    }

    /// <summary>
    /// The bitwise CRC-32 that PNG asks for: it starts from all ones, takes the lowest bit first
    /// and is inverted at the end. Changing any of the three makes readers reject the chunks.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    private static byte[] Ico(byte[] png)
    {
        var ico = new MemoryStream();
        var w = new BinaryWriter(ico);
        w.Write((short)0); w.Write((short)1); w.Write((short)1);
        // A size byte cannot hold 256, so 0 stands for it; the PNG passed in has to be 256 pixels
        // wide and high.
        w.Write((byte)0); w.Write((byte)0); w.Write((byte)0); w.Write((byte)0); // 256 × 256
        // The image starts at byte 22, after the 6-byte header and one 16-byte entry.
        w.Write((short)1); w.Write((short)32); w.Write(png.Length); w.Write(22);
        w.Write(png);
        return ico.ToArray();
    }

    /// <summary>A 32-bit bottom-up bitmap with alpha (BITMAPV4 header), as the window's icon loader reads it.</summary>
    private static byte[] Bmp(Vector4[] px, int size)
    {
        int pixels = size * size * 4, header = 14 + 108;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((byte)'B'); w.Write((byte)'M'); w.Write(header + pixels); w.Write(0); w.Write(header);
        w.Write(108); w.Write(size); w.Write(size); w.Write((short)1); w.Write((short)32); w.Write(3); w.Write(pixels);
        w.Write(2835); w.Write(2835); w.Write(0); w.Write(0);
        // The masks for red, green, blue and alpha. Written little-endian, they put the bytes in
        // the order B, G, R, A, which the pixel loop has to follow.
        w.Write(0x00FF0000); w.Write(0x0000FF00); w.Write(0x000000FF); w.Write(unchecked((int)0xFF000000));
        w.Write(0x73524742); // sRGB
        // 48 zero bytes for the colour endpoints and gammas fill the header up to its 108 bytes.
        for (int i = 0; i < 12; i++) w.Write(0);
        // A positive height means the bottom row comes first, while px has row 0 at the top. Rows
        // of 4-byte pixels need no padding.
        for (int y = size - 1; y >= 0; y--)
        for (int x = 0; x < size; x++)
        {
            var c = px[y * size + x];
            w.Write(B(c.Z)); w.Write(B(c.Y)); w.Write(B(c.X)); w.Write(B(c.W));
        }
        return ms.ToArray();
    }
}
