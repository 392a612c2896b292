using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;

namespace Skidspot.Desktop.Rendering;

/// <summary>
/// Merges static opaque renderers into one vertex and index buffer per (root entity, layer, material
/// kind). Colours are baked into the vertices, so boxes of every colour share a draw call. Vertices
/// are kept relative to the root, so moving a whole level by its root moves its batches for free;
/// anything else that changes (a static renderer added, removed, moved under its root, its mesh or
/// material edited) rebuilds the batches.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly List<Batch> _batches = new();
    private long _signature = long.MinValue;

    public StaticBatcher(GraphicsDevice device) => _device = device;

    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>Times the batches were rebuilt (for measurements).</summary>
    public int Rebuilds { get; private set; }

    internal readonly record struct BatchKey(Transform Root, int Layer, bool Lit, Color Emission);

    internal sealed class Batch : IDisposable
    {
        public required Transform Root;
        public required int Layer;
        public required bool Lit;
        public required Color Emission;
        public required VertexBuffer Vertices;
        public required IndexBuffer Indices;
        public required int TriangleCount;
        /// <summary>Bounds relative to the root.</summary>
        public required Bounds LocalBounds;

        public void Dispose()
        {
            Vertices.Dispose();
            Indices.Dispose();
        }
    }

    /// <summary>True when the renderer is merged into a batch rather than drawn alone.</summary>
    public static bool IsBatched(MeshRenderer r) => r.Static && !r.Material.Transparent && r.Mesh is not null;

    /// <summary>Rebuilds the batches when anything static changed since the last call.</summary>
    public void Update(RenderWorld world)
    {
        long sig = Signature(world);
        if (sig == _signature) return;
        _signature = sig;
        Rebuild(world);
    }

    private static long Signature(RenderWorld world)
    {
        long sig = world.StaticVersion;
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!IsBatched(r)) continue;
            long s = r.Mesh!.Version * 31L + r.Material.Version * 17L + r.Entity.Layer;
            for (var t = r.Transform; t.Parent is not null; t = t.Parent) s = s * 131 + t.Version;
            s = s * 7 + RootOf(r.Transform).GetHashCode();
            sig = sig * 1_000_003L + s;
        }
        return sig;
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

        var groups = new Dictionary<BatchKey, List<MeshRenderer>>();
        foreach (var r in world.Renderers)
        {
            if (!IsBatched(r)) continue;
            var key = new BatchKey(RootOf(r.Transform), r.Entity.Layer, r.Material.Lit, r.Material.Emission);
            if (!groups.TryGetValue(key, out var members)) groups[key] = members = new List<MeshRenderer>();
            members.Add(r);
        }

        var vertices = new List<VertexPositionNormalColor>();
        var indices = new List<int>();
        foreach (var (key, members) in groups)
        {
            vertices.Clear();
            indices.Clear();
            Matrix4x4.Invert(key.Root.LocalToWorld, out var worldToRoot);
            var bounds = new Bounds();
            bool first = true;
            foreach (var r in members)
            {
                var mesh = r.Mesh!;
                var toRoot = r.Transform.LocalToWorld * worldToRoot;
                Matrix4x4.Invert(toRoot, out var inv);
                var normalMatrix = Matrix4x4.Transpose(inv);
                var tint = r.Material.Color;
                int baseIndex = vertices.Count;
                var v = mesh.Vertices;
                var n = mesh.Normals;
                var c = mesh.Colors;
                for (int i = 0; i < v.Length; i++)
                {
                    var p = Vector3.Transform(v[i], toRoot);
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
                Root = key.Root,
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
