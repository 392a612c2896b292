using Skidspot.Engine.Content;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Audio;

/// <summary>
/// Plays one clip at a time. What is heard is <see cref="Volume"/> times the gain of
/// <see cref="OutputGroup"/> and the groups above it. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private AudioSystem? _system;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private AudioMixerGroup? _output;

    /// <summary>The clip to play; changing it stops the current one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (IsPlaying) Stop();
            ReleaseVoice();
            _clip = value;
        }
    }

    /// <summary>Linear volume 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback rate, 1 as recorded; kept between 0.1 and 4.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.1f, 4f);
            if (_voice is not null) _voice.Pitch = _pitch;
        }
    }

    /// <summary>Whether the clip repeats; takes effect at the next <see cref="Play"/>.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Starts the clip whenever the source becomes enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The mixer group this source feeds; none means full gain.</summary>
    public AudioMixerGroup? OutputGroup
    {
        get => _output;
        set
        {
            _output = value;
            ApplyVolume();
        }
    }

    /// <summary>What recorded plays and stops of this source are called (for instance "Sound:Park"); null reports the clip.</summary>
    public string? Label { get; set; }

    public bool IsPlaying => _voice is not null && _voice.IsPlaying;

    /// <summary>Position in the clip in seconds (0 when stopped).</summary>
    public float Time => _voice is not null ? _voice.Time : 0f;

    /// <summary>Volume times the output chain's gain: the linear gain actually sent to the device.</summary>
    public float EffectiveVolume => _volume * (_output?.EffectiveGain ?? 1f);

    /// <summary>
    /// Plays the clip from its beginning, restarting it when it is already playing. A source that
    /// is not enabled, or has no clip, plays nothing.
    /// </summary>
    public void Play()
    {
        if (_clip is null || !IsActiveAndEnabled || _system is null) return;
        _voice ??= _system.CreateVoice(_clip);
        _voice.Pitch = _pitch;
        _voice.Volume = EffectiveVolume;
        _voice.Play(_loop);
        _system.RecordPlay(this);
    }

    /// <summary>Stops the clip; a stopped source stays silent until played again.</summary>
    public void Stop()
    {
        if (_voice is null || !_voice.IsPlaying) return;
        _voice.Stop();
        _system?.RecordStop(this);
    }

    protected internal override void OnEnable()
    {
        _system = GameRuntime.Current.Audio;
        _system.Register(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        _system?.Unregister(this);
    }

    protected internal override void OnDestroy() => ReleaseVoice();

    internal void ApplyVolume()
    {
        if (_voice is not null) _voice.Volume = EffectiveVolume;
    }

    internal void ReleaseVoice()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
