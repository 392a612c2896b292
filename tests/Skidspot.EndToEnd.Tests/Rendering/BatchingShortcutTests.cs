using System.Numerics;
using Skidspot.Desktop.Rendering;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Skidspot.EndToEnd.Tests.Rendering;

/// <summary>
/// The renderer's shortcuts that need no window to check: a small-mesh batch that keeps last frame's
/// vertices only while the same meshes come back unchanged, and undersides left out only for an eye that
/// cannot see them. (That the pictures stay the same is the window tests' part.)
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

    [Fact]
    public void Only_the_bottom_faces_of_a_box_count_as_undersides()
    {
        var box = Mesh.CreateBox(new Vector3(2, 1, 3));
        var v = box.Vertices;
        var idx = box.Indices;
        var down = new List<int>();
        for (int t = 0; t < idx.Length; t += 3)
            if (StaticBatcher.FacesDown(X(v[idx[t]]), X(v[idx[t + 1]]), X(v[idx[t + 2]]))) down.Add(t);
        Assert.Equal(2, down.Count);
        Assert.All(down, t => Assert.Equal(-0.5f, (v[idx[t]].Y + v[idx[t + 1]].Y + v[idx[t + 2]].Y) / 3f));
        // Wound the other way round, the same face's front looks up: no underside.
        int u = down[0];
        Assert.False(StaticBatcher.FacesDown(X(v[idx[u + 2]]), X(v[idx[u + 1]]), X(v[idx[u]])));
    }

    public static TheoryData<string, Vector3, bool, bool> Eyes() => new()
    {
        { "above", new Vector3(0, 12, -10), true, true },
        { "level with them", new Vector3(0, 0.5f, -10), true, false },
        { "below", new Vector3(0, -3, 0), true, false },
        // Barely above, far to the side: a face leaning by the allowed amount could face this eye.
        { "barely above, far off", new Vector3(4000, 0.5f + 0.2f, 0), true, false },
        { "orthographic", new Vector3(0, 12, -10), false, false },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void Undersides_are_left_out_only_for_an_eye_above_them(string name, Vector3 eye, bool perspective, bool hidden)
    {
        var local = Bounds.FromMinMax(new Vector3(-10, 0.5f, -10), new Vector3(10, 3, 10));
        Assert.True(hidden == StaticBatcher.UndersidesHidden(Matrix4x4.Identity, eye, perspective, local, top: 0.5f), name);
    }

    [Fact]
    public void Undersides_follow_the_anchor_and_stay_under_a_mirroring_one()
    {
        var local = Bounds.FromMinMax(new Vector3(-1, 0, -1), new Vector3(1, 1, 1));
        var eye = new Vector3(0, 5, 0);
        Assert.True(StaticBatcher.UndersidesHidden(Matrix4x4.CreateTranslation(0, 2, 0), eye, true, local, top: 0f));
        // Raised above the eye, the chunk's undersides face it.
        Assert.False(StaticBatcher.UndersidesHidden(Matrix4x4.CreateTranslation(0, 6, 0), eye, true, local, top: 0f));
        // Turned upside down, its undersides face up.
        Assert.False(StaticBatcher.UndersidesHidden(Matrix4x4.CreateRotationX(MathF.PI), eye, true, local, top: 0f));
        Assert.False(StaticBatcher.UndersidesHidden(Matrix4x4.CreateScale(1, 1, -1), eye, true, local, top: 0f));
    }

    private static XVector3 X(Vector3 v) => new(v.X, v.Y, v.Z);
}
