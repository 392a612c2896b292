using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Engine.Rendering;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Level;

namespace Skidspot.Game.Tests.Car;

/// <summary>
/// A headless road with the game services the car talks to (game state, menu, input, audio) and the
/// real car template at the origin. Aiming goes through the touch input, as a player's finger does.
/// </summary>
public class CarScene : GameFixture
{
    public const float ScreenWidth = 540f;

    public CarScene()
    {
        Runtime.Input.ScreenSize = new Vector2(ScreenWidth, 960f);
        AddPersistentManagers();
        var services = new Entity("GameServices");
        Game = services.AddComponent<GameController>();
        var menu = services.AddComponent<MainMenu>();
        menu.m_PreviewContainer = new Entity("PreviewContainer");
        Input = services.AddComponent<InputController>();
        Effects = EffectsController.Create(services);

        Ground = new Entity("Ground") { Layer = GameLayers.Ground };
        Ground.Transform.Position = new Vector3(0f, -0.5f, 40f);
        Ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
    }

    public GameController Game { get; }
    public InputController Input { get; }
    public EffectsController Effects { get; }
    public Entity Ground { get; }

    /// <summary>Clones the real car template at the origin, standing on the road.</summary>
    public PlayerController AddCar()
    {
        var car = Resources.Load<Template>(HintTrajectory.CarPath)!.Instantiate();
        car.Transform.Position = new Vector3(0f, TrajectoryMath.PointHeight, 0f);
        Frame();
        return car.GetComponent<PlayerController>()!;
    }

    /// <summary>Screen x (pixels) whose aim value is <paramref name="_aim"/>.</summary>
    public static float ScreenXFor(float _aim) => (0.5f + _aim / (2f * InputController.AimScale)) * ScreenWidth;

    /// <summary>Puts a finger down in the middle and holds it until play starts.</summary>
    public void StartPlay()
    {
        Finger(true, ScreenXFor(0f));
        Run(0.25f);
        Assert.Equal(GameState.Game, Game.CurrentGameState);
    }

    /// <summary>Slides the held finger to aim <paramref name="_aim"/> and holds it there.</summary>
    public void AimAt(float _aim, float _holdSeconds)
    {
        Finger(true, ScreenXFor(_aim));
        Frame();
        Run(_holdSeconds);
    }

    public void Release()
    {
        var touch = Runtime.Input.TouchCount > 0 ? Runtime.Input.GetTouch(0).Position : new Vector2(ScreenXFor(0f), 300f);
        Runtime.Input.SetPointer(touch, false);
        Frame();
    }

    public void Finger(bool _down, float _x) => Runtime.Input.SetPointer(new Vector2(_x, 300f), _down);

    /// <summary>Runs frames until <paramref name="_seconds"/> of game time have passed, recording the car's body position after each.</summary>
    public List<Vector3> Track(PlayerController _car, float _seconds)
    {
        var path = new List<Vector3> { _car.GetRigidBody!.Position };
        int frames = (int)MathF.Round(_seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Frame();
            path.Add(_car.GetRigidBody.Position);
        }
        return path;
    }

    public static float DistanceToPath(Vector3 _p, List<Vector3> _path)
    {
        float best = float.MaxValue;
        for (int s = 1; s < _path.Count; s++)
        {
            var a = _path[s - 1];
            var ab = _path[s] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector3.Dot(_p - a, ab) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector3.Distance(_p, a + ab * t));
        }
        return best;
    }

    public static int CountParticles(Entity _root)
    {
        var systems = new List<ParticleSystem>();
        _root.GetComponentsInChildren(systems, includeInactive: true);
        int n = 0;
        foreach (var s in systems) n += s.ParticleCount;
        return n;
    }
}
