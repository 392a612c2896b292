namespace Skidspot.Engine.Content;

/// <summary>A sound from the resource folder: 16-bit PCM as read from a WAV file.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, int sampleRate, int channels, byte[] pcm16)
    {
        Path = path;
        SampleRate = sampleRate;
        Channels = channels;
        Pcm16 = pcm16;
    }

    public string Path { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public byte[] Pcm16 { get; }

    public float Length => Pcm16.Length / 2f / Channels / SampleRate;

    /// <summary>Audio-backend handle; the engine never looks inside it.</summary>
    public object? BackendData { get; set; }

    public override string ToString() => $"AudioClip({Path}, {Length:0.00}s)";
}
