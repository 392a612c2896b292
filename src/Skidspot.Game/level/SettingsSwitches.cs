using Skidspot.Engine.Core;
using Skidspot.Game.Audio;
using Skidspot.Game.Core;

namespace Skidspot.Game.Level;

/// <summary>
/// Pushes the stored sound and haptics switches into the audio and haptics services when the game scene
/// starts, before anything plays (the settings drawer's start step; the drawer itself comes later).
/// </summary>
public sealed class SettingsSwitches : Component
{
    protected override void OnStart()
    {
        var prefs = GameRuntime.Current.Prefs;
        AudioManager.Instance.SetState = prefs.GetInt(Constants.PlayerPref_IsAudioOn, 1) == 1;
        VibrationController.Instance.SetState = prefs.GetInt(Constants.PlayerPref_IsVibrationOn, 1) == 1;
    }
}
