using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Settings;

/// <summary>
/// The settings drawer's icons, drawn by code so they stay crisp and need no image files: a gear, a
/// speaker with sound waves or crossed out, a phone with vibration marks or struck through, and a shield
/// with a tick for the privacy button. White on transparent (premultiplied), tinted by the image colour;
/// each is made once.
/// </summary>
public static class SettingsIcons
{
    private const int Size = 128;

    private static readonly Lazy<Sprite> s_gear = new(() => Render("gear", Gear));
    private static readonly Lazy<Sprite> s_soundOn = new(() => Render("sound-on", (x, y) => Speaker(x, y) || Waves(x, y)));
    private static readonly Lazy<Sprite> s_soundOff = new(() => Render("sound-off", (x, y) => Speaker(x, y) || Cross(x, y)));
    private static readonly Lazy<Sprite> s_vibroOn = new(() => Render("vibration-on", (x, y) => Phone(x, y) || Shakes(x, y)));
    private static readonly Lazy<Sprite> s_vibroOff = new(() => Render("vibration-off", PhoneStruck));
    private static readonly Lazy<Sprite> s_shield = new(() => Render("privacy", ShieldWithTick));
    private static readonly Lazy<Sprite> s_tick = new(() => Render("tick", (x, y) => Segment(x, y, new(0.24f, 0.52f), new(0.42f, 0.70f), 0.075f) || Segment(x, y, new(0.42f, 0.70f), new(0.78f, 0.32f), 0.075f)));

    public static Sprite GearIcon => s_gear.Value;
    public static Sprite SoundOn => s_soundOn.Value;
    public static Sprite SoundOff => s_soundOff.Value;
    public static Sprite VibrationOn => s_vibroOn.Value;
    public static Sprite VibrationOff => s_vibroOff.Value;
    public static Sprite Shield => s_shield.Value;

    /// <summary>A bold tick: the consent panel's check mark.</summary>
    public static Sprite Tick => s_tick.Value;

    // Every shape below is an inside test on a unit square, x to the right, y downwards.

    private static bool Gear(float x, float y)
    {
        float dx = x - 0.5f, dy = y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (r < 0.135f) return false; // the hub's hole
        if (r < 0.31f) return true;
        // Eight teeth: a flat-topped bump wherever the angle lies near a tooth's centre.
        float a = MathF.Atan2(dy, dx) * 8f / (2f * MathF.PI);
        float frac = MathF.Abs(a - MathF.Round(a));
        return r < 0.43f && frac < 0.22f + (0.43f - r) * 0.6f;
    }

    private static bool Speaker(float x, float y)
    {
        // A box and a cone opening to the right.
        if (x >= 0.16f && x <= 0.32f && y >= 0.39f && y <= 0.61f) return true;
        if (x < 0.30f || x > 0.52f) return false;
        float half = 0.11f + (x - 0.30f) / 0.22f * 0.19f;
        return MathF.Abs(y - 0.5f) <= half;
    }

    private static bool Waves(float x, float y)
    {
        float dx = x - 0.50f, dy = y - 0.5f;
        if (dx <= 0.02f) return false;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float angle = MathF.Abs(MathF.Atan2(dy, dx));
        if (angle > 0.85f) return false;
        return MathF.Abs(r - 0.14f) < 0.04f || MathF.Abs(r - 0.29f) < 0.04f;
    }

    private static bool Cross(float x, float y) =>
        Segment(x, y, new(0.62f, 0.38f), new(0.86f, 0.62f), 0.045f) || Segment(x, y, new(0.62f, 0.62f), new(0.86f, 0.38f), 0.045f);

    private static bool Phone(float x, float y)
    {
        // A rounded outline with a screen cut out and a home dot under it.
        const float L = 0.33f, R = 0.67f, T = 0.14f, B = 0.86f;
        if (!RoundedBox(x, y, L, T, R, B, 0.08f)) return false;
        bool screen = x > L + 0.055f && x < R - 0.055f && y > T + 0.09f && y < B - 0.15f;
        if (screen) return false;
        float hx = x - 0.5f, hy = y - (B - 0.075f);
        return !(y > B - 0.15f && hx * hx + hy * hy < 0.028f * 0.028f);
    }

    private static bool Shakes(float x, float y)
    {
        // Two short strokes on each side of the phone.
        for (int side = -1; side <= 1; side += 2)
        {
            float inner = 0.5f + side * 0.24f, outer = 0.5f + side * 0.37f;
            if (Segment(x, y, new(inner, 0.36f), new(inner, 0.64f), 0.032f)) return true;
            if (Segment(x, y, new(outer, 0.42f), new(outer, 0.58f), 0.032f)) return true;
        }
        return false;
    }

    private static bool PhoneStruck(float x, float y)
    {
        // A slash through the phone, with a gap around it so it reads at small sizes.
        var a = new Vector2(0.20f, 0.18f);
        var b = new Vector2(0.80f, 0.82f);
        if (Segment(x, y, a, b, 0.045f)) return true;
        if (Segment(x, y, a, b, 0.095f)) return false;
        return Phone(x, y);
    }

    private static bool ShieldWithTick(float x, float y)
    {
        float dx = x - 0.5f;
        const float half = 0.31f;
        float top = 0.13f + 0.05f * (dx / half) * (dx / half);
        if (y < top || MathF.Abs(dx) > half) return false;
        if (y > 0.48f)
        {
            // The lower half narrows to a rounded point.
            float t = (y - 0.48f) / 0.40f;
            if (t > 1f || MathF.Abs(dx) > half * (1f - t * t)) return false;
        }
        // The tick is cut out, so the button's own colour shows through it.
        bool tick = Segment(x, y, new(0.36f, 0.47f), new(0.47f, 0.58f), 0.05f) || Segment(x, y, new(0.47f, 0.58f), new(0.66f, 0.36f), 0.05f);
        return !tick;
    }

    private static bool RoundedBox(float x, float y, float l, float t, float r, float b, float radius)
    {
        if (x < l || x > r || y < t || y > b) return false;
        float cx = Math.Clamp(x, l + radius, r - radius), cy = Math.Clamp(y, t + radius, b - radius);
        float ddx = x - cx, ddy = y - cy;
        return ddx * ddx + ddy * ddy <= radius * radius;
    }

    private static bool Segment(float x, float y, Vector2 a, Vector2 b, float halfWidth)
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t) <= halfWidth * halfWidth;
    }

    private static Sprite Render(string name, Func<float, float, bool> inside) =>
        ScreenArt.Mask("settings-" + name, Size, inside);
}
