using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Engine.Rendering;
using Skidspot.Game.Core;

namespace Skidspot.Game.Level.Themes;

/// <summary>
/// Keeps a theme's roadside scenery off the tarmac. A theme is laid out beside the straight road, 20 wide;
/// a stretch on a wider lot or an L-shaped approach has drivable surfaces of its own, and a prop standing on
/// one of them is moved straight out past that surface's nearest edge, as little as will clear it, to the
/// verge the straight road's props keep. What a prop stands on is its footprint near the ground: a lamp's arm
/// may reach over the road, and flat decals (a lamp's pool, lane paint) and pieces lying under the road's top
/// (a turf, a running track) are not counted. A prop no move can clear is put away. On the straight road
/// nothing moves.
/// </summary>
public static class SceneryClearance
{
    /// <summary>The gap left between a moved prop and the edge of the surface it stood on (the themes' props keep about as much from the straight road's edge).</summary>
    public const float Verge = 0.3f;

    /// <summary>A piece whose top lies no higher than this above a surface's top is under it, not on it.</summary>
    private const float UnderTop = 0.01f;

    /// <summary>Pieces thinner than this are decals; pieces starting higher than this are overhead.</summary>
    private const float DecalHeight = 0.05f;
    private const float Overhead = 1f;

    private const int Passes = 4;

    /// <summary>A drivable surface in the stretch's axes: its footprint and the height of its top.</summary>
    public readonly record struct Surface(Vector2 Min, Vector2 Max, float Top);

    /// <summary>The drivable surfaces of <paramref name="_stretch"/>: the ground's solid boxes (tarmac, decks, planks).</summary>
    public static List<Surface> SurfacesOf(Entity _stretch)
    {
        var colliders = new List<BoxCollider>();
        _stretch.GetComponentsInChildren(colliders, includeInactive: true);
        var surfaces = new List<Surface>();
        foreach (var box in colliders)
        {
            if (box.Entity.Layer != GameLayers.Ground) continue;
            var (min, max) = Bounds(_stretch.Transform, box.Transform, Vector3.Zero, box.Size);
            surfaces.Add(new Surface(new Vector2(min.X, min.Z), new Vector2(max.X, max.Z), max.Y));
        }
        return surfaces;
    }

    /// <summary>
    /// Moves each child of <paramref name="_scenery"/> (laid under <paramref name="_stretch"/>) off the
    /// <paramref name="_surfaces"/>; returns how many were moved or put away. A prop beside the road moves out
    /// by as much as the tarmac beside it reaches past the straight road's edge, so rows stay rows and stacks
    /// stay apart; one left standing on a surface after that (across an L's turn, say) takes the shortest way off.
    /// </summary>
    public static int Clear(Entity _stretch, Entity _scenery, List<Surface> _surfaces)
    {
        if (_surfaces.Count == 0) return 0;
        int changed = 0;
        var meshes = new List<PrimitiveMesh>();
        for (int i = 0; i < _scenery.Transform.ChildCount; i++)
        {
            var prop = _scenery.Transform.GetChild(i);
            meshes.Clear();
            prop.Entity.GetComponentsInChildren(meshes, includeInactive: true);
            if (!Footprint(_stretch.Transform, meshes, out var min, out var max)) continue;
            var shift = new Vector2(Outward(min, max, _surfaces), 0f);
            bool clear = false;
            for (int pass = 0; pass < Passes && !clear; pass++)
            {
                clear = true;
                foreach (var s in _surfaces)
                {
                    if (max.Y <= s.Top + UnderTop || !StandsOn(min, max, shift, s)) continue;
                    shift += ShortestWayOff(min, max, shift, s);
                    clear = false;
                }
            }
            if (shift == Vector2.Zero) continue;
            changed++;
            if (!clear)
            {
                prop.Entity.SetActive(false);
                continue;
            }
            // The scenery lies square in the stretch's axes, so a shift there is a shift of the prop's own place.
            var local = _scenery.Transform.InverseTransformDirection(_stretch.Transform.TransformDirection(new Vector3(shift.X, 0f, shift.Y)));
            prop.LocalPosition += local;
        }
        return changed;
    }

    /// <summary>The straight road's half width, which the themes' props are laid out beside.</summary>
    public const float StraightHalfWidth = 10f;

    /// <summary>How far out a prop moves: as far as the surfaces beside it reach past the straight road's edge on its side.</summary>
    private static float Outward(Vector3 _min, Vector3 _max, List<Surface> _surfaces)
    {
        bool left = _min.X + _max.X < 0f;
        float reach = left ? -StraightHalfWidth : StraightHalfWidth;
        foreach (var s in _surfaces)
        {
            if (_max.Y <= s.Top + UnderTop || _min.Z >= s.Max.Y || _max.Z <= s.Min.Y) continue;
            reach = left ? MathF.Min(reach, s.Min.X) : MathF.Max(reach, s.Max.X);
        }
        return left ? reach + StraightHalfWidth : reach - StraightHalfWidth;
    }

    /// <summary>Whether the middle of the footprint, moved by <paramref name="_shift"/>, lies on the surface (an edge spilling over, as a drift may, does not count).</summary>
    private static bool StandsOn(Vector3 _min, Vector3 _max, Vector2 _shift, Surface _s)
    {
        float x = 0.5f * (_min.X + _max.X) + _shift.X, z = 0.5f * (_min.Z + _max.Z) + _shift.Y;
        return x > _s.Min.X && x < _s.Max.X && z > _s.Min.Y && z < _s.Max.Y;
    }

    /// <summary>The least move along one axis that takes the footprint a verge clear of the surface.</summary>
    private static Vector2 ShortestWayOff(Vector3 _min, Vector3 _max, Vector2 _shift, Surface _s)
    {
        float left = _s.Min.X - Verge - (_max.X + _shift.X);
        float right = _s.Max.X + Verge - (_min.X + _shift.X);
        float near = _s.Min.Y - Verge - (_max.Z + _shift.Y);
        float far = _s.Max.Y + Verge - (_min.Z + _shift.Y);
        var best = new Vector2(left, 0f);
        if (right < -best.X) best = new Vector2(right, 0f);
        if (-near < best.Length()) best = new Vector2(0f, near);
        if (far < best.Length()) best = new Vector2(0f, far);
        return best;
    }

    /// <summary>The bounds of the pieces a prop stands on; false when it has none (all decals or overhead).</summary>
    private static bool Footprint(Transform _space, List<PrimitiveMesh> _meshes, out Vector3 _min, out Vector3 _max)
    {
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var mesh in _meshes)
        {
            var (a, b) = Bounds(_space, mesh.Transform, mesh.Center, mesh.Size);
            if (b.Y - a.Y < DecalHeight || a.Y > Overhead || b.Y <= UnderTop) continue;
            _min = Vector3.Min(_min, a);
            _max = Vector3.Max(_max, b);
            any = true;
        }
        return any;
    }

    /// <summary>The box of <paramref name="_size"/> about <paramref name="_center"/> in <paramref name="_of"/>, bounded in <paramref name="_space"/>'s axes.</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(Transform _space, Transform _of, Vector3 _center, Vector3 _size)
    {
        var half = _size * 0.5f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int corner = 0; corner < 8; corner++)
        {
            var local = _center + new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
            var p = _space.InverseTransformPoint(_of.TransformPoint(local));
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
