using Microsoft.Xna.Framework;

namespace Skidspot.Desktop;

/// <summary>
/// Where the game sits in the window. Skidspot is a portrait game laid out for 9:16: a window wider than
/// that (a desktop screen, F11) shows it in a centred portrait column, and one taller than 2:5 in a
/// centred band, with a backdrop around it. Everything the game knows as "the screen" (input, layout,
/// cameras, automation fractions) is this rectangle; only the host sees the window around it.
/// </summary>
public static class PlayArea
{
    /// <summary>Widest shape shown whole: the 720 × 1280 the interface is laid out for.</summary>
    public const float MaxAspect = 9f / 16f;

    /// <summary>Narrowest shape shown whole; tall phones are about 0.46.</summary>
    public const float MinAspect = 0.4f;

    /// <summary>The play rectangle in window pixels from the top-left corner.</summary>
    public static Rectangle Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Rectangle(0, 0, Math.Max(0, windowWidth), Math.Max(0, windowHeight));
        float aspect = (float)windowWidth / windowHeight;
        if (aspect > MaxAspect + 1e-4f)
        {
            int w = Math.Min(windowWidth, (int)MathF.Round(windowHeight * MaxAspect));
            return new Rectangle((windowWidth - w) / 2, 0, w, windowHeight);
        }
        if (aspect < MinAspect - 1e-4f)
        {
            int h = Math.Min(windowHeight, (int)MathF.Round(windowWidth / MinAspect));
            return new Rectangle(0, (windowHeight - h) / 2, windowWidth, h);
        }
        return new Rectangle(0, 0, windowWidth, windowHeight);
    }
}
