using System.Numerics;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.UI;

/// <summary>One vertex of interface geometry: screen pixels (bottom-left origin), texture coordinates (v = 0 at the top), colour.</summary>
public record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>A growable triangle list reused from frame to frame; clearing keeps the storage.</summary>
public sealed class UiMesh
{
    private UiVertex[] _vertices = new UiVertex[256];
    private int[] _indices = new int[384];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        if (VertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount] = new UiVertex(position, uv, color);
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[IndexCount++] = a;
        _indices[IndexCount++] = b;
        _indices[IndexCount++] = c;
    }

    /// <summary>A quad from four corners in order around it.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Sum of the areas of all triangles, in square pixels (for tests and sanity checks).</summary>
    public float Area()
    {
        float sum = 0;
        for (int i = 0; i < IndexCount; i += 3)
        {
            var a = _vertices[_indices[i]].Position;
            var b = _vertices[_indices[i + 1]].Position;
            var c = _vertices[_indices[i + 2]].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }
}
