/*
 * Gives physics tests a runtime of their own, helpers that build box and sphere entities, a
 * component that records callbacks, and ways to advance time. xUnit creates a new instance of the
 * test class for each test case and disposes it afterwards, so no scene carries over to the next
 * case. Time moves only when a test calls Steps or Seconds.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;

namespace Skidspot.Engine.Tests.Physics;

/// <summary>Builds small scenes for the bridge tests and steps them at the fixed step.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly GameRuntime Runtime = new();

    protected PhysicsWorld World => Runtime.Physics;

    public void Dispose() => Runtime.Dispose();

    /// <summary>Records every collision and trigger callback its entity receives.</summary>
    protected internal sealed class Recorder : Component
    {
        public readonly List<(Collider Other, Entity OtherEntity, Vector3 Point, Vector3 Normal)> Hits = new();
        public readonly List<Collider> Triggers = new();

        protected internal override void OnCollisionEnter(Collision collision) =>
            Hits.Add((collision.Collider, collision.Entity, collision.Point, collision.Normal));

        protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(other);
    }

    protected enum Motion { Static, Dynamic, Kinematic }

    protected static Entity Box(string name, Vector3 position, Vector3 size, Motion motion = Motion.Static, bool trigger = false, Transform? parent = null)
    {
        var e = new Entity(name, parent);
        e.Transform.Position = position;
        var box = e.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        // A static entity gets a collider and no RigidBody at all, so GetComponent<RigidBody>
        // finds nothing on it.
        if (motion != Motion.Static) e.AddComponent<RigidBody>().IsKinematic = motion == Motion.Kinematic;
        return e;
    }

    protected static Entity Sphere(string name, Vector3 position, float radius, Motion motion = Motion.Dynamic)
    {
        var e = new Entity(name);
        e.Transform.Position = position;
        e.AddComponent<SphereCollider>().Radius = radius;
        if (motion != Motion.Static) e.AddComponent<RigidBody>().IsKinematic = motion == Motion.Kinematic;
        return e;
    }

    protected static Recorder Record(Entity e) => e.AddComponent<Recorder>();

    /// <summary>
    /// Each frame is given exactly one fixed step of time, which lets tests count frames as physics
    /// steps.
    /// </summary>
    protected void Steps(int count)
    {
        for (int i = 0; i < count; i++) Runtime.RunFrame(Time.FixedDeltaTime);
    }

    /// <summary>
    /// Rounded before the cast, because a quotient just under a whole number would lose a step; 0.5
    /// s gives 25 steps.
    /// </summary>
    protected void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Time.FixedDeltaTime));
}
