/*
 * Checks source playback, mixer gain and the record of audio events against a GameRuntime. xUnit
 * builds the class anew for each test and disposes it afterwards, so no runtime state carries
 * over. Game time moves when Step runs frames, which lets tests assert positions and endings
 * without waiting. Tests that look at voices replace _runtime.Audio with a system over
 * RecordingBackend before calling Play, then read its Voices in creation order; the rest judge by
 * the source itself or by the recorded events.
 */
using Skidspot.Engine.Audio;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Tests.Audio;

public sealed class AudioSystemTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameRuntime _runtime = new();

    public void Dispose() => _runtime.Dispose();

    /// <summary>A one-second clip of silence at 8 kHz.</summary>
    private static AudioClip Clip(string path = "Sounds/test", float seconds = 1f) =>
        new(path, 8000, 1, new byte[(int)(8000 * seconds) * 2]);

    /// <summary>
    /// Runs whole frames of 1/60 s, rounded to the nearest count: 0.25 s gives 15 frames and 0.45 s
    /// gives 27. Rounding keeps a quotient that lands just under a whole number from losing a
    /// frame.
    /// </summary>
    private void Step(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) _runtime.RunFrame(Frame);
    }

    private static AudioSource NewSource(AudioClip? clip, bool loop = false)
    {
        var source = new Entity("Source").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_convert_to_linear_gain_with_minus_80_as_silence(float db, float linear) =>
        Assert.Equal(linear, AudioMixer.DbToLinear(db), 3);

    [Fact]
    public void Effective_volume_is_source_volume_times_every_group_above_it_and_follows_parameter_changes()
    {
        var backend = new RecordingBackend();
        _runtime.Audio = new AudioSystem(backend);
        var mixer = new AudioMixer();
        mixer.ExposeParameter("MasterVolume", mixer.Master);
        // A gain of -6.0206 dB is 10^(-6.0206/20), about 0.5, so a source volume of 0.8 should
        // reach the voice as 0.4.
        var music = mixer.AddGroup("Music", volumeDb: -6.0206f);

        var source = NewSource(Clip(), loop: true);
        source.OutputGroup = music;
        source.Volume = 0.8f;
        source.Play();
        Assert.Equal(0.4f, backend.Voices[0].Volume, 3);

        Assert.True(mixer.SetFloat("MasterVolume", -80f));
        // No frame runs after SetFloat, so the new gain must be pushed to the playing voice at
        // once. The comparison is exact: plain conversion of -80 dB gives 0.0001, which would
        // leave 0.00004 here instead of silence.
        Assert.Equal(0f, backend.Voices[0].Volume);
        Assert.True(mixer.GetFloat("MasterVolume", out float db));
        Assert.Equal(-80f, db);

        mixer.SetFloat("MasterVolume", 0f);
        Assert.Equal(0.4f, backend.Voices[0].Volume, 3);

        Assert.False(mixer.SetFloat("Nope", 3f));
        Assert.False(mixer.GetFloat("Nope", out _));
    }

    [Fact]
    public void A_one_shot_ends_after_its_length_and_a_loop_keeps_going()
    {
        var once = NewSource(Clip(seconds: 0.5f));
        var loop = NewSource(Clip(seconds: 0.5f), loop: true);
        once.Play();
        loop.Play();
        Step(0.25f);
        Assert.True(once.IsPlaying);
        Assert.Equal(0.25f, once.Time, 2);
        // Brings the total to 0.75 s, past the 0.5 s clip: the one-shot has ended, while the loop
        // stands at 0.75 - 0.5 = 0.25 s.
        Step(0.5f);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.Equal(0.25f, loop.Time, 2); // wrapped round once
    }

    [Fact]
    public void Pitch_scales_how_long_a_one_shot_lasts()
    {
        var fast = NewSource(Clip(seconds: 1f));
        fast.Pitch = 2f;
        fast.Play();
        // At pitch 2 the one-second clip lasts 0.5 s. The two steps stop at 27 and 33 frames,
        // three frames either side of that end, so small timing error can't flip the result.
        Step(0.45f);
        Assert.True(fast.IsPlaying);
        Step(0.1f);
        Assert.False(fast.IsPlaying);
    }

    [Fact]
    public void Play_restarts_from_the_beginning_and_every_play_and_stop_is_recorded()
    {
        var source = NewSource(Clip("Sounds/park"));
        source.Label = "Sound:Park";
        source.Play();
        Step(0.5f);
        // Restarts the source halfway through its clip. The restart adds a second Play event but
        // no Stop, as the expected list below shows.
        source.Play();
        Assert.Equal(0f, source.Time, 3);
        source.Stop();
        source.Stop(); // already stopped: nothing more to record
        _runtime.Audio.Note("Music:1");

        var events = new List<AudioEvent>();
        _runtime.Audio.DrainRecorded(events);
        Assert.Equal(
            new[] { (AudioEventKind.Play, "Sound:Park"), (AudioEventKind.Play, "Sound:Park"), (AudioEventKind.Stop, "Sound:Park"), (AudioEventKind.Note, "Music:1") },
            events.Select(e => (e.Kind, e.Text)));
        Assert.Equal("Sounds/park", events[0].Clip!.Path);
        // A label alone doesn't make a game event: the Stop carries "Sound:Park" too, yet is
        // expected to be false, while labelled plays and notes are true.
        Assert.Equal(new[] { true, true, false, true }, events.Select(e => e.IsGameEvent));
        Assert.Empty(_runtime.Audio.Recorded);
    }

    [Fact]
    public void Unlabelled_plays_report_the_clip_path_and_are_not_game_events()
    {
        var e = new AudioEvent(AudioEventKind.Play, null, Clip("Sounds/crash"), "x", 0f, 1f);
        Assert.Equal("Sounds/crash", e.Text);
        Assert.False(e.IsGameEvent);
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_play_on_enable_starts_it_again()
    {
        var source = NewSource(Clip(), loop: true);
        source.PlayOnEnable = true;
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Play(); // a disabled source plays nothing
        Assert.False(source.IsPlaying);
        // Enabling must start playback by itself, with no call to Play and no frame run before the
        // assert.
        source.Enabled = true;
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_source_without_a_clip_plays_nothing_and_records_nothing()
    {
        var source = NewSource(null);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Empty(_runtime.Audio.Recorded);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        var backend = new RecordingBackend();
        _runtime.Audio = new AudioSystem(backend);
        var source = NewSource(Clip("a"), loop: true);
        source.Play();
        // Assigning another clip ends playback and disposes the old voice rather than reusing it.
        // The new clip waits for the next Play, which creates the second voice.
        source.Clip = Clip("b");
        Assert.False(source.IsPlaying);
        Assert.True(backend.Voices[0].Disposed);
        source.Play();
        Assert.Equal("b", backend.Voices[1].Clip.Path);
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<Voice> Voices = new();
        public string Name => "recording";
        public bool IsSilent => true;
        public IAudioVoice CreateVoice(AudioClip clip)
        {
            var v = new Voice(clip);
            Voices.Add(v);
            return v;
        }
        public void Dispose() { }

        /// <summary>
        /// Stores what the audio system sets on it and makes no sound. Time stays at 0 and
        /// IsPlaying changes through Play and Stop alone, so a voice here never finishes by itself;
        /// the tests that use it play loops.
        /// </summary>
        public sealed class Voice(AudioClip clip) : IAudioVoice
        {
            public AudioClip Clip { get; } = clip;
            public float Volume { get; set; }
            public float Pitch { get; set; }
            public bool IsPlaying { get; private set; }
            public bool Disposed { get; private set; }
            public float Time => 0f;
            public void Play(bool loop) => IsPlaying = true;
            public void Stop() => IsPlaying = false;
            public void Dispose() => Disposed = true;
        }
    }
}
