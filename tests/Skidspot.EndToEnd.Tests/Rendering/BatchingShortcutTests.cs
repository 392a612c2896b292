using System.Numerics;
using Skidspot.Desktop.Rendering;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Skidspot.EndToEnd.Tests.Rendering;

/// <summary>
/// The renderer's shortcuts that need no window to check: a small-mesh batch that keeps last frame's
/// vertices only while the same meshes come back unchanged, and faces left out only where the eye sees
/// their backs. (That the pictures stay the same is the window tests' part.)
/// </summary>
public sealed class BatchingShortcutTests
{
    private static readonly Matrix4x4 Left = Matrix4x4.CreateTranslation(-2, 0, 5);
    private static readonly Matrix4x4 Right = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3, 1, 4);

    /// <summary>A round of adds and its result, as the draw of a flush would see it.</summary>
    private static (VertexPositionNormalColor[] Vertices, int[] Indices, bool Same) Round(MeshBatch batch, params (Mesh Mesh, Material Material, Matrix4x4 World)[] adds)
    {
        batch.Begin(lit: true);
        foreach (var (mesh, material, world) in adds) batch.Add(mesh, material, world);
        var result = (batch.Vertices.ToArray(), batch.Indices.ToArray());
        bool same = batch.Seal();
        return (result.Item1, result.Item2, same);
    }

    public static TheoryData<string> Changes() => new() { "mesh edited", "material recoloured", "moved", "one fewer", "another mesh first", "first swapped for another size" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_batch_changes_with_whatever_changed_in_it(string change)
    {
        var box = Mesh.CreateBox(new Vector3(1, 2, 3));
        var ball = Mesh.CreateSphere(0.5f);
        var cone = Mesh.CreateCylinder(0.3f, 1f, 5);
        var red = new Material(new Color(0.9f, 0.2f, 0.1f));
        var blue = new Material(new Color(0.1f, 0.3f, 0.9f, 0.5f));
        var kept = new MeshBatch(null!);

        Assert.False(Round(kept, (box, red, Left), (ball, blue, Right)).Same);
        var again = Round(kept, (box, red, Left), (ball, blue, Right));
        Assert.True(again.Same, "the same adds a second time must keep the uploaded buffers");
        Assert.Equal(2, kept.ReusedMeshes);

        var adds = new List<(Mesh, Material, Matrix4x4)> { (box, red, Left), (ball, blue, Right) };
        switch (change)
        {
            case "mesh edited":
                var v = box.Vertices;
                v[0] += new Vector3(0, 0.5f, 0);
                box.MarkDirty();
                break;
            case "material recoloured": blue.Color = new Color(0.2f, 0.8f, 0.2f, 0.5f); break;
            case "moved": adds[1] = (ball, blue, Right * Matrix4x4.CreateTranslation(0, 0, 0.01f)); break;
            case "one fewer": adds.RemoveAt(1); break;
            // Everything after it shifts: nothing may be taken from where it lay before.
            case "another mesh first": adds.Insert(0, (cone, red, Right)); break;
            // The second is as before, but no longer where it lay.
            case "first swapped for another size": adds[0] = (cone, red, Left); break;
        }
        var changed = Round(kept, [.. adds]);
        var fresh = Round(new MeshBatch(null!) { Reuse = false }, [.. adds]);
        Assert.False(changed.Same, $"{change}: the batch must be uploaded again");
        Assert.Equal(fresh.Vertices, changed.Vertices);
        Assert.Equal(fresh.Indices, changed.Indices);
    }

    [Fact]
    public void Meshes_after_a_changed_one_are_kept_only_where_they_lie_as_before()
    {
        var a = Mesh.CreateBox(Vector3.One);
        var b = Mesh.CreateSphere(0.5f);
        var c = Mesh.CreateCylinder(0.3f, 1f, 7);
        var paint = new Material(new Color(0.6f, 0.6f, 0.2f));
        var kept = new MeshBatch(null!);
        Round(kept, (a, paint, Left), (b, paint, Right), (c, paint, Left));
        long before = kept.ReusedMeshes;
        // The first moves but keeps its size: the two after it lie where they lay and are kept.
        var moved = Round(kept, (a, paint, Right), (b, paint, Right), (c, paint, Left));
        Assert.Equal(before + 2, kept.ReusedMeshes);
        Assert.False(moved.Same);
        Assert.Equal(Round(new MeshBatch(null!), (a, paint, Right), (b, paint, Right), (c, paint, Left)).Vertices, moved.Vertices);
    }

    public static TheoryData<string, Vector3, string> Eyes() => new()
    {
        // A 2 × 1 × 3 box at the origin: the faces whose front the eye sees, by their outward axis.
        { "above and behind", new Vector3(0, 5, -6), "+y -z" },
        { "off a corner", new Vector3(4, 3, 5), "+x +y +z" },
        { "below", new Vector3(0, -4, 0), "-y" },
        // In the plane of the top: seen edge on, which the rasteriser may round either way, so kept.
        { "level with the top", new Vector3(0, 0.5f, -6), "+y -z" },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void Only_faces_turned_away_from_the_eye_are_left_out(string name, Vector3 eye, string seen)
    {
        var box = Mesh.CreateBox(new Vector3(2, 1, 3));
        var v = box.Vertices;
        var idx = box.Indices;
        var planes = new Vector4[idx.Length / 3];
        for (int t = 0; t < planes.Length; t++) planes[t] = StaticBatcher.PlaneOf(X(v[idx[t * 3]]), X(v[idx[t * 3 + 1]]), X(v[idx[t * 3 + 2]]));
        var kept = new int[idx.Length];
        int n = StaticBatcher.KeepFacing(idx, planes, 0, planes.Length, eye, box.Bounds, kept, 0);
        var faces = new SortedSet<string>();
        for (int t = 0; t < n; t++) faces.Add(Axis(box.Normals[kept[t * 3]]));
        Assert.True(string.Join(" ", faces) == string.Join(" ", new SortedSet<string>(seen.Split(' '))), $"{name}: kept {string.Join(" ", faces)}");
        Assert.Equal(2 * seen.Split(' ').Length, n);

        // The small-mesh batch leaves out the same faces, and keeps nothing of a round seen from another eye.
        var batch = new MeshBatch(null!);
        var paint = new Material(new Color(0.5f, 0.5f, 0.5f));
        batch.SetEye(eye);
        var round = Round(batch, (box, paint, Matrix4x4.Identity));
        Assert.Equal(n * 3, round.Indices.Length);
        batch.SetEye(new Vector3(0, 5, 6));
        Assert.False(Round(batch, (box, paint, Matrix4x4.Identity)).Same, $"{name}: a new eye must upload again");
    }

    private static string Axis(Vector3 normal) =>
        MathF.Abs(normal.X) > 0.5f ? (normal.X > 0 ? "+x" : "-x") : MathF.Abs(normal.Y) > 0.5f ? (normal.Y > 0 ? "+y" : "-y") : normal.Z > 0 ? "+z" : "-z";

    private static XVector3 X(Vector3 v) => new(v.X, v.Y, v.Z);
}
