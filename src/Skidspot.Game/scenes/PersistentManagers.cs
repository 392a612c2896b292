using Skidspot.Engine.Core;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;

namespace Skidspot.Game.Scenes;

/// <summary>
/// The managers that live from the boot scene to the end of the run. The boot scene makes them; a run
/// started in another scene (development, tests) gets them from its builder instead.
/// </summary>
public static class PersistentManagers
{
    /// <summary>
    /// Makes whichever is missing (and the first-run ownership lists) and returns the advertising manager: during a scene build a new one is
    /// not registered yet (singletons register when the build ends), so callers use the one returned.
    /// </summary>
    public static AdsManager Ensure()
    {
        // Stored values back inside their bounds, and the ownership lists the boot scene creates on a first
        // run (or rebuilds when damaged); the reward screens read them.
        Core.PlayerData.Heal(GameRuntime.Current.Prefs);
        Shop.SkinsCatalogue.SetUpSkinsData();
        Core.SaveNotice.Ensure();
        if (!AudioManager.Exists) AudioContent.AddAudioManager(new Entity("AudioManager"));
        return AdsManager.Exists ? AdsManager.Instance : new Entity("AdsManager").AddComponent<AdsManager>();
    }
}
