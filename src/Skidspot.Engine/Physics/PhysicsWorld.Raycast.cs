using System.Numerics;
using Jitter2.Collision;

namespace Skidspot.Engine.Physics;

// Ray casts against the broad phase, with layer masks and triggers left out unless asked for.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private bool _rayHitsTriggers;

    /// <summary>
    /// The nearest collider on the layers of <paramref name="layerMask"/> along the ray, within
    /// <paramref name="maxDistance"/>. Triggers are skipped unless <paramref name="hitTriggers"/>;
    /// a collider the ray starts inside is skipped.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return false;
        if (_world is null && _colliders.Count == 0) return false;
        FlushAttachQueue();
        var dir = direction / len;
        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!JWorld.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, _rayPost, out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not ColliderShape shape) return false;
        var n = normal.ToV();
        float nl = n.Length();
        hit.Point = origin + dir * lambda;
        hit.Normal = nl > 0f ? n / nl : -dir;
        hit.Distance = lambda;
        hit.Collider = shape.Collider;
        return true;
    }

    /// <summary>Ray cast against the default layers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, maxDistance, DefaultRaycastLayers, out hit);

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape
        && (_rayMask & (1 << (shape.Collider.Entity.Layer & 31))) != 0
        && (_rayHitsTriggers || !shape.Collider.IsTrigger);

    // An origin inside a shape reports a hit at zero.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
