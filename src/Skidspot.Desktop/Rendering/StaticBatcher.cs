using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;

namespace Skidspot.Desktop.Rendering;

/// <summary>
/// Merges static opaque renderers into one vertex and index buffer per (anchor, layer, material kind).
/// Colours are baked into the vertices, so boxes of every colour share a draw call. Vertices are kept
/// relative to an anchor transform and drawn with its current pose, so moving an anchor costs nothing.
/// The anchor is the root, unless something between the root and the renderer has been seen moving
/// (a sub-level sliding into place): that transform becomes the anchor after one rebuild, and its
/// later moves are free. Anything else that changes (a static renderer added, removed, moved under
/// its anchor, its mesh or material edited) rebuilds the batches.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly List<Batch> _batches = new();
    private readonly HashSet<Transform> _movers = new(ReferenceEqualityComparer.Instance);
    private readonly List<(MeshRenderer Renderer, int Mesh, int Material, int Layer)> _members = new();
    private readonly List<(Transform Transform, int Version)> _tracked = new();
    // Static renderers left out for their layer: moving one to a world layer must batch it.
    private readonly List<MeshRenderer> _heldBack = new();
    private int _staticVersion = int.MinValue;

    public StaticBatcher(GraphicsDevice device) => _device = device;

    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>Split large groups into chunks (<see cref="ChunkTriangles"/>); off, one chunk per group. Takes effect at the next rebuild.</summary>
    public bool Chunked { get; set; } = true;

    /// <summary>Times the batches were rebuilt (for measurements).</summary>
    public int Rebuilds { get; private set; }

    internal readonly record struct BatchKey(Transform Anchor, int Layer, bool Lit, Color Emission);

    /// <summary>
    /// Triangles per chunk before a group is split: a group larger than this is cut in two across its
    /// longer side, again and again, so each chunk is a few hundred to this many triangles, and a camera
    /// that sees part of a level sends only the chunks it sees.
    /// </summary>
    public const int ChunkTriangles = 1500;

    /// <summary>
    /// How far a face may lean from facing straight down and still count as an underside (its normal's
    /// sideways part over its downward part).
    /// </summary>
    private const float UndersideLean = 1e-3f;

    /// <summary>
    /// A piece of a batch close together in space: its triangles facing up or sideways, then (elsewhere in
    /// the buffer) its undersides, as runs of the batch's index buffer.
    /// </summary>
    internal readonly record struct Chunk(Bounds LocalBounds, int FirstUpper, int UpperCount, int FirstUnder, int UnderCount);

    /// <summary>
    /// One group of static renderers (anchor, layer, kind) in one vertex and index buffer. The index buffer
    /// holds every chunk's upper triangles, chunk after chunk, then every chunk's undersides in the same
    /// order, so the chunks a camera sees side by side are drawn in one call, and the undersides, which only
    /// an eye below them sees, can be left off the end.
    /// </summary>
    internal sealed class Batch : IDisposable
    {
        public required Transform Anchor;
        public required int Layer;
        public required bool Lit;
        public required Color Emission;
        public required VertexBuffer Vertices;
        public required IndexBuffer Indices;
        public required int TriangleCount;
        /// <summary>Bounds relative to the anchor (the layer's cull distance goes by these, as for one piece).</summary>
        public required Bounds LocalBounds;
        public required Chunk[] Chunks;
        /// <summary>Highest point of the downward triangles, relative to the anchor.</summary>
        public required float UndersideTop;
        /// <summary>The vertices as uploaded, kept for lighting them in advance (<see cref="BakedLight"/>).</summary>
        public required VertexPositionNormalColor[] Source;
        /// <summary>The vertices lit in advance (lit batches only), and what they were lit with.</summary>
        public required BakedLight? Baked;
        /// <summary>The light the batch was last drawn under, baked or not: a light that holds still for a frame is baked.</summary>
        public LightSet? SeenLight;

        /// <summary>Triangles before the undersides: all of them when there are none.</summary>
        public required int UpperTriangleCount;

        public void Dispose()
        {
            Vertices.Dispose();
            Indices.Dispose();
            Baked?.Dispose();
        }
    }

    /// <summary>
    /// True when the renderer is merged into a batch rather than drawn alone. Never on the "UI" layer:
    /// interface models belong to their canvas's camera and move with the layout.
    /// </summary>
    public static bool IsBatched(MeshRenderer r) =>
        r.Static && !r.Material.Transparent && r.Mesh is not null && r.Entity.Layer != Layers.UI;

    /// <summary>Rebuilds the batches when anything static changed since the last call.</summary>
    public void Update(RenderWorld world)
    {
        if (Changed(world)) Rebuild(world);
    }

    private bool Changed(RenderWorld world)
    {
        if (world.StaticVersion != _staticVersion) return true;
        for (int i = 0; i < _members.Count; i++)
        {
            var (r, mesh, material, layer) = _members[i];
            var m = r.Mesh;
            if (m is null || m.Version != mesh || r.Material.Version != material || r.Entity.Layer != layer || !IsBatched(r)) return true;
        }
        for (int i = 0; i < _heldBack.Count; i++)
            if (IsBatched(_heldBack[i])) return true;
        bool moved = false;
        for (int i = 0; i < _tracked.Count; i++)
        {
            var (t, version) = _tracked[i];
            if (t.Version == version) continue;
            // Moved under its anchor: from now on it anchors its own batch.
            _movers.Add(t);
            moved = true;
        }
        return moved;
    }

    /// <summary>The highest transform on the chain that has been seen moving, or else the root.</summary>
    private Transform AnchorOf(Transform t)
    {
        Transform? highest = null;
        for (var p = t; p is not null; p = p.Parent)
            if (_movers.Contains(p)) highest = p;
        return highest ?? RootOf(t);
    }

    private static Transform RootOf(Transform t)
    {
        while (t.Parent is not null) t = t.Parent;
        return t;
    }

    private void Rebuild(RenderWorld world)
    {
        Rebuilds++;
        foreach (var b in _batches) b.Dispose();
        _batches.Clear();
        _members.Clear();
        _tracked.Clear();
        _heldBack.Clear();
        _movers.RemoveWhere(static t => t.Entity.IsDestroyed);
        _staticVersion = world.StaticVersion;

        var groups = new Dictionary<BatchKey, List<MeshRenderer>>();
        foreach (var r in world.Renderers)
        {
            if (!IsBatched(r))
            {
                if (r.Static && r.Entity.Layer == Layers.UI) _heldBack.Add(r);
                continue;
            }
            var anchor = AnchorOf(r.Transform);
            _members.Add((r, r.Mesh!.Version, r.Material.Version, r.Entity.Layer));
            for (var t = r.Transform; t != anchor; t = t.Parent!) _tracked.Add((t, t.Version));
            var key = new BatchKey(anchor, r.Entity.Layer, r.Material.Lit, r.Material.Emission);
            if (!groups.TryGetValue(key, out var inGroup)) groups[key] = inGroup = new List<MeshRenderer>();
            inGroup.Add(r);
        }

        var chunks = new List<List<Member>>();
        foreach (var (key, renderers) in groups)
        {
            Matrix4x4.Invert(key.Anchor.LocalToWorld, out var worldToAnchor);
            var members = new List<Member>(renderers.Count);
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                var toAnchor = r.Transform.LocalToWorld * worldToAnchor;
                members.Add(new Member(r, toAnchor, r.Mesh!.Bounds.Transform(toAnchor), i, r.Mesh.IndexCount / 3));
            }
            chunks.Clear();
            // Chunks in the order the cuts leave them, neighbours next to each other; members in their order.
            Split(members, chunks, Chunked ? ChunkTriangles : int.MaxValue);
            foreach (var chunk in chunks) chunk.Sort(static (a, b) => a.Order.CompareTo(b.Order));
            if (Build(key, chunks) is { } batch) _batches.Add(batch);
        }
    }

    private readonly record struct Member(MeshRenderer Renderer, Matrix4x4 ToAnchor, Bounds Bounds, int Order, int Triangles);

    /// <summary>Cuts <paramref name="members"/> in two across the longer side of their centres until each part is small enough.</summary>
    private static void Split(List<Member> members, List<List<Member>> chunks, int most)
    {
        int triangles = 0;
        foreach (var m in members) triangles += m.Triangles;
        if (triangles <= most || members.Count < 2)
        {
            chunks.Add(members);
            return;
        }
        var min = members[0].Bounds.Center;
        var max = min;
        foreach (var m in members)
        {
            min = Vector3.Min(min, m.Bounds.Center);
            max = Vector3.Max(max, m.Bounds.Center);
        }
        bool alongX = max.X - min.X >= max.Z - min.Z;
        members.Sort(alongX
            ? static (a, b) => a.Bounds.Center.X != b.Bounds.Center.X ? a.Bounds.Center.X.CompareTo(b.Bounds.Center.X) : a.Order.CompareTo(b.Order)
            : static (a, b) => a.Bounds.Center.Z != b.Bounds.Center.Z ? a.Bounds.Center.Z.CompareTo(b.Bounds.Center.Z) : a.Order.CompareTo(b.Order));
        // Cut where half the triangles are on either side (never leaving a side empty).
        int cut = 0, sum = 0;
        while (cut < members.Count - 1 && (sum + members[cut].Triangles) * 2 <= triangles) sum += members[cut++].Triangles;
        if (cut == 0) cut = 1;
        Split(members.GetRange(0, cut), chunks, most);
        Split(members.GetRange(cut, members.Count - cut), chunks, most);
    }

    /// <summary>One group's buffers: every chunk's upper triangles, then every chunk's undersides.</summary>
    private Batch? Build(BatchKey key, List<List<Member>> chunks)
    {
        var vertices = new List<VertexPositionNormalColor>();
        var upper = new List<int>[chunks.Count];
        var under = new List<int>[chunks.Count];
        for (int ci = 0; ci < chunks.Count; ci++)
        {
            upper[ci] = new List<int>();
            under[ci] = new List<int>();
            foreach (var member in chunks[ci])
            {
                var r = member.Renderer;
                var mesh = r.Mesh!;
                var toAnchor = member.ToAnchor;
                Matrix4x4.Invert(toAnchor, out var inv);
                var normalMatrix = Matrix4x4.Transpose(inv);
                var tint = r.Material.Color;
                int baseIndex = vertices.Count;
                var v = mesh.Vertices;
                var n = mesh.Normals;
                var c = mesh.Colors;
                for (int i = 0; i < v.Length; i++)
                {
                    var p = Vector3.Transform(v[i], toAnchor);
                    var normal = i < n.Length ? Vector3.Normalize(Vector3.TransformNormal(n[i], normalMatrix)) : Vector3.UnitY;
                    var color = (i < c.Length ? c[i] : Color.White) * tint;
                    vertices.Add(new VertexPositionNormalColor(p.ToXna(), normal.ToXna(), color.ToXna()));
                }
                var idx = mesh.Indices;
                for (int t = 0; t + 2 < idx.Length; t += 3)
                {
                    int a = baseIndex + idx[t], b = baseIndex + idx[t + 1], d = baseIndex + idx[t + 2];
                    var list = FacesDown(vertices[a].Position, vertices[b].Position, vertices[d].Position) ? under[ci] : upper[ci];
                    list.Add(a);
                    list.Add(b);
                    list.Add(d);
                }
            }
        }

        // Vertices renumbered in the order the triangles first use them, so each run of triangles uses
        // a narrow run of vertices.
        var remap = new int[vertices.Count];
        Array.Fill(remap, -1);
        var ordered = new VertexPositionNormalColor[vertices.Count];
        var indices = new List<int>();
        var firstUpper = new int[chunks.Count];
        var firstUnder = new int[chunks.Count];
        var chunkBounds = new Bounds[chunks.Count];
        var seen = new bool[chunks.Count];
        int used = 0;
        float undersideTop = float.NegativeInfinity;
        foreach (bool undersides in (bool[])[false, true])
        {
            for (int ci = 0; ci < chunks.Count; ci++)
            {
                (undersides ? firstUnder : firstUpper)[ci] = indices.Count / 3;
                foreach (int i in undersides ? under[ci] : upper[ci])
                {
                    if (remap[i] < 0)
                    {
                        ordered[used] = vertices[i];
                        remap[i] = used++;
                    }
                    var p = vertices[i].Position.ToNumerics();
                    if (!seen[ci]) chunkBounds[ci] = new Bounds(p, Vector3.Zero);
                    else chunkBounds[ci].Encapsulate(p);
                    seen[ci] = true;
                    if (undersides) undersideTop = MathF.Max(undersideTop, p.Y);
                    indices.Add(remap[i]);
                }
            }
        }
        if (indices.Count == 0) return null;
        if (used < ordered.Length) Array.Resize(ref ordered, used);

        var pieces = new List<Chunk>(chunks.Count);
        var bounds = new Bounds();
        bool first = true;
        for (int ci = 0; ci < chunks.Count; ci++)
        {
            if (!seen[ci]) continue;
            pieces.Add(new Chunk(chunkBounds[ci], firstUpper[ci], upper[ci].Count / 3, firstUnder[ci], under[ci].Count / 3));
            if (first) bounds = chunkBounds[ci];
            else bounds.Encapsulate(chunkBounds[ci]);
            first = false;
        }

        var vb = new VertexBuffer(_device, VertexPositionNormalColor.Declaration, ordered.Length, BufferUsage.WriteOnly);
        vb.SetData(ordered);
        var ib = new IndexBuffer(_device, IndexElementSize.ThirtyTwoBits, indices.Count, BufferUsage.WriteOnly);
        ib.SetData(indices.ToArray());
        return new Batch
        {
            Anchor = key.Anchor,
            Layer = key.Layer,
            Lit = key.Lit,
            Emission = key.Emission,
            Vertices = vb,
            Indices = ib,
            TriangleCount = indices.Count / 3,
            LocalBounds = bounds,
            Chunks = [.. pieces],
            UpperTriangleCount = firstUnder[0],
            UndersideTop = undersideTop,
            Source = ordered,
            Baked = key.Lit ? new BakedLight(_device, ordered.Length) : null,
        };
    }

    /// <summary>
    /// Whether an eye at <paramref name="eye"/> (world) sees every downward face of a chunk from behind:
    /// it is above the highest of them (<paramref name="top"/>, anchor space) by more than their lean can
    /// make up across the chunk. Never for an orthographic view, nor under an anchor that mirrors (which
    /// turns the winding over, and with it which side of a face is its front).
    /// </summary>
    internal static bool UndersidesHidden(in Matrix4x4 anchor, Vector3 eye, bool perspective, in Bounds local, float top)
    {
        if (!perspective || anchor.GetDeterminant() <= 0f || !Matrix4x4.Invert(anchor, out var toAnchor)) return false;
        var p = Vector3.Transform(eye, toAnchor);
        // A face leaning by up to UndersideLean rises that much per unit sideways: allow for it.
        var far = Vector3.Max(Vector3.Abs(p - local.Min), Vector3.Abs(p - local.Max));
        float slack = UndersideLean * (far.X + far.Z) + 1e-3f;
        return p.Y > top + slack;
    }

    /// <summary>
    /// Whether the front of triangle (a, b, c) faces straight down (within <see cref="UndersideLean"/>):
    /// fronts wind so that cross(b − a, c − a) points out of the shape.
    /// </summary>
    internal static bool FacesDown(Microsoft.Xna.Framework.Vector3 a, Microsoft.Xna.Framework.Vector3 b, Microsoft.Xna.Framework.Vector3 c)
    {
        var n = Vector3.Cross((b - a).ToNumerics(), (c - a).ToNumerics());
        return n.Y < 0f && MathF.Abs(n.X) <= -n.Y * UndersideLean && MathF.Abs(n.Z) <= -n.Y * UndersideLean;
    }

    public void Dispose()
    {
        foreach (var b in _batches) b.Dispose();
        _batches.Clear();
    }
}
