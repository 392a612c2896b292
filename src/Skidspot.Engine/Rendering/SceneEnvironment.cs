using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Rendering;

/// <summary>
/// What a scene stands in: the sky gradient, the distance fog, the ambient light, the sun and the main
/// camera. A scene builder describes its surroundings once and calls <see cref="ApplyLook"/>,
/// <see cref="CreateCamera"/> and <see cref="CreateSun"/> in the order it wants its entities. The render
/// settings live as long as the runtime, so a part left null is not written: the scene keeps what the
/// previous one left there.
/// </summary>
public sealed record SceneEnvironment
{
    /// <summary>Sky colour at the top and at the horizon; null leaves the sky as it is.</summary>
    public (Color Top, Color Horizon)? Sky { get; init; }

    /// <summary>Distance fog; null leaves it as it is, <see cref="SceneFog.Off"/> switches it off.</summary>
    public SceneFog? Fog { get; init; }

    /// <summary>Ambient light; null leaves it as it is.</summary>
    public Color? Ambient { get; init; }

    /// <summary>The directional light; null: <see cref="CreateSun"/> makes none.</summary>
    public SceneSun? Sun { get; init; }

    /// <summary>The main camera's placement and lens.</summary>
    public SceneCamera Camera { get; init; } = new();

    /// <summary>Writes the sky, fog and ambient light into the runtime's render settings.</summary>
    public void ApplyLook()
    {
        var settings = RenderSettings.Current;
        if (Fog is { } fog)
        {
            settings.Fog = fog.Enabled;
            if (fog.Enabled)
            {
                settings.FogColor = fog.Color;
                settings.FogStart = fog.Start;
                settings.FogEnd = fog.End;
            }
        }
        if (Ambient is { } ambient) settings.AmbientColor = ambient;
        if (Sky is { } sky)
        {
            settings.SkyTopColor = sky.Top;
            settings.SkyHorizonColor = sky.Horizon;
        }
    }

    /// <summary>The main camera, placed and looking as <see cref="Camera"/> says.</summary>
    public Camera CreateCamera(string _name = "Main Camera", Transform? _parent = null)
    {
        var entity = new Entity(_name, _parent);
        var c = Camera;
        if (c.Position is { } position) entity.Transform.Position = position;
        if (c.Target is { } target) entity.Transform.LookAt(target);
        var camera = entity.AddComponent<Camera>();
        camera.FieldOfView = c.FieldOfView;
        camera.NearClipPlane = c.NearClip;
        camera.FarClipPlane = c.FarClip;
        camera.ClearFlags = c.ClearFlags;
        if (c.Background is { } background) camera.BackgroundColor = background;
        if (c.OrthographicSize is { } size)
        {
            camera.Orthographic = true;
            camera.OrthographicSize = size;
        }
        camera.CullingMask = c.CullingMask;
        return camera;
    }

    /// <summary>The sun, or null when this environment has none.</summary>
    public Light? CreateSun(string _name = "Sun", Transform? _parent = null)
    {
        if (Sun is not { } sun) return null;
        var entity = new Entity(_name, _parent);
        entity.Transform.EulerAngles = sun.Angles;
        var light = entity.AddComponent<Light>();
        light.Color = sun.Color;
        light.Intensity = sun.Intensity;
        return light;
    }

    /// <summary>Look, camera and sun, in that order.</summary>
    public (Camera Camera, Light? Sun) Build()
    {
        ApplyLook();
        var camera = CreateCamera();
        return (camera, CreateSun());
    }
}

/// <summary>Distance fog: on from <see cref="Start"/> to fully fogged at <see cref="End"/>, or off.</summary>
public readonly record struct SceneFog(Color Color, float Start, float End)
{
    public bool Enabled { get; init; } = true;

    /// <summary>No fog (the fog colour and distances are left as they are).</summary>
    public static SceneFog Off => new(default, 0f, 0f) { Enabled = false };
}

/// <summary>The directional light: its angles (degrees), colour and intensity.</summary>
public readonly record struct SceneSun(Vector3 Angles, Color Color, float Intensity);

/// <summary>
/// The main camera's placement and lens. The defaults are a new <see cref="Rendering.Camera"/>'s, and a
/// null position or target leaves the camera's transform as it is.
/// </summary>
public sealed record SceneCamera
{
    public Vector3? Position { get; init; }
    public Vector3? Target { get; init; }
    public float FieldOfView { get; init; } = 60f;
    public float NearClip { get; init; } = 0.3f;
    public float FarClip { get; init; } = 1000f;
    public CameraClearFlags ClearFlags { get; init; } = CameraClearFlags.Skybox;
    public Color? Background { get; init; }
    public int CullingMask { get; init; } = -1;

    /// <summary>Set: an orthographic camera this many units high (half the view, as the camera counts it).</summary>
    public float? OrthographicSize { get; init; }
}
