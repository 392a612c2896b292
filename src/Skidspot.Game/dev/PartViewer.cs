using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Scenes;
using Skidspot.Game.Scenes;

namespace Skidspot.Game.Dev;

/// <summary>
/// Development scene "PartViewer": one template from the resource folder (a part of "Rigs/", or any other)
/// alone on the grass of the game scene, framed from above at the game's angle, for authoring and for the
/// pictures in docs/LEVELS.md. The template is named by the preference "dev_part" (a script sets it with
/// `pref set dev_part string Rigs/ParkingSpot` before `scene load PartViewer`). The game scene's level,
/// trees and interface are hidden; its services stay, so parts with behaviour wake as in a level.
/// </summary>
public sealed class PartViewer : Component
{
    public const string SceneName = "PartViewer";
    public const string PartKey = "dev_part";
    public const string DefaultPart = "Rigs/ParkingSpot";

    /// <summary>How the camera looks down on the part: from behind and above, as the gameplay camera does.</summary>
    private static readonly Vector3 ViewDirection = Vector3.Normalize(new Vector3(0f, 1.6f, -0.75f));

    private const float ViewFieldOfView = 60f;
    private const float MaxDistance = 56f;

    public Entity? m_Part;

    public static void Register(SceneManager _scenes) => _scenes.Register(SceneName, Build);

    private static void Build(Scene _scene)
    {
        GameSceneBuilder.Build(_scene);
        new Entity("PartViewer").AddComponent<PartViewer>();
    }

    protected override void OnStart()
    {
        // Only the sky, the grass, the light, the services and the part stay in view.
        var runtime = GameRuntime.Current;
        foreach (var root in runtime.Scenes.ActiveScene.Roots.ToArray())
        {
            if (root == Entity || root.Name is "Main Camera" or "Sun" or "GameServices") continue;
            if (root.Name == "CameraRig")
            {
                // The camera hangs from the rig; the rig's framer would move it off the part.
                foreach (var component in root.Components) component.Enabled = false;
                continue;
            }
            if (root.Name == "Surroundings")
            {
                for (int i = 0; i < root.Transform.ChildCount; i++)
                    if (root.Transform.GetChild(i).Name != "Grass") root.Transform.GetChild(i).Entity.SetActive(false);
                continue;
            }
            root.SetActive(false);
        }

        var path = runtime.Prefs.GetString(PartKey, DefaultPart);
        var template = Resources.Load<Template>(path) ?? throw new InvalidOperationException($"PartViewer: no template \"{path}\"");
        m_Part = template.Instantiate();
        // A still picture: the game's own behaviours (movers, pick-ups, spots) and bodies stay asleep.
        foreach (var component in AllComponents(m_Part))
            if (component is RigidBody || component.GetType().Namespace?.StartsWith("Skidspot.Game", StringComparison.Ordinal) == true)
                component.Enabled = false;
        Frame(m_Part);

        if (Ads.AdsManager.Exists)
        {
            var ads = Ads.AdsManager.Instance;
            ads.SetBannerState = false;
            runtime.Ads.HideBanner(ads.BannerAdUnitId);
        }
    }

    private static List<Component> AllComponents(Entity _root)
    {
        var all = new List<Component>();
        _root.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }

    /// <summary>Points the main camera at the part's painted and built extent, the whole of it in view.</summary>
    private static void Frame(Entity _part)
    {
        var meshes = new List<PrimitiveMesh>();
        _part.GetComponentsInChildren(meshes, includeInactive: false);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var mesh in meshes)
        {
            var half = mesh.Size * 0.5f;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = mesh.Center + new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
                var world = mesh.Transform.TransformPoint(local);
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
            }
        }
        if (meshes.Count == 0) { min = new Vector3(-5f); max = new Vector3(5f); }

        var camera = Camera.Main!;
        foreach (var component in camera.Entity.Components)
            if (component is not Camera) component.Enabled = false; // the game's aim and shake would move it
        camera.FieldOfView = ViewFieldOfView;
        var target = (min + max) * 0.5f;
        float radius = MathF.Max(2f, (max - min).Length() * 0.5f);
        // The vertical field of view; pictures are taken in a landscape window, wider than high.
        float halfView = camera.FieldOfView * 0.5f * MathF.PI / 180f;
        // Beyond about 60 units the game's world camera shows nothing; large parts are framed at that much.
        float distance = MathF.Min(radius / MathF.Sin(halfView) * 0.92f, MaxDistance);
        camera.Transform.Position = target + ViewDirection * distance;
        camera.Transform.LookAt(target);
        camera.FarClipPlane = MathF.Max(camera.FarClipPlane, distance * 3f);
        RenderSettings.Current.FogStart = distance * 1.5f;
        RenderSettings.Current.FogEnd = distance * 4f;
    }
}
