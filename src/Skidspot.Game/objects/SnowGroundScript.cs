using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Engine.Rendering;
using Skidspot.Game.Car;

namespace Skidspot.Game.Objects;

/// <summary>
/// Snow the car ploughs through: every vertex the car passes over sinks for good, and lumps of snow are
/// thrown up on both sides of its track at regular spacing. The mesh is edited in place on a private copy
/// of its vertices; the lumps come from a pool made when the ground starts, so play allocates nothing.
/// </summary>
public sealed class SnowGroundScript : Component
{
    /// <summary>Height, in the mesh's own coordinates, of a pressed vertex; also the mark that it is done.</summary>
    public const float PressedHeight = -1f;

    /// <summary>Half the car's track width before the first frame measures it.</summary>
    public const float DefaultRoadSize = 0.85f;

    /// <summary>The reach of the car, as a share of <see cref="m_RoadSize"/>: a vertex nearer than this sinks.</summary>
    public const float PressReach = 0.85f;

    /// <summary>A side gets its next lump once the car is this many road sizes from that side's last one.</summary>
    public const float SpawnSpacing = 1.1f;

    /// <summary>The lump to throw up; an inactive entity of the level (or any entity), cloned into the pool.</summary>
    public Entity? m_Snow;

    public RigidBody? m_TargetRB;
    public Entity? m_Target;
    public MeshRenderer? m_TargetMR;

    /// <summary>The local position the ground takes when it starts.</summary>
    public Vector3 m_Position = new(0f, 0.05f, -20f);

    /// <summary>Lumps kept ready; when all are out the oldest one is moved to the new place.</summary>
    public int m_PoolSize = 160;

    /// <summary>
    /// The car counts as in the air (and throws up no snow) when its body is this far above the ground's
    /// entity; a car driving on the road rides at the prediction's height, so the step is measured from there.
    /// </summary>
    public float m_AirHeight = TrajectoryMath.PointHeight + 0.5f;

    private MeshFilter? m_MeshFilter;
    private Mesh? m_Mesh;
    private Vector3[] m_Vertices = [];
    private Mesh? m_MeshBuiltFrom;
    private float m_RoadSize = DefaultRoadSize;
    private Vector3 m_RightLastSpawnPosition;
    private Vector3 m_LeftLastSpawnPosition;

    private Entity[] m_Pool = [];
    private SnowDriftScript?[] m_PoolDrifts = [];
    private int m_PoolNext;
    private int m_PoolUsed;

    /// <summary>The car to follow: its root entity, with the rigid body on it and its first mesh renderer.</summary>
    public Entity? SetTarget
    {
        set
        {
            m_Target = value;
            m_TargetRB = value?.GetComponent<RigidBody>();
            m_TargetMR = value?.GetComponentInChildren<MeshRenderer>();
        }
    }

    public float GetRoadSize => m_RoadSize;
    public Vector3 GetRightLastSpawnPosition => m_RightLastSpawnPosition;
    public Vector3 GetLeftLastSpawnPosition => m_LeftLastSpawnPosition;

    /// <summary>The working copy of the mesh's vertices (mesh coordinates); read it, do not keep it.</summary>
    public Vector3[] GetVertices => m_Vertices;

    public Mesh? GetMesh => m_Mesh;

    /// <summary>How many lumps have been thrown up so far (the pool reuses entities beyond its size).</summary>
    public int GetSpawnedCount { get; private set; }

    /// <summary>The lumps currently shown, oldest first reuse; inactive pool entries are not listed.</summary>
    public int GetActivePiles => m_PoolUsed;

    public Entity GetPile(int _index) => m_Pool[_index];

    /// <summary>Fetches the mesh filter, a mesh of the ground's own and the working copy of its vertices.</summary>
    public void SetMesh()
    {
        m_MeshFilter = GetComponentInChildren<MeshFilter>();
        m_Mesh = null;
        m_Vertices = [];
        if (m_MeshFilter?.Mesh is not { } mesh) return;
        // A mesh of its own: pressing tracks into a shared one would press every field that uses it.
        mesh = SnowFieldMesh.Copy(mesh);
        m_MeshFilter.Mesh = mesh;
        var renderer = m_MeshFilter.GetComponent<MeshRenderer>();
        if (renderer is not null && renderer.Mesh is not null) renderer.Mesh = mesh;
        m_Mesh = mesh;
        m_Mesh.MarkDynamic();
        m_Vertices = (Vector3[])mesh.Vertices.Clone();
    }

    // The mesh copy and the lumps are made with the level, not when a later sub-level's snow wakes during play.
    protected override void OnCreate()
    {
        SetMesh();
        FillPool();
    }

    protected override void OnStart()
    {
        // Again when the filter got its mesh only after the ground was created (children may be made later).
        if (m_Mesh is null || m_MeshFilter is null || !ReferenceEquals(m_MeshFilter.Mesh, m_Mesh)) SetMesh();
        FillPool();
        var s = CalculateCrossVector();
        var at = TargetPosition();
        m_RightLastSpawnPosition = at + s * m_RoadSize;
        m_LeftLastSpawnPosition = at - s * m_RoadSize;
        Transform.LocalPosition = m_Position;
    }

    protected override void OnUpdate()
    {
        if (m_Target is null || !IsAlive(m_Target)) return;
        if (m_TargetMR is not null && IsAlive(m_TargetMR)) m_RoadSize = 0.5f * m_TargetMR.Bounds.Size.X;
        RebuildMesh();
        SpawnSnow();
    }

    private void RebuildMesh()
    {
        if (m_Mesh is null || m_MeshFilter is null) return;
        // Vertices are compared with the car in world space, so the field works wherever its sub-level sits.
        var toWorld = m_MeshFilter.Transform.LocalToWorld;
        var car = TargetPosition();
        float reach = PressReach * m_RoadSize;
        float reachSq = reach * reach;
        var vertices = m_Vertices;
        bool pressed = false;
        for (int i = 0; i < vertices.Length; i++)
        {
            if (vertices[i].Y == PressedHeight) continue;
            if (IsPointInPlayer(Vector3.Transform(vertices[i], toWorld), car, reachSq))
            {
                vertices[i].Y = PressedHeight;
                pressed = true;
            }
        }
        // The mesh (and so its upload) changes only when a vertex sank, and once at the start for its normals.
        if (!pressed && m_MeshBuiltFrom == m_Mesh) return;
        m_MeshBuiltFrom = m_Mesh;
        RebuildNormals();
    }

    private static bool IsPointInPlayer(Vector3 _point, Vector3 _car, float _reachSq) => Vector3.DistanceSquared(_point, _car) < _reachSq;

    private void RebuildNormals()
    {
        var mesh = m_Mesh!;
        mesh.SetVertices(m_Vertices);
        mesh.MarkDynamic();
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
    }

    private void SpawnSnow()
    {
        var car = TargetPosition();
        if (car.Y - Transform.Position.Y > m_AirHeight) return;
        var s = CalculateCrossVector();
        float spacing = SpawnSpacing * m_RoadSize;
        if (Vector3.Distance(m_RightLastSpawnPosition, car) > spacing)
            m_RightLastSpawnPosition = Spawn(car + s * m_RoadSize);
        if (Vector3.Distance(m_LeftLastSpawnPosition, car) > spacing)
            m_LeftLastSpawnPosition = Spawn(car - s * m_RoadSize);
    }

    private Vector3 Spawn(Vector3 _at)
    {
        GetSpawnedCount++;
        if (m_Pool.Length == 0) return _at;
        int index = m_PoolNext;
        var pile = m_Pool[index];
        m_PoolNext = (index + 1) % m_Pool.Length;
        if (m_PoolUsed < m_Pool.Length) m_PoolUsed++;
        pile.Transform.Position = _at;
        pile.Transform.Rotation = RandomRotation();
        var drift = m_PoolDrifts[index];
        if (pile.ActiveSelf) drift?.Reroll();
        else pile.SetActive(true);
        return pile.Transform.Position;
    }

    private void FillPool()
    {
        if (m_Snow is null || m_Pool.Length != 0) return;
        int size = Math.Max(0, m_PoolSize);
        m_Pool = new Entity[size];
        m_PoolDrifts = new SnowDriftScript?[size];
        using (GameRuntime.Current.BeginBuild())
        {
            for (int i = 0; i < size; i++)
            {
                var pile = Entity.Instantiate(m_Snow, Transform);
                pile.SetActive(false);
                m_Pool[i] = pile;
                m_PoolDrifts[i] = pile.GetComponent<SnowDriftScript>();
            }
        }
        // Shown once and hidden again, so that the renderer's lists have room for every lump before play.
        for (int i = 0; i < size; i++) m_Pool[i].SetActive(true);
        for (int i = 0; i < size; i++) m_Pool[i].SetActive(false);
    }

    /// <summary>The direction to the car's side: its velocity crossed with up; zero for a car at rest.</summary>
    private Vector3 CalculateCrossVector()
    {
        var velocity = m_TargetRB is not null && IsAlive(m_TargetRB) ? m_TargetRB.Velocity : Vector3.Zero;
        var cross = Vector3.Cross(velocity, Vector3.UnitY);
        float length = cross.Length();
        return length > 1e-6f ? cross / length : Vector3.Zero;
    }

    private Vector3 TargetPosition() =>
        m_TargetRB is not null && IsAlive(m_TargetRB) ? m_TargetRB.Entity.Transform.Position
        : m_Target is not null && IsAlive(m_Target) ? m_Target.Transform.Position
        : Vector3.Zero;

    /// <summary>A uniformly random orientation (three uniform draws turned into a unit quaternion).</summary>
    private static Quaternion RandomRotation()
    {
        var random = GameRuntime.Current.Random;
        float u1 = random.Value, u2 = random.Value * 2f * MathF.PI, u3 = random.Value * 2f * MathF.PI;
        float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
        return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
    }
}
