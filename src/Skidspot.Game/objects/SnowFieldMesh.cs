using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;

namespace Skidspot.Game.Objects;

/// <summary>
/// Authoring helper for snow fields: a flat grid of shared vertices (smooth shading, so pressed tracks read
/// as soft furrows) put into the entity's <see cref="MeshFilter"/> and drawn by its <see cref="MeshRenderer"/>.
/// The surface lies at height 0 of the entity; scale the entity's y to choose how deep a track goes.
/// </summary>
public sealed class SnowFieldMesh : Component
{
    /// <summary>Width (x) and depth (z) of the field, in the entity's units.</summary>
    public Vector2 m_Size = new(10f, 10f);

    /// <summary>Middle of the field in the entity's own coordinates (height ignored).</summary>
    public Vector2 m_Center;

    /// <summary>Distance between neighbouring vertices; finer grids give crisper tracks and cost more per frame.</summary>
    public float m_CellSize = 0.25f;

    public Color m_Color = Color.FromHex("#F4F8FF");

    protected override void OnCreate()
    {
        var filter = Entity.GetComponent<MeshFilter>() ?? Entity.AddComponent<MeshFilter>();
        filter.Mesh = Build(m_Size, m_Center, m_CellSize);
        var renderer = Entity.GetComponent<MeshRenderer>() ?? Entity.AddComponent<MeshRenderer>();
        renderer.Material = new Material(m_Color, true, false, Entity.Name);
    }

    /// <summary>A grid of <paramref name="_size"/> centred on <paramref name="_center"/>, at most 256 cells a side.</summary>
    public static Mesh Build(Vector2 _size, Vector2 _center, float _cellSize)
    {
        float cell = MathF.Max(0.02f, _cellSize);
        int nx = Math.Clamp((int)MathF.Ceiling(MathF.Abs(_size.X) / cell), 1, 256);
        int nz = Math.Clamp((int)MathF.Ceiling(MathF.Abs(_size.Y) / cell), 1, 256);
        var vertices = new Vector3[(nx + 1) * (nz + 1)];
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
                vertices[z * (nx + 1) + x] = new Vector3(
                    _center.X + (x / (float)nx - 0.5f) * _size.X, 0f, _center.Y + (z / (float)nz - 0.5f) * _size.Y);
        var indices = new int[nx * nz * 6];
        int k = 0;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int a = z * (nx + 1) + x, b = a + 1, c = a + nx + 1, d = c + 1;
                // Clockwise seen from above: the faces look up.
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        var mesh = new Mesh("SnowField") { Vertices = vertices, Indices = indices };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A private copy of a mesh: positions, normals, colours and triangles.</summary>
    public static Mesh Copy(Mesh _source)
    {
        var mesh = new Mesh(_source.Name)
        {
            Vertices = (Vector3[])_source.Vertices.Clone(),
        };
        mesh.Normals = (Vector3[])_source.Normals.Clone();
        if (_source.Colors.Length == _source.VertexCount) mesh.Colors = (Color[])_source.Colors.Clone();
        mesh.Indices = (int[])_source.Indices.Clone();
        mesh.Bounds = _source.Bounds;
        return mesh;
    }
}
