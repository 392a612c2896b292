namespace Skidspot.Engine.Haptics;

/// <summary>What turns a haptic request into a physical vibration (a gamepad's motors, a phone's actuator), or nothing.</summary>
public interface IHapticsBackend
{
    void Play(HapticKind kind);

    /// <summary>The device's plain default vibration.</summary>
    void PlayDefault();
}

/// <summary>A back end that feels nothing: headless runs and machines without a vibrating device.</summary>
public sealed class NoHapticsBackend : IHapticsBackend
{
    public void Play(HapticKind kind) { }
    public void PlayDefault() { }
}
