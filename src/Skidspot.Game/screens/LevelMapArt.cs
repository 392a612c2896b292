using Skidspot.Engine.Content;
using Skidspot.Engine.Mathematics;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Screens;

/// <summary>
/// Pictures of the level map and the block strip, drawn by code with the shared painters: one small
/// scene per ten-level block (the world that block is set in), the done tick, the glowing highlight
/// frame of the block in progress, the legendary gift and the strip's marker rings. Each is made once.
/// </summary>
public static class LevelMapArt
{
    /// <summary>Worlds of the six blocks, in order, plus the training yard in front of them.</summary>
    public const int ThemeCount = 7;

    /// <summary>Padding of <see cref="HighlightFrame"/> around the card it frames, reference pixels.</summary>
    public const int FramePad = 30;

    /// <summary>Corner radius of the cards the highlight frame fits.</summary>
    public const int CardRadius = 36;

    private static readonly Lazy<Sprite> s_tick = new(() => ScreenArt.Paint("map-tick", 128, 128, TickColor));
    private static readonly Lazy<Sprite> s_frame = new(MakeFrame);
    private static readonly Lazy<Sprite> s_gift = new(() => ScreenArt.Paint("map-gift", 128, 128, GiftColor));
    private static readonly Lazy<Sprite> s_ring = new(() => ScreenArt.Paint("map-ring", 128, 128, RingColor));
    private static readonly Lazy<Sprite> s_backdrop = new(() => ScreenArt.Paint("map-backdrop", 4, 256, BackdropColor));
    private static readonly Lazy<Sprite> s_fadeDown = new(() => ScreenArt.Paint("map-fade-down", 4, 64, (_, y) => BackdropAt(ListTop).WithAlpha(1f - Smooth((y - 0.25f) / 0.75f))));
    private static readonly Lazy<Sprite> s_fadeUp = new(() => ScreenArt.Paint("map-fade-up", 4, 64, (_, y) => BackdropAt(ListBottom).WithAlpha(Smooth(y / 0.75f))));

    /// <summary>Card accents of the worlds, index as <see cref="Scene"/>.</summary>
    public static readonly Color[] ThemeAccent =
    {
        Theme.Teal, Theme.Mint, Color.FromHex("#FF8A3D"), Color.FromHex("#4F8DF5"),
        Color.FromHex("#B64CFF"), Color.FromHex("#1FA3D8"), Theme.Danger,
    };

    /// <summary>The scene picture of world <paramref name="_theme"/> (0 training yard, 1–6 the blocks), with rounded corners.</summary>
    public static Sprite Scene(int _theme) => s_scenes[Math.Clamp(_theme, 0, ThemeCount - 1)].Value;

    /// <summary>A green disc with a white rim and a white tick, in its own colours.</summary>
    public static Sprite Tick => s_tick.Value;

    /// <summary>A gold frame with a soft glow, nine-sliced: size it <see cref="FramePad"/> larger than the card on every side.</summary>
    public static Sprite HighlightFrame => s_frame.Value;

    /// <summary>A wrapped present with a gold ribbon, in its own colours.</summary>
    public static Sprite Gift => s_gift.Value;

    /// <summary>A gold ring with a glow around it, for the level in progress on the strip.</summary>
    public static Sprite Ring => s_ring.Value;

    /// <summary>The map's backdrop, deep blue darkening downwards (stretch it).</summary>
    public static Sprite Backdrop => s_backdrop.Value;

    /// <summary>The top of the backdrop fading out downwards, laid over the list's upper edge.</summary>
    public static Sprite FadeDown => s_fadeDown.Value;

    /// <summary>The bottom of the backdrop fading in downwards, laid over the list's lower edge.</summary>
    public static Sprite FadeUp => s_fadeUp.Value;

    private static float Smooth(float _t)
    {
        _t = Math.Clamp(_t, 0f, 1f);
        return _t * _t * (3f - 2f * _t);
    }

    /// <summary>Where the map's list starts and ends, as fractions of the screen height from the top: the fades match the backdrop there.</summary>
    public const float ListTopInset = 265f;
    public const float ListBottomInset = 262f;
    public const float ListTop = ListTopInset / 1280f;
    public const float ListBottom = 1f - ListBottomInset / 1280f;

    /// <summary>The backdrop's colour at a fraction of the screen height from the top.</summary>
    public static Color BackdropAt(float _fromTop) => Color.Lerp(Theme.MapBackdropTop, Theme.MapBackdropBottom, Math.Clamp(_fromTop, 0f, 1f));

    private static Color BackdropColor(float _x, float _y) => BackdropAt(_y);

    // Big enough for the cards' 152-unit pictures on a 720-wide screen; each costs a few tens of
    // milliseconds to paint, once, when the first map is built.
    private const int SceneSize = 160;

    private static Lazy<Sprite>[] MakeScenes()
    {
        var all = new Lazy<Sprite>[ThemeCount];
        for (int i = 0; i < ThemeCount; i++)
        {
            var world = Worlds[i];
            all[i] = new Lazy<Sprite>(() => ScreenArt.Paint("map-scene-" + world.Name, SceneSize, SceneSize, (x, y) => SceneColor(world, x, y)));
        }
        return all;
    }

    private enum Skyline
    {
        Hills,
        Mesas,
        Peaks,
        City,
        Sea,
        Volcano,
    }

    private sealed record World(string Name, Color SkyTop, Color SkyLow, Color Sun, float SunX, float SunY, float SunR,
        Skyline Skyline, Color Far, Color Ground, Color GroundNear, Color Road, Color Edge, Color Prop);

    private static readonly World[] Worlds =
    {
        new("yard", C("#7FD3F7"), C("#E4F7FF"), C("#FFF3B0"), 0.76f, 0.22f, 0.09f, Skyline.Hills, C("#8FCB9B"), C("#9ADB7D"), C("#74C35F"), C("#5B6270"), C("#FFFFFF"), C("#FFB347")),
        new("valley", C("#4FB3FF"), C("#CDEFFF"), C("#FFE46B"), 0.24f, 0.2f, 0.1f, Skyline.Hills, C("#4FAE5C"), C("#7BD36B"), C("#5DBB50"), C("#5B6270"), C("#FFFFFF"), C("#2F8F46")),
        new("canyon", C("#FF8A4C"), C("#FFD99A"), C("#FFF6C9"), 0.7f, 0.26f, 0.14f, Skyline.Mesas, C("#C4563A"), C("#F2B46B"), C("#E29A4E"), C("#6B5A55"), C("#FFE7B8"), C("#3E9B4F")),
        new("peaks", C("#4D7FE8"), C("#D6E6FF"), C("#FFFFFF"), 0.2f, 0.18f, 0.07f, Skyline.Peaks, C("#7C93C9"), C("#F2F7FF"), C("#D9E6F7"), C("#56607A"), C("#FFFFFF"), C("#2E7D5B")),
        new("neon", C("#1C0E45"), C("#7A2A8E"), C("#FFE7F6"), 0.78f, 0.16f, 0.07f, Skyline.City, C("#160B33"), C("#2A2148"), C("#221A3C"), C("#35304F"), C("#FF4FD8"), C("#FFD23F")),
        new("seaside", C("#2FA8F5"), C("#BDEFFF"), C("#FFF1A6"), 0.3f, 0.24f, 0.1f, Skyline.Sea, C("#1A86C9"), C("#F6DF9E"), C("#EBCB7E"), C("#5E6577"), C("#FFFFFF"), C("#2FA35A")),
        new("volcano", C("#2E0B1C"), C("#D9480F"), C("#FFB36B"), 0.22f, 0.2f, 0.06f, Skyline.Volcano, C("#2A1A20"), C("#4D3029"), C("#3C241F"), C("#2D2A33"), C("#FF7A1A"), C("#FF7A1A")),
    };

    // After the worlds: statics are set in the order they are written.
    private static readonly Lazy<Sprite>[] s_scenes = MakeScenes();

    private static Color C(string _hex) => Color.FromHex(_hex);

    private const float Horizon = 0.6f;

    private static Color SceneColor(World _w, float _x, float _y)
    {
        // Rounded corners: the picture sits on cards and strips as a tile.
        if (!InsideRounded(_x, _y, 0.5f, 0.5f, 0.5f, 0.5f, 0.2f)) return Color.Clear;
        var c = _y < Horizon ? Sky(_w, _x, _y) : Ground(_w, _x, _y);
        // A soft vignette towards the bottom so white marks on top stay readable.
        float shade = Math.Clamp((_y - 0.75f) * 0.8f, 0f, 0.2f);
        return Color.Lerp(c, Color.Black, shade).WithAlpha(1f);
    }

    private static Color Sky(World _w, float _x, float _y)
    {
        var c = Color.Lerp(_w.SkyTop, _w.SkyLow, _y / Horizon);
        float dx = _x - _w.SunX, dy = _y - _w.SunY;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (r < _w.SunR) c = _w.Sun;
        else c = Color.Lerp(c, _w.Sun, Math.Clamp(1f - (r - _w.SunR) / (_w.SunR * 1.6f), 0f, 1f) * 0.35f);
        if (_w.Skyline == Skyline.City || _w.Skyline == Skyline.Volcano) c = Stars(c, _x, _y);
        return Far(_w, _x, _y, c);
    }

    private static Color Stars(Color _c, float _x, float _y)
    {
        if (_y > 0.4f) return _c;
        int gx = (int)(_x * 24f), gy = (int)(_y * 24f);
        int h = (gx * 73856093) ^ (gy * 19349663);
        if ((h & 15) != 0) return _c;
        float fx = _x * 24f - gx - 0.5f, fy = _y * 24f - gy - 0.5f;
        return fx * fx + fy * fy < 0.02f ? Color.Lerp(_c, Color.White, 0.8f) : _c;
    }

    // The far skyline standing on the horizon.
    private static Color Far(World _w, float _x, float _y, Color _sky)
    {
        float height = Horizon - _y; // how far above the horizon this point is
        switch (_w.Skyline)
        {
            case Skyline.Hills:
            {
                float h1 = 0.1f + 0.05f * MathF.Sin(_x * 9f + 1f) + 0.03f * MathF.Sin(_x * 21f);
                float h2 = 0.06f + 0.04f * MathF.Sin(_x * 13f + 4f);
                if (height < h2) return Color.Lerp(_w.Far, _w.Ground, 0.35f);
                if (height < h1) return _w.Far;
                return _sky;
            }
            case Skyline.Mesas:
            {
                float m = Mesa(_x, 0.18f, 0.2f, 0.2f) + Mesa(_x, 0.62f, 0.26f, 0.14f) + Mesa(_x, 0.92f, 0.12f, 0.24f);
                if (height < m) return height > m - 0.025f ? Color.Lerp(_w.Far, Color.White, 0.25f) : _w.Far;
                return _sky;
            }
            case Skyline.Peaks:
            {
                float p = MathF.Max(Peak(_x, 0.3f, 0.3f, 0.32f), MathF.Max(Peak(_x, 0.68f, 0.24f, 0.26f), Peak(_x, 0.98f, 0.2f, 0.2f)));
                if (height < p) return height > p - 0.09f && p > 0.12f ? Color.FromHex("#FFFFFF") : _w.Far;
                return _sky;
            }
            case Skyline.City:
            {
                int column = (int)(_x * 9f);
                float top = 0.12f + ((column * 37) % 5) * 0.045f;
                if (height < top)
                {
                    float wx = _x * 9f * 3f, wy = height * 40f;
                    bool window = (wx - MathF.Floor(wx)) is > 0.3f and < 0.7f && (wy - MathF.Floor(wy)) is > 0.35f and < 0.75f
                        && ((int)wx * 7 + (int)wy * 3) % 4 != 0 && height < top - 0.02f;
                    return window ? _w.Prop : _w.Far;
                }
                return _sky;
            }
            case Skyline.Sea:
            {
                if (height < 0.07f)
                {
                    float wave = MathF.Sin(_x * 60f + height * 120f);
                    return wave > 0.85f ? Color.Lerp(_w.Far, Color.White, 0.5f) : Color.Lerp(_w.Far, Color.FromHex("#0E5E9C"), 1f - height / 0.07f);
                }
                return _sky;
            }
            default:
            {
                float v = Peak(_x, 0.62f, 0.42f, 0.34f);
                float crater = 0.3f;
                if (height < MathF.Min(v, crater))
                {
                    // Lava runs down from the crater.
                    float flow = MathF.Abs(_x - 0.62f - 0.03f * MathF.Sin(height * 40f));
                    return flow < 0.02f + (crater - height) * 0.02f && height > 0.08f ? _w.Prop : _w.Far;
                }
                if (height < crater + 0.12f && MathF.Abs(_x - 0.62f) < 0.12f - (height - crater) * 0.3f)
                {
                    float glow = 1f - (height - crater) / 0.12f;
                    return Color.Lerp(_sky, Color.FromHex("#FF9A3D"), glow * 0.6f);
                }
                return _sky;
            }
        }
    }

    private static float Mesa(float _x, float _centre, float _halfWidth, float _height)
    {
        float d = MathF.Abs(_x - _centre);
        if (d > _halfWidth) return 0f;
        return d < _halfWidth * 0.75f ? _height : _height * (_halfWidth - d) / (_halfWidth * 0.25f);
    }

    private static float Peak(float _x, float _centre, float _halfWidth, float _height) =>
        MathF.Max(0f, _height * (1f - MathF.Abs(_x - _centre) / _halfWidth));

    // The ground with a road running from the viewer to the horizon and props beside it.
    private static Color Ground(World _w, float _x, float _y)
    {
        float t = (_y - Horizon) / (1f - Horizon); // 0 at the horizon, 1 at the bottom
        var c = Color.Lerp(_w.Ground, _w.GroundNear, t);
        float halfWidth = 0.03f + 0.3f * t;
        float centre = 0.5f + 0.12f * t * t; // a gentle bend, as if the road sweeps in from the right
        float dx = _x - centre;
        if (MathF.Abs(dx) < halfWidth)
        {
            float edge = halfWidth - MathF.Abs(dx);
            if (edge < halfWidth * 0.08f) return _w.Edge;
            // Dashes shrink into the distance: spaced evenly in depth, not on the picture.
            float depth = 1f / (t + 0.12f);
            bool dash = MathF.Abs(dx) < halfWidth * 0.05f && (depth - MathF.Floor(depth)) < 0.5f;
            return dash ? Color.Lerp(_w.Edge, Color.White, 0.5f) : _w.Road;
        }
        return Props(_w, _x, _y, t, c, centre, halfWidth);
    }

    private static Color Props(World _w, float _x, float _y, float _t, Color _c, float _centre, float _halfWidth)
    {
        // Two props on each side, larger nearer the viewer.
        for (int i = 0; i < 4; i++)
        {
            float pt = i < 2 ? 0.35f : 0.8f;
            float side = (i & 1) == 0 ? -1f : 1f;
            float px = _centre + side * (0.03f + 0.3f * pt + 0.1f + 0.08f * pt);
            float py = Horizon + pt * (1f - Horizon);
            float s = 0.05f + 0.1f * pt;
            float dx = _x - px, dy = _y - py;
            if (_w.Skyline == Skyline.City || _w.Skyline == Skyline.Volcano)
            {
                // Lamp posts with a warm light.
                if (MathF.Abs(dx) < s * 0.08f && dy < 0f && dy > -s * 1.6f) return Color.FromHex("#1A1426");
                float lx = dx, ly = dy + s * 1.6f;
                if (lx * lx + ly * ly < s * s * 0.06f) return _w.Prop;
                continue;
            }
            if (_w.Skyline == Skyline.Mesas || _w.Skyline == Skyline.Sea)
            {
                // Cacti in the desert, palms by the sea: a trunk and a crown.
                if (MathF.Abs(dx) < s * 0.1f && dy < 0f && dy > -s * 1.4f) return _w.Skyline == Skyline.Sea ? Color.FromHex("#8A5A2B") : _w.Prop;
                if (_w.Skyline == Skyline.Sea)
                {
                    float cy = dy + s * 1.4f;
                    if (MathF.Abs(cy) < s * 0.16f && MathF.Abs(dx) < s * 0.6f - MathF.Abs(cy)) return _w.Prop;
                }
                else if (dy < -s * 0.5f && dy > -s * 0.9f && MathF.Abs(MathF.Abs(dx) - s * 0.28f) < s * 0.08f) return _w.Prop;
                continue;
            }
            // Round trees, or pines with snow on the peaks' ground.
            if (MathF.Abs(dx) < s * 0.08f && dy < 0f && dy > -s * 0.5f) return Color.FromHex("#6B4A2F");
            if (_w.Skyline == Skyline.Peaks)
            {
                float h = -dy - s * 0.3f;
                if (h > 0f && h < s * 1.3f && MathF.Abs(dx) < (s * 1.3f - h) * 0.4f) return h > s * 1.0f ? Color.White : _w.Prop;
            }
            else
            {
                float cy = dy + s * 0.85f;
                if (dx * dx + cy * cy < s * s * 0.2f) return dx + cy < -s * 0.15f ? Color.Lerp(_w.Prop, Color.White, 0.25f) : _w.Prop;
            }
        }
        return _c;
    }

    private static bool InsideRounded(float _x, float _y, float _cx, float _cy, float _hx, float _hy, float _r)
    {
        float qx = MathF.Abs(_x - _cx) - (_hx - _r), qy = MathF.Abs(_y - _cy) - (_hy - _r);
        if (qx <= 0f || qy <= 0f) return MathF.Abs(_x - _cx) <= _hx && MathF.Abs(_y - _cy) <= _hy;
        return qx * qx + qy * qy <= _r * _r;
    }

    private static Color TickColor(float _x, float _y)
    {
        float dx = _x - 0.5f, dy = _y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > 0.47f) return Color.Clear;
        if (r > 0.4f) return Color.White;
        if (TickStroke(_x, _y, 0.065f)) return Color.White;
        return Color.Lerp(Theme.MapMint, Theme.MintDark, Math.Clamp(0.5f + dy * 1.2f, 0f, 1f));
    }

    /// <summary>Inside test of a tick drawn with a round pen of half-width <paramref name="_pen"/>, on the unit square.</summary>
    public static bool TickStroke(float _x, float _y, float _pen) =>
        SegmentDistance(_x, _y, 0.28f, 0.52f, 0.43f, 0.67f) < _pen || SegmentDistance(_x, _y, 0.43f, 0.67f, 0.73f, 0.35f) < _pen;

    private static float SegmentDistance(float _px, float _py, float _ax, float _ay, float _bx, float _by)
    {
        float vx = _bx - _ax, vy = _by - _ay;
        float t = Math.Clamp(((_px - _ax) * vx + (_py - _ay) * vy) / (vx * vx + vy * vy), 0f, 1f);
        float dx = _px - (_ax + vx * t), dy = _py - (_ay + vy * t);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static Sprite MakeFrame()
    {
        const int border = FramePad + CardRadius;
        const int size = border * 2 + 2;
        var sprite = ScreenArt.Paint("map-frame", size, size, (x, y) =>
        {
            // Signed distance in pixels to the card's edge (a rounded box inset by the padding).
            float px = x * size, py = y * size;
            float h = size * 0.5f - FramePad;
            float qx = MathF.Abs(px - size * 0.5f) - (h - CardRadius), qy = MathF.Abs(py - size * 0.5f) - (h - CardRadius);
            float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
            float d = outside + MathF.Min(MathF.Max(qx, qy), 0f) - CardRadius;
            if (d > -3f && d < 5f) return d < 1f ? Theme.Sunshine : Theme.MapGoldLight;
            if (d >= 5f)
            {
                float glow = 1f - (d - 5f) / (FramePad - 5f);
                return Theme.Sunshine.WithAlpha(Math.Clamp(glow, 0f, 1f) * Math.Clamp(glow, 0f, 1f) * 0.75f);
            }
            float inner = 1f + d / 16f;
            return Theme.Sunshine.WithAlpha(Math.Clamp(inner, 0f, 1f) * 0.3f);
        });
        sprite.Border = (border, border, border, border);
        return sprite;
    }

    private static Color GiftColor(float _x, float _y)
    {
        // Lid and box, a vertical ribbon, a horizontal band on the lid, and a bow on top.
        bool lid = _x > 0.14f && _x < 0.86f && _y > 0.36f && _y < 0.52f;
        bool box = _x > 0.2f && _x < 0.8f && _y >= 0.52f && _y < 0.9f;
        float bx = _x - 0.5f;
        bool bow = Loop(bx + 0.12f, _y - 0.27f) || Loop(-bx + 0.12f, _y - 0.27f) || (bx * bx + (_y - 0.33f) * (_y - 0.33f) < 0.004f);
        if (bow) return Theme.Sunshine;
        if (!lid && !box) return Color.Clear;
        if (MathF.Abs(bx) < 0.07f) return MathF.Abs(bx) < 0.025f ? Theme.MapGoldLight : Theme.Sunshine;
        if (lid) return _y < 0.4f ? Color.Lerp(Theme.GiftBox, Color.White, 0.25f) : Theme.GiftBox;
        return Color.Lerp(Theme.GiftBox, Theme.GiftBoxDark, (_y - 0.52f) / 0.38f);
    }

    private static bool Loop(float _dx, float _dy)
    {
        // An ellipse tilted outwards, hollow in the middle.
        float u = (_dx * 0.8f + _dy * 0.6f) / 0.12f, v = (-_dx * 0.6f + _dy * 0.8f) / 0.07f;
        float r = u * u + v * v;
        return r < 1f && r > 0.3f;
    }

    private static Color RingColor(float _x, float _y)
    {
        float dx = _x - 0.5f, dy = _y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > 0.3f && r < 0.38f) return r < 0.34f ? Theme.Sunshine : Theme.MapGoldLight;
        if (r >= 0.38f && r < 0.5f)
        {
            float g = 1f - (r - 0.38f) / 0.12f;
            return Theme.Sunshine.WithAlpha(g * g * 0.7f);
        }
        if (r <= 0.3f) return Theme.Sunshine.WithAlpha(0.18f);
        return Color.Clear;
    }
}
