/*
 * Turns file bytes into a string by skipping a leading UTF-8 mark and decoding strictly, so
 * malformed bytes surface as a ContentException naming the file.
 */
using System.Text;

namespace Skidspot.Engine.Content;

/// <summary>UTF-8 text files, with or without a byte-order mark.</summary>
internal static class TextDecoder
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Decode(string file, byte[] bytes)
    {
        // GetString would keep the mark as a U+FEFF character at the start of the text.
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try
        {
            return Strict.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            throw new ContentException(file, "is not UTF-8 text", e);
        }
    }
}
