using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;

namespace Skidspot.Game.Level.Themes;

/// <summary>
/// Lights the game scene for the stretch in play: sky gradient, fog, ambient, sun and the ground to the
/// horizon follow the look of the current sub-level, and while the next stretch slides into place they ease
/// with the slide itself (the level's position along the road says how far the hand-over is). A level that
/// names no theme anywhere plays in the scene's own light and keeps the scene's countryside props; one that
/// does hides them, since its themes bring their own.
/// </summary>
public sealed class ThemeController : Component
{
    public Light? m_Sun;
    /// <summary>The ground to the horizon; its renderer must not be static (it is recoloured).</summary>
    public Entity? m_Ground;
    private MeshRenderer? m_GroundRenderer;
    /// <summary>The scene's own trees and hedges, shown only for levels that name no theme.</summary>
    public Entity? m_CountrysideProps;

    private readonly EnvironmentLook m_Default = EnvironmentLook.Countryside();
    private readonly EnvironmentLook m_Current = new();
    private EnvironmentLook[] m_Looks = [];
    private Entity? m_ForLevel;
    private bool m_Standard;
    private RenderSettings? m_Settings;

    /// <summary>The look applied this frame.</summary>
    public EnvironmentLook GetLook => m_Current;

    protected override void OnStart()
    {
        m_GroundRenderer = m_Ground?.GetComponent<MeshRenderer>();
        if (m_Sun is not null)
        {
            m_Default.m_Sun = m_Sun.Color;
            m_Default.m_SunIntensity = m_Sun.Intensity;
        }
        var settings = m_Settings = RenderSettings.Current;
        m_Default.m_SkyTop = settings.SkyTopColor;
        m_Default.m_SkyHorizon = settings.SkyHorizonColor;
        m_Default.m_Fog = settings.FogColor;
        m_Default.m_FogStart = settings.FogStart;
        m_Default.m_FogEnd = settings.FogEnd;
        m_Default.m_Ambient = settings.AmbientColor;
        if (m_GroundRenderer is not null) m_Default.m_Ground = m_GroundRenderer.Material.Color;
        m_Current.CopyFrom(m_Default);
        // Screens over the level show their car in the day, whatever the hour on the road.
        settings.InterfaceAmbientColor = m_Default.m_Ambient;
        settings.InterfaceSunColor = m_Default.m_Sun * m_Default.m_SunIntensity;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (m_Settings is null) return;
        m_Settings.InterfaceAmbientColor = null;
        m_Settings.InterfaceSunColor = null;
    }

    protected override void OnLateUpdate() => Refresh();

    /// <summary>Works out the look for where the level stands now and applies it.</summary>
    public void Refresh()
    {
        var levels = LevelsController.Exists ? LevelsController.Instance : null;
        var level = levels?.GetLevel;
        if (!ReferenceEquals(level, m_ForLevel)) Collect(levels);
        if (m_Looks.Length == 0)
        {
            m_Current.CopyFrom(m_Default);
        }
        else if (!m_Standard || levels is null)
        {
            m_Current.CopyFrom(m_Looks[0]);
        }
        else
        {
            float along = -levels.Transform.Position.Z / LevelsController.SubLevelPitch;
            int last = m_Looks.Length - 1;
            int from = Math.Clamp((int)MathF.Floor(along), 0, last);
            float t = Math.Clamp(along - from, 0f, 1f);
            m_Current.Blend(m_Looks[from], m_Looks[Math.Min(from + 1, last)], t);
        }
        Apply(m_Current);
    }

    /// <summary>The look of each sub-level of the level now loaded, once per level.</summary>
    private void Collect(LevelsController? _levels)
    {
        m_ForLevel = _levels?.GetLevel;
        m_Looks = [];
        var script = _levels?.GetLevelScript;
        if (m_ForLevel is null || script is null) return;
        var rootTheme = m_ForLevel.GetComponent<ThemeScript>();
        var themes = new List<ThemeScript>();
        m_ForLevel.GetComponentsInChildren(themes, includeInactive: true);
        if (themes.Count == 0) return;
        m_CountrysideProps?.SetActive(false);

        m_Standard = script.GetLevelType == LevelType.Standart && script.GetLevelParts.Length > 0;
        if (!m_Standard)
        {
            m_Looks = [rootTheme?.GetLook ?? themes[0].GetLook];
            return;
        }
        var parts = script.GetLevelParts;
        m_Looks = new EnvironmentLook[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var own = parts[i]?.GetComponent<ThemeScript>() ?? rootTheme;
            m_Looks[i] = own?.GetLook ?? m_Default;
        }
    }

    private void Apply(EnvironmentLook _look)
    {
        var settings = RenderSettings.Current;
        settings.SkyTopColor = _look.m_SkyTop;
        settings.SkyHorizonColor = _look.m_SkyHorizon;
        settings.FogColor = _look.m_Fog;
        settings.FogStart = _look.m_FogStart;
        settings.FogEnd = _look.m_FogEnd;
        settings.AmbientColor = _look.m_Ambient;
        if (m_Sun is not null)
        {
            m_Sun.Color = _look.m_Sun;
            m_Sun.Intensity = _look.m_SunIntensity;
        }
        // A material's every change counts as an edit, so only a real change is written.
        if (m_GroundRenderer is not null && m_GroundRenderer.Material.Color != _look.m_Ground)
            m_GroundRenderer.Material.Color = _look.m_Ground;
    }
}
