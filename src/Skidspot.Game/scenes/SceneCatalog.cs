/*
 * Binds scene names to the methods that build them, in one pass over the scene manager. A scene
 * with a single builder is bound here directly, while the others bind themselves through their own
 * Register method, as the level map preview does for its two names.
 */
using Skidspot.Engine.Scenes;
using Skidspot.Game.Core;
using Skidspot.Game.Previews;

namespace Skidspot.Game.Scenes;

/// <summary>Every scene the game can load, by name.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(SceneManager scenes)
    {
        // These names come from Constants because other code loads by them: the garage screen's
        // back button asks for Scene_GameScene.
        scenes.Register(Constants.Scene_PreloadScene, PreloadSceneBuilder.Build);
        scenes.Register(Constants.Scene_GameScene, GameSceneBuilder.Build);
        Shop.SkinsSceneBuilder.Register(scenes);
        ShowcaseScene.Register(scenes);
        Dev.LevelViewer.Register(scenes);
        Dev.PartViewer.Register(scenes);
        InterfaceStageScene.Register(scenes);
        scenes.Register(Previews.AdsPreviewScene.Name, Previews.AdsPreviewScene.Build);
        Previews.CarPreviewScene.Register(scenes);
        scenes.Register(SettingsPreviewScene.Name, SettingsPreviewScene.Build);
        Previews.SkinGalleryScene.Register(scenes);
        SkinRewardPreviewScene.Register(scenes);
        LevelMapPreviewScene.Register(scenes);
        DailyGiftPreviewScene.Register(scenes);
        ChestPreviewScene.Register(scenes);
    }
}
