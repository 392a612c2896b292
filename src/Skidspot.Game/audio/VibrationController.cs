using Skidspot.Engine.Core;
using Skidspot.Engine.Haptics;
using Skidspot.Game.Core;

namespace Skidspot.Game.Audio;

/// <summary>
/// The one way the game asks for haptics, gated on the player's vibration setting. Belongs to its
/// scene; haptics stay off in a scene until that scene's settings menu has pushed the setting.
/// </summary>
public class VibrationController : Singleton<VibrationController>
{
    private bool m_IsEnabled;

    /// <summary>The player's vibration setting.</summary>
    public bool SetState
    {
        set => m_IsEnabled = value;
    }

    public bool GetIsEnabled => m_IsEnabled;

    protected override void OnDisable() { }

    /// <summary>The device's plain default vibration; not gated by the setting (the game itself never calls it).</summary>
    public virtual void TriggerDefault() => GameRuntime.Current.Haptics.PlayDefault();

    /// <summary>One light impact, when vibration is on.</summary>
    public void LightVibration()
    {
        if (!m_IsEnabled) return;
        GameRuntime.Current.Haptics.Play(HapticKind.LightImpact);
    }

    /// <summary>One haptic of <paramref name="_type"/>, when vibration is on.</summary>
    public void VibrateWithType(HapticKind _type)
    {
        if (!m_IsEnabled) return;
        GameRuntime.Current.Haptics.Play(_type);
    }
}
