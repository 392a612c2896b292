using Skidspot.Engine.Content;
using Skidspot.Engine.Mathematics;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Screens;

/// <summary>
/// The chest room's pictures, drawn by code with the shared painters: a wooden chest with gold bands in
/// two pieces (the box and the domed lid, so the lid can fly off), the glowing inside of an open box, a
/// pile of coins spilling out of it, and the room's backdrop. Each is made once and kept.
/// </summary>
public static class ChestArt
{
    private static readonly Lazy<Sprite> s_body = new(() => ScreenArt.Paint("chest-body", 256, 150, BodyColor));
    private static readonly Lazy<Sprite> s_lid = new(() => ScreenArt.Paint("chest-lid", 256, 110, LidColor));
    private static readonly Lazy<Sprite> s_inside = new(() => ScreenArt.Paint("chest-inside", 256, 90, InsideColor));
    private static readonly Lazy<Sprite> s_coins = new(() => ScreenArt.Paint("chest-coins", 256, 200, CoinPileColor));
    private static readonly Lazy<Sprite> s_backdrop = new(() => ScreenArt.Paint("chest-backdrop", 90, 160, BackdropColor));

    /// <summary>The chest's box, seen from the front: planks, two gold bands, a gold rim and the lock plate; own colours.</summary>
    public static Sprite Body => s_body.Value;

    /// <summary>The domed lid that sits on the box, its bands in line with the box's; own colours.</summary>
    public static Sprite Lid => s_lid.Value;

    /// <summary>The open box's mouth: dark wood with gold light welling up from inside; own colours.</summary>
    public static Sprite Inside => s_inside.Value;

    /// <summary>A heap of gold coins, two of them standing on edge: what a chest that gave coins shows.</summary>
    public static Sprite CoinPile => s_coins.Value;

    /// <summary>Deep plum at the edges, warm violet towards the middle (stretch it over the screen).</summary>
    public static Sprite Backdrop => s_backdrop.Value;

    // Theme.Wood and metal of the chest, lit from the top.

    /// <summary>Band centres across the chest, shared by box and lid so they line up.</summary>
    private const float BandLeft = 0.2f, BandRight = 0.8f, BandHalf = 0.055f;

    private static bool InBand(float _x) => MathF.Abs(_x - BandLeft) < BandHalf || MathF.Abs(_x - BandRight) < BandHalf;

    private static Color Metal(float _v) => _v < 0.35f ? Color.Lerp(Theme.GoldLight, Theme.Gold, _v / 0.35f) : Color.Lerp(Theme.Gold, Theme.GoldDeep, (_v - 0.35f) / 0.65f);

    private static Color BodyColor(float _x, float _y)
    {
        const float left = 0.03f, right = 0.97f, top = 0.02f, bottom = 0.95f;
        if (!RoundedBox(_x, _y, left, top, right, bottom, 0.06f)) return Color.Clear;
        float edge = MathF.Min(MathF.Min(_x - left, right - _x) * 2.2f, MathF.Min(_y - top, bottom - _y));
        if (edge < 0.022f) return Theme.WoodEdge;

        // The lock plate hangs over the rim, with its keyhole.
        float lx = (_x - 0.5f) / 0.11f, ly = (_y - 0.3f) / 0.25f;
        if (lx * lx + ly * ly <= 1f || (MathF.Abs(_x - 0.5f) < 0.11f && _y < 0.3f && _y > top))
        {
            if (lx * lx + ly * ly > 0.8f && _y > 0.3f) return Theme.GoldDeep;
            bool hole = (MathF.Pow((_x - 0.5f) / 0.03f, 2) + MathF.Pow((_y - 0.28f) / 0.06f, 2) <= 1f)
                || (MathF.Abs(_x - 0.5f) < 0.014f && _y > 0.28f && _y < 0.42f);
            if (hole) return Theme.WoodEdge;
            return Metal(Math.Clamp((_y - 0.05f) / 0.5f, 0f, 1f));
        }
        // The rim along the top and a thin one along the foot.
        if (_y < 0.16f) return _y < 0.05f ? Theme.GoldLight : Metal(0.2f + (_y - 0.05f) * 3f);
        if (_y > 0.86f) return Metal(0.75f);
        if (InBand(_x))
        {
            // Rivets down each band.
            float bx = _x < 0.5f ? BandLeft : BandRight;
            for (float ry = 0.3f; ry < 0.85f; ry += 0.22f)
                if (MathF.Pow((_x - bx) * 2.2f, 2) + MathF.Pow(_y - ry, 2) < 0.0009f) return Theme.GoldLight;
            return Metal(0.3f + (_y - 0.16f) * 0.6f);
        }
        // Planks: darker towards the foot, a groove between boards, a little grain.
        var wood = Color.Lerp(Theme.Wood, Theme.WoodDark, Math.Clamp((_y - 0.16f) / 0.7f, 0f, 1f) * 0.7f);
        if (MathF.Abs(_y - 0.51f) < 0.012f) return Theme.WoodLine;
        float grain = MathF.Sin(_x * 47f + MathF.Sin(_y * 9f) * 2f) * 0.5f + 0.5f;
        return Color.Lerp(wood, Theme.WoodDark, grain * 0.12f);
    }

    private static Color LidColor(float _x, float _y)
    {
        const float left = 0.03f, right = 0.97f, bottom = 0.97f;
        if (_x < left || _x > right || _y > bottom) return Color.Clear;
        // A flattened dome: highest in the middle, dropping towards the ends.
        float u = (_x - 0.5f) / (0.5f - left);
        float top = 0.05f + 0.5f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - u * u * u * u)));
        if (_y < top) return Color.Clear;
        float d = MathF.Min(MathF.Min(_x - left, right - _x) * 1.6f, MathF.Min(_y - top, bottom - _y));
        if (d < 0.03f) return Theme.WoodEdge;
        if (_y > 0.82f) return Metal(0.6f);
        float v = (_y - top) / (0.82f - top);
        if (InBand(_x)) return Metal(v * 0.7f);
        var wood = Color.Lerp(Color.Lerp(Theme.Wood, Color.White, 0.12f), Theme.WoodDark, v * 0.55f);
        // The shine: a soft band across the dome's upper left.
        float shine = MathF.Abs(_y - top - 0.1f);
        if (shine < 0.045f && _x < 0.62f && _x > 0.08f) wood = Color.Lerp(wood, Color.White, 0.22f * (1f - shine / 0.045f));
        return wood;
    }

    private static Color InsideColor(float _x, float _y)
    {
        const float left = 0.05f, right = 0.95f;
        if (!RoundedBox(_x, _y, left, 0.05f, right, 1f, 0.12f)) return Color.Clear;
        float d = MathF.Min(MathF.Min(_x - left, right - _x) * 2f, _y - 0.05f);
        if (d < 0.05f) return Theme.WoodEdge;
        // Dark at the back wall, gold light welling up towards the front.
        var dark = Color.FromHex("#3A1606");
        var light = Color.FromHex("#FFCE4A");
        float t = Math.Clamp((_y - 0.15f) / 0.85f, 0f, 1f);
        float centre = 1f - MathF.Abs(_x - 0.5f) * 1.6f;
        return Color.Lerp(dark, light, t * t * Math.Clamp(centre, 0f, 1f));
    }

    // Coins from back to front: centre, vertical radius of the face (ellipses lie flat) and whether it stands on edge.
    private static readonly (float X, float Y, float R, bool Upright)[] PileCoins =
    {
        (0.38f, 0.27f, 0.17f, true), (0.64f, 0.24f, 0.16f, true),
        (0.44f, 0.46f, 0.1f, false), (0.58f, 0.47f, 0.1f, false),
        (0.3f, 0.58f, 0.1f, false), (0.46f, 0.6f, 0.1f, false), (0.62f, 0.59f, 0.1f, false), (0.76f, 0.6f, 0.1f, false),
        (0.17f, 0.74f, 0.1f, false), (0.33f, 0.76f, 0.1f, false), (0.5f, 0.75f, 0.1f, false), (0.67f, 0.76f, 0.1f, false), (0.84f, 0.74f, 0.1f, false),
        (0.25f, 0.88f, 0.1f, false), (0.42f, 0.9f, 0.1f, false), (0.59f, 0.9f, 0.1f, false), (0.76f, 0.88f, 0.1f, false),
    };

    private static Color CoinPileColor(float _x, float _y)
    {
        // The picture is 256 × 200: measure in units of the height so coins stay round.
        const float aspect = 256f / 200f;
        var found = Color.Clear;
        for (int i = 0; i < PileCoins.Length; i++)
        {
            var (cx, cy, r, upright) = PileCoins[i];
            float dx = (_x - cx) * aspect, dy = _y - cy;
            if (upright)
            {
                float ux = dx / 0.8f; // a little turned away: narrower than tall
                float q = MathF.Sqrt(ux * ux + dy * dy) / r;
                if (q > 1f) continue;
                float light = Math.Clamp(0.5f - (ux + dy) / r * 0.6f, 0f, 1f);
                if (q > 0.88f) found = Theme.GoldDeep;
                else if (q > 0.72f) found = Color.Lerp(Theme.GoldDeep, Theme.Gold, light);
                else found = ScreenArt.Star(0.5f + ux / r * 0.5f, 0.5f + dy / r * 0.5f, 0.3f, 0.12f)
                    ? Color.Lerp(Theme.GoldDeep, Theme.Gold, 0.4f)
                    : Color.Lerp(Theme.Gold, Theme.GoldLight, light * 0.8f);
            }
            else
            {
                // A coin lying flat: a wide ellipse with a darker edge below its face.
                float ex = dx / (r * 1.5f), ey = dy / (r * 0.62f);
                float face = ex * ex + ey * ey;
                float sx = dx / (r * 1.5f), sy = (dy - r * 0.22f) / (r * 0.62f);
                float side = sx * sx + sy * sy;
                if (face > 1f && side > 1f) continue;
                if (face > 1f) found = Theme.GoldDeep;
                else if (face > 0.7f) found = Color.Lerp(Theme.Gold, Theme.GoldDeep, 0.3f);
                else found = Color.Lerp(Theme.GoldLight, Theme.Gold, Math.Clamp(0.5f + ey * 0.6f + ex * 0.3f, 0f, 1f));
            }
        }
        return found;
    }

    private static Color BackdropColor(float _x, float _y)
    {
        float dx = (_x - 0.5f) * 1.1f, dy = (_y - 0.42f) * 0.6f;
        float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        float t = Math.Clamp(1f - r, 0f, 1f);
        var c = Color.Lerp(Color.FromHex("#1A0B2E"), Color.FromHex("#4A1F6E"), MathF.Min(1f, t * 1.5f));
        c = Color.Lerp(c, Color.FromHex("#C0568F"), t * t * 0.45f);
        // A warm floor of light under the chests.
        float floor = Math.Clamp(1f - MathF.Abs(_y - 0.72f) * 7f, 0f, 1f) * Math.Clamp(1f - MathF.Abs(_x - 0.5f) * 1.6f, 0f, 1f);
        return Color.Lerp(c, Color.FromHex("#FF9F4A"), floor * 0.25f);
    }

    private static bool RoundedBox(float _x, float _y, float _l, float _t, float _r, float _b, float _round)
    {
        if (_x < _l || _x > _r || _y < _t || _y > _b) return false;
        float cx = Math.Clamp(_x, _l + _round, _r - _round), cy = Math.Clamp(_y, _t + _round, _b - _round);
        float dx = (_x - cx) * 0.6f, dy = _y - cy; // corners rounder across than down (the picture is wide)
        return dx * dx + dy * dy <= _round * _round;
    }
}
