namespace Skidspot.Engine.Haptics;

/// <summary>The short haptic patterns a device can play.</summary>
public enum HapticKind
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    None,
}
