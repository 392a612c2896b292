/*
 * Drives an AudioManager through a small hand-made set of sounds and tracks and checks what it
 * starts, stops, fades and mutes. The constructor builds the mixer, the entries and the manager,
 * then runs the first frame, on which the child sources are bound. Tests call the manager, advance
 * time with Step, and look at the results through Source, MasterDb and Played. Played empties the
 * runtime's event log, so each check covers just what was recorded since the log was last cleared.
 */
using Skidspot.Engine.Audio;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Game.Audio;

namespace Skidspot.Game.Tests.Audio;

/// <summary>The audio manager over the silent recording back end, stepped frame by frame.</summary>
public sealed class AudioManagerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameRuntime _runtime = new();
    private readonly AudioManager _manager;
    private readonly AudioMixer _mixer;

    /// <summary>
    /// The mixer, sounds and tracks have to be assigned before the first frame, because that is
    /// when the manager makes its child sources from them.
    /// </summary>
    public AudioManagerTests()
    {
        _mixer = AudioContent.CreateMixer();
        var effects = _mixer.FindGroup(AudioContent.EffectsGroupName);
        var host = new Entity("AudioManager");
        // The host's own source sits beside the manager and is the one GetOwnSource is expected to
        // return. The sources for sounds and music are on child entities.
        host.AddComponent<AudioSource>();
        _manager = host.AddComponent<AudioManager>();
        _manager.m_MasterMixer = _mixer;
        // Park appears twice and Crash not at all, which the tests for duplicated and missing
        // types depend on. Positions matter too: entry 2 becomes the child Sound_2.
        _manager.Sounds =
        [
            new Sound { m_Type = SoundType.Park, m_Clip = Clip("park", 2f), m_Volume = 0.9f, m_MixerGroup = effects },
            new Sound { m_Type = SoundType.Park, m_Clip = Clip("park_again", 2f), m_Volume = 0.5f },
            new Sound { m_Type = SoundType.CarBurn, m_Clip = Clip("car_burn", 1f), m_Volume = 0.6f, m_Loop = true },
            new Sound { m_Type = SoundType.PoliceLoop, m_Clip = Clip("police_loop", 1f), m_Volume = 0.45f, m_Loop = true },
        ];
        // Both tracks start when bound, the second at volume 0. A later change of music is
        // therefore a change of volumes between two running sources.
        _manager.m_BackGroundMusic =
        [
            Track("menu", 1f),
            Track("play", 0f),
        ];
        Step(Frame); // the manager starts and binds its sources
        Assert.Equal(new[] { "Sounds/menu", "Sounds/play" }, Played()); // the tracks start when bound
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Makes a silent mono clip at 8000 samples a second with two bytes a sample, so 2 seconds take
    /// 32000 bytes. The length is what matters here, since playback position and the end of a sound
    /// are tested against it.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new("Sounds/" + name, 8000, 1, new byte[(int)(8000 * seconds) * 2]);

    private static Sound Track(string name, float volume) =>
        new() { m_Type = SoundType.Background, m_Clip = Clip(name, 4f), m_Volume = volume, m_Loop = true, m_PlayOnInstantiated = true };

    /// <summary>
    /// Turns seconds into whole frames, with at least one: 0.5 s becomes 30 frames and 1.2 s
    /// becomes 72. Stepping in frames of fixed length keeps fades and playback times repeatable.
    /// </summary>
    private void Step(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / Frame));
        for (int i = 0; i < frames; i++) _runtime.RunFrame(Frame);
    }

    /// <summary>
    /// Finds a bound source by its child name, Sound_ or BackgroundMusic_ followed by the index in
    /// the configured array. An unknown name fails the test with that name in the message.
    /// </summary>
    private AudioSource Source(string childName)
    {
        var child = _manager.Transform.Find(childName) ?? throw new Xunit.Sdk.XunitException($"no child {childName}");
        return child.Entity.GetComponent<AudioSource>()!;
    }

    private float MasterDb()
    {
        Assert.True(_mixer.GetFloat("MasterVolume", out float db));
        return db;
    }

    /// <summary>
    /// Returns the recorded events other than stops, in order, and clears the log. A second call
    /// straight afterwards gives an empty list, so call it once per stretch of behaviour.
    /// </summary>
    private List<string> Played()
    {
        var texts = new List<string>();
        foreach (var e in _runtime.Audio.Recorded)
            if (e.Kind != AudioEventKind.Stop) texts.Add(e.Text);
        _runtime.Audio.ClearRecorded();
        return texts;
    }

    [Fact]
    public void Starting_binds_one_child_source_per_entry_and_music_plays_at_its_configured_volume()
    {
        var names = Enumerable.Range(0, _manager.Transform.ChildCount).Select(i => _manager.Transform.GetChild(i).Name).ToArray();
        Assert.Equal(new[] { "Sound_0", "Sound_1", "Sound_2", "Sound_3", "BackgroundMusic_0", "BackgroundMusic_1" }, names);

        var park = Source("Sound_0");
        Assert.Equal("Sounds/park", park.Clip!.Path);
        Assert.Equal(0.9f, park.Volume);
        Assert.Same(_mixer.FindGroup(AudioContent.EffectsGroupName), park.OutputGroup);
        Assert.True(Source("Sound_2").Loop);
        Assert.False(park.IsPlaying);

        Assert.True(Source("BackgroundMusic_0").IsPlaying);
        Assert.True(Source("BackgroundMusic_1").IsPlaying);
        // Being bound does not mean being heard: both tracks run, and the second stays silent
        // through its volume.
        Assert.Equal(1f, Source("BackgroundMusic_0").Volume);
        Assert.Equal(0f, Source("BackgroundMusic_1").Volume);
        Assert.Same(_manager.Entity.GetComponent<AudioSource>(), _manager.GetOwnSource);
        // Living in the persistent scene is what carries the manager across the scene load tested
        // further down.
        Assert.Same(_runtime.Scenes.PersistentScene, _manager.Entity.Scene);
    }

    [Fact]
    public void Until_sound_is_switched_on_nothing_plays_and_music_is_not_switched()
    {
        _runtime.Audio.ClearRecorded();
        _manager.PlaySoundEffect(SoundType.Park);
        _manager.PlayBackgroundMusic(1);
        Assert.Empty(Played());
        Assert.False(Source("Sound_0").IsPlaying);
        // -1 means that no track has been chosen yet, although both are already running. A refused
        // request has to leave it so, or the same request made later with sound on would be taken
        // for a repeat.
        Assert.Equal(-1, _manager.GetBackgroundMusicIndex);
    }

    /// <summary>
    /// Sound_0 and Sound_1 share the type Park. Play and stop both go by type and reach the first
    /// match, so the second entry stays silent.
    /// </summary>
    [Fact]
    public void Only_the_first_entry_of_a_duplicated_type_plays_and_stops()
    {
        _manager.SetState = true;
        _manager.PlaySoundEffect(SoundType.Park);
        Assert.True(Source("Sound_0").IsPlaying);
        Assert.False(Source("Sound_1").IsPlaying);
        Assert.Equal(new[] { "Sound:Park" }, Played());

        _manager.StopSoundEffect(SoundType.Park);
        Assert.False(Source("Sound_0").IsPlaying);
    }

    [Fact]
    public void Playing_a_sound_that_is_already_playing_restarts_it()
    {
        _manager.SetState = true;
        _manager.PlaySoundEffect(SoundType.Park);
        Step(0.5f);
        Assert.Equal(0.5f, Source("Sound_0").Time, 2);
        _manager.PlaySoundEffect(SoundType.Park);
        Assert.Equal(0f, Source("Sound_0").Time, 3);
        // By now 2.3 s have passed since the first play, longer than the 2-second clip. The source
        // can still be playing only because the second call set its position back to 0.
        Step(1.8f);
        Assert.True(Source("Sound_0").IsPlaying); // 2-second clip, restarted 1.8 s ago
    }

    /// <summary>
    /// The log is cleared and then read unfiltered, so that a stray stop event would fail the test
    /// as well. Played would have hidden it.
    /// </summary>
    [Fact]
    public void A_type_with_no_entry_plays_and_stops_nothing()
    {
        _manager.SetState = true;
        _runtime.Audio.ClearRecorded();
        _manager.PlaySoundEffect(SoundType.Crash);
        _manager.StopSoundEffect(SoundType.Crash);
        Assert.Empty(_runtime.Audio.Recorded);
    }

    [Fact]
    public void Stop_applies_with_sound_off_and_the_loops_are_heard_again_at_their_volume_next_time()
    {
        _manager.SetState = true;
        // The fail screen opens: fire and siren.
        _manager.PlaySoundEffect(SoundType.CarBurn);
        _manager.PlaySoundEffect(SoundType.PoliceLoop);
        Source("Sound_2").Volume = 0.1f; // something turned it down meanwhile
        _manager.SetState = false;
        // ... and is left with sound off.
        _manager.StopSoundEffect(SoundType.CarBurn);
        _manager.StopSoundEffect(SoundType.PoliceLoop);
        Assert.False(Source("Sound_2").IsPlaying);
        Assert.False(Source("Sound_3").IsPlaying);

        _manager.PlaySoundEffect(SoundType.CarBurn); // ignored: sound is off
        Assert.False(Source("Sound_2").IsPlaying);

        // The fail screen opens a second time with sound on.
        _manager.SetState = true;
        _manager.PlaySoundEffect(SoundType.CarBurn);
        _manager.PlaySoundEffect(SoundType.PoliceLoop);
        // Three seconds is three times the length of these clips, so still playing proves that
        // they loop.
        Step(3f);
        Assert.True(Source("Sound_2").IsPlaying);
        Assert.True(Source("Sound_3").IsPlaying);
        // The entry's configured 0.6 is back in place of the 0.1 set by hand, so playing a sound
        // must reapply its volume.
        Assert.Equal(0.6f, Source("Sound_2").EffectiveVolume, 3);
        Assert.Equal(0.45f, Source("Sound_3").EffectiveVolume, 3);
    }

    /// <summary>
    /// Two conditions silence the master: the setting being off, or an ad being shown. In "on ad
    /// off end" the gain stays at -80 after the ad, because the setting was switched off meanwhile.
    /// In "on ad off on end" switching the setting on lifts the gain to 0 even before the ad is
    /// dismissed.
    /// </summary>
    public static TheoryData<string, float[]> MixerSteps => new()
    {
        // Each step: "on"/"off" is the sound setting, "ad"/"end" an ad shown/dismissed; the numbers are MasterVolume after each.
        { "on ad end", [0f, -80f, 0f] },
        { "off ad end", [-80f, -80f, -80f] },
        { "on ad off end", [0f, -80f, -80f, -80f] },
        { "on ad off on end", [0f, -80f, -80f, 0f, 0f] },
        { "on off end ad", [0f, -80f, -80f, -80f] },
    };

    [Theory]
    [MemberData(nameof(MixerSteps))]
    public void The_setting_and_ad_pauses_share_the_master_gain(string steps, float[] expectedDb)
    {
        var source = Source("Sound_0");
        var actual = new List<float>();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "on": _manager.SetState = true; break;
                case "off": _manager.SetState = false; break;
                case "ad": _manager.SetAudioStateOnAds(true); break;
                case "end": _manager.SetAudioStateOnAds(false); break;
            }
            // The gain is noted after each step, so a wrong value in the middle fails even when
            // the last one is right.
            actual.Add(MasterDb());
        }
        Assert.Equal(expectedDb, actual);
        // The gain reaches what is actually played: silence at -80 dB.
        Assert.Equal(actual[^1] == 0f ? 0.9f : 0f, source.EffectiveVolume, 3);
    }

    [Fact]
    public void Music_cross_fades_by_index_over_one_second_and_the_same_index_again_changes_nothing()
    {
        var menu = Source("BackgroundMusic_0");
        var play = Source("BackgroundMusic_1");
        _manager.SetState = true;
        _manager.PlayBackgroundMusic(0);
        // 1.2 s leaves a margin over the one-second fade, so the volumes should have settled.
        Step(1.2f);
        Assert.Equal(new[] { "Music:0" }, Played());
        Assert.Equal(1f, menu.Volume, 3);
        Assert.Equal(0f, play.Volume, 3);

        _manager.PlayBackgroundMusic(0);
        Assert.Empty(Played());
        // No active tween shows that the repeated index was dropped before a new fade began.
        Assert.Equal(0, _runtime.Tweens.ActiveCount);

        _manager.PlayBackgroundMusic(1);
        Step(0.5f);
        // Halfway through, both tracks must be audible. The wide range leaves the shape of the
        // fade open.
        Assert.InRange(menu.Volume, 0.05f, 0.95f);
        Assert.InRange(play.Volume, 0.05f, 0.95f);
        Step(0.6f);
        Assert.Equal(0f, menu.Volume, 3);
        Assert.Equal(1f, play.Volume, 3);
        Assert.True(menu.IsPlaying); // faded out, still running
        Assert.Equal(1, _manager.GetBackgroundMusicIndex);
        Assert.Equal(new[] { "Music:1" }, Played());
    }

    [Fact]
    public void Music_indexes_clamp_and_the_track_count_fades_everything_out()
    {
        var menu = Source("BackgroundMusic_0");
        var play = Source("BackgroundMusic_1");
        _manager.SetState = true;

        // -3 differs from the initial -1, so it is not taken for a repeat, and it is then clamped
        // to track 0.
        _manager.PlayBackgroundMusic(-3);
        Step(1.2f);
        Assert.Equal(0, _manager.GetBackgroundMusicIndex);
        Assert.Equal(1f, menu.Volume, 3);

        // With two tracks, index 2 is the highest accepted value and matches neither of them, so
        // both fade to 0. It works as a way to ask for no music.
        _manager.PlayBackgroundMusic(2);
        Step(1.2f);
        Assert.Equal(2, _manager.GetBackgroundMusicIndex);
        Assert.Equal(0f, menu.Volume, 3);
        Assert.Equal(0f, play.Volume, 3);

        // Compared before clamping: 7 differs from the stored 2, so it runs again (and selects nothing).
        _manager.PlayBackgroundMusic(7);
        Assert.Equal(2, _manager.GetBackgroundMusicIndex);
        Assert.Equal(new[] { "Music:0", "Music:2", "Music:2" }, Played());

        // Track 1 comes back by volume alone, which works because fading out left its source
        // running.
        _manager.PlayBackgroundMusic(1);
        Step(1.2f);
        Assert.Equal(1f, play.Volume, 3);
        Assert.True(play.IsPlaying);
    }

    [Fact]
    public void The_manager_survives_scene_loads_and_a_second_one_removes_itself()
    {
        AudioManager? second = null;
        // The scene brings a manager of its own, as a scene holding an AudioManager entity would.
        // The newcomer has to give way, or two managers would compete for Instance and the music.
        _runtime.Scenes.Register("Next", _ =>
        {
            var e = new Entity("AudioManager");
            second = e.AddComponent<AudioManager>();
        });
        _manager.SetState = true;
        _runtime.Scenes.Load("Next");
        Step(Frame);

        Assert.False(_manager.IsDestroyed);
        Assert.Same(_manager, AudioManager.Instance);
        Assert.NotNull(second);
        Assert.True(second!.IsDestroyed);
        Assert.True(_manager.GetIsEnabled); // the setting persists with the manager
        Assert.True(Source("BackgroundMusic_0").IsPlaying);
    }
}
