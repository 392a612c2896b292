using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Scenes;
using Skidspot.Engine.UI;
using Skidspot.Game.Audio;
using Skidspot.Game.Boot;
using Skidspot.Game.Core;
using Skidspot.Game.Scenes;
using Skidspot.Game.Screens;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Shop;

/// <summary>
/// Builds "SkinsScene", the garage. Two canvases: below, a camera canvas with the night backdrop, the
/// spotlight and the podium where the chosen car turns (drawn by the garage's interface camera); above
/// it, the menus: back, the Skins / Trails switch and the coins along the top, then either the skins
/// panel (category tabs, a paged grid per category, a bottom panel per page) or the trails panel.
/// A third canvas holds the won-skin pop-up, hidden until something shows it.
/// </summary>
public static class SkinsSceneBuilder
{
    public const string StageCanvasName = "ShopStageCanvas";
    public const string MenuCanvasName = "SkinsCanvas";
    public const string PopupCanvasName = "SkinPreviewCanvas";
    public const string CameraName = "ShopCamera";
    public const int StageSortOrder = 10;
    public const int MenuSortOrder = 11;
    public const int PopupSortOrder = 20;

    /// <summary>Where the car turns, from the screen centre in reference pixels.</summary>
    public static readonly Vector2 CarSpot = new(0f, 300f);

    /// <summary>The podium's tilt towards the viewer, so the roof shows.</summary>
    public const float TiltDegrees = -18f;

    public static readonly Vector2 CardSize = new(156f, 156f);
    public static readonly Vector2 CardSpacing = new(14f, 14f);
    public const float PageTop = 600f;
    public const float PageWidth = 720f;

    /// <summary>Category pages, in page order, with their tab captions.</summary>
    public static readonly (SkinType Type, string Key)[] Pages =
    {
        (SkinType.Common, "common_skins"),
        (SkinType.Bloger, "blogger_skins"),
        (SkinType.Rare, "rare_skins"),
        (SkinType.Legendary, "legendary_skins"),
    };

    /// <summary>The garage at night: no sky or haze, a brighter, bluer ambient and a warm sun for the podium.</summary>
    private static readonly SceneEnvironment Look = new()
    {
        Fog = SceneFog.Off,
        Ambient = new Color(0.52f, 0.52f, 0.62f),
        Sun = new SceneSun(Environments.StudioSun.Angles, new Color(1f, 0.96f, 0.9f), 0.9f),
        Camera = new SceneCamera { ClearFlags = CameraClearFlags.SolidColor, Background = Theme.NightDeep, CullingMask = Environments.WorldLayers },
    };

    public static void Register(SceneManager _scenes) => _scenes.Register(Constants.Scene_SkinsScene, Build);

    public static void Build(Scene _scene)
    {
        PersistentManagers.Ensure();
        var services = new Entity("SkinsServices");
        services.AddComponent<LocalizationSetUpper>();
        services.AddComponent<GameCurrencyController>();
        services.AddComponent<VibrationController>();

        Look.Build();

        var catalogue = SkinCatalogue.Load();
        var camera = Camera.CreateInterfaceCamera(CameraName);
        var combiner = ShopStageBuilder.Build(camera);

        var root = ScreenCanvas.Root(ScreenCanvas.Create(MenuCanvasName, MenuSortOrder), "SkinsMenu", _hidden: false);
        root.Entity.AddComponent<CanvasGroup>();
        var skins = root.Entity.AddComponent<SkinsMenuScript>();
        skins.m_Skins = catalogue?.m_Skins ?? [];
        var template = ShopCardBuilder.Build(root.Transform);
        skins.m_SkinMenuTemplate = template;
        var switcher = root.Entity.AddComponent<PageSwitcher>();

        ShopTopBarBuilder.Build(root.Transform, skins, switcher);
        var skinsPanel = SkinsPanelBuilder.Build(root.Transform, skins);
        var trails = TrailsPanelBuilder.Build(root.Transform, template, catalogue?.m_Trails ?? []);
        switcher.m_SkinsContainer = skinsPanel;
        switcher.m_TrailsContainer = trails.GetComponent<CanvasGroup>();
        ShopTopBarBuilder.BuildBackButton(root.Transform, skins);
        skins.m_CoinsEffectTemplate = CoinBurst.Prototype<CoinParticlesScript>(root.Transform, Vector2.Zero);

        combiner.m_SkinPage = skins;
        combiner.m_TrailPage = trails;
        var popup = SkinPopupBuilder.Build();
        RewardRollBuilder.Build(root.Transform, popup, skins.m_Skins, skins.m_CoinsEffectTemplate);
    }
}
