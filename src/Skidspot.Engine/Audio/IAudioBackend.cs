using Skidspot.Engine.Content;

namespace Skidspot.Engine.Audio;

/// <summary>
/// Where sound actually goes: a device, or nowhere. The audio system asks it for one voice per
/// audio source and clip; everything above it (mixing gains, recording, looping rules) is the same
/// whether a device exists or not.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Short name for logs and the automation dump ("silent", "openal", ...).</summary>
    string Name { get; }

    /// <summary>True when nothing is heard (no device, headless runs, tests).</summary>
    bool IsSilent { get; }

    /// <summary>A new voice for <paramref name="clip"/>; it starts stopped.</summary>
    IAudioVoice CreateVoice(AudioClip clip);
}

/// <summary>One playing instance of a clip.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts from the beginning (restarting when already playing).</summary>
    void Play(bool loop);

    void Stop();

    /// <summary>Linear gain 0 to 1, already multiplied by every mixer gain.</summary>
    float Volume { set; }

    /// <summary>Playback rate: 1 is the clip as recorded, 2 an octave up.</summary>
    float Pitch { set; }

    bool IsPlaying { get; }

    /// <summary>Position in the clip in seconds.</summary>
    float Time { get; }
}
