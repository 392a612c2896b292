using Skidspot.Engine.Mathematics;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Ads;

/// <summary>
/// The house ad's names for the theme's colours, kept for the scripts and tests that name them; interface
/// code takes its colours from <see cref="Theme"/> and builds with <see cref="Widgets"/>.
/// </summary>
public static class AdUi
{
    public static readonly Color Night = Theme.Night;
    public static readonly Color Sunshine = Theme.Sunshine;
    public static readonly Color Coral = Theme.Coral;
    public static readonly Color Teal = Theme.Teal;
    public static readonly Color Mint = Theme.Mint;
    public static readonly Color Ink = Theme.Ink;
    public static readonly Color Slate = Theme.Slate;
    public static readonly Color Asphalt = Theme.Asphalt;
    public static readonly Color Paper = Theme.Paper;
}
