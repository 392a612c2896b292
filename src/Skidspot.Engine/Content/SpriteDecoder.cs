/*
 * Checks the file signature, has StbImageSharp decode the pixels, then scales the colours in place
 * and hands that same array to the new Sprite.
 */
using StbImageSharp;

namespace Skidspot.Engine.Content;

/// <summary>PNG files to premultiplied RGBA, row 0 at the top, ready for the default alpha blend.</summary>
internal static class SpriteDecoder
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static Sprite Decode(string path, string file, byte[] bytes)
    {
        // The length test comes first because slicing a shorter array would throw. The library
        // also reads other formats, such as JPEG, which this check keeps out.
        if (bytes.Length < Signature.Length || !bytes.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            throw new ContentException(file, "is not a PNG image");
        ImageResult image;
        try
        {
            // Requesting four channels gives images without transparency an alpha of 255, so the
            // four-byte step in Premultiply fits them too.
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new ContentException(file, "is a damaged PNG image: " + e.Message, e);
        }
        var px = image.Data;
        if (px is null || px.Length < image.Width * image.Height * 4)
            throw new ContentException(file, "is a damaged PNG image");
        Premultiply(px);
        return new Sprite(path, image.Width, image.Height, px);
    }

    /// <summary>Colour times alpha, rounded: transparent edges would otherwise come out too bright.</summary>
    internal static void Premultiply(byte[] rgba)
    {
        // Changes the array in place, so a second call on the same pixels would darken them again.
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            // Adding 127 before dividing rounds to the nearest value: 201 at alpha 128 gives 25855
            // / 255 = 101, where plain division gives 100.
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }
}
