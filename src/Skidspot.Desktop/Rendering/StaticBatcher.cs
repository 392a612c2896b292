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
/// its anchor, its mesh or material edited) rebuilds the batches. A large group is cut into chunks close
/// together in space, which the renderer culls one by one (<see cref="Batch"/>).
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
    /// How clearly a face must be turned away from the eye to be left out: the eye behind its plane by more
    /// than this share of its distance (about 0.06°), so that a face seen edge on, which the rasteriser might
    /// round either way, is always kept.
    /// </summary>
    private const float TurnedAwayMargin = 1e-3f;

    /// <summary>A piece of a batch close together in space: its triangles, as a run of the batch's index buffer.</summary>
    internal readonly record struct Chunk(Bounds LocalBounds, int First, int Count);

    /// <summary>
    /// One group of static renderers (anchor, layer, kind) in one vertex and index buffer, chunk after chunk,
    /// so the chunks a camera sees side by side are drawn in one call. For an eye that stands still the
    /// batch also keeps a second index buffer with only the faces whose front the eye can see, chunk after
    /// chunk in the same way: the rasteriser would drop the others anyway, but only after the vertex
    /// stage had paid for them, and a closed shape turns about half its faces away from any eye.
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
        /// <summary>The indices as uploaded, and each triangle's plane (unit normal, offset), relative to the anchor.</summary>
        public required int[] SourceIndices;
        public required Vector4[] Planes;
        /// <summary>The vertices as uploaded, kept for lighting them in advance (<see cref="BakedLight"/>).</summary>
        public required VertexPositionNormalColor[] Source;
        /// <summary>The vertices lit in advance (lit batches only), and what they were lit with.</summary>
        public required BakedLight? Baked;
        /// <summary>The light the batch was last drawn under, baked or not: a light that holds still for a frame is baked.</summary>
        public LightSet? SeenLight;

        /// <summary>The faces the eye can see (<see cref="Facing"/>), per chunk where they start and how many.</summary>
        public required DynamicIndexBuffer FacingIndices;
        public required int[] FacingScratch;
        public required Chunk[] FacingChunks;
        private Vector3 _facingEye;
        private bool _facingValid;
        private Vector3? _seenEye;

        /// <summary>
        /// Brings <see cref="FacingIndices"/> and <see cref="FacingChunks"/> to the faces an eye at
        /// <paramref name="eye"/> (anchor space) sees the front of, and says whether they hold them. Nothing to
        /// do while the eye stays put; an eye that moved is followed once it has held still for a frame, so
        /// a view that moves every frame (a reframing, the camera of an end screen) draws every face, as it
        /// would without this, instead of working them out anew each frame.
        /// </summary>
        public bool Facing(Vector3 eye)
        {
            if (_facingValid && eye == _facingEye) return true;
            bool held = _seenEye == eye;
            _seenEye = eye;
            if (!held) return false;
            int at = 0;
            for (int i = 0; i < Chunks.Length; i++)
            {
                var c = Chunks[i];
                int kept = KeepFacing(SourceIndices, Planes, c.First, c.Count, eye, c.LocalBounds, FacingScratch, at);
                FacingChunks[i] = c with { First = at / 3, Count = kept };
                at += kept * 3;
            }
            if (at > 0) FacingIndices.SetData(FacingScratch, 0, at, SetDataOptions.Discard);
            _facingEye = eye;
            _facingValid = true;
            return true;
        }

        public void Dispose()
        {
            Vertices.Dispose();
            Indices.Dispose();
            FacingIndices.Dispose();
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

    /// <summary>One group's buffers, chunk after chunk.</summary>
    private Batch? Build(BatchKey key, List<List<Member>> chunks)
    {
        var vertices = new List<VertexPositionNormalColor>();
        var triangles = new List<int>[chunks.Count];
        for (int ci = 0; ci < chunks.Count; ci++)
        {
            triangles[ci] = new List<int>();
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
                    triangles[ci].Add(baseIndex + idx[t]);
                    triangles[ci].Add(baseIndex + idx[t + 1]);
                    triangles[ci].Add(baseIndex + idx[t + 2]);
                }
            }
        }

        // Vertices renumbered in the order the triangles first use them, so each run of triangles uses
        // a narrow run of vertices.
        var remap = new int[vertices.Count];
        Array.Fill(remap, -1);
        var ordered = new VertexPositionNormalColor[vertices.Count];
        var indices = new List<int>();
        var planes = new List<Vector4>();
        var pieces = new List<Chunk>(chunks.Count);
        var bounds = new Bounds();
        int used = 0;
        for (int ci = 0; ci < chunks.Count; ci++)
        {
            var list = triangles[ci];
            if (list.Count == 0) continue;
            int first = indices.Count / 3;
            var chunkBounds = new Bounds(vertices[list[0]].Position.ToNumerics(), Vector3.Zero);
            for (int k = 0; k < list.Count; k += 3)
            {
                for (int j = 0; j < 3; j++)
                {
                    int i = list[k + j];
                    if (remap[i] < 0)
                    {
                        ordered[used] = vertices[i];
                        remap[i] = used++;
                    }
                    chunkBounds.Encapsulate(vertices[i].Position.ToNumerics());
                    indices.Add(remap[i]);
                }
                planes.Add(PlaneOf(vertices[list[k]].Position, vertices[list[k + 1]].Position, vertices[list[k + 2]].Position));
            }
            pieces.Add(new Chunk(chunkBounds, first, list.Count / 3));
            if (pieces.Count == 1) bounds = chunkBounds;
            else bounds.Encapsulate(chunkBounds);
        }
        if (indices.Count == 0) return null;
        if (used < ordered.Length) Array.Resize(ref ordered, used);

        var vb = new VertexBuffer(_device, VertexPositionNormalColor.Declaration, ordered.Length, BufferUsage.WriteOnly);
        vb.SetData(ordered);
        var sourceIndices = indices.ToArray();
        var ib = new IndexBuffer(_device, IndexElementSize.ThirtyTwoBits, sourceIndices.Length, BufferUsage.WriteOnly);
        ib.SetData(sourceIndices);
        return new Batch
        {
            Anchor = key.Anchor,
            Layer = key.Layer,
            Lit = key.Lit,
            Emission = key.Emission,
            Vertices = vb,
            Indices = ib,
            TriangleCount = sourceIndices.Length / 3,
            LocalBounds = bounds,
            Chunks = [.. pieces],
            SourceIndices = sourceIndices,
            Planes = [.. planes],
            Source = ordered,
            Baked = key.Lit ? new BakedLight(_device, ordered.Length) : null,
            FacingIndices = new DynamicIndexBuffer(_device, IndexElementSize.ThirtyTwoBits, sourceIndices.Length, BufferUsage.WriteOnly),
            FacingScratch = new int[sourceIndices.Length],
            FacingChunks = new Chunk[pieces.Count],
        };
    }

    /// <summary>
    /// The plane of triangle (a, b, c): unit normal out of its front (fronts wind so that cross(b − a, c − a)
    /// points out of the shape) and offset, so that a point p is in front by dot(normal, p) + offset.
    /// Zero for a triangle with no area.
    /// </summary>
    internal static Vector4 PlaneOf(Microsoft.Xna.Framework.Vector3 a, Microsoft.Xna.Framework.Vector3 b, Microsoft.Xna.Framework.Vector3 c)
    {
        var n = Vector3.Cross((b - a).ToNumerics(), (c - a).ToNumerics());
        float length = n.Length();
        if (!(length > 0f)) return Vector4.Zero;
        n /= length;
        return new Vector4(n, -Vector3.Dot(n, a.ToNumerics()));
    }

    /// <summary>
    /// Copies into <paramref name="into"/> from <paramref name="at"/> on the triangles <paramref name="first"/>
    /// to <paramref name="first"/> + <paramref name="count"/> of <paramref name="indices"/> whose front an eye
    /// at <paramref name="eye"/> may see, in their order, and returns how many: a triangle is left out only
    /// where the eye is behind its plane by more than <see cref="TurnedAwayMargin"/> of its greatest distance
    /// from the <paramref name="bounds"/> the triangles lie in.
    /// </summary>
    internal static int KeepFacing(ReadOnlySpan<int> indices, ReadOnlySpan<Vector4> planes, int first, int count, Vector3 eye,
        in Bounds bounds, Span<int> into, int at)
    {
        float margin = -TurnedAwayMargin * (Vector3.Distance(eye, bounds.Center) + bounds.Extents.Length());
        var e = new Vector4(eye, 1f);
        int kept = 0;
        for (int t = first; t < first + count; t++)
        {
            if (Vector4.Dot(planes[t], e) < margin) continue;
            int i = t * 3, o = at + kept * 3;
            into[o] = indices[i];
            into[o + 1] = indices[i + 1];
            into[o + 2] = indices[i + 2];
            kept++;
        }
        return kept;
    }

    /// <summary>
    /// The eye in the anchor's space, or null where faces turned away may not be left out: an orthographic
    /// view (whose faces turn by the view's direction, not an eye), or an anchor that mirrors (which turns the
    /// winding over, and with it which side of a face is its front).
    /// </summary>
    internal static Vector3? EyeUnder(in Matrix4x4 anchor, Vector3 eye, bool perspective)
    {
        if (!perspective || anchor.GetDeterminant() <= 0f || !Matrix4x4.Invert(anchor, out var toAnchor)) return null;
        return Vector3.Transform(eye, toAnchor);
    }

    public void Dispose()
    {
        foreach (var b in _batches) b.Dispose();
        _batches.Clear();
    }
}
