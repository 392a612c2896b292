using Skidspot.Engine.Core;
using Skidspot.Engine.Scenes;
using Skidspot.Game.Audio;
using Skidspot.Game.Boot;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Scenes;

/// <summary>Builds "GameScene": the game's services first, then the level and its interface.</summary>
public static class GameSceneBuilder
{
    public static void Build(Scene _scene)
    {
        // Normally made by the boot scene and kept since; a run that starts here makes its own.
        if (!AudioManager.Exists) AudioContent.AddAudioManager(new Entity("AudioManager"));

        var services = new Entity("GameServices");
        services.AddComponent<LocalizationSetUpper>();
        services.AddComponent<GameCurrencyController>();
        services.AddComponent<SkinsController>();
        services.AddComponent<VibrationController>();
        services.AddComponent<GameController>();

        var menu = new Entity("MainMenu");
        menu.AddComponent<MainMenu>();
    }
}
