using Skidspot.Engine.Content;
using Skidspot.Engine.Mathematics;
using Skidspot.Game.Screens;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Shop;

/// <summary>The garage's pictures, drawn by code once and kept: the night backdrop, the spotlight, a padlock, a tick and the progress bar.</summary>
public static class ShopArt
{
    private static readonly Lazy<Sprite> s_backdrop = new(() => ScreenArt.Paint("shop-backdrop", 72, 128, BackdropColor));
    private static readonly Lazy<Sprite> s_beam = new(() => ScreenArt.Paint("shop-beam", 128, 128, BeamColor));
    private static readonly Lazy<Sprite> s_lock = new(() => ScreenArt.Mask("shop-lock", 96, Padlock));
    private static readonly Lazy<Sprite> s_tick = new(() => ScreenArt.Mask("shop-tick", 64, TickMark));
    private static readonly Lazy<Sprite> s_bar = new(() => ScreenArt.Paint("shop-bar", 400, 36, BarColor));
    private static readonly Lazy<Sprite> s_stripes = new(() => ScreenArt.Paint("shop-stripes", 256, 64, StripeColor));

    /// <summary>Deep violet at the top fading to night blue at the floor.</summary>
    public static Sprite Backdrop => s_backdrop.Value;

    /// <summary>A soft cone of light from the top centre, white (tint it).</summary>
    public static Sprite Beam => s_beam.Value;

    /// <summary>A padlock, white (tint it).</summary>
    public static Sprite Lock => s_lock.Value;

    /// <summary>A check mark, white (tint it).</summary>
    public static Sprite Tick => s_tick.Value;

    /// <summary>A capsule bar the bar's own size (a filled image is never nine-sliced), lighter at the top.</summary>
    public static Sprite Bar => s_bar.Value;

    /// <summary>Diagonal hazard stripes, white with gaps (tint it): the garage's floor edge.</summary>
    public static Sprite Stripes => s_stripes.Value;

    private static Color BackdropColor(float _x, float _y)
    {
        var top = Color.FromHex("#3A2C8C");
        var middle = Color.FromHex("#1F2466");
        var bottom = Color.FromHex("#10143A");
        var c = _y < 0.45f ? Color.Lerp(top, middle, _y / 0.45f) : Color.Lerp(middle, bottom, (_y - 0.45f) / 0.55f);
        // A little darker at the sides, so the middle reads as lit.
        float side = MathF.Abs(_x - 0.5f) * 2f;
        return Color.Lerp(c, bottom, side * side * 0.35f);
    }

    private static Color BeamColor(float _x, float _y)
    {
        // Narrow at the top, wide at the bottom, brightest down the middle and fading towards the floor.
        float half = 0.12f + 0.38f * _y;
        float d = MathF.Abs(_x - 0.5f) / half;
        if (d >= 1f) return Color.Clear;
        float a = (1f - d * d) * (1f - _y * 0.55f);
        return new Color(1f, 1f, 1f, a * a);
    }

    private static bool Padlock(float _x, float _y)
    {
        // The body: a rounded box in the lower part.
        bool body = _x > 0.2f && _x < 0.8f && _y > 0.44f && _y < 0.9f
            && !Corner(_x, _y, 0.2f, 0.44f, 0.08f) && !Corner(_x, _y, 0.8f, 0.44f, 0.08f)
            && !Corner(_x, _y, 0.2f, 0.9f, 0.08f) && !Corner(_x, _y, 0.8f, 0.9f, 0.08f);
        // The keyhole.
        float kx = _x - 0.5f, ky = _y - 0.62f;
        bool hole = kx * kx + ky * ky < 0.006f || (MathF.Abs(kx) < 0.03f && _y > 0.62f && _y < 0.77f);
        if (body) return !hole;
        // The shackle: a thick arch over the body.
        float sx = _x - 0.5f, sy = _y - 0.44f;
        float r = MathF.Sqrt(sx * sx + sy * sy);
        bool arch = sy <= 0f && r > 0.15f && r < 0.25f;
        bool legs = sy > 0f && sy < 0.04f && MathF.Abs(sx) > 0.15f && MathF.Abs(sx) < 0.25f;
        return arch || legs;
    }

    // Outside the rounded corner of radius r whose square corner is at (cx, cy).
    private static bool Corner(float _x, float _y, float _cx, float _cy, float _r)
    {
        float ox = _cx < 0.5f ? _cx + _r : _cx - _r;
        float oy = _cy < 0.5f ? _cy + _r : _cy - _r;
        bool inCornerBox = (_cx < 0.5f ? _x < ox : _x > ox) && (_cy < 0.5f ? _y < oy : _y > oy);
        if (!inCornerBox) return false;
        float dx = _x - ox, dy = _y - oy;
        return dx * dx + dy * dy > _r * _r;
    }

    private static bool TickMark(float _x, float _y)
    {
        // Two strokes: down to the bottom point, then up to the right.
        return Segment(_x, _y, 0.2f, 0.52f, 0.42f, 0.74f, 0.09f) || Segment(_x, _y, 0.42f, 0.74f, 0.8f, 0.3f, 0.09f);
    }

    private static bool Segment(float _x, float _y, float _ax, float _ay, float _bx, float _by, float _halfWidth)
    {
        float vx = _bx - _ax, vy = _by - _ay;
        float t = Math.Clamp(((_x - _ax) * vx + (_y - _ay) * vy) / (vx * vx + vy * vy), 0f, 1f);
        float dx = _x - (_ax + vx * t), dy = _y - (_ay + vy * t);
        return dx * dx + dy * dy < _halfWidth * _halfWidth;
    }

    private static Color BarColor(float _x, float _y)
    {
        const float w = 400f, h = 36f, r = h / 2f;
        float px = _x * w, py = _y * h;
        float cx = Math.Clamp(px, r, w - r);
        float d = MathF.Sqrt((px - cx) * (px - cx) + (py - r) * (py - r));
        if (d > r) return Color.Clear;
        var c = Color.Lerp(Color.FromHex("#D7A8FF"), Color.FromHex("#8A4DFF"), _y);
        return py < h * 0.32f && d < r - 5f ? Color.Lerp(c, Color.White, 0.35f) : c;
    }

    private static Color StripeColor(float _x, float _y)
    {
        float u = (_x * 256f + _y * 64f) / 32f;
        return u - MathF.Floor(u) < 0.5f ? Color.White : Color.Clear;
    }
}
