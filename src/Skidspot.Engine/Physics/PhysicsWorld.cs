using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.LinearMath;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Physics;

/// <summary>
/// The rigid-body world, stepped by the frame loop at the fixed step. Each step: scripts' transform
/// changes go to the bodies, forces, gravity and drag are integrated, the solver runs, dynamic bodies
/// write their pose back, then collision-enter and trigger-enter callbacks run in a stable order.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    private World? _world;
    private readonly List<RigidBody> _bodies = new(64);
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Collider> _attachQueue = new(64);
    private readonly Dictionary<ulong, Collider> _byShapeId = new(256);
    private readonly uint[] _ignoredLayers = new uint[Layers.Count];
    private int _nextColliderId = 1;
    private bool _constantForcesDirty;

    public PhysicsWorld()
    {
        _onBeginCollide = OnBeginCollide;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    /// <summary>Acceleration of every body that uses gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Number of bodies in the world (enabled rigid bodies).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Number of colliders in the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (and never trigger).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _ignoredLayers[a] |= 1u << b;
            _ignoredLayers[b] |= 1u << a;
        }
        else
        {
            _ignoredLayers[a] &= ~(1u << b);
            _ignoredLayers[b] &= ~(1u << a);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_ignoredLayers[a] & (1u << b)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Layers.Count);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool LayersCollide(Collider a, Collider b) =>
        (_ignoredLayers[a.Entity.Layer & 31] & (1u << (b.Entity.Layer & 31))) == 0;

    private World JWorld => _world ??= CreateWorld();

    private World CreateWorld()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var w = new World
        {
            // The only mode that repeats bit for bit across runs and processes.
            SolveMode = SolveMode.Deterministic,
            Gravity = JVector.Zero,
            BroadPhaseFilter = new PairFilter(this),
        };
        return w;
    }

    /// <summary>One solver step of <paramref name="dt"/> seconds, then the collision and trigger callbacks.</summary>
    internal void Simulate(float dt)
    {
        if (_world is null && _bodies.Count == 0 && _colliders.Count == 0) return;
        var world = JWorld;

        FlushAttachQueue();
        if (_constantForcesDirty) ResolveConstantForces();
        SyncBodiesFromTransforms(dt);
        SyncColliders();
        FlushAttachQueue();
        UpdateMassAndMaterials();
        var gravity = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.IsKinematic) rb.IntegrateForces(dt, gravity);
        }

        world.Step(dt, multiThread: false);

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.SleepRequested = false;
            rb.WakeRequested = false;
        }
        WriteBodiesToTransforms();
        DispatchContacts();
        DetectTriggers();
        DispatchTriggers();
    }


    // ---- lifetime -----------------------------------------------------------------------------

    private bool _disposed;

    /// <summary>Frees the solver's memory; the world cannot be stepped afterwards.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world?.Dispose();
        _world = null;
    }
}
