/*
 * Walks the chunks after the 12-byte RIFF/WAVE header, skipping unknown ones, until it can hand
 * the sample bytes to a new AudioClip. The format chunk must come before the data chunk, because
 * its checked block size decides where the samples are cut. The first data chunk ends the walk,
 * and every refusal is a ContentException naming the file.
 */
using System.Buffers.Binary;

namespace Skidspot.Engine.Content;

/// <summary>
/// WAV files: RIFF/WAVE with 16-bit PCM, mono or stereo (plain or extensible format header).
/// Anything else is refused with the reason; a data chunk cut short is kept up to its last whole frame.
/// </summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Read(string path, string file, byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new ContentException(file, "is not a WAV file (no RIFF/WAVE header)");

        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            // Held as a long so that a size near 4 GiB cannot overflow the sums and comparisons
            // below.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > span.Length) throw new ContentException(file, "has a truncated format chunk");
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 12, 2));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 14, 2));
                // An extensible header keeps the real format code 24 bytes into the chunk; if the
                // chunk is too short for it, the code stays 0xFFFE and is refused below.
                if (format == FormatExtensible && size >= 40 && body + 26 <= span.Length)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 24, 2)); // first two bytes of the sub-format GUID
                if (format != FormatPcm)
                    throw new ContentException(file, $"uses sample format {FormatName(format)}; only 16-bit PCM is supported");
                if (bits != 16) throw new ContentException(file, $"has {bits}-bit samples; only 16-bit PCM is supported");
                if (channels is not (1 or 2)) throw new ContentException(file, $"has {channels} channels; only mono and stereo are supported");
                if (rate <= 0) throw new ContentException(file, $"has an invalid sample rate {rate}");
                // Passing this leaves 2 for mono or 4 for stereo, so the remainder taken in the
                // data branch never divides by zero.
                if (blockAlign != channels * 2) throw new ContentException(file, $"has an inconsistent block size {blockAlign}");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new ContentException(file, "has its data chunk before the format chunk");
                long available = Math.Min(size, span.Length - body);
                // Drops a partial last frame: 10 available bytes of stereo give 10 - 10 % 4 = 8.
                int length = (int)(available - available % blockAlign);
                return new AudioClip(path, rate, channels, span.Slice(body, length).ToArray());
            }
            // A 5-byte chunk with its body at 20 moves on to 26. Clamping to the file length keeps
            // the cast in range and ends the loop when a size runs past the end.
            pos = (int)Math.Min(span.Length, body + size + (size & 1)); // chunks are padded to even sizes
        }
        throw new ContentException(file, haveFormat ? "has no data chunk" : "has no format chunk");
    }

    private static string FormatName(ushort format) => format switch
    {
        3 => "3 (IEEE float)",
        2 => "2 (ADPCM)",
        6 => "6 (A-law)",
        7 => "7 (mu-law)",
        0x11 => "0x11 (IMA ADPCM)",
        0x55 => "0x55 (MP3)",
        _ => format.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
