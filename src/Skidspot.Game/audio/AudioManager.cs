using System.Globalization;
using Skidspot.Engine.Audio;
using Skidspot.Engine.Core;
using Skidspot.Game.Core;

namespace Skidspot.Game.Audio;

/// <summary>
/// Owns every sound of the game: effects by <see cref="SoundType"/>, music tracks cross-faded by
/// index, and the one global gain that serves both the sound setting and the pauses for ads. Made
/// in the first scene; it lives on across scene loads.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    /// <summary>The mixer parameter that carries the global gain.</summary>
    public const string MasterVolumeParameter = "MasterVolume";
    public const float OnDb = 0f;
    public const float OffDb = -80f;
    public const float MusicFadeSeconds = 1f;

    private static readonly string[] SoundLabels = BuildSoundLabels();
    private static readonly List<string> MusicLabels = new();

    public AudioMixer? m_MasterMixer;
    public Sound[] Sounds = [];
    public Sound[] m_BackGroundMusic = [];
    private AudioSource? m_AudioSource;
    private int m_BackgroundMusicIndex = -1;
    private bool m_IsEnabled;

    /// <summary>The player's sound setting: on gives 0 dB, off -80 dB.</summary>
    public bool SetState
    {
        set
        {
            m_IsEnabled = value;
            m_MasterMixer?.SetFloat(MasterVolumeParameter, value ? OnDb : OffDb);
        }
    }

    /// <summary>Whether the sound setting is on.</summary>
    public bool GetIsEnabled => m_IsEnabled;

    /// <summary>The music index last selected (clamped), -1 before the first.</summary>
    public int GetBackgroundMusicIndex => m_BackgroundMusicIndex;

    /// <summary>Silences everything while an ad shows; only while sound is on, so an ad never turns sound back on.</summary>
    public void SetAudioStateOnAds(bool _isPause)
    {
        if (!m_IsEnabled) return;
        m_MasterMixer?.SetFloat(MasterVolumeParameter, _isPause ? OffDb : OnDb);
    }

    /// <summary>Plays the first configured effect of <paramref name="_type"/> from its beginning at its configured volume.</summary>
    public void PlaySoundEffect(SoundType _type)
    {
        if (!m_IsEnabled) return;
        var sound = Find(_type);
        if (sound is null) return;
        sound.FadeVolume(sound.m_Volume, 0f);
        sound.Play();
    }

    /// <summary>Silences the first configured effect of <paramref name="_type"/> at once, whatever the sound setting.</summary>
    public void StopSoundEffect(SoundType _type) => Find(_type)?.Stop();

    /// <summary>
    /// Cross-fades the music to track <paramref name="_stageIndex"/> over a second. Every track keeps
    /// running while faded out, so coming back resumes it where it is. An index past the last track
    /// fades them all out.
    /// </summary>
    public void PlayBackgroundMusic(int _stageIndex)
    {
        if (!m_IsEnabled || _stageIndex == m_BackgroundMusicIndex) return;
        int index = Math.Clamp(_stageIndex, 0, m_BackGroundMusic.Length);
        for (int i = 0; i < m_BackGroundMusic.Length; i++)
            m_BackGroundMusic[i].FadeVolume(i == index ? 1f : 0f, MusicFadeSeconds);
        m_BackgroundMusicIndex = index;
        GameRuntime.Current.Audio.Note(MusicLabel(index));
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        Entity.SurviveSceneChanges();
    }

    protected override void OnStart()
    {
        m_AudioSource = GetComponent<AudioSource>();
        for (int i = 0; i < Sounds.Length; i++)
        {
            var source = CreateSourceEntity("Sound_", i);
            source.Label = SoundLabel(Sounds[i].m_Type);
            Sounds[i].SetSource(source);
        }
        for (int i = 0; i < m_BackGroundMusic.Length; i++)
            m_BackGroundMusic[i].SetSource(CreateSourceEntity("BackgroundMusic_", i));
    }

    /// <summary>The audio source on the manager's own entity (nothing plays through it).</summary>
    internal AudioSource? GetOwnSource => m_AudioSource;

    private AudioSource CreateSourceEntity(string _prefix, int _index)
    {
        var child = new Entity(_prefix + _index.ToString(CultureInfo.InvariantCulture), Transform);
        return child.AddComponent<AudioSource>();
    }

    private Sound? Find(SoundType _type)
    {
        foreach (var sound in Sounds)
            if (sound.m_Type == _type) return sound;
        return null;
    }

    /// <summary>"Sound:Park" and so on: what the recording calls each effect.</summary>
    public static string SoundLabel(SoundType _type)
    {
        int i = (int)_type;
        return (uint)i < (uint)SoundLabels.Length ? SoundLabels[i] : "Sound:" + _type;
    }

    /// <summary>"Music:1": what the recording calls a music switch. Cached, so repeated switches allocate nothing.</summary>
    public static string MusicLabel(int _index)
    {
        while (MusicLabels.Count <= _index) MusicLabels.Add("Music:" + MusicLabels.Count.ToString(CultureInfo.InvariantCulture));
        return MusicLabels[_index];
    }

    private static string[] BuildSoundLabels()
    {
        var types = Enum.GetValues<SoundType>();
        var labels = new string[types.Length];
        foreach (var t in types) labels[(int)t] = "Sound:" + t;
        return labels;
    }
}
