using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Scenes;
using Skidspot.Game.Boot;
using Skidspot.Game.Screens;
using Skidspot.Game.Shop;
using Skidspot.Game.Scenes;

namespace Skidspot.Game.Previews;

/// <summary>
/// Development scenes for the skin reward screens: both screens built as the game scene has them, over
/// a plain world, with one of them opened a frame after loading. "SkinRewardPreview" opens the new-skin
/// screen, "LegendaryRewardPreview" the legendary one. The advertising service answers quickly here.
/// </summary>
public static class SkinRewardPreviewScene
{
    public const string Name = "SkinRewardPreview";
    public const string LegendaryName = "LegendaryRewardPreview";

    public static void Register(SceneManager _scenes)
    {
        _scenes.Register(Name, _ => Build(legendary: false));
        _scenes.Register(LegendaryName, _ => Build(legendary: true));
    }

    private static void Build(bool legendary)
    {
        PersistentManagers.Ensure();
        var simulation = GameRuntime.Current.Ads.Simulation;
        simulation.InitializationLatency = 0.2f;
        simulation.LoadLatency = 0.2f;
        // A fresh preference file has no ownership record yet; the boot scene would have written it.
        SkinsCatalogue.SetUpSkinsData();

        var services = new Entity("GameServices");
        services.AddComponent<LocalizationSetUpper>();

        // The game scene's sky and sun, without its haze: the interface cameras light their models with it.
        (Environments.Road with
        {
            Fog = SceneFog.Off,
            Camera = new SceneCamera { Position = new Vector3(0f, 10f, -10f), Target = Vector3.Zero, CullingMask = Environments.WorldLayers },
        }).Build();

        var (newSkin, legendaryScreen) = SkinRewardBuilder.Build();
        var opener = new Entity("PreviewOpener").AddComponent<SkinRewardPreviewOpener>();
        if (legendary) opener.m_Legendary = legendaryScreen;
        else opener.m_NewSkin = newSkin;
    }
}
