using Skidspot.Engine.Audio;
using Skidspot.Engine.Content;
using Skidspot.Engine.Tweening;

namespace Skidspot.Game.Audio;

/// <summary>
/// One configured sound of the audio manager: what to play and how. Its source is bound when the
/// manager creates it; until then the record is only settings.
/// </summary>
[Serializable]
public sealed class Sound
{
    /// <summary>Bound at run time by <see cref="SetSource"/>; not authored.</summary>
    public AudioSource? m_Source;
    public AudioMixerGroup? m_MixerGroup;
    public SoundType m_Type;
    public AudioClip? m_Clip;
    public float m_Volume = 1f;
    public float m_Pitch = 1f;
    public bool m_Loop;
    public bool m_PlayOnAwake;
    public bool m_PlayOnInstantiated;

    // Allocated once per sound rather than per fade.
    private Func<float>? m_VolumeGetter;
    private Action<float>? m_VolumeSetter;

    /// <summary>Its <see cref="SoundType"/>. (Not called GetType: that would hide the object's own.)</summary>
    public SoundType GetSoundType => m_Type;

    /// <summary>Binds the source and copies the settings onto it; starts it at once when <see cref="m_PlayOnInstantiated"/> is set.</summary>
    public void SetSource(AudioSource _source)
    {
        m_Source = _source;
        _source.Clip = m_Clip;
        _source.Volume = m_Volume;
        _source.Pitch = m_Pitch;
        _source.Loop = m_Loop;
        _source.PlayOnEnable = m_PlayOnAwake;
        _source.OutputGroup = m_MixerGroup;
        if (m_PlayOnInstantiated) _source.Play();
    }

    /// <summary>Starts the source from the beginning.</summary>
    public void Play() => m_Source?.Play();

    public void Stop() => m_Source?.Stop();

    /// <summary>Tweens the source's volume to <paramref name="_value"/> over <paramref name="_time"/> seconds (default easing); 0 seconds applies it at once.</summary>
    public void FadeVolume(float _value, float _time)
    {
        var source = m_Source;
        if (source is null) return;
        if (_time <= 0f)
        {
            source.Volume = _value;
            return;
        }
        m_VolumeGetter ??= () => m_Source is { IsDestroyed: false } s ? s.Volume : 0f;
        m_VolumeSetter ??= _v =>
        {
            if (m_Source is { IsDestroyed: false } s) s.Volume = _v;
        };
        Tweens.To(m_VolumeGetter, m_VolumeSetter, _value, _time);
    }
}
