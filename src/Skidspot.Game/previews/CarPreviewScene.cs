/*
 * Builds a drivable test scene around one car. Build goes from the look and camera through the
 * managers, service components and road to the menu with its hint trajectory, and ends with the
 * car and the component that makes the camera follow it. Slab makes the pieces of ground, and
 * Register hands Build to the scene manager.
 */
using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Physics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Scenes;
using Skidspot.Game.Audio;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Shop;
using Skidspot.Game.Scenes;
using Skidspot.Game.Car;

namespace Skidspot.Game.Previews;

/// <summary>
/// A development scene for the car alone: a long road with the player car at the origin, the hint
/// trajectory before the first touch, and the real aim, launch and drift after it. Hold the mouse,
/// slide sideways, release.
/// </summary>
public static class CarPreviewScene
{
    public const string Name = "CarPreview";

    public static readonly Color Grass = Color.FromHex("#7CC46B");
    public static readonly Color Road = Color.FromHex("#5E6573");

    public static void Register(SceneManager _scenes) => _scenes.Register(Name, Build);

    public static void Build(Scene _scene)
    {
        // A longer, paler haze than the studio's: the car drives far down the test road.
        var haze = Color.FromHex("#D6ECF7");
        var look = Environments.Studio with
        {
            Sky = (Environments.StudioSky, haze),
            Fog = new SceneFog(haze, 35f, 110f),
            Ambient = new Color(0.45f, 0.47f, 0.55f),
            Camera = new SceneCamera { Position = new Vector3(0f, 11f, -10f), Target = new Vector3(0f, 0f, 9f), FieldOfView = 55f, FarClip = 250f },
        };
        var cameraEntity = look.Build().Camera.Entity;

        Scenes.PersistentManagers.Ensure();
        var services = new Entity("GameServices");
        services.AddComponent<SkinsController>();
        services.AddComponent<VibrationController>();
        services.AddComponent<GameController>();
        EffectsController.Create(services);

        var level = new Entity("Level");
        // Tops are stepped so that no two surfaces coincide: the grass ends at Y 0 (centre -0.5,
        // height 1), the road at 0.01 and the stripes at 0.014. Whoever raises one has to raise
        // those above it too, or they sink out of sight.
        Slab(level, "Grass", new Vector3(0f, -0.5f, 40f), new Vector3(120f, 1f, 200f), Grass, GameLayers.Ground);
        Slab(level, "Road", new Vector3(0f, 0.005f, 40f), new Vector3(16f, 0.01f, 200f), Road, GameLayers.Ground);
        for (int i = 0; i < 20; i++)
            Slab(level, "Stripe", new Vector3(0f, 0.012f, -6f + i * 6f), new Vector3(0.2f, 0.004f, 2.5f), Color.FromHex("#F3F1EA"), GameLayers.Ground);

        var menuEntity = new Entity("MainMenu");
        var menu = menuEntity.AddComponent<MainMenu>();
        menu.m_PreviewContainer = new Entity("PreviewContainer", menuEntity.Transform);
        menu.m_TrajectoryPromt = HintTrajectory.Create(menu.m_PreviewContainer.Transform).Entity;
        menuEntity.AddComponent<InputController>();

        var car = Resources.Load<Template>(HintTrajectory.CarPath)!.Instantiate();
        car.Transform.Position = new Vector3(0f, TrajectoryMath.PointHeight, 0f);
        var follow = cameraEntity.AddComponent<CarPreviewCamera>();
        follow.m_Target = car.Transform;
        // The car starts at X and Z zero and the follower ignores its height, so the camera's own
        // position already is the offset. With the camera at (0, 11, -10) the first target is that
        // same point, and the view doesn't jump on the first frame.
        follow.m_Offset = cameraEntity.Transform.Position;
    }

    private static void Slab(Entity _parent, string _name, Vector3 _position, Vector3 _size, Color _color, int _layer)
    {
        var e = new Entity(_name, _parent.Transform) { Layer = _layer };
        e.Transform.Position = _position;
        var mesh = e.AddComponent<PrimitiveMesh>();
        mesh.Shape = PrimitiveShape.Box;
        mesh.Size = _size;
        mesh.Color = _color;
        mesh.Static = true;
        // Takes the same size as the mesh, so what is drawn and what the car touches agree.
        e.AddComponent<BoxCollider>().Size = _size;
    }
}
