/*
 * Checks the geometry of generated meshes and the bounds maths: winding, normals, vertex
 * splitting, version changes and input validation. The closed shapes share one theory, which walks
 * their triangles and compares each stored normal with one computed from the corners. The other
 * tests use small meshes whose results can be worked out by hand.
 */
using System.Numerics;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;

namespace Skidspot.Engine.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "wedge", "sphere" };

    /// <summary>
    /// Any name without an arm of its own falls through to the sphere, so a new entry in Shapes
    /// needs an arm here or it tests the sphere again.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => Mesh.CreateBox(new Vector3(2, 1, 3)),
        "cylinder" => Mesh.CreateCylinder(0.5f, 2f, 8),
        "wedge" => Mesh.CreateWedge(new Vector3(2, 1, 3)),
        _ => Mesh.CreateSphere(1f, 8, 5),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_are_flat_faced_wound_outwards_and_bounded(string shape)
    {
        var m = Make(shape);
        Assert.True(m.IndexCount > 0 && m.IndexCount % 3 == 0);
        // Any mean of the corners lies inside these convex shapes.
        var centre = Vector3.Zero;
        // Corners that several faces repeat pull this mean towards them, which does no harm
        // because it only has to lie inside the shape.
        foreach (var v in m.Vertices) centre += v / m.VertexCount;
        for (int t = 0; t < m.IndexCount; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var pa = m.Vertices[a];
            var n = Vector3.Normalize(Vector3.Cross(m.Vertices[b] - pa, m.Vertices[c] - pa));
            // Front faces wind so that cross(b - a, c - a) points out of the shape.
            var faceCentre = (pa + m.Vertices[b] + m.Vertices[c]) / 3f;
            Assert.True(Vector3.Dot(n, faceCentre - centre) > 0f, $"{shape}: triangle {t / 3} faces inwards");
            // Flat shading: each corner carries the face's normal.
            foreach (int i in new[] { a, b, c }) Assert.True(Vector3.Dot(m.Normals[i], n) > 0.999f, $"{shape}: normal of vertex {i} is not the face's");
        }
        foreach (var v in m.Vertices) Assert.True(m.Bounds.Contains(v));
    }

    [Fact]
    public void Wedge_rises_from_the_front_to_the_back()
    {
        var m = Mesh.CreateWedge(new Vector3(2, 1, 4));
        foreach (var v in m.Vertices)
            if (v.Z < -1.99f) Assert.Equal(-0.5f, v.Y, 4); // the front edge lies on the floor
        // Depth 4 is centred on the origin, so front and back lie at z = -2 and 2, and height 1
        // spans -0.5 to 0.5. The limits leave 0.01 for rounding.
        Assert.Contains(m.Vertices, v => v.Z > 1.99f && v.Y > 0.49f);
    }

    [Fact]
    public void Writing_vertices_marks_the_mesh_dirty_and_normals_follow()
    {
        var m = Mesh.CreatePlane(2, 2, 2, 2);
        int version = m.Version;
        // The edit is made on a clone, so the mesh changes only through SetVertices, the call
        // whose effect on Version is tested.
        var v = (Vector3[])m.Vertices.Clone();
        v[4].Y = 1f; // lift the middle vertex
        m.SetVertices(v);
        Assert.True(m.Version > version);
        m.RecalculateNormals();
        m.RecalculateBounds();
        Assert.Equal(1f, m.Bounds.Max.Y, 4);
        // The ground rises from this corner towards +X and +Z, so its normal leans to -X and -Z.
        // Around the peak the slopes cancel out and the normal points straight up.
        Assert.True(m.Normals[0].X < 0 && m.Normals[0].Z < 0, $"the corner next to the peak tilts away from it: {m.Normals[0]}");
        Assert.Equal(Vector3.UnitY, m.Normals[4]);
    }

    [Fact]
    public void From_vertices_splits_faces_for_flat_shading_and_rejects_bad_lists()
    {
        var quad = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 0) };
        var tris = new[] { 0, 1, 2, 0, 2, 3 };
        var flat = Mesh.FromVertices(quad, tris, [Color.Red, Color.Red, Color.Blue, Color.Blue]);
        // Two triangles with three corners each give 6 vertices. The third comes from quad corner
        // 2, which is blue, so colours follow the split.
        Assert.Equal(6, flat.VertexCount);
        Assert.Equal(Color.Blue, flat.Colors[2]);
        Assert.All(flat.Normals, n => Assert.Equal(Vector3.UnitY, n));
        var shared = Mesh.FromVertices(quad, tris, flatShading: false);
        Assert.Equal(4, shared.VertexCount);
        // Two indices do not make a triangle, and 7 in the next call is past the last corner, 3.
        Assert.Throws<ArgumentException>(() => Mesh.FromVertices(quad, [0, 1]));
        Assert.Throws<ArgumentException>(() => Mesh.FromVertices(quad, [0, 1, 7]));
    }

    [Fact]
    public void Bounds_transform_covers_the_rotated_box()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        // System.Numerics applies the left matrix first, so the box turns in place and then moves.
        // Swapped, the offset of 10 would be rotated as well and the centre would not be at x =
        // 10.
        var m = Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(10, 0, 0);
        var t = b.Transform(m);
        Assert.Equal(10f, t.Center.X, 4);
        // A half-width of 1 turned by 45 degrees reaches cos 45° + sin 45° ≈ 1.414 along X; the
        // height is untouched by a turn about Y.
        Assert.Equal(MathF.Sqrt(2), t.Extents.X, 3);
        Assert.Equal(1f, t.Extents.Y, 4);
    }
}
