/*
 * Checks the camera's conversions between world, screen and viewport, along with its culling
 * distances, its frustum and the choice of the main camera. MakeCamera sets the screen size on the
 * runtime's input and then adds a camera to a new entity, so the expected pixels follow from the
 * size a test passes in. The runtime lives for one test case and is disposed after it.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;

namespace Skidspot.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly GameRuntime _runtime = new();
    public void Dispose() => _runtime.Dispose();

    private Camera MakeCamera(int width = 540, int height = 960)
    {
        _runtime.Input.ScreenSize = new Vector2(width, height);
        var e = new Entity("cam");
        return e.AddComponent<Camera>();
    }

    [Fact]
    public void World_axes_appear_x_right_y_up_z_into_the_screen()
    {
        var cam = MakeCamera();
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        // A point straight ahead lands on the middle of the 540 by 960 screen, and z carries its
        // depth in world units, not a normalised value.
        Near(new Vector3(270, 480, 10), centre, 1e-2f);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.True(right.X > centre.X + 1, "+x must be to the right");
        Assert.True(up.Y > centre.Y + 1, "+y must be up (screen y counts from the bottom)");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0, "points behind the camera have negative z");
    }

    [Theory]
    [InlineData(false, 540, 960)]
    [InlineData(true, 540, 960)]
    [InlineData(false, 1280, 720)]
    public void Screen_point_to_ray_and_world_to_screen_agree(bool orthographic, int width, int height)
    {
        var cam = MakeCamera(width, height);
        cam.Orthographic = orthographic;
        cam.Transform.Position = new Vector3(2, 8, -6);
        cam.Transform.LookAt(new Vector3(0, 0, 5));
        // Two points near opposite corners and the centre are tried, since an error in scale or a
        // flipped axis can cancel out at the centre.
        foreach (var screen in new[] { new Vector2(10, 20), new Vector2(width / 2f, height / 2f), new Vector2(width - 5, height - 40) })
        {
            var ray = cam.ScreenPointToRay(screen);
            var onRay = ray.GetPoint(12f);
            var back = cam.WorldToScreenPoint(onRay);
            Assert.True(Vector2.Distance(screen, new Vector2(back.X, back.Y)) < 0.05f, $"{screen} came back as {back}");
            // Here 7 is the depth in front of the camera, whereas the 12 above is a length along
            // the ray; away from the centre of a perspective view the two differ.
            var world = cam.ScreenToWorldPoint(new Vector3(screen, 7f));
            Assert.Equal(7f, cam.WorldToScreenPoint(world).Z, 2);
        }
    }

    [Fact]
    public void Viewport_points_are_fractions_of_the_camera_rectangle()
    {
        var cam = MakeCamera(1000, 500);
        Assert.Equal(2f, cam.Aspect, 4);
        Near(new Vector3(0.5f, 0.5f, 3f), cam.ScreenToViewportPoint(new Vector3(500, 250, 3)), 1e-4f);
        // The right half of a 1000 by 500 screen is 500 by 500 pixels, hence aspect 1. Pixel x =
        // 500 is now its left edge, viewport 0, and the middle maps back to 500 + 0.5 × 500 = 750.
        cam.Rect = new Vector4(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(1f, cam.Aspect, 4);
        Near(new Vector3(0f, 1f, 0f), cam.ScreenToViewportPoint(new Vector3(500, 500, 0)), 1e-4f);
        Near(new Vector3(750, 250, 0), cam.ViewportToScreenPoint(new Vector3(0.5f, 0.5f, 0)), 1e-3f);
    }

    [Fact]
    public void Orthographic_size_is_half_the_visible_height()
    {
        var cam = MakeCamera(540, 960);
        cam.Orthographic = true;
        cam.OrthographicSize = 4f;
        // Size 4 shows 8 units over 960 pixels, 120 pixels per unit, so y = 4 lies 480 above the
        // centre, right at the top edge.
        var top = cam.WorldToScreenPoint(new Vector3(0, 4, 10));
        var bottom = cam.WorldToScreenPoint(new Vector3(0, -4, 10));
        Assert.Equal(960f, top.Y, 1);
        Assert.Equal(0f, bottom.Y, 1);
    }

    [Fact]
    public void Layer_cull_distances_fall_back_to_the_far_plane()
    {
        var cam = MakeCamera();
        cam.FarClipPlane = 300f;
        var table = new float[32];
        for (int i = 0; i <= 10; i++) table[i] = 55f;
        cam.LayerCullDistances = table;
        table[3] = 1f; // the camera kept its own copy
        Assert.Equal(55f, cam.CullDistanceFor(3));
        // Entry 11 was left at 0, which stands for no limit of its own, and 99 lies outside the
        // table; both give the far plane and neither throws.
        Assert.Equal(300f, cam.CullDistanceFor(11));
        Assert.Equal(300f, cam.CullDistanceFor(99));
    }

    [Fact]
    public void Frustum_keeps_boxes_in_view_and_drops_those_behind_or_aside()
    {
        var cam = MakeCamera();
        // The camera sits at the origin looking along +Z, so the boxes below are in view, behind
        // it, off to the side, beyond the far plane and around it.
        var f = Frustum.FromViewProjection(cam.ViewProjectionMatrix);
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, -10), Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(50, 0, 10), Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, 5000), Vector3.One)));
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 0), new Vector3(100, 100, 100))), "a box around the camera is visible");
    }

    [Fact]
    public void Main_is_the_live_camera_that_draws_first()
    {
        var a = MakeCamera();
        a.Depth = 2;
        var b = new Entity("b").AddComponent<Camera>();
        b.Depth = -1;
        // The lower depth wins although this camera was created second, so creation order cannot
        // explain the result. Once its entity is inactive, the other camera takes over.
        Assert.Same(b, Camera.Main);
        b.Entity.SetActive(false);
        Assert.Same(a, Camera.Main);
    }
}
