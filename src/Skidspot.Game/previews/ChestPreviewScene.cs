using Skidspot.Engine.Core;
using Skidspot.Engine.Scenes;
using Skidspot.Game.Audio;
using Skidspot.Game.Boot;
using Skidspot.Game.Core;
using Skidspot.Game.Screens;
using Skidspot.Game.Shop;
using Skidspot.Game.Ui;
using Skidspot.Game.Scenes;

namespace Skidspot.Game.Previews;

/// <summary>
/// A development scene for the chest room: the room as the game scene builds it, with the wallet, the
/// chosen car and the text tables, opened a frame after loading and opened again after it closes.
/// The advertising service answers quickly here.
/// </summary>
public static class ChestPreviewScene
{
    public const string Name = "ChestPreview";

    public static void Register(SceneManager _scenes) => _scenes.Register(Name, Build);

    public static void Build(Scene _scene)
    {
        PersistentManagers.Ensure();
        var simulation = GameRuntime.Current.Ads.Simulation;
        simulation.InitializationLatency = 0.2f;
        simulation.LoadLatency = 0.2f;

        var services = new Entity("GameServices");
        services.AddComponent<LocalizationSetUpper>();
        services.AddComponent<GameCurrencyController>();
        services.AddComponent<SkinsController>();
        services.AddComponent<VibrationController>();

        // The game scene's sun: the room's camera lights the car with it.
        Environments.Backdrop(Theme.Asphalt).Build();

        new Entity("PreviewOpener").AddComponent<ChestPreviewOpener>().m_Room = ChestUIBuilder.Build();
    }
}
