using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using StbImageSharp;

namespace Skidspot.EndToEnd.Tests.Window;

/// <summary>A decoded screenshot with pixel look-ups in screen coordinates (y up from the bottom, like the engine).</summary>
internal sealed class Picture
{
    private readonly byte[] _rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static Picture Load(string path)
    {
        using var s = File.OpenRead(path);
        var img = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
        return new Picture(img.Width, img.Height, img.Data);
    }

    /// <summary>Colour at (x, y) with y counted up from the bottom edge.</summary>
    public (int R, int G, int B) At(int x, int yUp)
    {
        int row = Height - 1 - Math.Clamp(yUp, 0, Height - 1);
        int i = (row * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>
    /// Pixels of the same-sized <paramref name="other"/> that differ at all, and that differ by more than
    /// <paramref name="tolerance"/> levels on some channel.
    /// </summary>
    public (int Any, int Beyond) Differences(Picture other, int tolerance)
    {
        if (other.Width != Width || other.Height != Height) throw new ArgumentException($"{other.Width}x{other.Height} against {Width}x{Height}");
        int any = 0, beyond = 0;
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(_rgba[i] - other._rgba[i]), Math.Max(Math.Abs(_rgba[i + 1] - other._rgba[i + 1]), Math.Abs(_rgba[i + 2] - other._rgba[i + 2])));
            if (d > 0) any++;
            if (d > tolerance) beyond++;
        }
        return (any, beyond);
    }

    /// <summary>Number of distinct colours (a blank or flat frame has very few).</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < _rgba.Length; i += 4) set.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return set.Count;
    }

    /// <summary>
    /// Mean of the pixels whose colour passes <paramref name="test"/>: where a coloured object sits, and how much
    /// of it; only rows from <paramref name="yMinUp"/> to <paramref name="yMaxUp"/> (counted up) are looked at.
    /// </summary>
    public (double X, double YUp, int Count) Centroid(Func<int, int, int, bool> test, double yMinUp = 0, double yMaxUp = double.MaxValue)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int row = 0; row < Height; row++)
            for (int x = 0; x < Width; x++)
            {
                int up = Height - 1 - row;
                if (up < yMinUp || up > yMaxUp) continue;
                int i = (row * Width + x) * 4;
                if (!test(_rgba[i], _rgba[i + 1], _rgba[i + 2])) continue;
                sx += x;
                sy += Height - 1 - row;
                n++;
            }
        return n == 0 ? (double.NaN, double.NaN, 0) : (sx / n, sy / n, n);
    }

    /// <summary>Number of pixels in the rectangle (screen pixels, y up; edges rounded inwards) whose colour passes <paramref name="test"/>.</summary>
    public int Count(UiRect rect, Func<int, int, int, bool> test)
    {
        int n = 0;
        for (int y = (int)MathF.Ceiling(rect.YMin); y < (int)rect.YMax; y++)
            for (int x = (int)MathF.Ceiling(rect.XMin); x < (int)rect.XMax; x++)
            {
                var c = At(x, y);
                if (test(c.R, c.G, c.B)) n++;
            }
        return n;
    }

    /// <summary>Whether <paramref name="c"/> is within <paramref name="tolerance"/> (0..255) of <paramref name="expected"/> on every channel.</summary>
    public static bool Near((int R, int G, int B) c, Color expected, int tolerance) =>
        Math.Abs(c.R - expected.R * 255) <= tolerance &&
        Math.Abs(c.G - expected.G * 255) <= tolerance &&
        Math.Abs(c.B - expected.B * 255) <= tolerance;

    public static Func<int, int, int, bool> Near(Color expected, int tolerance) => (r, g, b) => Near((r, g, b), expected, tolerance);
}
