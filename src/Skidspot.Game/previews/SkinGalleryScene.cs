using System.Globalization;
using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Scenes;
using Skidspot.Engine.Services;
using Skidspot.Game.Core;
using Skidspot.Game.Scenes;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Previews;

/// <summary>
/// Development scenes for the skin content. "SkinGallery" parks all 36 cars in a grid for a look at the
/// whole range at once. "SkinIcon" shows one skin or trail, named by the preference
/// <see cref="IconItemKey"/>, the way the shop icons are shot: a skin in a three-quarter view over a plain
/// background whose colour follows <see cref="IconBackgroundKey"/> ("black" or "white", so a tool can
/// recover transparency from two shots), a trail laid by a wheel running in a circle on a patch of road.
/// </summary>
public static class SkinGalleryScene
{
    public const string Name = "SkinGallery";
    public const string IconName = "SkinIcon";
    public const string IconItemKey = "Dev_IconItem";
    public const string IconBackgroundKey = "Dev_IconBackground";
    public const int Columns = 6;
    public const float ColumnSpacing = 2.9f;
    public const float RowSpacing = 4.6f;

    public static void Register(SceneManager _scenes)
    {
        _scenes.Register(Name, BuildGallery);
        _scenes.Register(IconName, BuildIcon);
    }

    public static void BuildGallery(Scene _scene)
    {
        Lighting();

        int rows = (Constants.PlayerPref_SkinsCount + Columns - 1) / Columns;
        var centre = new Vector3(-(Columns - 1) * ColumnSpacing * 0.5f, 0f, (rows - 1) * RowSpacing * 0.5f);
        new SceneEnvironment
        {
            Camera = new SceneCamera
            {
                Position = centre + new Vector3(0f, 20f, 24f),
                Target = centre,
                OrthographicSize = 15.4f,
                NearClip = 1f,
                FarClip = 200f,
                ClearFlags = CameraClearFlags.SolidColor,
                Background = Color.FromHex("#DCE6EE"),
            },
        }.CreateCamera();

        Slab("Floor", centre + new Vector3(0f, -0.05f, 0f), new Vector3(60f, 0.1f, 60f), Color.FromHex("#E6EDF3"));
        for (int n = 1; n <= Constants.PlayerPref_SkinsCount; n++)
        {
            int i = n - 1;
            // Skin 1 at the top left: the camera looks along -z, so screen right is -x.
            var spot = new Vector3(-(i % Columns) * ColumnSpacing, 0f, (i / Columns) * RowSpacing);
            Slab("Pad", spot + new Vector3(0f, 0.005f, 0f), new Vector3(2.7f, 0.01f, 4.3f), PadColor(n));
            var car = Resources.Load<Template>("Skins/" + SkinsCatalogue.SkinPrefix + n.ToString(CultureInfo.InvariantCulture));
            if (car is null) continue;
            var clone = car.Instantiate();
            clone.Transform.Position = spot + new Vector3(0f, 0.5f, 0f);
            clone.Transform.EulerAngles = new Vector3(0f, -35f, 0f);
        }
    }

    public static void BuildIcon(Scene _scene)
    {
        Lighting();
        string id = Prefs.GetString(IconItemKey, "Skin_1");
        bool trail = id.StartsWith(SkinsCatalogue.TrailPrefix, StringComparison.Ordinal);

        var cameraEntity = new SceneEnvironment
        {
            Camera = new SceneCamera { FieldOfView = 30f, FarClip = 100f, ClearFlags = CameraClearFlags.SolidColor },
        }.CreateCamera().Entity;
        cameraEntity.AddComponent<IconBackdrop>();

        if (trail)
        {
            cameraEntity.Transform.Position = new Vector3(0f, 10.5f, -8.4f);
            cameraEntity.Transform.LookAt(new Vector3(0f, 0.2f, 0f));
            Slab("Road", new Vector3(0f, -0.05f, 0f), new Vector3(12f, 0.1f, 12f), Color.FromHex("#4E5563"));
            var template = Resources.Load<Template>("Trails/" + id);
            var wheel = new Entity("Wheel");
            var tyre = new Entity("Tyre", wheel.Transform);
            tyre.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            var mesh = tyre.AddComponent<PrimitiveMesh>();
            mesh.Shape = PrimitiveShape.Cylinder;
            mesh.Size = new Vector3(0.58f, 0.26f, 0f);
            mesh.Segments = 14;
            mesh.Color = Color.FromHex("#1E2126");
            wheel.AddComponent<IconCircle>();
            var effect = template?.Instantiate(wheel.Transform);
            if (effect is not null)
            {
                // A real wheel spins for seconds; the icon gets there in one lap with a denser stream.
                var particles = new List<ParticleSystem>();
                effect.GetComponentsInChildren(particles, includeInactive: true);
                foreach (var p in particles)
                {
                    p.MaxParticles *= 3;
                    p.EmissionRate *= 3f;
                }
            }
            return;
        }

        cameraEntity.Transform.Position = new Vector3(10.4f, 7.6f, 13.8f);
        cameraEntity.Transform.LookAt(new Vector3(0f, 0.05f, 0f));
        var skin = Resources.Load<Template>("Skins/" + id);
        var car = skin?.Instantiate();
        if (car is not null) car.Transform.Position = new Vector3(0f, 0.5f, 0f);
    }

    private static Color PadColor(int _number) => _number switch
    {
        <= 12 => Color.FromHex("#C9D3DC"),
        <= 18 => Color.FromHex("#B9DDF0"),
        <= 30 => Color.FromHex("#D6C8F0"),
        _ => Color.FromHex("#F3DFA0"),
    };

    // Even daylight with no haze, so every icon is lit alike.
    private static readonly SceneEnvironment IconLight = new()
    {
        Fog = SceneFog.Off,
        Ambient = new Color(0.5f, 0.52f, 0.6f),
        Sun = new SceneSun(Environments.StudioSun.Angles, new Color(1f, 0.96f, 0.9f), 0.85f),
    };

    private static void Lighting()
    {
        IconLight.ApplyLook();
        IconLight.CreateSun();
    }

    private static void Slab(string _name, Vector3 _position, Vector3 _size, Color _color)
    {
        var e = new Entity(_name);
        e.Transform.Position = _position;
        var mesh = e.AddComponent<PrimitiveMesh>();
        mesh.Shape = PrimitiveShape.Box;
        mesh.Size = _size;
        mesh.Color = _color;
        mesh.Static = true;
    }
}

/// <summary>Keeps the icon camera's background at the colour the icon script asks for.</summary>
public sealed class IconBackdrop : Component
{
    private Camera? m_Camera;

    protected override void OnCreate() => m_Camera = GetComponent<Camera>();

    protected override void OnUpdate()
    {
        if (m_Camera is null) return;
        bool white = Prefs.GetString(SkinGalleryScene.IconBackgroundKey, "black") == "white";
        m_Camera.BackgroundColor = white ? Color.White : Color.Black;
    }
}

/// <summary>Runs a wheel round a circle on the road, so a trail shows both its particles and its mark.</summary>
public sealed class IconCircle : Component
{
    public float m_Radius = 1.3f;
    public float m_Speed = 2.6f;
    private float m_Angle;

    protected override void OnUpdate()
    {
        m_Angle += m_Speed * Time.DeltaTime;
        float s = MathF.Sin(m_Angle), c = MathF.Cos(m_Angle);
        Transform.Position = new Vector3(c * m_Radius, 0.25f, s * m_Radius);
        // Heading along the circle (its tangent), as a wheel rolling round it would face.
        Transform.LookAt(Transform.Position + new Vector3(-s, 0f, c));
    }
}
