using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Rendering;

/// <summary>Scene-wide look: ambient light, distance fog and the sky gradient behind everything.</summary>
public sealed class RenderSettings
{
    /// <summary>The settings of the current runtime.</summary>
    public static RenderSettings Current => RenderWorld.Current.Settings;

    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.55f);

    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);
    public float FogStart { get; set; } = 30f;
    public float FogEnd { get; set; } = 90f;

    /// <summary>Sky colour at the top of the screen.</summary>
    public Color SkyTopColor { get; set; } = new(0.36f, 0.62f, 0.92f);

    /// <summary>Sky colour at the bottom of the screen (the horizon haze).</summary>
    public Color SkyHorizonColor { get; set; } = new(0.78f, 0.88f, 0.97f);

    /// <summary>
    /// Ambient light for the models of interface cameras (a screen's car on its podium); null: the scene's.
    /// Lets a screen keep its daylight over a night scene.
    /// </summary>
    public Color? InterfaceAmbientColor { get; set; }

    /// <summary>The sun's colour times its intensity for interface cameras' models; null: the scene's sun.</summary>
    public Color? InterfaceSunColor { get; set; }
}
