/*
 * Checks how a scene description is turned into render settings, a camera and a sun. ApplyLook
 * writes only the parts that were given into RenderSettings.Current, so earlier values carry over
 * from scene to scene, while Build creates the camera and sun and returns them. The first test
 * therefore depends on the order of its ApplyLook calls.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;

namespace Skidspot.Engine.Tests.Rendering;

public sealed class SceneEnvironmentTests : IDisposable
{
    private readonly GameRuntime _runtime = new();
    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Differs from both black and white, so a value kept from the first scene can be told from one
    /// written later.
    /// </summary>
    private static readonly Color Haze = new(0.8f, 0.9f, 1f);

    [Fact]
    public void A_part_left_out_keeps_what_the_previous_scene_set()
    {
        var settings = RenderSettings.Current;
        // Sets every part that the later steps check, so each has a known value to keep.
        new SceneEnvironment { Fog = new SceneFog(Haze, 10f, 50f), Sky = (Color.Black, Haze), Ambient = Haze }.ApplyLook();

        // The next scene only brightens the ambient: its fog and sky are the previous scene's.
        new SceneEnvironment { Ambient = Color.White }.ApplyLook();
        Assert.True(settings.Fog);
        Assert.Equal((Haze, 10f, 50f), (settings.FogColor, settings.FogStart, settings.FogEnd));
        Assert.Equal((Color.Black, Haze), (settings.SkyTopColor, settings.SkyHorizonColor));
        Assert.Equal(Color.White, settings.AmbientColor);

        // Fog off switches it off and leaves its colour and distances for a scene that turns it on again.
        new SceneEnvironment { Fog = SceneFog.Off }.ApplyLook();
        Assert.False(settings.Fog);
        Assert.Equal((Haze, 10f, 50f), (settings.FogColor, settings.FogStart, settings.FogEnd));
    }

    [Fact]
    public void The_camera_and_sun_are_made_as_described_and_defaults_are_a_new_cameras()
    {
        var look = new SceneEnvironment
        {
            Sun = new SceneSun(new Vector3(50f, -30f, 0f), Haze, 0.85f),
            Camera = new SceneCamera { Position = new Vector3(0f, 10f, -10f), Target = Vector3.Zero, FieldOfView = 55f, CullingMask = 3 },
        };
        var (camera, sun) = look.Build();

        Assert.Equal("Main Camera", camera.Entity.Name);
        Assert.Equal(new Vector3(0f, 10f, -10f), camera.Transform.Position);
        // The target is the origin, so the expected direction is the negated position, normalised:
        // about (0, −0.707, 0.707). A dot product above 0.999 allows roughly 2.5 degrees of error.
        var forward = Vector3.Normalize(-camera.Transform.Position);
        Assert.True(Vector3.Dot(camera.Transform.Forward, forward) > 0.999f, $"looks along {camera.Transform.Forward}");
        Assert.Equal((55f, 3), (camera.FieldOfView, camera.CullingMask));
        // Comparing with a camera made the ordinary way, not with written-out numbers, lets the
        // test follow any change to Camera's own defaults.
        var plain = new Entity("plain").AddComponent<Camera>();
        Assert.Equal((plain.NearClipPlane, plain.FarClipPlane, plain.ClearFlags, plain.BackgroundColor, plain.Orthographic),
            (camera.NearClipPlane, camera.FarClipPlane, camera.ClearFlags, camera.BackgroundColor, camera.Orthographic));

        Assert.NotNull(sun);
        Assert.Equal((Haze, 0.85f), (sun.Color, sun.Intensity));
        // A description without a sun gives null, so callers of CreateSun must allow for having no
        // light.
        Assert.Null(new SceneEnvironment().CreateSun());
    }
}
