using Microsoft.Xna.Framework.Graphics;
using Skidspot.Engine.Rendering;
using NMatrix = System.Numerics.Matrix4x4;
using NVector3 = System.Numerics.Vector3;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Skidspot.Desktop.Rendering;

/// <summary>
/// Small meshes drawn one by one cost a draw call each, and software GL pays per call: a car is some
/// thirty parts, a path of dots a few dozen discs. This collects such meshes in world space, with the
/// material's colour baked into the vertex colours, and draws them with one call per batch. The stock
/// effect then sees an identity world and a white material, which gives the same picture: positions and
/// normals are carried exactly as the effect would carry them, and the colour the effect would compute
/// (material times vertex colour, times alpha) is the one stored.
/// </summary>
internal sealed class MeshBatch : IDisposable
{
    /// <summary>Meshes larger than this keep their own uploaded buffers: copying them every frame costs more than a call.</summary>
    public const int MaxMeshVertices = 1024;

    private readonly GraphicsDevice _device;
    private VertexPositionNormalColor[] _vertices;
    private int[] _indices;
    private DynamicVertexBuffer? _vertexBuffer;
    private DynamicIndexBuffer? _indexBuffer;
    private int _vertexCount;
    private int _indexCount;
    // What was added since the last flush, and what the last flush held (and the buffers still hold).
    private Entry[] _entries = new Entry[64];
    private Entry[] _flushed = new Entry[64];
    private int _entryCount;
    private int _flushedCount;
    private bool _changed;
    private bool _uploaded;
    // The eye whose turned-away faces this round leaves out, and the last round's.
    private NVector3? _eye, _flushedEye;

    /// <summary>One <see cref="Add"/>: what it was and where its vertices and indices went.</summary>
    private struct Entry
    {
        public Mesh Mesh;
        public int MeshVersion;
        public Material Material;
        public int MaterialVersion;
        public NMatrix World;
        public int Vertex;
        public int Index;
    }

    public MeshBatch(GraphicsDevice device, int initialVertices = 16384)
    {
        _device = device;
        _vertices = new VertexPositionNormalColor[initialVertices];
        _indices = new int[initialVertices * 2];
    }

    /// <summary>
    /// Keep what an <see cref="Add"/> wrote when the same mesh (same version), material (same version) and
    /// matrix come back at the same place as at the last flush: its vertices are still in place, and when
    /// the whole batch is the same, the uploaded buffers are too. On by default.
    /// </summary>
    public bool Reuse { get; set; } = true;

    /// <summary>Meshes added since the start whose vertices were kept rather than worked out again.</summary>
    public long ReusedMeshes { get; private set; }

    /// <summary>
    /// The eye (world space, a perspective view) for the adds until the next flush, or null: faces whose
    /// front is clearly turned away from it are left out, as the rasteriser would drop them anyway, but
    /// after the vertex stage. Only for opaque batches: a blended batch keeps its order and all its faces.
    /// </summary>
    public void SetEye(NVector3? eye) => _eye = eye;

    /// <summary>How clearly a face must be turned away to be left out (share of the eye's distance, about 0.06°).</summary>
    private const float TurnedAwayMargin = 1e-3f;

    /// <summary>Triangles the last flush that drew anything drew.</summary>
    public int LastTriangles { get; private set; }

    /// <summary>Flushes since the start that drew the buffers as they were, with no upload.</summary>
    public long ReusedFlushes { get; private set; }

    /// <summary>Whether the collected meshes are lit by the sun (one batch holds either kind only).</summary>
    public bool Lit { get; private set; }

    public bool IsEmpty => _indexCount == 0;

    /// <summary>
    /// Whether <paramref name="mesh"/> with <paramref name="material"/> can join a batch: small, and without
    /// emission (the effect multiplies emission by the vertex colour, so a baked material colour would tint it).
    /// </summary>
    public static bool CanBatch(Mesh mesh, Material material)
    {
        if (mesh.VertexCount > MaxMeshVertices) return false;
        var e = material.Emission;
        return e.R == 0f && e.G == 0f && e.B == 0f;
    }

    /// <summary>
    /// Whether an opaque <paramref name="mesh"/> can join a batch, and the emission that batch is drawn with.
    /// The effect multiplies its result, emission included, by the vertex colour; with the material colour
    /// baked into the vertices, an emission of E over a colour of C is the batch's emission E / C, per
    /// channel. Meshes whose ratios agree (a ride's bulbs, lamps of one colour) share a call.
    /// </summary>
    public static bool CanBatch(Mesh mesh, Material material, out XVector3 emission)
    {
        emission = XVector3.Zero;
        if (mesh.VertexCount > MaxMeshVertices) return false;
        var e = material.Emission;
        if (e.R == 0f && e.G == 0f && e.B == 0f) return true;
        var c = material.Color;
        if (!(Ratio(e.R, c.R, out emission.X) && Ratio(e.G, c.G, out emission.Y) && Ratio(e.B, c.B, out emission.Z))) return false;
        return true;
    }

    private static bool Ratio(float emission, float color, out float ratio)
    {
        ratio = 0f;
        if (emission == 0f) return true;
        if (color <= 0f) return false;
        ratio = emission / color;
        return true;
    }

    /// <summary>The emission this batch is drawn with (see <see cref="CanBatch(Mesh, Material, out XVector3)"/>).</summary>
    public XVector3 Emission { get; private set; }

    /// <summary>Empties the batch and sets the kind of meshes it takes next, with <paramref name="emission"/>.</summary>
    public void Begin(bool lit, XVector3 emission)
    {
        Begin(lit);
        Emission = emission;
    }

    /// <summary>Empties the batch and sets the kind of meshes it takes next.</summary>
    public void Begin(bool lit)
    {
        Lit = lit;
        Emission = XVector3.Zero;
        _vertexCount = 0;
        _indexCount = 0;
        _entryCount = 0;
        _changed = false;
    }

    /// <summary>Adds <paramref name="mesh"/> placed by <paramref name="world"/>, coloured by <paramref name="material"/>.</summary>
    public void Add(Mesh mesh, Material material, in NMatrix world)
    {
        int n = mesh.VertexCount;
        var idx = mesh.Indices;
        if (n == 0 || idx.Length == 0) return;
        if (_entryCount == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
            Array.Resize(ref _flushed, _entries.Length);
        }
        int k = _entryCount++;
        ref var entry = ref _entries[k];
        // The same thing at the same place as last time: what it wrote then is still there (everything
        // written since lies before it).
        if (Reuse && k < _flushedCount && _eye == _flushedEye)
        {
            ref var last = ref _flushed[k];
            if (ReferenceEquals(last.Mesh, mesh) && last.MeshVersion == mesh.Version && ReferenceEquals(last.Material, material)
                && last.MaterialVersion == material.Version && last.Vertex == _vertexCount && last.Index == _indexCount && last.World == world)
            {
                entry = last;
                _vertexCount += n;
                _indexCount += idx.Length;
                ReusedMeshes++;
                return;
            }
        }
        _changed = true;
        entry = new Entry
        {
            Mesh = mesh, MeshVersion = mesh.Version, Material = material, MaterialVersion = material.Version,
            World = world, Vertex = _vertexCount, Index = _indexCount,
        };
        EnsureCapacity(_vertexCount + n, _indexCount + idx.Length);

        // Normals go by the inverse transpose, as the effect does, so scaled parts light the same.
        var normalMatrix = NMatrix.Invert(world, out var inverse) ? NMatrix.Transpose(inverse) : world;
        var c = material.Color;
        float a = c.A;
        // What the effect computes from a material and a vertex colour: rgb times alpha, then the vertex colour.
        var tint = new XVector3(c.R * a, c.G * a, c.B * a);
        var positions = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        int baseVertex = _vertexCount;
        for (int i = 0; i < n; i++)
        {
            var p = NVector3.Transform(positions[i], world);
            var normal = i < normals.Length ? NVector3.TransformNormal(normals[i], normalMatrix) : NVector3.UnitY;
            float len = normal.Length();
            if (len > 1e-20f) normal /= len;
            // Quantised as an uploaded mesh's colour is, then tinted.
            var vc = i < colors.Length ? colors[i].ToXna() : XColor.White;
            var baked = new XColor(Scale(vc.R, tint.X), Scale(vc.G, tint.Y), Scale(vc.B, tint.Z), Scale(vc.A, a));
            _vertices[_vertexCount++] = new VertexPositionNormalColor(p.ToXna(), normal.ToXna(), baked);
        }
        if (_eye is not { } eye)
        {
            for (int i = 0; i < idx.Length; i++) _indices[_indexCount++] = baseVertex + idx[i];
            return;
        }
        float margin2 = TurnedAwayMargin * TurnedAwayMargin;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int i0 = baseVertex + idx[i], i1 = baseVertex + idx[i + 1], i2 = baseVertex + idx[i + 2];
            var p0 = _vertices[i0].Position.ToNumerics();
            var front = NVector3.Cross(_vertices[i1].Position.ToNumerics() - p0, _vertices[i2].Position.ToNumerics() - p0);
            var toEye = eye - p0;
            float s = NVector3.Dot(front, toEye);
            // Behind the face's plane by more than the margin of the eye's distance: its back is what shows.
            if (s < 0f && s * s > margin2 * front.LengthSquared() * toEye.LengthSquared()) continue;
            _indices[_indexCount++] = i0;
            _indices[_indexCount++] = i1;
            _indices[_indexCount++] = i2;
        }
    }

    /// <summary>Draws the batch with <paramref name="effect"/> (its view, projection, lights and fog set) and empties it; returns the calls made.</summary>
    public int Flush(BasicEffect effect)
    {
        bool same = Seal();
        if (_indexCount == 0) return 0;
        if (_vertexBuffer is null || _vertexBuffer.VertexCount < _vertexCount)
        {
            _vertexBuffer?.Dispose();
            _vertexBuffer = new DynamicVertexBuffer(_device, VertexPositionNormalColor.Declaration, _vertices.Length, BufferUsage.WriteOnly);
            same = false;
        }
        if (_indexBuffer is null || _indexBuffer.IndexCount < _indexCount)
        {
            _indexBuffer?.Dispose();
            _indexBuffer = new DynamicIndexBuffer(_device, IndexElementSize.ThirtyTwoBits, _indices.Length, BufferUsage.WriteOnly);
            same = false;
        }
        if (same) ReusedFlushes++;
        else
        {
            _vertexBuffer.SetData(_vertices, 0, _vertexCount, SetDataOptions.Discard);
            _indexBuffer.SetData(_indices, 0, _indexCount, SetDataOptions.Discard);
        }
        effect.World = XMatrix.Identity;
        effect.DiffuseColor = XVector3.One;
        effect.Alpha = 1f;
        effect.EmissiveColor = Emission;
        _device.SetVertexBuffer(_vertexBuffer);
        _device.Indices = _indexBuffer;
        effect.CurrentTechnique.Passes[0].Apply();
        _device.DrawIndexedPrimitives(Microsoft.Xna.Framework.Graphics.PrimitiveType.TriangleList, 0, 0, _indexCount / 3);
        LastTriangles = _indexCount / 3;
        _vertexCount = 0;
        _indexCount = 0;
        return 1;
    }

    /// <summary>
    /// Ends a round of adds (the draw of a flush follows): true when it added the same as the last round, so
    /// the buffers, as the last round uploaded them, already hold its vertices and indices.
    /// </summary>
    internal bool Seal()
    {
        bool same = _uploaded && !_changed && _entryCount == _flushedCount;
        (_flushed, _entries) = (_entries, _flushed);
        _flushedCount = _entryCount;
        _flushedEye = _eye;
        _entryCount = 0;
        _changed = false;
        // An empty round uploads nothing, and the next one starts from nothing.
        _uploaded = _indexCount > 0;
        return same;
    }

    /// <summary>The vertices collected since the last <see cref="Begin(bool)"/>.</summary>
    internal ReadOnlySpan<VertexPositionNormalColor> Vertices => _vertices.AsSpan(0, _vertexCount);

    /// <summary>The indices collected since the last <see cref="Begin(bool)"/>.</summary>
    internal ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    private static int Scale(byte channel, float factor) => Math.Clamp((int)(channel * factor + 0.5f), 0, 255);

    private void EnsureCapacity(int vertices, int indices)
    {
        if (vertices > _vertices.Length) Array.Resize(ref _vertices, Math.Max(vertices, _vertices.Length * 2));
        if (indices > _indices.Length) Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
    }

    public void Dispose()
    {
        _vertexBuffer?.Dispose();
        _indexBuffer?.Dispose();
    }
}
