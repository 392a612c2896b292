using Skidspot.Engine.Audio;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;

namespace Skidspot.Game.Audio;

/// <summary>
/// The game's sound content wired into an <see cref="AudioManager"/>: which file plays for each
/// effect, how loud, which loop, and the two music tracks. Scene builders add the manager with
/// <see cref="AddAudioManager"/>.
/// </summary>
public static class AudioContent
{
    public const string MixerName = "MasterMixer";
    public const string EffectsGroupName = "Effects";
    public const string MusicGroupName = "Music";

    /// <summary>Music sits a little under the effects so taps and chimes read clearly over it.</summary>
    public const float MusicGroupDb = -5f;

    /// <summary>One configured effect.</summary>
    public readonly record struct EffectEntry(SoundType Type, string Path, float Volume, bool Loop);

    /// <summary>Every effect, in <see cref="SoundType"/> order. The files are mastered to matched loudness; volumes trim the mix.</summary>
    public static readonly EffectEntry[] Effects =
    [
        new(SoundType.CoinPick, "Sounds/coin_pick", 0.8f, false),
        new(SoundType.Park, "Sounds/park", 0.9f, false),
        new(SoundType.Crash, "Sounds/crash", 0.9f, false),
        new(SoundType.CoinsAnimation, "Sounds/coins_animation", 0.7f, false),
        new(SoundType.MenuTap, "Sounds/menu_tap", 0.7f, false),
        new(SoundType.Background, "Sounds/background", 0.5f, true),
        new(SoundType.Drift, "Sounds/drift", 0.6f, false),
        new(SoundType.SwitchLevel, "Sounds/switch_level", 0.7f, false),
        new(SoundType.CarMotorMenu, "Sounds/car_motor_menu", 0.5f, true),
        new(SoundType.CarMotorEndLevel, "Sounds/car_motor_end_level", 0.8f, false),
        new(SoundType.NewSkin, "Sounds/new_skin", 0.9f, false),
        new(SoundType.CarBurn, "Sounds/car_burn", 0.6f, true),
        new(SoundType.PoliceLoop, "Sounds/police_loop", 0.45f, true),
    ];

    /// <summary>Music by index: 0 calm menu music, 1 driving play music.</summary>
    public static readonly string[] MusicPaths = ["Sounds/music_menu", "Sounds/music_play"];

    /// <summary>The mixer: master (exposed as "MasterVolume") feeding an effects group and a music group.</summary>
    public static AudioMixer CreateMixer()
    {
        var mixer = new AudioMixer(MixerName);
        mixer.ExposeParameter(AudioManager.MasterVolumeParameter, mixer.Master);
        mixer.AddGroup(EffectsGroupName);
        mixer.AddGroup(MusicGroupName, volumeDb: MusicGroupDb);
        return mixer;
    }

    /// <summary>
    /// Adds an audio source and a configured <see cref="AudioManager"/> to <paramref name="host"/>.
    /// Clips come from the resource folder unless <paramref name="load"/> says otherwise; a missing
    /// clip leaves its entry silent rather than failing the scene.
    /// </summary>
    public static AudioManager AddAudioManager(Entity host, Func<string, AudioClip?>? load = null)
    {
        load ??= Resources.Load<AudioClip>;
        var mixer = CreateMixer();
        var effects = mixer.FindGroup(EffectsGroupName)!;
        var music = mixer.FindGroup(MusicGroupName)!;

        var sounds = new Sound[Effects.Length];
        for (int i = 0; i < Effects.Length; i++)
        {
            var e = Effects[i];
            sounds[i] = new Sound { m_MixerGroup = effects, m_Type = e.Type, m_Clip = load(e.Path), m_Volume = e.Volume, m_Loop = e.Loop };
        }

        // Tracks loop and start when bound; only the menu track is heard until the first switch.
        var tracks = new Sound[MusicPaths.Length];
        for (int i = 0; i < MusicPaths.Length; i++)
        {
            tracks[i] = new Sound
            {
                m_MixerGroup = music,
                m_Type = SoundType.Background,
                m_Clip = load(MusicPaths[i]),
                m_Volume = i == 0 ? 1f : 0f,
                m_Loop = true,
                m_PlayOnInstantiated = true,
            };
        }

        host.AddComponent<AudioSource>();
        var manager = host.AddComponent<AudioManager>();
        manager.m_MasterMixer = mixer;
        manager.Sounds = sounds;
        manager.m_BackGroundMusic = tracks;
        return manager;
    }
}
