using Skidspot.Engine.Scenes;
using Skidspot.Game.Core;

namespace Skidspot.Game.Scenes;

/// <summary>Every scene the game can load, by name.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(Constants.Scene_PreloadScene, PreloadSceneBuilder.Build);
        scenes.Register(Constants.Scene_GameScene, GameSceneBuilder.Build);
        Shop.SkinsSceneBuilder.Register(scenes);
        ShowcaseScene.Register(scenes);
        Cameras.Dev.LevelViewer.Register(scenes);
        Cameras.Dev.PartViewer.Register(scenes);
        InterfaceStageScene.Register(scenes);
        scenes.Register(Ads.AdsPreviewScene.Name, Ads.AdsPreviewScene.Build);
        Car.CarPreviewScene.Register(scenes);
        scenes.Register(SettingsPreviewScene.Name, SettingsPreviewScene.Build);
        Shop.SkinGalleryScene.Register(scenes);
        SkinRewardPreviewScene.Register(scenes);
        LevelMapPreviewScene.Register(scenes);
        DailyGiftPreviewScene.Register(scenes);
        ChestPreviewScene.Register(scenes);
    }
}
