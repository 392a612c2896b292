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

    /// <summary>Times the batches were rebuilt (for measurements).</summary>
    public int Rebuilds { get; private set; }

    internal readonly record struct BatchKey(Transform Anchor, int Layer, bool Lit, Color Emission);

    internal sealed class Batch : IDisposable
    {
        public required Transform Anchor;
        public required int Layer;
        public required bool Lit;
        public required Color Emission;
        public required VertexBuffer Vertices;
        public required IndexBuffer Indices;
        public required int TriangleCount;
        /// <summary>Bounds relative to the anchor.</summary>
        public required Bounds LocalBounds;

        public void Dispose()
        {
            Vertices.Dispose();
            Indices.Dispose();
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
            if (!groups.TryGetValue(key, out var members)) groups[key] = members = new List<MeshRenderer>();
            members.Add(r);
        }

        var vertices = new List<VertexPositionNormalColor>();
        var indices = new List<int>();
        foreach (var (key, members) in groups)
        {
            vertices.Clear();
            indices.Clear();
            Matrix4x4.Invert(key.Anchor.LocalToWorld, out var worldToAnchor);
            var bounds = new Bounds();
            bool first = true;
            foreach (var r in members)
            {
                var mesh = r.Mesh!;
                var toAnchor = r.Transform.LocalToWorld * worldToAnchor;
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
                    if (first) { bounds = new Bounds(p, Vector3.Zero); first = false; }
                    else bounds.Encapsulate(p);
                }
                foreach (int i in mesh.Indices) indices.Add(baseIndex + i);
            }
            if (indices.Count == 0) continue;

            var vb = new VertexBuffer(_device, VertexPositionNormalColor.Declaration, vertices.Count, BufferUsage.WriteOnly);
            vb.SetData(vertices.ToArray());
            var ib = new IndexBuffer(_device, IndexElementSize.ThirtyTwoBits, indices.Count, BufferUsage.WriteOnly);
            ib.SetData(indices.ToArray());
            _batches.Add(new Batch
            {
                Anchor = key.Anchor,
                Layer = key.Layer,
                Lit = key.Lit,
                Emission = key.Emission,
                Vertices = vb,
                Indices = ib,
                TriangleCount = indices.Count / 3,
                LocalBounds = bounds,
            });
        }
    }

    public void Dispose()
    {
        foreach (var b in _batches) b.Dispose();
        _batches.Clear();
    }
}
