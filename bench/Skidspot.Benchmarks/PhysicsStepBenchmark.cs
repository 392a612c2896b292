using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;

namespace Skidspot.Benchmarks;

/// <summary>
/// One physics step of a level-sized scene: 100 static boxes (ground, walls, kerbs), 20 kinematic
/// movers driven by their transforms every step, 10 dynamic bodies dropped in turn into the movers' lanes and knocked about,
/// 5 trigger volumes. Reports the cost of a step and the bytes it allocates (the goal is none).
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private GameRuntime _runtime = null!;
    private readonly Transform[] _movers = new Transform[20];
    private readonly Vector3[] _moverHomes = new Vector3[20];
    private readonly RigidBody[] _dynamics = new RigidBody[10];
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime();
        StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        // 4 walls of 10 segments around the arena, 59 kerbs and blocks inside and around it.
        for (int i = 0; i < 10; i++)
        {
            float along = -27f + i * 6f;
            StaticBox("wallN" + i, new Vector3(along, 1, 30), new Vector3(6, 2, 1));
            StaticBox("wallS" + i, new Vector3(along, 1, -30), new Vector3(6, 2, 1));
            StaticBox("wallE" + i, new Vector3(30, 1, along), new Vector3(1, 2, 6));
            StaticBox("wallW" + i, new Vector3(-30, 1, along), new Vector3(1, 2, 6));
        }
        for (int i = 0; i < 59; i++)
        {
            float x = -25f + (i % 10) * 5.5f;
            float z = -25f + (i / 10) * 9f;
            StaticBox("kerb" + i, new Vector3(x, 0.25f, z), new Vector3(1.5f, 0.5f, 0.5f));
        }

        for (int i = 0; i < 20; i++)
        {
            var e = new Entity("mover" + i);
            var home = new Vector3(-19f + (i % 10) * 4.2f, 0.75f, i < 10 ? -6f : 6f);
            e.Transform.Position = home;
            e.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.5f, 2.5f);
            e.AddComponent<RigidBody>().IsKinematic = true;
            _movers[i] = e.Transform;
            _moverHomes[i] = home;
        }

        for (int i = 0; i < 10; i++)
        {
            var e = new Entity("crate" + i);
            e.Transform.Position = new Vector3(-18f + i * 4f, 0.5f, (i % 2 == 0) ? -3f : 3f);
            e.AddComponent<BoxCollider>().Size = Vector3.One;
            var rb = e.AddComponent<RigidBody>();
            rb.Mass = 0.5f + i * 0.1f;
            _dynamics[i] = rb;
        }

        for (int i = 0; i < 5; i++)
        {
            var e = new Entity("zone" + i);
            e.Transform.Position = new Vector3(-16f + i * 8f, 0.5f, 0f);
            var box = e.AddComponent<BoxCollider>();
            box.Size = new Vector3(3, 1, 4);
            box.IsTrigger = true;
        }

        // Past the first contacts, pools and buffers have grown to what the scene needs.
        for (int i = 0; i < 1500; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Step()
    {
        _step++;
        float t = _step * Time.FixedDeltaTime;
        for (int i = 0; i < _movers.Length; i++)
        {
            // Each mover sweeps across the arena's middle and back, through the crates and the zones.
            float swing = MathF.Sin(t * (0.8f + 0.05f * i) + i) * 7f;
            _movers[i].Position = _moverHomes[i] + new Vector3(0f, 0f, i < 10 ? swing + 6f : swing - 6f);
        }
        // Keep the crates in play: every 25 steps the next one is dropped back into a mover's lane,
        // so there are always fresh contacts, trigger entries and bodies waking up.
        if (_step % 25 == 0)
        {
            int k = (_step / 25) % _dynamics.Length;
            var lane = _moverHomes[(k * 3) % 10];
            _dynamics[k].Position = new Vector3(lane.X, 2f, (k % 2 == 0) ? -1.5f : 1.5f);
            _dynamics[k].Rotation = Quaternion.Identity;
            _dynamics[k].Velocity = Vector3.Zero;
            _dynamics[k].AngularVelocity = Vector3.Zero;
        }
        _runtime.Physics.Simulate(Time.FixedDeltaTime);
    }

    private static void StaticBox(string name, Vector3 position, Vector3 size)
    {
        var e = new Entity(name);
        e.Transform.Position = position;
        e.AddComponent<BoxCollider>().Size = size;
    }
}
