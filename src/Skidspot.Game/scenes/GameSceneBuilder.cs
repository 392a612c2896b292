using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Scenes;
using Skidspot.Engine.UI;
using Skidspot.Game.Audio;
using Skidspot.Game.Boot;
using Skidspot.Game.Cameras;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Screens;
using Skidspot.Game.Shop;
using Skidspot.Game.Settings;

namespace Skidspot.Game.Scenes;

/// <summary>
/// Builds "GameScene": the services first, then the fixed gameplay camera over the road, the light and
/// surroundings, the level controller, the interface (sub-level strip, start overlay, floating texts), the
/// fail screen, and the end-screen car stage seen by its own interface camera.
/// </summary>
public static class GameSceneBuilder
{
    public const string PlayerTemplatePath = "Cars/PlayerCar";

    /// <summary>The gameplay camera: above and behind the car's start, looking down the road (+z).</summary>
    public static Vector3 CameraPosition => Environments.Road.Camera.Position!.Value;
    public static Vector3 CameraTarget => Environments.Road.Camera.Target!.Value;
    public static float CameraFieldOfView => Environments.Road.Camera.FieldOfView;

    /// <summary>Sort order of the end-screen car's canvas (<see cref="EndCarStageBuilder"/>).</summary>
    public const int EndStageSortOrder = EndCarStageBuilder.EndStageSortOrder;

    public static void Build(Scene _scene)
    {
        // Normally made by the boot scene and kept since; a run that starts here makes its own.
        PersistentManagers.Ensure();

        // The settings drawer starts first: it pushes the stored sound and haptics switches into their
        // services before the game controller asks for music.
        var ui = BuildCanvas();
        SettingsMenu.Build(ui.Transform);

        var services = new Entity("GameServices");
        services.AddComponent<LocalizationSetUpper>();
        services.AddComponent<GameCurrencyController>();
        services.AddComponent<SkinsController>();
        services.AddComponent<VibrationController>();
        services.AddComponent<GameController>();
        services.AddComponent<InputController>();
        EffectsController.Create(services);

        var cameraAnimation = BuildCamera();
        var sun = BuildLight();
        GameSurroundings.Build(sun);

        var menu = new Entity("MainMenu").AddComponent<MainMenu>();
        var steps = StepsStripBuilder.Build(ui, out var stepPrototype);
        StartOverlayBuilder.Build(ui, menu);
        TextTeapsBuilder.Build();
        DailyGiftBuilder.Build();
        menu.m_LoseUI = LoseUIBuilder.Build();
        var rewards = SkinRewardBuilder.Build();
        var map = LevelMapBuilder.BuildMap(rewards.Legendary);
        menu.m_CompleteUI = CompleteUIBuilder.Build(rewards.NewSkin, map.GetComponent<RectTransform>());
        menu.m_AnimationScript = EndCarStageBuilder.Build();
        if (Dev.DevToolsBuilder.Enabled) Dev.DevToolsBuilder.BuildPanel();

        var levels = new Entity("Levels").AddComponent<LevelsController>();
        levels.m_PlayerTemplate = Resources.Load<Template>(PlayerTemplatePath);
        levels.m_StepsContainer = steps;
        levels.m_StepTemplate = stepPrototype;
        levels.m_CA = cameraAnimation;
        levels.m_Chests = ChestUIBuilder.Build();
    }

    private static CameraAnimation BuildCamera()
    {
        // The camera hangs from a rig where it stands, which a sub-level's frame moves and tips (CameraFrame);
        // at rest it is the plain road's view.
        var rig = new Entity("CameraRig");
        rig.Transform.Position = CameraPosition;
        rig.AddComponent<CameraFramer>();
        var entity = Environments.Road.CreateCamera(_parent: rig.Transform).Entity;
        entity.AddComponent<CameraScaler>().m_WidthOrHeight = 0f;
        return entity.AddComponent<CameraAnimation>();
    }

    private static Light BuildLight()
    {
        Environments.Road.ApplyLook();
        return Environments.Road.CreateSun()!;
    }

    private static RectTransform BuildCanvas()
    {
        var root = new Entity("GameCanvas") { Layer = Layers.UI };
        var rect = root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = 10;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0f;
        return rect;
    }

}
