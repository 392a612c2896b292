using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;

namespace Skidspot.EndToEnd.Tests.InterfaceCamera;

/// <summary>
/// The placement of interface models: a point laid out at a screen pixel of a camera-mode canvas
/// must show on that very pixel, at the canvas's plane distance, for any interface camera.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Lane", "Window")]
public sealed class CanvasToWorldTests : IDisposable
{
    private readonly GameRuntime _runtime = new();

    public CanvasToWorldTests() => _runtime.Input.ScreenSize = new Vector2(540, 960);

    public void Dispose() => _runtime.Dispose();

    public static TheoryData<bool, float, float, float, float> Cameras => new()
    {
        // orthographic, yaw, pitch, viewport x, viewport width
        { false, 0f, 0f, 0f, 1f },
        { false, 35f, -20f, 0f, 1f },
        { true, 0f, 0f, 0f, 1f },
        { true, -50f, 10f, 0f, 1f },
        { false, 10f, 0f, 0.5f, 0.5f }, // right half of the screen
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void CanvasPoints_ShowOnTheirOwnPixel_AtThePlaneDistance(bool orthographic, float yaw, float pitch, float viewportX, float viewportWidth)
    {
        var entity = new Entity("UICamera");
        entity.Transform.Position = new Vector3(3f, -40f, 12f);
        entity.Transform.EulerAngles = new Vector3(pitch, yaw, 0f);
        var cam = entity.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 7f;
        cam.FieldOfView = 35f;
        cam.Rect = new Vector4(viewportX, 0f, viewportWidth, 1f);
        const float plane = 100f;
        var toWorld = cam.CanvasToWorldMatrix(plane);

        foreach (var pixel in new[] { new Vector2(400, 480), new Vector2(300, 20), new Vector2(530, 900) })
        {
            var world = Vector3.Transform(new Vector3(pixel, 0f), toWorld);
            var screen = cam.WorldToScreenPoint(world);
            Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), pixel) < 0.05f, $"pixel {pixel} comes back as {screen}");
            Assert.Equal(plane, screen.Z, 2);

            // Depth in canvas pixels goes away from the camera, at the world size of a pixel on the plane.
            var deeper = Vector3.Transform(new Vector3(pixel, 10f), toWorld);
            var step = Vector3.Transform(new Vector3(pixel + Vector2.UnitX, 0f), toWorld) - world;
            Assert.Equal(plane + 10f * step.Length(), cam.WorldToScreenPoint(deeper).Z, 2);
        }
    }
}
