using System.Buffers.Binary;
using Skidspot.Engine.Content;

namespace Skidspot.Engine.Audio;

/// <summary>Reads and writes the sound files of the resource folder: RIFF WAVE, 16-bit PCM, mono or stereo.</summary>
public static class WavFile
{
    /// <summary>Parses a WAV file into a clip; a file that is not 16-bit PCM fails with a <see cref="ContentException"/> naming the problem.</summary>
    public static AudioClip Read(Stream stream, string path)
    {
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return WavReader.Read(path, path, ms.ToArray());
    }

    public static AudioClip Read(ReadOnlySpan<byte> file, string path) => WavReader.Read(path, path, file.ToArray());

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
