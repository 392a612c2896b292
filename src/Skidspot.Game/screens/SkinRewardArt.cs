using Skidspot.Engine.Content;
using Skidspot.Engine.Mathematics;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Screens;

/// <summary>
/// The reward screens' own pictures, drawn by code with the shared painters: the two backdrops, the
/// title ribbon, the video icon and a soft ellipse for the turntable. Each is made once and kept.
/// </summary>
public static class SkinRewardArt
{
    private static readonly Lazy<Sprite> s_rareBackdrop = new(() => ScreenArt.Paint("reward-backdrop-rare", 90, 160,
        (x, y) => Backdrop(x, y, Color.FromHex("#0E0B2E"), Color.FromHex("#2A1B6E"), Color.FromHex("#5B3FD9"))));
    private static readonly Lazy<Sprite> s_legendaryBackdrop = new(() => ScreenArt.Paint("reward-backdrop-legendary", 90, 160,
        (x, y) => Backdrop(x, y, Color.FromHex("#1E0714"), Color.FromHex("#5A1430"), Color.FromHex("#E0662A"))));
    private static readonly Lazy<Sprite> s_ribbon = new(() => ScreenArt.Paint("reward-ribbon", 640, 180, RibbonColor));

    /// <summary>Deep indigo with a violet glow behind the car (stretch it over the screen).</summary>
    public static Sprite RareBackdrop => s_rareBackdrop.Value;

    /// <summary>Deep wine with an ember glow behind the car (stretch it over the screen).</summary>
    public static Sprite LegendaryBackdrop => s_legendaryBackdrop.Value;

    /// <summary>A banner with folded tails, white with grey tails and folds (tint it).</summary>
    public static Sprite Ribbon => s_ribbon.Value;

    // Dark at the edges, lighter towards a glow a little above the middle, where the car turns.
    private static Color Backdrop(float _x, float _y, Color _edge, Color _mid, Color _glow)
    {
        float dx = (_x - 0.5f) * 1.1f, dy = (_y - 0.45f) * 0.62f;
        float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        float t = Math.Clamp(1f - r, 0f, 1f);
        var c = Color.Lerp(_edge, _mid, MathF.Min(1f, t * 1.6f));
        c = Color.Lerp(c, _glow, t * t * 0.55f);
        // A touch darker at the very bottom, under the buttons.
        float floor = Math.Clamp((_y - 0.8f) * 3f, 0f, 1f);
        return Color.Lerp(c, _edge, floor * 0.6f);
    }

    private static Color RibbonColor(float _x, float _y)
    {
        // The band is 0.1..0.9 wide and 0.08..0.74 high; the tails hang lower behind its ends.
        const float bandTop = 0.08f, bandBottom = 0.74f;
        const float tailTop = 0.26f, tailBottom = 0.94f;
        bool inBand = _x >= 0.1f && _x <= 0.9f && _y >= bandTop && _y <= bandBottom;
        if (inBand)
        {
            // Lit from above: a soft shade towards the lower edge and a thin highlight along the top.
            float v = (_y - bandTop) / (bandBottom - bandTop);
            float shade = 1f - v * 0.16f;
            if (v < 0.07f) shade = 1f;
            return new Color(shade, shade, shade, 1f);
        }
        // The folds: small dark triangles where the tails tuck under the band.
        float side = _x < 0.5f ? _x : 1f - _x;
        if (side >= 0.1f && side <= 0.16f && _y > bandBottom && _y <= bandBottom + (side - 0.1f) * 3f)
            return new Color(0.42f, 0.42f, 0.42f, 1f);
        // The tails, with a notch cut into their outer ends.
        if (side < 0.16f && side >= 0f && _y >= tailTop && _y <= tailBottom)
        {
            float mid = (tailTop + tailBottom) * 0.5f;
            float notch = 0.06f - MathF.Abs(_y - mid) * 0.06f / ((tailBottom - tailTop) * 0.5f);
            if (side < notch) return Color.Clear;
            return new Color(0.68f, 0.68f, 0.68f, 1f);
        }
        return Color.Clear;
    }
}
