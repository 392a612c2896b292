using Skidspot.Engine.Content;
using Skidspot.Engine.Mathematics;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Screens;

/// <summary>
/// The daily gift's own pictures, drawn by code with the shared painters: a wrapped present with a bow,
/// a tick, and the shaded faces of the day cards. Each is made once and kept.
/// </summary>
public static class DailyGiftArt
{
    /// <summary>Size of a day card in reference pixels; the card faces are painted at this size.</summary>
    public const int CardWidth = 196;
    public const int CardHeight = 194;
    public const float CardRadius = 28f;

    private static readonly Lazy<Sprite> s_gift = new(() => ScreenArt.Paint("daily-gift", 192, 192, GiftColor));
    private static readonly Lazy<Sprite> s_tick = new(() => ScreenArt.Mask("daily-tick", 128, TickInside));
    private static readonly Lazy<Sprite> s_card = new(() => ScreenArt.Paint("daily-card", CardWidth, CardHeight, CardShade));
    private static readonly Lazy<Sprite> s_cardRim = new(() => ScreenArt.Paint("daily-card-rim", CardWidth, CardHeight, RimColor));

    /// <summary>A red present with a gold ribbon and bow, in its own colours (tint white).</summary>
    public static Sprite Gift => s_gift.Value;

    /// <summary>A bold tick, white (tint it).</summary>
    public static Sprite Tick => s_tick.Value;

    /// <summary>A card face lit from above: white at the top to a light grey at the bottom, with a bright top edge (tint it).</summary>
    public static Sprite Card => s_card.Value;

    /// <summary>The outline of a card, a few pixels thick, white (tint it).</summary>
    public static Sprite CardRim => s_cardRim.Value;

    private static float CardDistance(float _x, float _y)
    {
        // Signed distance in pixels to the card's rounded outline (negative inside).
        float px = _x * CardWidth, py = _y * CardHeight;
        float hx = CardWidth / 2f - CardRadius, hy = CardHeight / 2f - CardRadius;
        float qx = MathF.Abs(px - CardWidth / 2f) - hx, qy = MathF.Abs(py - CardHeight / 2f) - hy;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - CardRadius;
    }

    private static Color CardShade(float _x, float _y)
    {
        float d = CardDistance(_x, _y);
        if (d > 0f) return Color.Clear;
        float shade = 1f - _y * 0.22f;
        // A thin light line just inside the top edge, a slightly deeper lip along the bottom.
        if (d > -5f && _y < 0.5f) shade = MathF.Min(1f, shade + 0.12f);
        if (_y > 0.9f && d > -9f) shade -= 0.1f;
        return new Color(shade, shade, shade, 1f);
    }

    private static Color RimColor(float _x, float _y)
    {
        float d = CardDistance(_x, _y);
        return d <= 0f && d > -6f ? Color.White : Color.Clear;
    }

    private static bool TickInside(float _x, float _y)
    {
        // Two thick strokes: a short one down to the corner, a long one up to the right.
        return Segment(_x, _y, 0.2f, 0.52f, 0.42f, 0.74f) < 0.085f || Segment(_x, _y, 0.42f, 0.74f, 0.82f, 0.28f) < 0.085f;
    }

    private static float Segment(float _x, float _y, float _ax, float _ay, float _bx, float _by)
    {
        float vx = _bx - _ax, vy = _by - _ay;
        float t = Math.Clamp(((_x - _ax) * vx + (_y - _ay) * vy) / (vx * vx + vy * vy), 0f, 1f);
        float dx = _x - (_ax + vx * t), dy = _y - (_ay + vy * t);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static Color GiftColor(float _x, float _y)
    {
        // The bow: two loops above the lid, and the knot between them.
        float lx = (_x - 0.36f) / 0.15f, ly = (_y - 0.2f) / 0.1f;
        float rx = (_x - 0.64f) / 0.15f, ry = (_y - 0.2f) / 0.1f;
        bool leftLoop = lx * lx + ly * ly <= 1f, rightLoop = rx * rx + ry * ry <= 1f;
        bool leftHole = ((lx + 0.1f) * (lx + 0.1f)) / 0.2f + (ly * ly) / 0.3f <= 1f;
        bool rightHole = ((rx - 0.1f) * (rx - 0.1f)) / 0.2f + (ry * ry) / 0.3f <= 1f;
        bool knot = MathF.Abs(_x - 0.5f) < 0.06f && _y > 0.17f && _y < 0.3f;
        if (knot) return Theme.GiftRibbonDark;

        // The lid, a little wider than the box, and the box.
        bool lid = _x > 0.1f && _x < 0.9f && _y > 0.3f && _y < 0.44f;
        bool box = _x > 0.15f && _x < 0.85f && _y >= 0.44f && _y < 0.9f;
        if (lid || box)
        {
            bool band = MathF.Abs(_x - 0.5f) < 0.075f;
            if (band) return lid ? Theme.Sunshine : Color.Lerp(Theme.Sunshine, Theme.GiftRibbonDark, (_y - 0.44f) / 0.46f * 0.6f);
            if (lid) return _y < 0.34f ? Theme.GiftRedLight : Theme.GiftRed;
            // The box under the lid's shadow, darker to the right.
            var c = Color.Lerp(Theme.GiftRed, Theme.GiftRedDark, Math.Clamp((_x - 0.15f) / 0.7f * 0.8f + (_y < 0.49f ? 0.4f : 0f), 0f, 1f));
            return c;
        }
        if ((leftLoop && !leftHole) || (rightLoop && !rightHole)) return _y < 0.2f ? Theme.Sunshine : Theme.GiftRibbonDark;
        return Color.Clear;
    }
}
