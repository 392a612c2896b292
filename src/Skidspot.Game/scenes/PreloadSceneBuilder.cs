using Skidspot.Engine.Core;
using Skidspot.Engine.Scenes;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Boot;

namespace Skidspot.Game.Scenes;

/// <summary>The boot scene: the lasting audio and advertising managers, language, the first-run skin store, then the game scene.</summary>
public static class PreloadSceneBuilder
{
    public static void Build(Scene _scene)
    {
        PersistentManagers.Ensure();
        var root = new Entity("PreloadSetUpper");
        root.AddComponent<LocalizationSetUpper>();
        root.AddComponent<PreloadSetUpper>();
    }
}
