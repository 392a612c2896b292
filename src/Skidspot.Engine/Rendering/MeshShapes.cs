/*
 * Builds ready-to-draw meshes in code: box, cylinder, wedge, sphere, grid plane, and any shape
 * given as position and index lists. The box, cylinder, wedge and sphere pass corners plus an
 * outward direction to a FaceBuilder, which orients each triangle, gives it three vertices of its
 * own and assembles the mesh in Build. The plane and FromVertices fill their arrays directly, so
 * there the index order alone decides which side is the front. Whichever path is taken, vertices
 * are assigned before normals, colours and indices, because those setters check against the
 * current vertex count, and bounds are computed explicitly since no setter updates them.
 */
using System.Numerics;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>A box centred on the origin.</summary>
    public static Mesh CreateBox(Vector3 size) => CreateBox(size, Vector3.Zero);

    public static Mesh CreateBox(Vector3 size, Vector3 center)
    {
        var h = size * 0.5f;
        var b = new FaceBuilder();
        // Maps a corner given in signs of ±1 to a position: with size (2, 4, 6) and a zero center,
        // P(1, -1, 1) is (1, -2, 3).
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY);
        b.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY);
        b.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
        b.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ);
        b.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX);
        b.Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -Vector3.UnitX);
        return b.Build("Box");
    }

    /// <summary>An upright cylinder (axis y) centred on the origin, with flat side facets.</summary>
    public static Mesh CreateCylinder(float radius, float height, int segments = 12)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new FaceBuilder();
        float hy = height * 0.5f;
        var top = new Vector3(0, hy, 0);
        var bottom = new Vector3(0, -hy, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var p1 = new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            // The midpoint of the chord p0–p1 points straight out of the flat facet. With 4
            // segments the first facet runs from +z to +x and gives about (0.71, 0, 0.71).
            var outward = Vector3.Normalize((p0 + p1) * 0.5f);
            b.Quad(p0 + bottom, p1 + bottom, p1 + top, p0 + top, outward);
            b.Triangle(top, p0 + top, p1 + top, Vector3.UnitY);
            b.Triangle(bottom, p1 + bottom, p0 + bottom, -Vector3.UnitY);
        }
        return b.Build("Cylinder");
    }

    /// <summary>
    /// A ramp centred on the origin: the floor spans the whole size, the slope rises from the
    /// front edge (−z, height 0) to the back edge (+z, full height).
    /// </summary>
    public static Mesh CreateWedge(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new FaceBuilder();
        var fl = new Vector3(-h.X, -h.Y, -h.Z);
        var fr = new Vector3(h.X, -h.Y, -h.Z);
        var bl = new Vector3(-h.X, -h.Y, h.Z);
        var br = new Vector3(h.X, -h.Y, h.Z);
        var tl = new Vector3(-h.X, h.Y, h.Z);
        var tr = new Vector3(h.X, h.Y, h.Z);
        // Perpendicular to the slope, which runs along (0, size.Y, size.Z): the dot product is
        // size.Z·size.Y − size.Y·size.Z = 0. For size (2, 3, 4) this is (0, 0.8, -0.6), up and
        // towards the front.
        var slopeNormal = Vector3.Normalize(new Vector3(0, size.Z, -size.Y));
        b.Quad(fl, fr, br, bl, -Vector3.UnitY);
        b.Quad(bl, br, tr, tl, Vector3.UnitZ);
        b.Quad(fl, tl, tr, fr, slopeNormal);
        b.Triangle(fl, bl, tl, -Vector3.UnitX);
        b.Triangle(fr, tr, br, Vector3.UnitX);
        return b.Build("Wedge");
    }

    /// <summary>
    /// A flat grid in the xz plane facing up, centred on the origin, with shared vertices so that it
    /// can be deformed point by point (cells × cells quads).
    /// </summary>
    public static Mesh CreatePlane(float width, float depth, int cellsX = 1, int cellsZ = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsX, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsZ, 1);
        int nx = cellsX + 1, nz = cellsZ + 1;
        var vertices = new Vector3[nx * nz];
        var normals = new Vector3[nx * nz];
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                // Row by row, x fastest. Multiplying before dividing keeps the arithmetic in
                // float, so the integer cell counts never truncate, and the last column lands on
                // +width / 2.
                vertices[z * nx + x] = new Vector3(-width / 2 + width * x / cellsX, 0, -depth / 2 + depth * z / cellsZ);
                normals[z * nx + x] = Vector3.UnitY;
            }
        var indices = new int[cellsX * cellsZ * 6];
        int k = 0;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                // Corners of one cell: i1 is the next along x, i2 the next row along z, i3
                // diagonal to i0. With cellsX = 2 (nx = 3), cell x = 1, z = 0 has corners 1, 2, 4
                // and 5.
                int i0 = z * nx + x, i1 = i0 + 1, i2 = i0 + nx, i3 = i2 + 1;
                // Clockwise from above: (i0, i2, i3), (i0, i3, i1).
                indices[k++] = i0; indices[k++] = i2; indices[k++] = i3;
                indices[k++] = i0; indices[k++] = i3; indices[k++] = i1;
            }
        var m = new Mesh("Plane");
        // Must come first: it sizes the colours to match, filling them with white, and the two
        // setters below throw if their data does not fit the vertex count.
        m.Vertices = vertices;
        m.Normals = normals;
        m.Indices = indices;
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A faceted sphere centred on the origin.</summary>
    public static Mesh CreateSphere(float radius, int segments = 10, int rings = 6)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        // With a single ring every patch would span pole to pole, collapse to zero area and be
        // dropped, leaving an empty mesh.
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var b = new FaceBuilder();
        Vector3 P(int ring, int seg)
        {
            // phi runs from 0 at the top pole to π at the bottom one; theta goes round the y axis,
            // starting at +z.
            float phi = MathF.PI * ring / rings;
            float theta = MathF.Tau * seg / segments;
            return new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta)) * radius;
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = P(r, s);
                var c = P(r + 1, s);
                var d = P(r + 1, s + 1);
                var e = P(r, s + 1);
                var outward = Vector3.Normalize(a + c + d + e);
                // A patch touching a pole has two corners that coincide there (a and e at the top,
                // c and d at the bottom), so one triangle covers it. The defaults of 10 segments
                // and 6 rings give 10 · (1 + 4 · 2 + 1) = 100 triangles.
                if (r == 0) b.Triangle(a, c, d, outward);
                else if (r == rings - 1) b.Triangle(a, c, e, outward);
                else b.Quad(a, c, d, e, outward);
            }
        return b.Build("Sphere");
    }

    /// <summary>
    /// A mesh from a vertex list and a triangle list (templates store shapes this way). With
    /// <paramref name="flatShading"/> every triangle gets its own three vertices and its face normal.
    /// </summary>
    public static Mesh FromVertices(IReadOnlyList<Vector3> positions, IReadOnlyList<int> triangles, IReadOnlyList<Color>? colors = null, bool flatShading = true)
    {
        if (triangles.Count % 3 != 0) throw new ArgumentException("A triangle list needs a multiple of three indices.", nameof(triangles));
        if (colors is not null && colors.Count != positions.Count) throw new ArgumentException($"{colors.Count} colours for {positions.Count} vertices.", nameof(colors));
        var m = new Mesh("Mesh");
        if (flatShading)
        {
            // One vertex per index rather than per position: a quad of 4 positions and 6 indices
            // becomes 6 vertices, numbered 0 to 5 in triangle order. Positions that no triangle
            // uses drop out.
            var v = new Vector3[triangles.Count];
            var c = new Color[triangles.Count];
            var idx = new int[triangles.Count];
            for (int i = 0; i < triangles.Count; i++)
            {
                int src = triangles[i];
                // Checked here because src reads the caller's lists; the new indices are in range
                // by construction. The shared-vertex branch relies on the Indices setter for the
                // same check.
                if ((uint)src >= (uint)positions.Count) throw new ArgumentException($"Index {src} is outside the {positions.Count} vertices.", nameof(triangles));
                v[i] = positions[src];
                c[i] = colors?[src] ?? Color.White;
                idx[i] = i;
            }
            m.Vertices = v;
            m.Colors = c;
            m.Indices = idx;
        }
        else
        {
            var v = new Vector3[positions.Count];
            for (int i = 0; i < v.Length; i++) v[i] = positions[i];
            // Also sets every colour to white, which is what remains when no colours are passed.
            m.Vertices = v;
            if (colors is not null)
            {
                var c = new Color[colors.Count];
                for (int i = 0; i < c.Length; i++) c[i] = colors[i];
                m.Colors = c;
            }
            var idx = new int[triangles.Count];
            for (int i = 0; i < idx.Length; i++) idx[i] = triangles[i];
            m.Indices = idx;
        }
        // Needs vertices and indices in place. In the flat case each vertex belongs to one
        // triangle, so it gets that face's normal; otherwise the faces meeting at a vertex are
        // blended, larger ones weighing more.
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Collects flat faces, fixing each triangle's winding to face its outward direction.</summary>
    private sealed class FaceBuilder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<int> _i = new();

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            var n = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area, so anything under about
            // 5e-7 square units is skipped. Returning here also keeps a zero vector from being
            // normalised into NaN.
            if (n.LengthSquared() < 1e-12f) return; // degenerate (a pole or a zero size)
            // Swapping two corners reverses the winding, so callers may list a face's corners in
            // either direction.
            if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
            // n still belongs to the order before the swap, so the same test is true again and
            // negates it to match the new winding.
            n = Vector3.Normalize(Vector3.Dot(n, outward) < 0f ? -n : n);
            int start = _v.Count;
            _v.Add(a); _v.Add(b); _v.Add(c);
            _n.Add(n); _n.Add(n); _n.Add(n);
            _i.Add(start); _i.Add(start + 1); _i.Add(start + 2);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
        {
            // Split along the a–c diagonal, so the corners must follow the outline in order. If
            // one half has no area, the other is still kept.
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name);
            // Vertices go first so that the normals and indices pass their length and range
            // checks; colours come out white.
            m.Vertices = _v.ToArray();
            m.Normals = _n.ToArray();
            m.Indices = _i.ToArray();
            m.RecalculateBounds();
            return m;
        }
    }
}
