using Skidspot.Engine.Content;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Audio;

/// <summary>
/// The back end of headless runs and machines without a sound device: nothing is heard, but each
/// voice keeps its position on the game clock so that "is it still playing" answers as it would with
/// sound (a one-shot ends after its length divided by its pitch; a loop never ends).
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Func<double>? _clock;

    /// <summary>A silent back end on the current runtime's game clock, or on <paramref name="clock"/> when given.</summary>
    public SilentAudioBackend(Func<double>? clock = null) => _clock = clock;

    public string Name => "silent";
    public bool IsSilent => true;

    internal double Now => _clock is not null ? _clock() : GameRuntime.HasCurrent ? GameRuntime.Current.Clock.Elapsed : 0.0;

    public IAudioVoice CreateVoice(AudioClip clip) => new SilentVoice(this, clip);

    public void Dispose() { }

    private sealed class SilentVoice : IAudioVoice
    {
        private readonly SilentAudioBackend _backend;
        private readonly double _length;
        private double _startedAt;
        private bool _loop;
        private bool _playing;
        private float _pitch = 1f;

        public SilentVoice(SilentAudioBackend backend, AudioClip clip)
        {
            _backend = backend;
            _length = clip.Length;
        }

        public float Volume { set { } }

        public float Pitch
        {
            set
            {
                // Keep the position continuous across a pitch change.
                if (_playing)
                {
                    double pos = Position();
                    _pitch = Math.Max(0.01f, value);
                    _startedAt = _backend.Now - pos / _pitch;
                }
                else _pitch = Math.Max(0.01f, value);
            }
        }

        public void Play(bool loop)
        {
            _loop = loop;
            _playing = true;
            _startedAt = _backend.Now;
        }

        public void Stop() => _playing = false;

        public bool IsPlaying
        {
            get
            {
                if (!_playing) return false;
                if (_loop) return _length > 0;
                if ((_backend.Now - _startedAt) * _pitch >= _length) _playing = false;
                return _playing;
            }
        }

        public float Time => IsPlaying ? (float)Position() : 0f;

        private double Position()
        {
            double pos = (_backend.Now - _startedAt) * _pitch;
            if (_loop && _length > 0) pos %= _length;
            return Math.Min(pos, _length);
        }

        public void Dispose() => _playing = false;
    }
}
