using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Engine.Rendering;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Objects;
using Skidspot.Game.Objects.Surfaces;
using Skidspot.Game.Parking;

namespace Skidspot.Tools.LevelCheck;

/// <summary>What a footprint on the atlas stands for; it sets the colour and the drawing order.</summary>
public enum FootprintKind
{
    /// <summary>A collider on the "Ground" layer: the road the car drives on.</summary>
    Ground,
    /// <summary>A snow field the car ploughs through.</summary>
    Snow,
    /// <summary>A ramp that throws the car.</summary>
    Ramp,
    /// <summary>A trigger that is not a parking spot: coins, keys and the like.</summary>
    Trigger,
    /// <summary>A parking spot's trigger: reaching it parks.</summary>
    Spot,
    /// <summary>Something solid that does not end the attempt: lamp posts, boxes, scenery with a collider.</summary>
    Prop,
    /// <summary>A border, a kerb or a parked car: touching it ends the attempt.</summary>
    Border,
    /// <summary>A still obstacle: touching it ends the attempt.</summary>
    Obstacle,
    /// <summary>A moving obstacle, where it stands when the level appears.</summary>
    Mover,
    /// <summary>Flat paint on the road with no collider: lines, zebras, a railway's sleepers.</summary>
    Paint,
    /// <summary>Something on the road that stands up but has no collider: the car drives through it.</summary>
    Scenery,
    /// <summary>A surface zone: ice, deep snow or sand that changes how the car slides over it.</summary>
    Surface,
    /// <summary>A wind band that pushes the car its way (<see cref="Footprint.Direction"/>).</summary>
    Wind,
}

/// <summary>A collider's (or a field's) outline on the road's plane, a convex polygon in the sub-level's coordinates (x, z).</summary>
public sealed record Footprint(FootprintKind Kind, Vector2[] Outline, string Name, Engine.Mathematics.Color? Tint = null)
{
    /// <summary>A wind band's way on the plane (unit length); a surface zone's kind.</summary>
    public Vector2 Direction { get; init; }
    public SurfaceKind Surface { get; init; }
}

/// <summary>How a mover travels: a line (trains, traffic), a circle (a drifting car) or a closed loop (a sliding block).</summary>
public enum MoverPathKind
{
    Line,
    Circle,
    Loop,
}

/// <summary>
/// A mover's way on the road's plane. A line runs from Points[0] to Points[1]; a circle turns round Points[0] at
/// <see cref="Radius"/>; a loop runs through its points and back. <see cref="Swept"/> is the ground its footprint
/// covers on the way (polygons; for a circle, the band from <see cref="Inner"/> to <see cref="Outer"/>).
/// </summary>
public sealed record MoverPath(MoverPathKind Kind, Vector2[] Points, float Radius = 0f)
{
    public List<Vector2[]> Swept { get; } = new();
    public float Inner { get; init; }
    public float Outer { get; init; }
}

/// <summary>A painted bay: its centre, its yaw in degrees (positive turns +z towards +x) and its size (width along its x, depth along its z).</summary>
public sealed record PaintedBay(Vector2 Centre, float Yaw, Vector2 Size)
{
    /// <summary>The bay's four corners on the plane, in order round it.</summary>
    public Vector2[] Corners()
    {
        var h = Size * 0.5f;
        var corners = new Vector2[4];
        int i = 0;
        foreach (var (x, z) in new[] { (-h.X, -h.Y), (h.X, -h.Y), (h.X, h.Y), (-h.X, h.Y) })
        {
            var p = BayFootprint.FromBay(new Vector2(x, z), new Vector3(Centre.X, 0f, Centre.Y), Yaw, 0f);
            corners[i++] = new Vector2(p.X, p.Z);
        }
        return corners;
    }
}

/// <summary>
/// Everything the atlas draws of one sub-level, read from the live scene the checker plays (never from a
/// template's text), so any collider shows whatever made it: every collider's footprint, classified by the
/// scripts beside it, the painted bays, the snow fields, the movers' ways and the car's start.
/// </summary>
public sealed class AtlasScene
{
    public List<Footprint> Footprints { get; } = new();
    public List<MoverPath> MoverPaths { get; } = new();
    public List<PaintedBay> Bays { get; } = new();

    /// <summary>Cars already parked in the way (an arena's earlier cars), each where it rests.</summary>
    public List<Vector2> ParkedCars { get; } = new();

    /// <summary>Where the car waits, facing +z.</summary>
    public Vector2 Start { get; set; }

    /// <summary>The car's footprint (width, length).</summary>
    public Vector2 CarSize { get; set; } = ParckingScript.DefaultCarSize;

    /// <summary>Points sampled round a sphere's or a capsule's cap.</summary>
    private const int RoundSegments = 20;

    /// <summary>Reads the sub-level under <paramref name="_root"/>, in its coordinates.</summary>
    public static AtlasScene Read(Entity _root)
    {
        var scene = new AtlasScene();
        var root = _root.Transform;
        var colliders = new List<Collider>();
        _root.GetComponentsInChildren(colliders);
        foreach (var collider in colliders)
        {
            if (!collider.IsActiveAndEnabled) continue;
            // The cars are the player's; their start is drawn on its own.
            if (collider.GetComponentInParent<PlayerController>() is not null) continue;
            var outline = Outline(collider, root);
            if (outline.Length < 3) continue;
            scene.Footprints.Add(new Footprint(Classify(collider), outline, collider.Entity.Name));
        }

        ReadScenery(scene, _root);

        // Ground that changes the slide, and wind: areas of their own, not colliders.
        var zones = new List<SurfaceZone>();
        _root.GetComponentsInChildren(zones);
        foreach (var zone in zones.Where(z => z.IsActiveAndEnabled))
            scene.Footprints.Add(new Footprint(FootprintKind.Surface, Rectangle(root, zone.Transform, zone.m_Size), zone.Entity.Name) { Surface = zone.GetKind });
        var winds = new List<WindBand>();
        _root.GetComponentsInChildren(winds);
        foreach (var wind in winds.Where(w => w.IsActiveAndEnabled))
        {
            var way = root.InverseTransformDirection(wind.Transform.TransformDirection(Vector3.UnitX));
            var direction = new Vector2(way.X, way.Z);
            scene.Footprints.Add(new Footprint(FootprintKind.Wind, Rectangle(root, wind.Transform, wind.m_Size), wind.Entity.Name)
            {
                Direction = direction.LengthSquared() < 1e-8f ? Vector2.UnitX : Vector2.Normalize(direction),
            });
        }

        var snows = new List<SnowGroundScript>();
        _root.GetComponentsInChildren(snows);
        foreach (var snow in snows)
        {
            var filter = snow.GetComponentInChildren<MeshFilter>();
            if (filter?.Mesh is not { } mesh || mesh.VertexCount < 3) continue;
            var points = mesh.Vertices.Select(v => OnPlane(root, filter.Transform.TransformPoint(v))).ToList();
            scene.Footprints.Add(new Footprint(FootprintKind.Snow, ConvexHull(points), snow.Entity.Name));
        }

        var spots = new List<ParckingScript>();
        _root.GetComponentsInChildren(spots);
        foreach (var spot in spots)
        {
            float yaw = spot.Transform.EulerAngles.Y - root.EulerAngles.Y;
            scene.Bays.Add(new PaintedBay(OnPlane(root, spot.Transform.Position), yaw, spot.GetBaySize));
        }

        var movers = new List<IntractObjectScript>();
        _root.GetComponentsInChildren(movers);
        foreach (var mover in movers)
            if (PathOf(mover, root) is { } path) scene.MoverPaths.Add(path);

        var car = _root.GetComponentInChildren<PlayerController>(includeInactive: true);
        if (car is not null && car.Transform.Parent == root)
            scene.Start = OnPlane(root, car.Transform.Position);
        return scene;
    }

    /// <summary>An area <paramref name="_size"/> (along the entity's x, z) centred on <paramref name="_t"/>, on the plane of <paramref name="_root"/>.</summary>
    private static Vector2[] Rectangle(Transform _root, Transform _t, Vector2 _size)
    {
        var h = _size * 0.5f;
        return ConvexHull([
            OnPlane(_root, _t.TransformPoint(new Vector3(-h.X, 0f, -h.Y))), OnPlane(_root, _t.TransformPoint(new Vector3(h.X, 0f, -h.Y))),
            OnPlane(_root, _t.TransformPoint(new Vector3(h.X, 0f, h.Y))), OnPlane(_root, _t.TransformPoint(new Vector3(-h.X, 0f, h.Y))),
        ]);
    }

    /// <summary>Highest top, above the road, of what counts as paint rather than something standing on it.</summary>
    public const float PaintHeight = 0.15f;

    /// <summary>
    /// The primitives over the road that no collider stands for (on them or above them): flat ones are paint,
    /// the others scenery the car passes through. Those off the road (trees, the far houses) are left out.
    /// </summary>
    private static void ReadScenery(AtlasScene _scene, Entity _root)
    {
        var ground = _scene.Footprints.Where(f => f.Kind == FootprintKind.Ground).SelectMany(f => f.Outline).ToList();
        if (ground.Count == 0) return;
        Vector2 min = ground.Aggregate(Vector2.Min), max = ground.Aggregate(Vector2.Max);
        var root = _root.Transform;
        var primitives = new List<PrimitiveMesh>();
        _root.GetComponentsInChildren(primitives);
        foreach (var primitive in primitives)
        {
            if (!primitive.IsActiveAndEnabled || primitive.GetComponentInParent<Collider>() is not null) continue;
            if (primitive.GetComponentInParent<PlayerController>() is not null || primitive.GetComponentInParent<ParckingScript>() is not null) continue;
            var t = primitive.Transform;
            var h = primitive.Size * 0.5f;
            var points = new List<Vector2>(8);
            float top = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                var world = t.TransformPoint(primitive.Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z));
                top = MathF.Max(top, root.InverseTransformPoint(world).Y);
                points.Add(OnPlane(root, world));
            }
            var centre = points.Aggregate(Vector2.Zero, (a, p) => a + p) / points.Count;
            if (centre.X < min.X || centre.X > max.X || centre.Y < min.Y || centre.Y > max.Y) continue;
            var outline = ConvexHull(points);
            if (outline.Length < 3) continue;
            _scene.Footprints.Add(new Footprint(top <= PaintHeight ? FootprintKind.Paint : FootprintKind.Scenery, outline, primitive.Entity.Name, primitive.Color));
        }
    }

    /// <summary>What a collider stands for, from the scripts on it or above it.</summary>
    public static FootprintKind Classify(Collider _collider)
    {
        if (_collider.IsTrigger)
            return _collider.GetComponent<ParckingScript>() is not null ? FootprintKind.Spot : FootprintKind.Trigger;
        if (_collider.GetComponentInParent<RampScript>() is not null) return FootprintKind.Ramp;
        if (_collider.GetComponentInParent<IntractObjectScript>() is { } obstacle)
            return obstacle.GetCycleSeconds > 0f ? FootprintKind.Mover : FootprintKind.Obstacle;
        if (_collider.GetComponentInParent<BorderScript>() is not null || _collider.Entity.Layer == GameLayers.Border) return FootprintKind.Border;
        if (_collider.Entity.Layer == GameLayers.Ground) return FootprintKind.Ground;
        return FootprintKind.Prop;
    }

    /// <summary>A collider's shape seen from above: the convex hull of its corners (or sampled rim) on the road's plane.</summary>
    public static Vector2[] Outline(Collider _collider, Transform _root)
    {
        var t = _collider.Transform;
        var points = new List<Vector2>();
        void Add(Vector3 _local) => points.Add(OnPlane(_root, t.TransformPoint(_local)));
        switch (_collider)
        {
            case BoxCollider box:
                var h = box.Size * 0.5f;
                for (int i = 0; i < 8; i++)
                    Add(box.Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z));
                break;
            case SphereCollider sphere:
                // The collider scales a sphere by the largest axis: sample in world units round its centre.
                float scale = MaxAbs(t.LossyScale);
                var centre = t.TransformPoint(sphere.Center);
                Ring(points, _root, centre, sphere.Radius * scale);
                break;
            case CapsuleCollider capsule:
                var axis = capsule.Axis switch { CapsuleAxis.X => Vector3.UnitX, CapsuleAxis.Z => Vector3.UnitZ, _ => Vector3.UnitY };
                var s = Vector3.Abs(t.LossyScale);
                float along = Vector3.Dot(s, axis), across = MathF.Max(MathF.Max(s.X * (1 - axis.X), s.Y * (1 - axis.Y)), s.Z * (1 - axis.Z));
                float r = capsule.Radius * across;
                float half = MathF.Max(0f, capsule.Height * along * 0.5f - r);
                var mid = t.TransformPoint(capsule.Center);
                var dir = Vector3.Normalize(t.TransformDirection(axis));
                Ring(points, _root, mid + dir * half, r);
                Ring(points, _root, mid - dir * half, r);
                break;
            case MeshCollider mesh:
                foreach (var v in mesh.Vertices) Add(v);
                break;
        }
        return ConvexHull(points);
    }

    private static void Ring(List<Vector2> _points, Transform _root, Vector3 _worldCentre, float _radius)
    {
        for (int i = 0; i < RoundSegments; i++)
        {
            float a = i * MathF.Tau / RoundSegments;
            _points.Add(OnPlane(_root, _worldCentre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * _radius));
        }
    }

    private static float MaxAbs(Vector3 _v) => MathF.Max(MathF.Max(MathF.Abs(_v.X), MathF.Abs(_v.Y)), MathF.Abs(_v.Z));

    private static MoverPath? PathOf(IntractObjectScript _mover, Transform _root)
    {
        // The mover's footprint about its own place, carried along its way.
        var at = OnPlane(_root, _mover.Transform.Position);
        var colliders = new List<Collider>();
        _mover.Entity.GetComponentsInChildren(colliders);
        var shape = colliders.Where(c => !c.IsTrigger).SelectMany(c => Outline(c, _root)).Select(p => p - at).ToList();
        List<Vector2[]> Sweep(IReadOnlyList<Vector2> _stops, bool _closed)
        {
            var swept = new List<Vector2[]>();
            if (shape.Count == 0) return swept;
            for (int i = 0; i + 1 < _stops.Count + (_closed ? 1 : 0); i++)
            {
                var a = _stops[i];
                var b = _stops[(i + 1) % _stops.Count];
                swept.Add(ConvexHull(shape.Select(p => p + a).Concat(shape.Select(p => p + b)).ToList()));
            }
            return swept;
        }
        MoverPath Line(Entity _a, Entity _b)
        {
            var way = new MoverPath(MoverPathKind.Line, [OnPlane(_root, _a.Transform.Position), OnPlane(_root, _b.Transform.Position)]);
            way.Swept.AddRange(Sweep(way.Points, false));
            return way;
        }
        switch (_mover)
        {
            case IntractTrainScript { m_StartPosition: { } a, m_EndPosition: { } b }:
                return Line(a, b);
            case InteractMoveCar { m_StartPosition: { } a, m_EndPosition: { } b }:
                return Line(a, b);
            case InteractDriftCar { m_Target: { } target }:
                var centre = OnPlane(_root, target.Transform.Position);
                float radius = Vector2.Distance(centre, at);
                var outward = radius < 1e-4f ? Vector2.UnitX : (at - centre) / radius;
                float reachIn = shape.Count == 0 ? 0f : -shape.Min(p => Vector2.Dot(p, outward));
                float reachOut = shape.Count == 0 ? 0f : shape.Max(p => Vector2.Dot(p, outward));
                return new MoverPath(MoverPathKind.Circle, [centre], radius) { Inner = MathF.Max(0f, radius - reachIn), Outer = radius + reachOut };
            case IntractCubeMoveScript { m_Positions.Length: >= 4 } cube:
                var parent = cube.Transform.Parent;
                var loop = new MoverPath(MoverPathKind.Loop, cube.m_Positions.Select(p => OnPlane(_root, parent is null ? p : parent.TransformPoint(p))).ToArray());
                loop.Swept.AddRange(Sweep(loop.Points, true));
                return loop;
            default:
                return null;
        }
    }

    /// <summary>A world point on the road's plane of <paramref name="_root"/>: its local (x, z).</summary>
    public static Vector2 OnPlane(Transform _root, Vector3 _world)
    {
        var local = _root.InverseTransformPoint(_world);
        return new Vector2(local.X, local.Z);
    }

    /// <summary>The convex hull of the points, counter-clockwise (x right, z up), without repeats; fewer than three points come back as they are.</summary>
    public static Vector2[] ConvexHull(IReadOnlyList<Vector2> _points)
    {
        var sorted = _points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToArray();
        if (sorted.Length < 3) return sorted;
        var hull = new Vector2[sorted.Length * 2];
        int k = 0;
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        foreach (var p in sorted)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], p) <= 1e-6f) k--;
            hull[k++] = p;
        }
        for (int i = sorted.Length - 2, lower = k + 1; i >= 0; i--)
        {
            var p = sorted[i];
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], p) <= 1e-6f) k--;
            hull[k++] = p;
        }
        return hull[..(k - 1)];
    }

    /// <summary>The distance from a point to a convex polygon (0 inside it).</summary>
    public static float Distance(Vector2 _p, IReadOnlyList<Vector2> _polygon)
    {
        bool inside = true;
        float best = float.MaxValue;
        for (int i = 0; i < _polygon.Count; i++)
        {
            var a = _polygon[i];
            var b = _polygon[(i + 1) % _polygon.Count];
            var ab = b - a;
            if ((ab.X * (_p.Y - a.Y) - ab.Y * (_p.X - a.X)) < 0f) inside = false;
            float t = Math.Clamp(Vector2.Dot(_p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(_p, a + t * ab));
        }
        return inside && _polygon.Count >= 3 ? 0f : best;
    }
}
