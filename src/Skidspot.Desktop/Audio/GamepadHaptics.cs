using System.Diagnostics;
using Microsoft.Xna.Framework.Input;
using Skidspot.Engine.Haptics;

namespace Skidspot.Desktop.Audio;

/// <summary>
/// Haptics on the desktop: a short rumble on every connected gamepad that has motors, nothing
/// otherwise. Call <see cref="Update"/> once a frame so each rumble stops on time.
/// </summary>
public sealed class GamepadHaptics : IHapticsBackend
{
    private readonly long[] _stopAt = new long[GamePad.MaximumGamePadCount];

    public void Play(HapticKind kind)
    {
        var (low, high, seconds) = kind switch
        {
            HapticKind.Selection => (0.0f, 0.25f, 0.03f),
            HapticKind.LightImpact => (0.15f, 0.35f, 0.05f),
            HapticKind.MediumImpact => (0.4f, 0.5f, 0.08f),
            HapticKind.HeavyImpact => (0.8f, 0.8f, 0.12f),
            HapticKind.Success => (0.2f, 0.45f, 0.12f),
            HapticKind.Warning => (0.5f, 0.3f, 0.15f),
            HapticKind.Failure => (0.7f, 0.6f, 0.2f),
            _ => (0f, 0f, 0f),
        };
        if (seconds > 0f) Rumble(low, high, seconds);
    }

    public void PlayDefault() => Rumble(0.6f, 0.6f, 0.25f);

    /// <summary>Stops rumbles whose time is up.</summary>
    public void Update()
    {
        long now = Stopwatch.GetTimestamp();
        for (int i = 0; i < _stopAt.Length; i++)
        {
            if (_stopAt[i] == 0 || now < _stopAt[i]) continue;
            _stopAt[i] = 0;
            GamePad.SetVibration(i, 0f, 0f);
        }
    }

    private void Rumble(float low, float high, float seconds)
    {
        long until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        for (int i = 0; i < _stopAt.Length; i++)
        {
            var caps = GamePad.GetCapabilities(i);
            if (!caps.IsConnected || !(caps.HasLeftVibrationMotor || caps.HasRightVibrationMotor)) continue;
            if (GamePad.SetVibration(i, low, high)) _stopAt[i] = until;
        }
    }
}
