using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Scenes;
using Skidspot.Game.Scenes;

namespace Skidspot.Game.Dev;

/// <summary>
/// Development scene "LevelViewer": the game scene of the stored level (--level N) seen through the
/// free-fly rig instead of the gameplay camera. The level plays as usual under it.
/// </summary>
public sealed class LevelViewer : Component
{
    public const string SceneName = "LevelViewer";

    public static void Register(SceneManager _scenes) => _scenes.Register(SceneName, Build);

    private static void Build(Scene _scene)
    {
        GameSceneBuilder.Build(_scene);
        new Entity("LevelViewer").AddComponent<LevelViewer>();
    }

    /// <summary>The rig, once the scene has started.</summary>
    public CameraControl? Rig { get; private set; }

    protected override void OnStart()
    {
        // The gameplay camera is the one world camera the game scene has.
        var gameplay = Camera.Main;
        Rig = DevToolsBuilder.BuildRig(gameplay);
    }
}
