/*
 * Checks that the render world follows components as they are added, switched off, switched on and
 * destroyed, and that each runtime has a separate world. No test runs a frame, so each change has
 * to reach RenderWorld within the call that makes it. RenderWorld.Current follows the newest
 * runtime, which is why the tests keep a reference to the world they started with.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;

namespace Skidspot.Engine.Tests.Rendering;

public sealed class RenderWorldTests : IDisposable
{
    private readonly GameRuntime _runtime = new();
    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void Components_are_listed_while_live_and_static_changes_bump_the_version()
    {
        var world = RenderWorld.Current;
        var e = new Entity("box");
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.CreateBox(Vector3.One);
        e.AddComponent<Light>();
        Assert.Contains(r, world.Renderers);
        Assert.NotNull(world.Sun);

        int v = world.StaticVersion;
        r.Static = true;
        Assert.True(world.StaticVersion > v, "turning static on must rebuild batches");
        // The version is read again before each change, since only an increase is promised and not
        // its size.
        v = world.StaticVersion;
        r.Material = new Material(Color.Red);
        Assert.True(world.StaticVersion > v, "a new material on a static renderer must rebuild batches");

        v = world.StaticVersion;
        // Switching the entity off takes out both the renderer and the light. Because the renderer
        // is static, its leaving must also raise the version.
        e.SetActive(false);
        Assert.DoesNotContain(r, world.Renderers);
        Assert.Null(world.Sun);
        Assert.True(world.StaticVersion > v);

        e.SetActive(true);
        Assert.Contains(r, world.Renderers);
        EngineObject.DestroyImmediate(e);
        Assert.DoesNotContain(r, world.Renderers);
    }

    [Fact]
    public void Each_runtime_has_its_own_world_and_mesh_filter_supplies_the_mesh()
    {
        var first = RenderWorld.Current;
        var e = new Entity("f");
        var filter = e.AddComponent<MeshFilter>();
        filter.Mesh = Mesh.CreateSphere(1f);
        var r = e.AddComponent<MeshRenderer>();
        Assert.Same(filter.Mesh, r.Mesh);
        // A sphere of radius 1 is 2 units high, which shows that the bounds come from the filter's
        // mesh.
        Assert.Equal(2f, r.Bounds.Size.Y, 3);

        using var other = new GameRuntime();
        Assert.NotSame(first, RenderWorld.Current);
        Assert.Empty(RenderWorld.Current.Renderers);
    }
}
