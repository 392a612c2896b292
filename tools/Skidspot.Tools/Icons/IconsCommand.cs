/*
 * Reads screenshots from one folder and writes square PNG icons to another, with an optional sheet
 * of the whole set. Run takes skins through Matte, Crop and Scale, and trails through Sub, Scale
 * and RoundCorners, then both through Write. In between, pictures hold premultiplied floats, which
 * lets scaling and blending treat the four channels alike; only Write divides the alpha out again.
 * Finished icons are also kept in a list, from which Sheet lays out the overview picture.
 */
using StbImageSharp;
using StbImageWriteSharp;

namespace Skidspot.Tools.Icons;

/// <summary>
/// Turns window shots of the "SkinIcon" scene into the shop icons. A skin is shot twice, over black and
/// over white; the difference between the two gives each pixel's coverage, so the icon keeps soft edges
/// on a transparent background. A trail is shot once on its patch of road and becomes a rounded tile.
/// </summary>
public static class IconsCommand
{
    public const string Name = "icons";
    public const string Summary = "make shop icons from SkinIcon shots (--shots DIR --out DIR [--size N] [--sheet FILE])";

    public static int Run(string[] _args)
    {
        string? shots = null, output = null, sheet = null;
        int size = 160;
        for (int i = 0; i < _args.Length; i++)
        {
            switch (_args[i])
            {
                case "--shots" when i + 1 < _args.Length: shots = _args[++i]; break;
                case "--out" when i + 1 < _args.Length: output = _args[++i]; break;
                case "--sheet" when i + 1 < _args.Length: sheet = _args[++i]; break;
                // The value is checked before i moves past it. A size that is no number or lies
                // outside 16 to 1024 falls through to the error below, as does any option without
                // its value, so a bad size is never used.
                case "--size" when i + 1 < _args.Length && int.TryParse(_args[i + 1], out size) && size is >= 16 and <= 1024: i++; break;
                default:
                    Console.Error.WriteLine($"icons: unexpected argument '{_args[i]}'. {Summary}");
                    return 2;
            }
        }
        if (shots is null || output is null || !Directory.Exists(shots))
        {
            Console.Error.WriteLine($"icons: {Summary}");
            return 2;
        }
        Directory.CreateDirectory(output);
        int made = 0;
        var written = new List<(string Id, Picture Icon)>();
        foreach (var black in Directory.GetFiles(shots, "*.black.png"))
        {
            string id = Path.GetFileName(black)[..^".black.png".Length];
            string white = Path.Combine(shots, id + ".white.png");
            // Stops the whole run at the first skin without its pair; icons made before it stay on
            // disk, but no sheet is written.
            if (!File.Exists(white)) { Console.Error.WriteLine($"icons: {id} has no white shot"); return 1; }
            // Cropping comes before scaling so that every skin fills its icon, however small it
            // was in the shot.
            var icon = Scale(Crop(Matte(Read(black), Read(white))), size);
            Write(icon, Path.Combine(output, id + ".png"));
            written.Add((id, icon));
            made++;
        }
        foreach (var tile in Directory.GetFiles(shots, "Trail_*.png"))
        {
            string id = Path.GetFileNameWithoutExtension(tile);
            // The pattern also matches names such as Trail_3.black.png, which belong to the skin
            // loop above; the dot left in the id gives them away.
            if (id.Contains('.')) continue;
            var shot = Read(tile);
            // Keeps 95 % of the width: a shot 800 wide gives a side of 760, cut 20 pixels in from
            // the left.
            int side = shot.Width * 19 / 20;
            // The circle sits a little below the middle of the shot: the near side of it looks bigger.
            var square = shot.Sub((shot.Width - side) / 2, shot.Height / 2 - side / 2 + side / 16, side);
            var icon = Scale(square, size);
            // Must follow the scaling, as the radius is measured in icon pixels: 25.6 at the
            // default size of 160.
            RoundCorners(icon, size * 0.16f);
            Write(icon, Path.Combine(output, id + ".png"));
            written.Add((id, icon));
            made++;
        }
        if (sheet is not null) Write(Sheet(written, size), sheet);
        Console.WriteLine($"icons: {made} icons written to {output}");
        return 0;
    }

    /// <summary>Premultiplied RGBA floats, row 0 at the top.</summary>
    public sealed class Picture(int _width, int _height)
    {
        public int Width { get; } = _width;
        public int Height { get; } = _height;
        public float[] Pixels { get; } = new float[_width * _height * 4];

        public Picture Sub(int _x, int _y, int _side)
        {
            var p = new Picture(_side, _side);
            for (int y = 0; y < _side; y++)
                for (int x = 0; x < _side; x++)
                {
                    // Beyond the border the nearest edge pixel is repeated, so a square that
                    // overhangs the shot has no clear strip.
                    int sx = Math.Clamp(_x + x, 0, Width - 1), sy = Math.Clamp(_y + y, 0, Height - 1);
                    Array.Copy(Pixels, (sy * Width + sx) * 4, p.Pixels, (y * _side + x) * 4, 4);
                }
            return p;
        }
    }

    private static Picture Read(string _path)
    {
        using var stream = File.OpenRead(_path);
        var image = ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var p = new Picture(image.Width, image.Height);
        // Alpha is set to 1 whatever the file holds, so the colours count as premultiplied as they
        // are.
        for (int i = 0; i < image.Data.Length; i++) p.Pixels[i] = (i & 3) == 3 ? 1f : image.Data[i] / 255f;
        return p;
    }

    /// <summary>Over black a pixel shows c·a, over white c·a + (1 − a): the difference is 1 − a.</summary>
    public static Picture Matte(Picture _black, Picture _white)
    {
        // Both shots must have the same size, as one index reads both. With 0.3 over black and 0.7
        // over white in each channel, the difference is 0.4 and the coverage 0.6; Write later
        // restores the colour as 0.3 / 0.6 = 0.5.
        var p = new Picture(_black.Width, _black.Height);
        for (int i = 0; i < p.Pixels.Length; i += 4)
        {
            float d = 0f;
            for (int c = 0; c < 3; c++) d += _white.Pixels[i + c] - _black.Pixels[i + c];
            // Averaging the three channels gives one alpha for the pixel; the clamp catches shots
            // where white came out darker than black.
            float a = Math.Clamp(1f - d / 3f, 0f, 1f);
            // Crop counts any alpha above 0 as visible, so faint differences left here would widen
            // its square.
            if (a < 0.02f) a = 0f;
            // A premultiplied colour may not exceed its alpha; this also blacks out pixels just
            // cleared.
            for (int c = 0; c < 3; c++) p.Pixels[i + c] = Math.Min(_black.Pixels[i + c], a);
            p.Pixels[i + 3] = a;
        }
        return p;
    }

    /// <summary>The smallest square around what is visible, with a small margin.</summary>
    public static Picture Crop(Picture _p)
    {
        // The bounds start inside out, so the first visible pixel sets all four, and maxX stays -1
        // if there is none.
        int minX = _p.Width, minY = _p.Height, maxX = -1, maxY = -1;
        for (int y = 0; y < _p.Height; y++)
            for (int x = 0; x < _p.Width; x++)
                if (_p.Pixels[(y * _p.Width + x) * 4 + 3] > 0f)
                {
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
        // With nothing visible the same picture is returned, neither copied nor made square.
        if (maxX < 0) return _p;
        // A longer extent of 100 gives a side of 108 + 2 = 110, about 5 pixels of margin at each
        // end.
        int side = (int)(Math.Max(maxX - minX, maxY - minY) * 1.08f) + 2;
        int cx = (minX + maxX) / 2, cy = (minY + maxY) / 2;
        var square = new Picture(side, side);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                int sx = cx - side / 2 + x, sy = cy - side / 2 + y;
                // Parts of the square outside the shot stay transparent, unlike in Sub.
                if (sx < 0 || sy < 0 || sx >= _p.Width || sy >= _p.Height) continue;
                Array.Copy(_p.Pixels, (sy * _p.Width + sx) * 4, square.Pixels, (y * side + x) * 4, 4);
            }
        return square;
    }

    /// <summary>Area-averaged downscale, in premultiplied space so edges do not darken.</summary>
    public static Picture Scale(Picture _p, int _size)
    {
        var q = new Picture(_size, _size);
        // One step, taken from the width, serves both axes, so a picture that is not square is not
        // fitted to its height.
        float step = _p.Width / (float)_size;
        Span<float> sum = stackalloc float[4];
        for (int y = 0; y < _size; y++)
            for (int x = 0; x < _size; x++)
            {
                // Each target pixel averages its own block: from 320 to 160 the step is 2 and the
                // block 2 × 2. When enlarging, the block would be empty, so at least one source
                // pixel is taken.
                int x0 = (int)(x * step), x1 = Math.Max(x0 + 1, (int)((x + 1) * step));
                int y0 = (int)(y * step), y1 = Math.Max(y0 + 1, (int)((y + 1) * step));
                sum.Clear();
                int n = 0;
                for (int sy = y0; sy < y1 && sy < _p.Height; sy++)
                    for (int sx = x0; sx < x1 && sx < _p.Width; sx++, n++)
                        for (int c = 0; c < 4; c++) sum[c] += _p.Pixels[(sy * _p.Width + sx) * 4 + c];
                // A block wholly past the picture's edge has n = 0 and becomes transparent.
                for (int c = 0; c < 4; c++) q.Pixels[(y * _size + x) * 4 + c] = n > 0 ? sum[c] / n : 0f;
            }
        return q;
    }

    /// <summary>Every icon on one grey sheet, skins then trails in number order, for a look at the set.</summary>
    private static Picture Sheet(List<(string Id, Picture Icon)> _icons, int _size)
    {
        // Sorts the caller's own list in place.
        _icons.Sort((a, b) => Order(a.Id).CompareTo(Order(b.Id)));
        const int columns = 9;
        // Rounds up: 10 icons need 2 rows. With no icons at all, one blank row is still made.
        int rows = (_icons.Count + columns - 1) / columns;
        var sheet = new Picture(columns * _size, Math.Max(1, rows) * _size);
        for (int i = 0; i < sheet.Pixels.Length; i += 4)
        {
            sheet.Pixels[i] = 0.80f; sheet.Pixels[i + 1] = 0.84f; sheet.Pixels[i + 2] = 0.88f; sheet.Pixels[i + 3] = 1f;
        }
        for (int k = 0; k < _icons.Count; k++)
        {
            // Fills row by row: icon 10 lands in column 1 of row 1.
            int ox = k % columns * _size, oy = k / columns * _size;
            var px = _icons[k].Icon.Pixels;
            for (int y = 0; y < _size; y++)
                for (int x = 0; x < _size; x++)
                {
                    int s = (y * _size + x) * 4, d = ((oy + y) * sheet.Width + ox + x) * 4;
                    float a = px[s + 3];
                    // The icon's colour already carries its alpha, so only the background is
                    // weighted; the sheet's own alpha stays 1.
                    for (int c = 0; c < 3; c++) sheet.Pixels[d + c] = px[s + c] + sheet.Pixels[d + c] * (1f - a);
                }
        }
        return sheet;
    }

    /// <summary>
    /// The sort key is the number after the first underscore, or 0 if that text is no number.
    /// Trails get 1000 on top, so Trail_3 gives 1003 and follows any skin numbered below that.
    /// </summary>
    private static int Order(string _id)
    {
        int underscore = _id.IndexOf('_');
        int n = underscore >= 0 && int.TryParse(_id.AsSpan(underscore + 1), out var v) ? v : 0;
        return (_id.StartsWith("Trail", StringComparison.Ordinal) ? 1000 : 0) + n;
    }

    /// <summary>
    /// Changes the picture in place. All four channels are scaled by the coverage, which keeps the
    /// colours premultiplied.
    /// </summary>
    private static void RoundCorners(Picture _p, float _radius)
    {
        for (int y = 0; y < _p.Height; y++)
            for (int x = 0; x < _p.Width; x++)
            {
                // How far the pixel's centre reaches past the straight part of the edge towards a
                // corner; 0 in between. Only where both dx and dy are large does the distance pass
                // the radius, so the straight sides keep full coverage.
                float dx = Math.Max(0f, Math.Max(_radius - (x + 0.5f), x + 0.5f - (_p.Width - _radius)));
                float dy = Math.Max(0f, Math.Max(_radius - (y + 0.5f), y + 0.5f - (_p.Height - _radius)));
                float cover = Math.Clamp(_radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                for (int c = 0; c < 4; c++) _p.Pixels[(y * _p.Width + x) * 4 + c] *= cover;
            }
    }

    private static void Write(Picture _p, string _path)
    {
        var bytes = new byte[_p.Pixels.Length];
        for (int i = 0; i < bytes.Length; i += 4)
        {
            float a = _p.Pixels[i + 3];
            // PNG stores straight alpha, so the colour is divided by it; fully clear pixels are
            // written as black to avoid dividing by 0.
            for (int c = 0; c < 3; c++) bytes[i + c] = ToByte(a > 0f ? _p.Pixels[i + c] / a : 0f);
            bytes[i + 3] = ToByte(a);
        }
        using var stream = File.Create(_path);
        new ImageWriter().WritePng(bytes, _p.Width, _p.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
    }

    private static byte ToByte(float _v) => (byte)Math.Clamp(MathF.Round(_v * 255f), 0f, 255f);
}
