using System.Numerics;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex positions, normals and colours. Front faces wind clockwise when seen
/// from outside (normal = cross(b − a, c − a)), in the world's left-handed axes. The shape builders
/// give every face its own vertices, so lighting comes out flat-shaded: the low-poly look.
/// Changing vertices bumps <see cref="Version"/>, which tells the renderer to upload again.
/// </summary>
public sealed partial class Mesh
{
    private Vector3[] _vertices;
    private Vector3[] _normals;
    private Color[] _colors;
    private int[] _indices;

    public Mesh(string name = "Mesh")
    {
        Name = name;
        _vertices = [];
        _normals = [];
        _colors = [];
        _indices = [];
    }

    public string Name { get; set; }

    /// <summary>Grows on every change; the renderer re-uploads a mesh whose version moved.</summary>
    public int Version { get; private set; }

    /// <summary>Set for meshes rewritten often (the renderer keeps them in dynamic buffers).</summary>
    public bool IsDynamic { get; private set; }

    public Bounds Bounds { get; set; }

    public int VertexCount => _vertices.Length;
    public int IndexCount => _indices.Length;

    /// <summary>Vertex positions, in the mesh's own coordinates. Edit in place, then call <see cref="MarkDirty"/>.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            if (value.Length != _vertices.Length)
            {
                Array.Resize(ref _normals, value.Length);
                ResizeColors(value.Length);
            }
            _vertices = value;
            MarkDirty();
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            if (value.Length != _vertices.Length) throw new ArgumentException($"{value.Length} normals for {_vertices.Length} vertices.", nameof(value));
            _normals = value;
            MarkDirty();
        }
    }

    /// <summary>Per-vertex colours, multiplied by the material colour (white when not set).</summary>
    public Color[] Colors
    {
        get => _colors;
        set
        {
            if (value.Length != _vertices.Length) throw new ArgumentException($"{value.Length} colours for {_vertices.Length} vertices.", nameof(value));
            _colors = value;
            MarkDirty();
        }
    }

    /// <summary>Triangle list: three indices per triangle.</summary>
    public int[] Indices
    {
        get => _indices;
        set
        {
            if (value.Length % 3 != 0) throw new ArgumentException("A triangle list needs a multiple of three indices.", nameof(value));
            foreach (int i in value)
                if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"Index {i} is outside the {_vertices.Length} vertices.", nameof(value));
            _indices = value;
            MarkDirty();
        }
    }

    /// <summary>Copies positions into the existing array (no allocation when the count is unchanged).</summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length != _vertices.Length)
        {
            _vertices = new Vector3[positions.Length];
            Array.Resize(ref _normals, positions.Length);
            ResizeColors(positions.Length);
        }
        positions.CopyTo(_vertices);
        MarkDirty();
    }

    public void GetVertices(Span<Vector3> destination) => _vertices.CopyTo(destination);

    /// <summary>Tells the renderer the vertex data changed.</summary>
    public void MarkDirty() => Version++;

    /// <summary>Keeps this mesh in a dynamic buffer: for meshes written every frame.</summary>
    public void MarkDynamic() => IsDynamic = true;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Normals from the triangles: shared vertices get the average of their faces, split vertices stay flat.</summary>
    public void RecalculateNormals()
    {
        if (_normals.Length != _vertices.Length) _normals = new Vector3[_vertices.Length];
        Array.Clear(_normals);
        for (int t = 0; t + 2 < _indices.Length; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += n;
            _normals[b] += n;
            _normals[c] += n;
        }
        for (int i = 0; i < _normals.Length; i++)
        {
            float len = _normals[i].Length();
            _normals[i] = len > 1e-12f ? _normals[i] / len : Vector3.UnitY;
        }
        MarkDirty();
    }

    /// <summary>Gives every vertex one colour.</summary>
    public void SetColor(Color color)
    {
        if (_colors.Length != _vertices.Length) _colors = new Color[_vertices.Length];
        Array.Fill(_colors, color);
        MarkDirty();
    }

    /// <summary>A deep copy, so that one instance can be rewritten without touching the shared shape.</summary>
    public Mesh Clone()
    {
        var m = new Mesh(Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _colors = (Color[])_colors.Clone(),
            _indices = (int[])_indices.Clone(),
            Bounds = Bounds,
            IsDynamic = IsDynamic,
        };
        return m;
    }

    private void ResizeColors(int count)
    {
        int old = _colors.Length;
        Array.Resize(ref _colors, count);
        for (int i = old; i < count; i++) _colors[i] = Color.White;
    }
}
