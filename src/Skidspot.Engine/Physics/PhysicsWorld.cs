namespace Skidspot.Engine.Physics;

/// <summary>The rigid-body world; stepped by the frame loop at the fixed step.</summary>
public sealed class PhysicsWorld
{
    /// <summary>One solver step of <paramref name="dt"/> seconds, then the collision and trigger callbacks.</summary>
    internal void Simulate(float dt)
    {
        // Filled in by the physics bridge.
    }
}
