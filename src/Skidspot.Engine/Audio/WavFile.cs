using System.Buffers.Binary;
using Skidspot.Engine.Content;

namespace Skidspot.Engine.Audio;

/// <summary>Reads and writes the sound files of the resource folder: RIFF WAVE, 16-bit PCM, mono or stereo.</summary>
public static class WavFile
{
    /// <summary>Parses a WAV file into a clip; throws <see cref="InvalidDataException"/> for anything but 16-bit PCM.</summary>
    public static AudioClip Read(Stream stream, string path)
    {
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return Read(ms.GetBuffer().AsSpan(0, (int)ms.Length), path);
    }

    public static AudioClip Read(ReadOnlySpan<byte> file, string path)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path}: not a RIFF WAVE file.");
        int sampleRate = 0, channels = 0, bits = 0, format = 0;
        byte[]? pcm = null;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size < 0 || body + size > file.Length) size = file.Length - body; // a truncated last chunk: take what is there
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 2, 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 14, 2));
                // WAVE_FORMAT_EXTENSIBLE carries the real format in its sub-format GUID.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = file.Slice(body, size & ~1).ToArray();
            }
            pos = body + size + (size & 1);
        }
        if (format != 1 || bits != 16) throw new InvalidDataException($"{path}: only 16-bit PCM is supported (format {format}, {bits} bits).");
        if (channels is < 1 or > 2) throw new InvalidDataException($"{path}: {channels} channels; mono or stereo expected.");
        if (sampleRate is < 8000 or > 48000) throw new InvalidDataException($"{path}: sample rate {sampleRate} outside 8000 to 48000.");
        if (pcm is null) throw new InvalidDataException($"{path}: no data chunk.");
        int frame = 2 * channels;
        if (pcm.Length % frame != 0) Array.Resize(ref pcm, pcm.Length - pcm.Length % frame);
        return new AudioClip(path, sampleRate, channels, pcm);
    }

    /// <summary>Writes 16-bit PCM samples as a canonical 44-byte-header WAV file.</summary>
    public static void Write(Stream stream, ReadOnlySpan<short> samples, int sampleRate, int channels = 1)
    {
        int dataBytes = samples.Length * 2;
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        stream.Write(header);
        var bytes = new byte[dataBytes];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), samples[i]);
        stream.Write(bytes);
    }

    /// <summary>The clip's samples as floats in -1 to 1 (interleaved when stereo).</summary>
    public static float[] ToFloats(AudioClip clip)
    {
        var pcm = clip.Pcm16;
        var result = new float[pcm.Length / 2];
        for (int i = 0; i < result.Length; i++) result[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.AsSpan(i * 2)) / 32768f;
        return result;
    }
}
