using Skidspot.Engine.Core;

namespace Skidspot.Game.Level.Themes;

/// <summary>The root of a theme template under "Themes/": its looks. The template's children are its scenery.</summary>
public sealed class ThemeLook : Component
{
    public EnvironmentLook m_Look = new();

    /// <summary>The theme after dark; without one a night is derived from the day.</summary>
    public EnvironmentLook? m_NightLook;
}
