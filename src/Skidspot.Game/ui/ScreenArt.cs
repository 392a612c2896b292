using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Game.Ui;

/// <summary>
/// Interface pictures drawn by code, so the reward screens need no image files: a gold coin, a sunburst,
/// a star and a flash, plus the two painters every icon of the game is made with. Each picture is made
/// once and kept. The painters call their colour functions from several threads at once: a colour
/// function must only read its arguments and fixed data.
/// </summary>
public static class ScreenArt
{
    private const int Samples = 4; // per axis: 16 samples a pixel give smooth edges

    private static readonly Lazy<Sprite> s_coin = new(() => Paint("coin", 128, 128, CoinColor));
    private static readonly Lazy<Sprite> s_sunburst = new(() => Paint("sunburst", 512, 512, SunburstColor));
    private static readonly Lazy<Sprite> s_star = new(() => Mask("star", 128, (x, y) => Star(x, y, 0.46f, 0.2f)));
    private static readonly Lazy<Sprite> s_glow = new(() => Paint("glow", 256, 256, GlowColor));
    private static readonly Lazy<Sprite> s_car = new(() => Mask("car-side", 128, CarSide));
    private static readonly Lazy<Sprite> s_video = new(() => Mask("reward-video", 128, VideoInside));

    /// <summary>A gold coin with a rim, a shine and an embossed star; drawn in its own colours (tint white).</summary>
    public static Sprite Coin => s_coin.Value;

    /// <summary>Sixteen soft rays from the centre fading out towards the edge, white (tint it).</summary>
    public static Sprite Sunburst => s_sunburst.Value;

    /// <summary>A five-pointed star, white (tint it).</summary>
    public static Sprite Star5 => s_star.Value;

    /// <summary>A round glow, opaque in the middle and fading to nothing at the edge, white (tint it).</summary>
    public static Sprite Glow => s_glow.Value;

    /// <summary>A sporty car seen from the side, windows cut out, white (tint it): "a new car waits".</summary>
    public static Sprite CarIcon => s_car.Value;

    /// <summary>A film camera: a rounded body and a lens cone, white (tint it): the mark of every video button.</summary>
    public static Sprite VideoIcon => s_video.Value;

    /// <summary>
    /// A white picture from an inside test on the unit square (x to the right, y downwards), with
    /// supersampled edges; premultiplied, so tinting it with an image colour gives that colour.
    /// </summary>
    public static Sprite Mask(string _name, int _size, Func<float, float, bool> _inside) =>
        Deferred(new Sprite("generated/" + _name, _size, _size, () => MaskPixels(_size, _inside)));

    /// <summary>
    /// When set (a windowed run), every picture made from now on starts painting on a worker thread at once,
    /// off the start path; otherwise it is painted when first drawn. Headless runs never paint.
    /// </summary>
    public static bool PaintInBackground { get; set; }

    private static Sprite Deferred(Sprite _sprite)
    {
        if (PaintInBackground) _sprite.PaintInBackground();
        return _sprite;
    }

    private static byte[] MaskPixels(int _size, Func<float, float, bool> _inside)
    {
        var px = new byte[_size * _size * 4];
        // Rows are independent, so they are painted in parallel: the same bytes, in a fraction of the time.
        Parallel.For(0, _size, py =>
        {
            for (int x = 0; x < _size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float u = (x + (sx + 0.5f) / Samples) / _size;
                        float v = (py + (sy + 0.5f) / Samples) / _size;
                        if (_inside(u, v)) hits++;
                    }
                byte a = (byte)(hits * 255 / (Samples * Samples));
                int i = (py * _size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = px[i + 3] = a;
            }
        });
        return px;
    }

    /// <summary>
    /// A coloured picture from a colour function on the unit square (x to the right, y downwards, straight
    /// alpha), averaged over 16 samples a pixel and stored premultiplied.
    /// </summary>
    public static Sprite Paint(string _name, int _width, int _height, Func<float, float, Color> _color) =>
        Deferred(new Sprite("generated/" + _name, _width, _height, () => PaintPixels(_width, _height, _color)));

    private static byte[] PaintPixels(int _width, int _height, Func<float, float, Color> _color)
    {
        var px = new byte[_width * _height * 4];
        Parallel.For(0, _height, py =>
        {
            for (int x = 0; x < _width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var c = _color((x + (sx + 0.5f) / Samples) / _width, (py + (sy + 0.5f) / Samples) / _height);
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                const float n = Samples * Samples;
                int i = (py * _width + x) * 4;
                px[i] = ToByte(r / n);
                px[i + 1] = ToByte(g / n);
                px[i + 2] = ToByte(b / n);
                px[i + 3] = ToByte(a / n);
            }
        });
        return px;
    }

    private static byte ToByte(float _v) => (byte)Math.Clamp((int)MathF.Round(_v * 255f), 0, 255);

    /// <summary>Inside test of a five-pointed star centred on the unit square, point up.</summary>
    public static bool Star(float _x, float _y, float _outer, float _inner)
    {
        float dx = _x - 0.5f, dy = 0.5f - _y + 0.03f; // a hair low, so the star looks centred
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > _outer) return false;
        // Angle from the top point, folded into one point's half (36°).
        float a = MathF.Atan2(dx, dy);
        const float sector = MathF.PI * 2f / 5f;
        a = MathF.Abs(a - sector * MathF.Round(a / sector));
        // The edge runs straight from the outer point (angle 0) to the inner corner (angle 36°).
        var outer = new Vector2(0f, _outer);
        var inner = new Vector2(_inner * MathF.Sin(sector / 2f), _inner * MathF.Cos(sector / 2f));
        var p = new Vector2(r * MathF.Sin(a), r * MathF.Cos(a));
        var edge = inner - outer;
        float side = edge.X * (p.Y - outer.Y) - edge.Y * (p.X - outer.X);
        return side <= 0f;
    }

    private static bool CarSide(float _x, float _y)
    {
        // Wheels, with a ring of air around each so they read apart from the body.
        float w1 = Dist(_x, _y, 0.27f, 0.69f), w2 = Dist(_x, _y, 0.74f, 0.69f);
        if (w1 < 0.105f || w2 < 0.105f) return w1 > 0.045f && w2 > 0.045f || (w1 < 0.03f || w2 < 0.03f);
        if (w1 < 0.135f || w2 < 0.135f) return false;
        // The body: a long low box with a rounded nose and tail.
        bool body = _y > 0.46f && _y < 0.70f && _x > 0.06f && _x < 0.95f
            && !(_x < 0.10f && _y < 0.52f) && !(_x > 0.91f && _y < 0.50f);
        // The cabin: a short roof over a wider waist, the windscreen leaning more than the rear window.
        bool cabin = false;
        if (_y >= 0.27f && _y <= 0.47f)
        {
            float t = (_y - 0.27f) / 0.2f;
            float left = 0.36f - 0.14f * t, right = 0.60f + 0.20f * t;
            cabin = _x >= left && _x <= right;
            // Two side windows split by a pillar.
            bool window = _y > 0.31f && _y < 0.44f && _x > left + 0.04f && _x < right - 0.05f && MathF.Abs(_x - 0.50f) > 0.022f;
            if (cabin && window) return false;
        }
        return body || cabin;
    }

    private static float Dist(float _x, float _y, float _cx, float _cy)
    {
        float dx = _x - _cx, dy = _y - _cy;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static Color CoinColor(float _x, float _y)
    {
        float dx = _x - 0.5f, dy = _y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > 0.48f) return Color.Clear;
        if (r > 0.445f) return Theme.GoldEdge;
        // Lit from the top left: lighter there, deeper towards the bottom right.
        float light = Math.Clamp(0.5f - (dx + dy) * 0.9f, 0f, 1f);
        if (r > 0.36f) return Color.Lerp(Theme.GoldDark, Theme.Gold, light);
        var face = Color.Lerp(Theme.Gold, Theme.GoldLight, light * 0.7f);
        if (Star(_x, _y, 0.24f, 0.1f)) return Color.Lerp(Theme.GoldDark, Theme.Gold, 0.35f);
        // A thin inner groove inside the rim.
        if (r > 0.335f) return Color.Lerp(Theme.GoldDark, Theme.Gold, 0.5f);
        // The shine: a soft diagonal band on the upper left of the face.
        float band = MathF.Abs((dx - dy) * 0.7f + (dx + dy) + 0.28f);
        if (band < 0.05f && dx + dy < -0.05f) return Color.Lerp(face, Color.White, 0.55f);
        return face;
    }

    private static Color SunburstColor(float _x, float _y)
    {
        float dx = _x - 0.5f, dy = _y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        if (r >= 1f) return Color.Clear;
        const int rays = 16;
        float a = MathF.Atan2(dy, dx) / (MathF.PI * 2f) * rays;
        float inRay = MathF.Abs(a - MathF.Round(a)); // 0 in a ray's middle, 0.5 between rays
        // Rays widen outwards like a fan; the middle is a soft glow.
        float rayAlpha = inRay < 0.22f ? 1f : inRay < 0.26f ? (0.26f - inRay) / 0.04f : 0f;
        float fade = (1f - r) * (1f - r);
        float alpha = MathF.Max(rayAlpha * fade * 0.9f, MathF.Max(0f, 1f - r * 2.2f) * 0.8f);
        return new Color(1f, 1f, 1f, alpha);
    }

    private static Color GlowColor(float _x, float _y)
    {
        float dx = _x - 0.5f, dy = _y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        float a = r >= 1f ? 0f : (1f - r) * (1f - r);
        return new Color(1f, 1f, 1f, a);
    }

    private static bool VideoInside(float _x, float _y)
    {
        // The body: a rounded rectangle on the left.
        const float l = 0.08f, r = 0.64f, t = 0.26f, b = 0.74f, round = 0.09f;
        if (_x >= l && _x <= r && _y >= t && _y <= b)
        {
            float cx = Math.Clamp(_x, l + round, r - round), cy = Math.Clamp(_y, t + round, b - round);
            float dx = _x - cx, dy = _y - cy;
            return dx * dx + dy * dy <= round * round;
        }
        // The lens: a cone widening to the right.
        if (_x > 0.68f && _x <= 0.94f)
        {
            float half = 0.1f + (_x - 0.68f) / 0.26f * 0.14f;
            return MathF.Abs(_y - 0.5f) <= half;
        }
        return false;
    }
}
