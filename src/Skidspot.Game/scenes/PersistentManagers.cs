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
    public static void Ensure()
    {
        if (!AudioManager.Exists) AudioContent.AddAudioManager(new Entity("AudioManager"));
        if (!AdsManager.Exists) new Entity("AdsManager").AddComponent<AdsManager>();
    }
}
