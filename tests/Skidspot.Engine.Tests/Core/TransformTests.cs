/*
 * Checks the transform hierarchy: how a child's world pose follows from its parent, what
 * reparenting preserves, and how names form paths. The entities live in the runtime's active
 * scene, whose root list has to follow every change of parent.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly GameRuntime _runtime = new();
    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void Child_world_pose_follows_parent_rotation_scale_and_position()
    {
        var parent = new Entity("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new Entity("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale, rotation, then position: (0, 0, 1) doubles to (0, 0, 2), yaw 90 turns it to (2,
        // 0, 0), and the parent's position makes it (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        var a = new Entity("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        var b = new Entity("b");
        b.Transform.Position = new Vector3(-5, 0, 7);
        b.Transform.EulerAngles = new Vector3(10, 200, 30);
        // Taken before the move, since SetParent must rewrite the local pose to leave these world
        // values alone.
        var pos = a.Transform.Position;
        var fwd = a.Transform.Forward;
        a.Transform.SetParent(b.Transform);
        Near(pos, a.Transform.Position);
        Near(fwd, a.Transform.Forward);
        Assert.DoesNotContain(a, _runtime.Scenes.ActiveScene.Roots);
        // A null parent makes the entity a scene root again.
        a.Transform.SetParent(null);
        Near(pos, a.Transform.Position);
        Assert.Contains(a, _runtime.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new Entity("a");
        var b = new Entity("b", a.Transform);
        // Accepting this would close a loop, and any walk up the parents would not end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Find_walks_paths_of_names()
    {
        var a = new Entity("a");
        var b = new Entity("b", a.Transform);
        var c = new Entity("c", b.Transform);
        // Find's path is relative and leaves out the starting entity's name, while Path starts at
        // the root's own name.
        Assert.Same(c.Transform, a.Transform.Find("b/c"));
        Assert.Null(a.Transform.Find("b/x"));
        Assert.Equal("a/b/c", c.Transform.Path);
    }
}
