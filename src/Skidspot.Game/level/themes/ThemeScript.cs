using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Game.Objects;
using Skidspot.Game.Parking;

namespace Skidspot.Game.Level.Themes;

/// <summary>
/// Names the theme a sub-level (or, on a level's root, every sub-level without its own) is played in.
/// When the level is cloned it lays the theme's scenery under each stretch it governs; when play starts it
/// paints their kerbs and tarmac in the theme's colours and, on a night look, makes bays and coins glow and
/// puts a pool of light under every lamp. The look itself (sky, fog, sun, ground) is applied by
/// <see cref="ThemeController"/> while the stretch is in play.
/// </summary>
public sealed class ThemeScript : Component
{
    public const string ThemesFolder = "Themes/";

    /// <summary>The theme's template: its look on the root, its scenery as children. Null: countryside light, no scenery.</summary>
    public Template? m_Theme;

    /// <summary>Play the theme at night: its own night look if it has one, otherwise one derived from its day.</summary>
    public bool m_Night;

    /// <summary>A look of this sub-level's own, instead of the theme's.</summary>
    public EnvironmentLook? m_Look;

    /// <summary>
    /// What the place is called where the look is the sub-level's own and no theme names it ("open sea"): the
    /// tools' tables show it. A theme's stretches go by the theme's name.
    /// </summary>
    public string m_Place = "";

    /// <summary>Lamp pools: the diameter of the lit disc on the ground under each lamp's bulb.</summary>
    public float m_PoolSize = 8f;

    [NonSerialized] private EnvironmentLook? m_Resolved;
    [NonSerialized] private bool m_Laid;

    /// <summary>
    /// What a player sees the stretches as, for the tools' tables: the theme's name ("Port", "Port (night)"),
    /// or the place of a look of their own.
    /// </summary>
    public string Describe()
    {
        string name = m_Theme is not null ? m_Theme.Path[(m_Theme.Path.LastIndexOf('/') + 1)..]
            : m_Place.Length > 0 ? m_Place
            : m_Look is not null ? "own look" : "Countryside";
        return m_Night && !name.StartsWith("Night", StringComparison.Ordinal) ? name + " (night)" : name;
    }

    /// <summary>The look of the stretches this names.</summary>
    public EnvironmentLook GetLook => m_Resolved ??= Resolve();

    private EnvironmentLook Resolve()
    {
        if (m_Look is not null) return m_Look;
        var theme = m_Theme?.Prototype.GetComponent<ThemeLook>();
        if (theme is null) return m_Night ? EnvironmentLook.Countryside().AtNight() : EnvironmentLook.Countryside();
        if (!m_Night) return theme.m_Look;
        return theme.m_NightLook ?? theme.m_Look.AtNight();
    }

    protected override void OnCreate()
    {
        if (m_Laid || m_Theme is null) return;
        m_Laid = true;
        foreach (var stretch in Stretches())
        {
            // The stretch's own surfaces, found before the scenery adds any: a wide or L-shaped lot keeps
            // the theme's props off its tarmac.
            var surfaces = SceneryClearance.SurfacesOf(stretch);
            var scenery = m_Theme.Instantiate(stretch.Transform);
            scenery.Transform.LocalPosition = Vector3.Zero;
            SceneryClearance.Clear(stretch, scenery, surfaces);
        }
    }

    protected override void OnStart()
    {
        var look = GetLook;
        foreach (var stretch in Stretches()) Paint(stretch, look);
    }

    /// <summary>
    /// The entities this theme dresses: its own, or on a standard level's root every sub-level that names
    /// no theme of its own.
    /// </summary>
    public List<Entity> Stretches()
    {
        var result = new List<Entity>();
        var level = GetComponent<LevelScript>();
        if (level is not null && level.GetLevelType == LevelType.Standart && level.GetLevelParts.Length > 0)
        {
            foreach (var part in level.GetLevelParts)
                if (part is not null && part.GetComponent<ThemeScript>() is null) result.Add(part.Entity);
        }
        else result.Add(Entity);
        return result;
    }

    /// <summary>Kerbs, tarmac, and the night's glow on bays, coins and lamps of one stretch.</summary>
    private void Paint(Entity _stretch, EnvironmentLook _look)
    {
        if (_look.m_KerbA.A > 0f || _look.m_KerbB.A > 0f)
        {
            var borders = new List<BorderScript>();
            _stretch.GetComponentsInChildren(borders, includeInactive: true);
            foreach (var border in borders)
            {
                int stripe = 0;
                for (int i = 0; i < border.Transform.ChildCount; i++)
                {
                    var child = border.Transform.GetChild(i);
                    if (child.Entity.Name != "Kerb") continue;
                    var colour = stripe++ % 2 == 0 ? _look.m_KerbA : _look.m_KerbB;
                    var renderer = child.Entity.GetComponent<MeshRenderer>();
                    if (renderer is not null && colour.A > 0f) renderer.Material.Color = colour;
                }
            }
        }

        var renderers = new List<MeshRenderer>();
        if (_look.m_Road.A > 0f)
        {
            _stretch.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers)
                if (r.Entity.Name == "Asphalt") r.Material.Color = _look.m_Road;
        }

        if (_look.m_Glow <= 0f) return;
        var spots = new List<ParckingScript>();
        _stretch.GetComponentsInChildren(spots, includeInactive: true);
        foreach (var spot in spots) Glow(spot.Entity, _look.m_Glow, renderers);
        var pickUps = new List<PickUpObjectScript>();
        _stretch.GetComponentsInChildren(pickUps, includeInactive: true);
        foreach (var pickUp in pickUps) Glow(pickUp.Entity, _look.m_Glow, renderers);
        var lamps = new List<LampPostScript>();
        _stretch.GetComponentsInChildren(lamps, includeInactive: true);
        foreach (var lamp in lamps) AddPool(lamp, _look.m_Glow);
    }

    /// <summary>Surfaces of a bay or a coin give off most of their own colour, so they read on a dark road.</summary>
    private static void Glow(Entity _root, float _glow, List<MeshRenderer> _scratch)
    {
        _scratch.Clear();
        _root.GetComponentsInChildren(_scratch, includeInactive: true);
        foreach (var r in _scratch)
        {
            var c = r.Material.Color;
            var e = r.Material.Emission;
            float k = 0.75f * _glow;
            r.Material.Emission = new Color(MathF.Max(e.R, c.R * k), MathF.Max(e.G, c.G * k), MathF.Max(e.B, c.B * k));
        }
    }

    /// <summary>
    /// A pool of warm light on the ground under the lamp's bulb, made part of the lamp's light so that the
    /// knock that puts the bulb out puts the pool out with it. A lamp that already has one keeps it.
    /// </summary>
    private void AddPool(LampPostScript _lamp, float _glow)
    {
        var light = _lamp.m_LightObject;
        if (light is null) return;
        for (int i = 0; i < light.Transform.ChildCount; i++)
            if (light.Transform.GetChild(i).Entity.Name == LampPool.PoolName) return;
        float groundY = _lamp.Transform.Position.Y;
        var bulb = light.Transform.Position;
        LampPool.Build(light, new Vector3(bulb.X, groundY, bulb.Z), m_PoolSize, _glow);
    }
}
