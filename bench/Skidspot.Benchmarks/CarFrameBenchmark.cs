using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Game.Audio;
using Skidspot.Game.Boot;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Level;

namespace Skidspot.Benchmarks;

/// <summary>
/// One frame of the player car on a road: while aiming (the finger sliding every frame, the model and
/// its 30 dots recomputed) and while drifting (the body turning and rolling, four wheels sampling the
/// ground, smoke and skid marks laid). The goal is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class CarFrameBenchmark
{
    private const float Frame = 1f / 60f;

    private GameRuntime _runtime = null!;
    private PlayerController _car = null!;
    private int _frame;

    /// <summary>The phase of play measured (one runtime per phase: the game's services are singletons).</summary>
    [Params("Aiming", "Drifting")]
    public string Phase { get; set; } = "Aiming";

    [GlobalSetup]
    public void Setup()
    {
        GameLayers.Define();
        _runtime = Build(out _car);
        Finger(0.5f, true);
        Step(30);
        if (Phase == "Drifting")
        {
            Finger(0.8f, true);
            Step(30);
            Finger(0.8f, false);
            Step(1);
            if (!_car.IsLaunched) throw new InvalidOperationException("the car did not launch");
        }
        // Long enough for every pool, list and trail ring to reach its size.
        for (int i = 0; i < 900; i++) CarFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void CarFrame()
    {
        _frame++;
        if (Phase == "Aiming")
        {
            // The finger slides back and forth, so every frame raises an aim.
            Finger((_frame & 1) == 0 ? 0.7f : 0.72f, true);
        }
        else if (_frame % 90 == 0)
        {
            // The drift never ends on its own (the pull has a terminal speed), so the car is put back
            // on the road now and then, keeping its speed: every frame measured is a drifting frame.
            _car.Transform.Position = new Vector3(0f, TrajectoryMath.PointHeight, 0f);
        }
        Step(1);
    }

    private static GameRuntime Build(out PlayerController _car)
    {
        var runtime = new GameRuntime { Resources = new ResourceStore(GameLauncher.ResourceRoot) };
        runtime.Input.ScreenSize = new Vector2(540f, 960f);
        using (runtime.BeginBuild())
        {
            Skidspot.Game.Scenes.PersistentManagers.Ensure();
            var services = new Entity("GameServices");
            services.AddComponent<GameController>();
            var menu = services.AddComponent<MainMenu>();
            menu.m_PreviewContainer = new Entity("PreviewContainer");
            services.AddComponent<InputController>();
            EffectsController.Create(services);

            var ground = new Entity("Ground") { Layer = GameLayers.Ground };
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

            var car = Resources.Load<Template>(HintTrajectory.CarPath)!.Instantiate();
            car.Transform.Position = new Vector3(0f, TrajectoryMath.PointHeight, 0f);
            _car = car.GetComponent<PlayerController>()!;
        }
        return runtime;
    }

    private void Finger(float _x01, bool _down) => _runtime.Input.SetPointer(new Vector2(_x01 * 540f, 300f), _down);

    private void Step(int _frames)
    {
        for (int i = 0; i < _frames; i++)
        {
            _runtime.Input.BeginFrame();
            _runtime.RunFrame(Frame);
        }
    }
}
