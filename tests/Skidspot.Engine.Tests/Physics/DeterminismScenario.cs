using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;

namespace Skidspot.Engine.Tests.Physics;

/// <summary>
/// A busy little scene (a tumbling pile, a kinematic sweeper, a trigger) run for a few seconds; its
/// fingerprint is the bits of every final pose and the order of every callback. Also compiled into a
/// separate program by the determinism test, so it uses the public engine API only.
/// </summary>
public static class DeterminismScenario
{
    public static string Run()
    {
        using var runtime = new GameRuntime();
        ulong hash = 14695981039346656037UL;
        void Mix(int bits) { hash = (hash ^ (uint)bits) * 1099511628211UL; }
        var log = new List<string>();

        var ground = new Entity("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 30);

        var bodies = new List<RigidBody>();
        for (int i = 0; i < 12; i++)
        {
            var e = new Entity("b" + i);
            e.Transform.Position = new Vector3((i % 3) * 0.7f - 0.7f, 0.6f + i * 0.9f, (i % 4) * 0.3f);
            e.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.37f, i * 0.11f, i * 0.23f);
            if (i % 3 == 0) e.AddComponent<SphereCollider>().Radius = 0.45f;
            else if (i % 3 == 1) e.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.6f, 1.1f);
            else e.AddComponent<CapsuleCollider>().Radius = 0.3f;
            var rb = e.AddComponent<RigidBody>();
            rb.Mass = 1f + i * 0.25f;
            rb.Drag = 0.1f * (i % 2);
            e.AddComponent<Probe>().Log = log;
            bodies.Add(rb);
        }

        var sweeper = new Entity("sweeper");
        sweeper.Transform.Position = new Vector3(-6, 0.5f, 0);
        sweeper.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1, 6);
        sweeper.AddComponent<RigidBody>().IsKinematic = true;

        var zone = new Entity("zone");
        zone.Transform.Position = new Vector3(3, 0.5f, 0);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(2, 1, 8);
        zoneBox.IsTrigger = true;
        zone.AddComponent<Probe>().Log = log;

        for (int step = 0; step < 300; step++)
        {
            sweeper.Transform.Position += new Vector3(0.04f, 0, 0);
            runtime.RunFrame(Time.FixedDeltaTime);
        }

        foreach (var rb in bodies)
        {
            var p = rb.Position;
            var q = rb.Rotation;
            Mix(BitConverter.SingleToInt32Bits(p.X));
            Mix(BitConverter.SingleToInt32Bits(p.Y));
            Mix(BitConverter.SingleToInt32Bits(p.Z));
            Mix(BitConverter.SingleToInt32Bits(q.X));
            Mix(BitConverter.SingleToInt32Bits(q.Y));
            Mix(BitConverter.SingleToInt32Bits(q.Z));
            Mix(BitConverter.SingleToInt32Bits(q.W));
        }
        foreach (var line in log)
            foreach (char ch in line) Mix(ch);
        return $"{hash:x16} events={log.Count}";
    }

    private sealed class Probe : Component
    {
        public List<string> Log = null!;

        // The test assembly sees the engine's internals; the separate program does not.
#if DETERMINISM_PROBE
        protected override void OnCollisionEnter(Collision collision) =>
#else
        protected internal override void OnCollisionEnter(Collision collision) =>
#endif
            Log.Add($"{Entity.Name}<{collision.Entity.Name}@{BitConverter.SingleToInt32Bits(collision.Point.X):x}");

#if DETERMINISM_PROBE
        protected override void OnTriggerEnter(Collider other) =>
#else
        protected internal override void OnTriggerEnter(Collider other) =>
#endif
            Log.Add($"{Entity.Name}~{other.Entity.Name}");
    }
}
