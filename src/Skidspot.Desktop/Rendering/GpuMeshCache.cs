/*
 * Keeps one set of GPU buffers per mesh object, filled on demand. Get looks the mesh up, stamps
 * the entry with the current frame number and calls Upload only when the stored version differs
 * from the mesh's. EndFrame advances that number and now and then disposes entries whose stamp is
 * too old, so it has to run once per frame for ages to mean frames. The cache owns the buffers it
 * hands out.
 */
using Microsoft.Xna.Framework.Graphics;
using Skidspot.Engine.Rendering;
using XColor = Microsoft.Xna.Framework.Color;

namespace Skidspot.Desktop.Rendering;

/// <summary>GPU copies of the meshes drawn one by one; re-uploaded when a mesh's version moves, dropped when unused.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int UnusedFramesBeforeRelease = 300;

    private readonly GraphicsDevice _device;
    /// <summary>
    /// Keyed by object identity, so two meshes with the same contents still get separate buffers.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _release = new();
    /// <summary>
    /// Shared by all uploads and only ever grown; entries past the current mesh's count are
    /// leftovers.
    /// </summary>
    private VertexPositionNormalColor[] _scratch = new VertexPositionNormalColor[1024];
    private int _frame;

    public GpuMeshCache(GraphicsDevice device) => _device = device;

    public sealed class GpuMesh : IDisposable
    {
        public VertexBuffer? Vertices;
        public IndexBuffer? Indices;
        public int Version = int.MinValue;
        public int VertexCount;
        public int TriangleCount;
        public int LastUsed;
        public bool Dynamic;

        public void Dispose()
        {
            Vertices?.Dispose();
            Indices?.Dispose();
        }
    }

    /// <summary>The uploaded form of <paramref name="mesh"/>, or null when it has no triangles.</summary>
    public GpuMesh? Get(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes.Add(mesh, gpu);
        }
        gpu.LastUsed = _frame;
        if (gpu.Version != mesh.Version) Upload(mesh, gpu);
        // An emptied mesh may still hold old buffers, so the triangle count decides, not the
        // buffers.
        return gpu.TriangleCount > 0 ? gpu : null;
    }

    /// <summary>Call once per drawn frame: releases meshes no longer drawn.</summary>
    public void EndFrame()
    {
        _frame++;
        // Sweeping every 60 frames delays release: a mesh last used at frame 10 has age 290 at
        // frame 300 and stays, then 350 at frame 360 and goes.
        if (_frame % 60 != 0) return;
        foreach (var (mesh, gpu) in _meshes)
            if (_frame - gpu.LastUsed > UnusedFramesBeforeRelease) _release.Add(mesh);
        foreach (var mesh in _release)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
        }
        _release.Clear();
    }

    private void Upload(Mesh mesh, GpuMesh gpu)
    {
        gpu.Version = mesh.Version;
        int n = mesh.VertexCount;
        gpu.VertexCount = n;
        gpu.TriangleCount = mesh.IndexCount / 3;
        if (n == 0 || gpu.TriangleCount == 0) return;

        // At least doubles: from 1024, a mesh of 1500 vertices gives 2048, one of 5000 gives 5000.
        if (_scratch.Length < n) _scratch = new VertexPositionNormalColor[Math.Max(n, _scratch.Length * 2)];
        var v = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            _scratch[i] = new VertexPositionNormalColor(
                v[i].ToXna(),
                i < normals.Length ? normals[i].ToXna() : Microsoft.Xna.Framework.Vector3.Up,
                i < colors.Length ? colors[i].ToXna() : XColor.White);
        }

        bool dynamic = mesh.IsDynamic;
        // A larger buffer is kept when a mesh shrinks, so VertexCount, not the buffer's size,
        // tells how many vertices are valid.
        if (gpu.Vertices is null || gpu.Vertices.VertexCount < n || gpu.Dynamic != dynamic)
        {
            gpu.Vertices?.Dispose();
            gpu.Vertices = dynamic
                ? new DynamicVertexBuffer(_device, VertexPositionNormalColor.Declaration, n, BufferUsage.WriteOnly)
                : new VertexBuffer(_device, VertexPositionNormalColor.Declaration, n, BufferUsage.WriteOnly);
            gpu.Dynamic = dynamic;
        }
        // Discard lets the driver supply fresh storage instead of waiting for draws still reading
        // the old contents.
        if (gpu.Vertices is DynamicVertexBuffer dvb) dvb.SetData(_scratch, 0, n, SetDataOptions.Discard);
        else gpu.Vertices.SetData(_scratch, 0, n);

        var idx = mesh.Indices;
        if (gpu.Indices is null || gpu.Indices.IndexCount < idx.Length)
        {
            gpu.Indices?.Dispose();
            gpu.Indices = new IndexBuffer(_device, IndexElementSize.ThirtyTwoBits, idx.Length, BufferUsage.WriteOnly);
        }
        gpu.Indices.SetData(idx);
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) gpu.Dispose();
        _meshes.Clear();
    }
}
