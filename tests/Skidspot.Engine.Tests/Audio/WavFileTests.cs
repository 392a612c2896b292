/*
 * Round-trips samples through WavFile in memory, then alters the written bytes to see how the
 * reader treats foreign chunks and unsupported formats.
 */
using System.Buffers.Binary;
using Skidspot.Engine.Audio;

namespace Skidspot.Engine.Tests.Audio;

public sealed class WavFileTests
{
    [Fact]
    public void Written_samples_read_back_exactly()
    {
        // Includes both extremes because scaling is by 32768: MinValue becomes exactly -1, while
        // MaxValue becomes 32767/32768, just below 1.
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234];
        using var ms = new MemoryStream();
        WavFile.Write(ms, samples, 22050);
        // Writing leaves the position at the end, so the stream must be rewound before reading.
        ms.Position = 0;
        var clip = WavFile.Read(ms, "Sounds/x");
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        var floats = WavFile.ToFloats(clip);
        Assert.Equal(samples.Select(s => s / 32768f), floats);
    }

    [Fact]
    public void Unknown_chunks_are_skipped_including_odd_sized_ones()
    {
        using var ms = new MemoryStream();
        WavFile.Write(ms, new short[] { 7, 8 }, 8000);
        var plain = ms.ToArray();
        // Insert a 3-byte "LIST" chunk (padded to 4) between fmt and data.
        var extra = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        // The RIFF header takes 12 bytes and the fmt chunk 24, so data starts at 36. The reader
        // must skip four bytes for the declared size of 3, or it would look for "data" one byte
        // early.
        var file = plain[..36].Concat(extra).Concat(plain[36..]).ToArray();
        // The RIFF size field leaves out its own first 8 bytes and must grow with the inserted
        // chunk.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
        var clip = WavFile.Read(file, "x");
        Assert.Equal(new[] { 7f / 32768f, 8f / 32768f }, WavFile.ToFloats(clip));
    }

    [Fact]
    public void Anything_but_16_bit_pcm_is_refused_with_the_path_in_the_message()
    {
        using var ms = new MemoryStream();
        WavFile.Write(ms, new short[] { 1 }, 8000);
        var file = ms.ToArray();
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(34), 8); // 8-bit
        var ex = Assert.Throws<Skidspot.Engine.Content.ContentException>(() => WavFile.Read(file, "Sounds/bad"));
        Assert.Contains("Sounds/bad", ex.Message);
        Assert.Throws<Skidspot.Engine.Content.ContentException>(() => WavFile.Read("not a wav file at all"u8.ToArray(), "x"));
    }
}
