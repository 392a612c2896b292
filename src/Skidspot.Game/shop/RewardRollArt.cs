using Skidspot.Engine.Content;
using Skidspot.Engine.Mathematics;
using Skidspot.Game.Screens;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Shop;

/// <summary>
/// The lucky wheel's pictures, drawn by code once and kept: the three ring bands (a shaded one for the
/// coloured arcs, a flat one for the dark tracks), the pointer's pin and the little wheel on the garage's
/// button. Ring sizes are shared with the builder, so each band's thickness matches its rectangle.
/// </summary>
public static class RewardRollArt
{
    /// <summary>Outer diameter of each ring in reference pixels, ring 0 outermost.</summary>
    public static readonly float[] RingDiameters = { 526f, 390f, 254f };

    /// <summary>Width of every ring band in reference pixels.</summary>
    public const float BandWidth = 58f;

    /// <summary>The ring colours, ring 0 first: teal coins, pink coins, gold car.</summary>
    public static readonly Color[] RingColors = { Theme.RollRingOuter, Theme.Bloger, Theme.RollRingInner };

    private static readonly Lazy<Sprite>[] s_arcs = Bands(shaded: true);
    private static readonly Lazy<Sprite>[] s_tracks = Bands(shaded: false);
    private static readonly Lazy<Sprite> s_pin = new(() => ScreenArt.Mask("roll-pin", 128, PinShape));
    private static readonly Lazy<Sprite> s_wheelIcon = new(() => ScreenArt.Paint("roll-wheel-icon", 128, 128, WheelIconColor));

    /// <summary>Ring <paramref name="_ring"/>'s band, white with a soft sheen across it (tint it; fill it radially).</summary>
    public static Sprite Arc(int _ring) => s_arcs[_ring].Value;

    /// <summary>Ring <paramref name="_ring"/>'s band, flat white (tint it dark for the track).</summary>
    public static Sprite Track(int _ring) => s_tracks[_ring].Value;

    /// <summary>A map pin pointing down: a round head and a tapering tip at the bottom centre, white.</summary>
    public static Sprite Pin => s_pin.Value;

    /// <summary>A small three-ring wheel in the ring colours under a pin: the garage button's picture.</summary>
    public static Sprite WheelIcon => s_wheelIcon.Value;

    private static Lazy<Sprite>[] Bands(bool shaded)
    {
        var bands = new Lazy<Sprite>[RingDiameters.Length];
        for (int i = 0; i < bands.Length; i++)
        {
            float inner = 1f - 2f * BandWidth / RingDiameters[i];
            int size = RingDiameters[i] > 400f ? 512 : 384;
            string name = (shaded ? "roll-arc-" : "roll-track-") + i;
            bands[i] = new Lazy<Sprite>(() => ScreenArt.Paint(name, size, size, (x, y) => Band(x, y, inner, shaded)));
        }
        return bands;
    }

    // A band between the inner and outer radius (fractions of the half size), its edges smoothed by the
    // painter's supersampling. The shaded one is brightest a little outside its middle and darker at the
    // inner edge, with a thin light line along the outer edge, so a tinted arc reads as a rounded tube.
    private static Color Band(float _x, float _y, float _inner, bool _shaded)
    {
        float dx = _x - 0.5f, dy = _y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        if (r > 1f || r < _inner) return Color.Clear;
        if (!_shaded) return Color.White;
        float t = (r - _inner) / (1f - _inner);
        float light = 0.74f + 0.26f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.15f));
        if (t > 0.86f && t < 0.94f) light = 1f;
        return new Color(light, light, light, 1f);
    }

    private static bool PinShape(float _x, float _y)
    {
        // The head: a circle in the upper part; the tip: straight sides from the head down to a point.
        float hx = _x - 0.5f, hy = _y - 0.36f;
        const float head = 0.3f;
        if (hx * hx + hy * hy < head * head) return true;
        if (_y < 0.36f || _y > 0.96f) return false;
        float t = (_y - 0.36f) / 0.6f;
        return MathF.Abs(hx) < head * 0.9f * (1f - t);
    }

    private static Color WheelIconColor(float _x, float _y)
    {
        float dx = _x - 0.5f, dy = _y - 0.54f;
        float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        if (PinShape((_x - 0.5f) * 3.2f + 0.5f, _y * 3.2f + 0.02f)) return Color.White;
        if (r > 0.9f) return Color.Clear;
        if (r > 0.8f) return Color.White;
        float a = MathF.Atan2(dx, -dy); // 0 at the top, clockwise
        float share = (a < 0 ? a + MathF.Tau : a) / MathF.Tau;
        if (r > 0.6f) return share < 0.35f ? RingColors[0] : Theme.NightDeep;
        if (r > 0.55f) return Color.Clear;
        if (r > 0.38f) return share < 0.5f ? RingColors[1] : Theme.NightDeep;
        if (r > 0.33f) return Color.Clear;
        return share < 0.7f ? RingColors[2] : Theme.NightDeep;
    }
}
