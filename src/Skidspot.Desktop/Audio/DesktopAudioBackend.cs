using System.Diagnostics;
using Microsoft.Xna.Framework.Audio;
using Skidspot.Engine.Audio;
using Skidspot.Engine.Content;

namespace Skidspot.Desktop.Audio;

/// <summary>
/// Plays the engine's audio through MonoGame sound-effect instances (OpenAL underneath). One
/// <see cref="SoundEffect"/> per clip, one instance per audio source; mixing gains arrive already
/// multiplied into each voice's volume.
/// </summary>
public sealed class DesktopAudioBackend : IAudioBackend
{
    private readonly List<SoundEffect> _effects = new();

    private DesktopAudioBackend() { }

    public string Name => "openal";
    public bool IsSilent => false;

    /// <summary>
    /// The device back end, or the silent one when the machine has no usable audio device (the
    /// game then runs silent and still records what it plays). <paramref name="reason"/> says why.
    /// </summary>
    public static IAudioBackend CreateOrSilent(out string? reason)
    {
        try
        {
            SoundEffect.Initialize();
            reason = null;
            return new DesktopAudioBackend();
        }
        catch (NoAudioHardwareException e)
        {
            reason = "no audio device: " + e.Message;
        }
        catch (DllNotFoundException e)
        {
            reason = "audio library missing: " + e.Message;
        }
        catch (TypeInitializationException e) when (e.InnerException is NoAudioHardwareException or DllNotFoundException)
        {
            reason = "no audio device: " + e.InnerException.Message;
        }
        return new SilentAudioBackend();
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (clip.BackendData is not SoundEffect effect)
        {
            effect = new SoundEffect(clip.Pcm16, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            clip.BackendData = effect;
            _effects.Add(effect);
        }
        var voice = new Voice(this, effect.CreateInstance(), clip.Length);
        _voices.Add(voice);
        return voice;
    }

    private readonly HashSet<Voice> _voices = new();
    private readonly List<Voice> _suspended = new();

    /// <summary>Pauses every playing voice where it is (the window was minimised).</summary>
    public void Suspend()
    {
        if (_suspended.Count > 0) return;
        foreach (var v in _voices)
            if (v.Pause()) _suspended.Add(v);
    }

    /// <summary>Carries on the voices <see cref="Suspend"/> paused.</summary>
    public void Resume()
    {
        foreach (var v in _suspended) v.Resume();
        _suspended.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _effects) e.Dispose();
        _effects.Clear();
    }

    private sealed class Voice(DesktopAudioBackend owner, SoundEffectInstance instance, float length) : IAudioVoice
    {
        private long _startedAt;
        private long _pausedAt;

        public bool Pause()
        {
            if (instance.State != SoundState.Playing) return false;
            instance.Pause();
            _pausedAt = Stopwatch.GetTimestamp();
            return true;
        }

        public void Resume()
        {
            if (instance.State != SoundState.Paused) return;
            _startedAt += Stopwatch.GetTimestamp() - _pausedAt;
            instance.Resume();
        }
        private float _pitch = 1f;
        private bool _loop;

        public float Volume
        {
            set => instance.Volume = Math.Clamp(value, 0f, 1f);
        }

        public float Pitch
        {
            set
            {
                _pitch = Math.Max(0.01f, value);
                // The device takes pitch in octaves, -1 to +1.
                instance.Pitch = Math.Clamp(MathF.Log2(_pitch), -1f, 1f);
            }
        }

        public void Play(bool loop)
        {
            if (instance.State != SoundState.Stopped) instance.Stop();
            instance.IsLooped = loop;
            _loop = loop;
            try
            {
                instance.Play();
            }
            catch (InstancePlayLimitException)
            {
                // Too many voices at once: this one stays quiet rather than failing the game.
            }
            _startedAt = Stopwatch.GetTimestamp();
        }

        public void Stop() => instance.Stop();

        public bool IsPlaying => instance.State == SoundState.Playing;

        public float Time
        {
            get
            {
                if (!IsPlaying) return 0f;
                float t = (float)Stopwatch.GetElapsedTime(_startedAt).TotalSeconds * _pitch;
                return _loop && length > 0 ? t % length : Math.Min(t, length);
            }
        }

        public void Dispose()
        {
            owner._voices.Remove(this);
            instance.Dispose();
        }
    }
}
