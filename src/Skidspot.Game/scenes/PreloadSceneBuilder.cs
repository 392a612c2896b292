using Skidspot.Engine.Core;
using Skidspot.Engine.Scenes;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Boot;

namespace Skidspot.Game.Scenes;

/// <summary>The boot scene: the lasting audio and advertising managers, the language, and the boot screens (splash, consent, loading).</summary>
public static class PreloadSceneBuilder
{
    public static void Build(Scene _scene)
    {
        PersistentManagers.Ensure();
        // The language first: every label of the boot screens reads its text when it starts.
        new Entity("Localization").AddComponent<LocalizationSetUpper>();
        BootLayout.Build();
    }
}
