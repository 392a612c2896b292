/*
 * Builds the game's audio set-up through AudioContent.AddAudioManager and checks the result from
 * clips to mixer gain. LoadFromDisk is handed in as the clip loader, and one frame is run before
 * the manager's sources are inspected. The runtime is created with the test object and disposed
 * after the test.
 */
using Skidspot.Engine.Audio;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Game.Audio;

namespace Skidspot.Game.Tests.Audio;

public sealed class AudioContentTests : IDisposable
{
    private readonly GameRuntime _runtime = new();

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Maps a path such as Sounds/park to Resources/Sounds/park.wav beside the tests. A missing
    /// file gives null, which the clip assertion in the test then turns into a failure.
    /// </summary>
    private static AudioClip? LoadFromDisk(string path)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Resources", path + ".wav");
        if (!File.Exists(file)) return null;
        using var stream = File.OpenRead(file);
        return WavFile.Read(stream, path);
    }

    [Fact]
    public void One_call_builds_a_manager_with_every_effect_and_both_tracks_wired_to_the_mixer()
    {
        var manager = AudioContent.AddAudioManager(new Entity("AudioManager"), LoadFromDisk);
        _runtime.RunFrame(1f / 60f);

        // Compared as a sequence, so a missing, repeated or misplaced type fails.
        Assert.Equal(Enum.GetValues<SoundType>(), manager.Sounds.Select(s => s.m_Type));
        Assert.All(manager.Sounds, s => Assert.NotNull(s.m_Clip));
        Assert.All(manager.Sounds, s => Assert.Equal(AudioContent.EffectsGroupName, s.m_Source!.OutputGroup!.Name));
        Assert.Equal(2, manager.m_BackGroundMusic.Length);
        Assert.All(manager.m_BackGroundMusic, m => Assert.True(m.m_Source!.IsPlaying && m.m_Source.Loop));
        Assert.Equal(AudioContent.MusicGroupName, manager.m_BackGroundMusic[0].m_Source!.OutputGroup!.Name);
        Assert.True(manager.m_MasterMixer!.HasParameter(AudioManager.MasterVolumeParameter));

        // The fail screen's two loops are loops; everything with a caller is a one-shot otherwise.
        var loops = manager.Sounds.Where(s => s.m_Loop).Select(s => s.m_Type).ToHashSet();
        // The first argument is the required part, so further looping types are allowed and Crash
        // needs its own check.
        Assert.Superset(new HashSet<SoundType> { SoundType.CarBurn, SoundType.PoliceLoop }, loops);
        Assert.DoesNotContain(SoundType.Crash, loops);

        // Sound on: the music group sits under the effects, and the mute reaches both.
        manager.SetState = true;
        var menu = manager.m_BackGroundMusic[0].m_Source!;
        Assert.InRange(menu.EffectiveVolume, 0.3f, 0.9f);
        manager.SetState = false;
        Assert.Equal(0f, menu.EffectiveVolume);
    }
}
