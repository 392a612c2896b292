using StbImageSharp;

namespace Skidspot.Tools.Compare;

/// <summary>
/// `image-diff A.png B.png`: how far two screenshots of the same moment differ. Prints the share of
/// pixels that differ at all, that differ by more than 8 levels in a channel, and the largest channel
/// difference; exits 1 when the sizes differ or a file cannot be read. For checking that a change to
/// the drawing leaves the picture as it was.
/// </summary>
public static class ImageDiffCommand
{
    public const string Name = "image-diff";
    public const string Summary = "compare two screenshots: share of differing pixels and the largest difference";

    public static int Run(string[] _args)
    {
        if (_args.Length != 2)
        {
            Console.Error.WriteLine("usage: image-diff A.png B.png");
            return 2;
        }
        ImageResult a, b;
        try
        {
            a = Load(_args[0]);
            b = Load(_args[1]);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"image-diff: {e.Message}");
            return 1;
        }
        if (a.Width != b.Width || a.Height != b.Height)
        {
            Console.WriteLine($"sizes differ: {a.Width}x{a.Height} and {b.Width}x{b.Height}");
            return 1;
        }
        var d = Diff(a.Data, b.Data);
        int pixels = a.Width * a.Height;
        Console.WriteLine(FormattableString.Invariant(
            $"{a.Width}x{a.Height}: {d.Differing} pixels differ ({100.0 * d.Differing / pixels:F3} %), {d.Visible} by more than 8 levels ({100.0 * d.Visible / pixels:F3} %), largest difference {d.Largest}"));
        return 0;
    }

    /// <summary>Pixels that differ at all, pixels that differ by more than 8 in some channel, and the largest channel difference (RGBA, alpha ignored).</summary>
    public static (int Differing, int Visible, int Largest) Diff(byte[] _a, byte[] _b)
    {
        int differing = 0, visible = 0, largest = 0;
        for (int i = 0; i + 3 < _a.Length && i + 3 < _b.Length; i += 4)
        {
            int m = 0;
            for (int c = 0; c < 3; c++) m = Math.Max(m, Math.Abs(_a[i + c] - _b[i + c]));
            if (m > 0) differing++;
            if (m > 8) visible++;
            largest = Math.Max(largest, m);
        }
        return (differing, visible, largest);
    }

    private static ImageResult Load(string _path)
    {
        using var s = File.OpenRead(_path);
        return ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
    }
}
