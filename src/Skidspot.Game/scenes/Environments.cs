using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;

namespace Skidspot.Game.Scenes;

/// <summary>
/// The surroundings every scene is built in. Two daylights: the road's, under the gameplay camera, and
/// the studio's, the nearer and bluer one the preview scenes stand in. A scene that differs says only
/// how (<c>Environments.Studio with { Fog = ... }</c>).
/// </summary>
public static class Environments
{
    /// <summary>Everything but the interface layer: what a world camera draws.</summary>
    public const int WorldLayers = ~(1 << Layers.UI);

    public static readonly Color RoadHaze = Color.FromHex("#D8EEF7");
    public static readonly Color RoadSky = Color.FromHex("#57A8F0");
    public static readonly Color StudioHaze = Color.FromHex("#CFE6F5");
    public static readonly Color StudioSky = Color.FromHex("#4A9BEA");

    public static readonly Color RoadAmbient = new(0.46f, 0.48f, 0.56f);
    public static readonly SceneSun RoadSun = new(new Vector3(55f, -35f, 0f), new Color(1f, 0.96f, 0.86f), 0.85f);
    public static readonly SceneSun StudioSun = new(new Vector3(50f, -30f, 0f), new Color(1f, 0.95f, 0.85f), 0.85f);

    /// <summary>The game scene: the road's daylight under the gameplay camera, above and behind the car's start.</summary>
    public static readonly SceneEnvironment Road = new()
    {
        Sky = (RoadSky, RoadHaze),
        Fog = new SceneFog(RoadHaze, 45f, 140f),
        Ambient = RoadAmbient,
        Sun = RoadSun,
        Camera = new SceneCamera
        {
            Position = new Vector3(0f, 27f, -13f),
            Target = new Vector3(0f, 0f, 15f),
            FieldOfView = 58f,
            NearClip = 0.5f,
            FarClip = 220f,
            CullingMask = WorldLayers,
        },
    };

    /// <summary>The preview scenes' daylight: a short haze and a camera close over the props.</summary>
    public static readonly SceneEnvironment Studio = new()
    {
        Sky = (StudioSky, StudioHaze),
        Fog = new SceneFog(StudioHaze, 18f, 60f),
        Ambient = new Color(0.42f, 0.44f, 0.52f),
        Sun = StudioSun,
        Camera = new SceneCamera { FarClip = 200f, CullingMask = WorldLayers },
    };

    /// <summary>
    /// A screen shown on its own over the asphalt: no sky or fog of its own, the road's sun and ambient
    /// for the models on it.
    /// </summary>
    public static SceneEnvironment Backdrop(Color _background) => new()
    {
        Ambient = RoadAmbient,
        Sun = RoadSun,
        Camera = new SceneCamera { ClearFlags = CameraClearFlags.SolidColor, Background = _background, CullingMask = WorldLayers },
    };
}
