using Skidspot.Engine.Content;

namespace Skidspot.Engine.UI;

/// <summary>
/// Sprites drawn by code, so screens look finished without image files: anti-aliased rounded rectangles
/// and circles, and soft drop shadows, all white (tint them with the image colour) and nine-sliced so
/// one sprite serves every size. Cached per shape.
/// </summary>
public static class UiShapes
{
    private static readonly Dictionary<(int Kind, int A, int B), Sprite> s_cache = new();
    private static readonly Lock s_lock = new();

    /// <summary>A rounded rectangle with corner radius <paramref name="radius"/> (reference pixels at border scale 1).</summary>
    public static Sprite RoundedRect(int radius)
    {
        radius = Math.Clamp(radius, 1, 256);
        return Cached((0, radius, 0), static key =>
        {
            int radius = key.A;
            int size = radius * 2 + 2;
            var px = Render(size, size, (x, y) => Coverage(RoundedBoxDistance(x, y, size, size, radius)));
            return new Sprite($"generated/rounded-rect-{radius}", size, size, px) { Border = (radius, radius, radius, radius) };
        });
    }

    /// <summary>A filled circle of the given diameter in pixels (draw it at any size; it is not nine-sliced).</summary>
    public static Sprite Circle(int diameter = 128)
    {
        diameter = Math.Clamp(diameter, 4, 1024);
        return Cached((1, diameter, 0), static key =>
        {
            int diameter = key.A;
            float r = diameter * 0.5f;
            var px = Render(diameter, diameter, (x, y) =>
            {
                float dx = x - r, dy = y - r;
                return Coverage(MathF.Sqrt(dx * dx + dy * dy) - r);
            });
            return new Sprite($"generated/circle-{diameter}", diameter, diameter, px);
        });
    }

    /// <summary>A ring (circle outline) of the given diameter and thickness: a countdown or progress ring when filled radially.</summary>
    public static Sprite Ring(int diameter, int thickness)
    {
        diameter = Math.Clamp(diameter, 4, 1024);
        thickness = Math.Clamp(thickness, 1, diameter / 2);
        return Cached((3, diameter, thickness), static key =>
        {
            int diameter = key.A, thickness = key.B;
            float r = diameter * 0.5f;
            float mid = r - thickness * 0.5f;
            var px = Render(diameter, diameter, (x, y) =>
            {
                float dx = x - r, dy = y - r;
                return Coverage(MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - mid) - thickness * 0.5f);
            });
            return new Sprite($"generated/ring-{diameter}-{thickness}", diameter, diameter, px);
        });
    }

    /// <summary>
    /// A soft shadow for a rounded rectangle of corner radius <paramref name="radius"/>, fading over
    /// <paramref name="blur"/> pixels outside its edge. Size the shadow image <paramref name="blur"/>
    /// larger than the panel on every side (its nine-slice border is radius + blur).
    /// </summary>
    public static Sprite Shadow(int radius, int blur)
    {
        radius = Math.Clamp(radius, 0, 256);
        blur = Math.Clamp(blur, 1, 256);
        return Cached((2, radius, blur), static key =>
        {
            int radius = key.A, blur = key.B;
            int border = radius + blur;
            int size = border * 2 + 2;
            var px = Render(size, size, (x, y) =>
            {
                // Distance outside a box inset by the blur; a smooth falloff reads as a blurred shadow.
                float d = RoundedBoxDistance(x, y, size, size, radius + blur * 0.5f, inset: blur * 0.5f);
                float t = Math.Clamp(0.5f - d / blur, 0f, 1f);
                return t * t * (3 - 2 * t);
            });
            return new Sprite($"generated/shadow-{radius}-{blur}", size, size, px) { Border = (border, border, border, border) };
        });
    }

    // The factory is a static lambda fed the key, so a cache hit (every frame for a drop shadow) allocates nothing.
    private static Sprite Cached((int Kind, int A, int B) key, Func<(int Kind, int A, int B), Sprite> make)
    {
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(key, out var s)) s_cache[key] = s = make(key);
            return s;
        }
    }

    // Signed distance (pixels, negative inside) from the pixel centre to a rounded box filling the image.
    private static float RoundedBoxDistance(int px, int py, int w, int h, float radius, float inset = 0f)
    {
        float x = px + 0.5f, y = py + 0.5f;
        float hx = w * 0.5f - inset, hy = h * 0.5f - inset;
        float r = MathF.Min(radius, MathF.Min(hx, hy));
        float qx = MathF.Abs(x - w * 0.5f) - (hx - r);
        float qy = MathF.Abs(y - h * 0.5f) - (hy - r);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static float Coverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    // White, premultiplied: every channel carries the coverage.
    private static byte[] Render(int w, int h, Func<int, int, float> alpha)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                byte a = (byte)MathF.Round(Math.Clamp(alpha(x, y), 0f, 1f) * 255f);
                int i = (y * w + x) * 4;
                px[i] = a;
                px[i + 1] = a;
                px[i + 2] = a;
                px[i + 3] = a;
            }
        return px;
    }
}
