/*
 * Checks the components that fit cameras and panels to the screen, and three small ones that turn
 * or move an entity. Each test builds bare entities, sets the screen size and the component's
 * fields, runs frames and compares the result with worked numbers. Fields are set after
 * AddComponent but before the first frame, which is when the components are expected to use them.
 * SetCanvasBounds differs: it acts as soon as it is added, so its screen size and anchors come
 * first.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;
using Skidspot.Game.Cameras;
using Skidspot.Game.Level;

namespace Skidspot.Game.Tests.Cameras;

public sealed class ScreenFittingTests : GameFixture
{
    /// <summary>
    /// The size of 10 and the angle of 60 are the values designed for 720 × 1280. A widthOrHeight
    /// of 0 keeps the design width and 1 keeps the height.
    /// </summary>
    private (Camera cam, CameraScaler scaler) MakeCamera(bool ortho, float widthOrHeight)
    {
        var e = new Entity("Main Camera");
        var cam = e.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 10f;
        cam.FieldOfView = 60f;
        var scaler = e.AddComponent<CameraScaler>();
        scaler.m_WidthOrHeight = widthOrHeight;
        return (cam, scaler);
    }

    /// <summary>
    /// The size grows by the ratio of the aspects: 10 × (720/1280) / (1080/2340) = 12.1875. 1440 ×
    /// 2560 has the design shape, so its size stays 10.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 12.1875f)]
    [InlineData(720, 1280, 10f)]
    [InlineData(1440, 2560, 10f)]
    public void Orthographic_camera_keeps_the_design_width(float w, float h, float size)
    {
        Runtime.Input.ScreenSize = new Vector2(w, h);
        var (cam, _) = MakeCamera(ortho: true, widthOrHeight: 0f);
        Frame();
        Assert.Equal(size, cam.OrthographicSize, 3);
        Assert.Equal(55f, cam.LayerCullDistances[0]);
        // Index 10 still gets 55 while 11 stays 0, which pins where the culled layers end.
        Assert.Equal(55f, cam.LayerCullDistances[10]);
        Assert.Equal(0f, cam.LayerCullDistances[11]);
    }

    [Fact]
    public void Perspective_camera_keeps_height_at_one_and_width_at_zero()
    {
        Runtime.Input.ScreenSize = new Vector2(1080, 2340);
        var (keepHeight, _) = MakeCamera(ortho: false, widthOrHeight: 1f);
        var (keepWidth, _) = MakeCamera(ortho: false, widthOrHeight: 0f);
        Frame();
        Assert.Equal(60f, keepHeight.FieldOfView, 3);
        // 60° upright on the design shape is about 36° across. Keeping that on the narrower screen
        // takes about 70° upright, hence the last check.
        float horizontal = CameraScaler.CalculateHorizontalFov(60f, 720f / 1280f);
        Assert.Equal(horizontal, CameraScaler.CalculateHorizontalFov(keepWidth.FieldOfView, 1080f / 2340f), 2);
        Assert.True(keepWidth.FieldOfView > 60f);
    }

    [Fact]
    public void Resizing_the_window_refits_the_camera()
    {
        Runtime.Input.ScreenSize = new Vector2(720, 1280);
        var (cam, _) = MakeCamera(ortho: true, widthOrHeight: 0f);
        // The first frame fits the design shape and leaves 10, so only a refit on the later size
        // change can give 12.1875.
        Frame();
        Runtime.Input.ScreenSize = new Vector2(1080, 2340);
        Frame();
        Assert.Equal(12.1875f, cam.OrthographicSize, 3);
    }

    /// <summary>
    /// One portrait and one landscape aspect, width over height, each go to the horizontal angle
    /// and back.
    /// </summary>
    [Theory]
    [InlineData(60f, 0.5625f)]
    [InlineData(45f, 1.7777f)]
    public void Field_of_view_conversions_are_inverse(float v, float aspect) =>
        Assert.Equal(v, CameraScaler.CalculateVerticalFov(CameraScaler.CalculateHorizontalFov(v, aspect), aspect), 3);

    [Fact]
    public void Canvas_bounds_stretch_the_panel_over_the_screen()
    {
        Runtime.Input.ScreenSize = new Vector2(540, 960);
        var e = new Entity("Panel");
        var rt = e.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0.3f, 0.3f);
        rt.AnchorMax = new Vector2(0.6f, 0.6f);
        // No frame is run: adding the component alone must stretch the anchors, which start at 0.3
        // and 0.6 so that the change shows.
        var bounds = e.AddComponent<SetCanvasBounds>();
        Assert.Equal(Vector2.Zero, rt.AnchorMin);
        Assert.Equal(Vector2.One, rt.AnchorMax);
        Assert.Equal(new Vector4(0, 0, 540, 960), bounds.lastSafeArea);
    }

    [Fact]
    public void Look_at_turns_towards_the_car_of_its_part_and_waits_without_one()
    {
        // The statue is a child of the part, whose m_Player is the car to look at; while that is
        // null the yaw must stay at 90.
        var part = new Entity("Part").AddComponent<LevelPart>();
        var post = new Entity("Statue", part.Transform);
        post.Transform.Position = new Vector3(0, 0, 10);
        post.Transform.EulerAngles = new Vector3(0, 90, 0);
        post.AddComponent<LookAtScript>();
        Run(1f);
        Assert.Equal(90f, post.Transform.EulerAngles.Y, 3);

        var car = new Entity("Car");
        car.Transform.Position = new Vector3(0, 0, 0); // behind the statue: yaw 180
        part.m_Player = car;
        // Five seconds give the turn time to finish, and the yaw is compared to the whole degree
        // only.
        Run(5f);
        Assert.Equal(180f, post.Transform.EulerAngles.Y, 0);
    }

    [Fact]
    public void Outline_loops_round_its_four_points_in_a_second_and_a_half()
    {
        var e = new Entity("Ring");
        var outline = e.AddComponent<OutLineScript>();
        outline.m_LocalPositions = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) };
        // Frames of 0.05 s land exactly on the corners.
        void Step(int frames) { for (int i = 0; i < frames; i++) { Runtime.Input.BeginFrame(); Runtime.RunFrame(0.05f); } }
        Step(1); // start; the sequence counts from the next frame
        // The sides do not take equal times: 5 frames (0.25 s) for the first, 10 (0.5 s) for the
        // second and 15 (0.75 s) for the last two together, 30 frames or 1.5 s a lap.
        Step(5);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), e.Transform.LocalPosition) < 1e-3f, e.Transform.LocalPosition.ToString());
        Step(10);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 1), e.Transform.LocalPosition) < 1e-3f, e.Transform.LocalPosition.ToString());
        Step(15); // a whole lap: back at the first point
        Assert.True(Vector3.Distance(Vector3.Zero, e.Transform.LocalPosition) < 1e-3f, e.Transform.LocalPosition.ToString());
        // Five frames into the second lap the ring is at the second point again, so the loop
        // restarts without a pause.
        Step(5);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), e.Transform.LocalPosition) < 1e-3f, e.Transform.LocalPosition.ToString());
    }

    [Fact]
    public void Mover_drifts_along_the_followed_forward_at_its_speed()
    {
        var guide = new Entity("Guide");
        guide.Transform.EulerAngles = new Vector3(0, 90, 0);
        var cam = new Entity("Cam");
        var mover = cam.AddComponent<CameraMover>();
        mover.m_Preview = guide;
        // A yaw of 90 turns the guide's forward from +z to +x, and one second at the default speed
        // of 5 gives (5, 0, 0). Only the guide's direction is set here.
        Run(1f);
        Assert.True(Vector3.Distance(new Vector3(5f, 0, 0), cam.Transform.Position) < 0.01f, cam.Transform.Position.ToString());
    }
}
