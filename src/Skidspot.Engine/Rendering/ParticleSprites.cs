using Skidspot.Engine.Content;

namespace Skidspot.Engine.Rendering;

/// <summary>
/// Pictures for particles, drawn by code and white (the particle colour tints them), premultiplied:
/// a soft dot that fades from its middle, a round dot with a crisp edge, a cloudy puff for smoke and
/// dust, and a four-pointed glint for sparkles. Each is made once.
/// </summary>
public static class ParticleSprites
{
    private const int Size = 64;

    private static readonly Lazy<Sprite> s_soft = new(() => Render("particle-soft", (dx, dy) =>
    {
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float a = Math.Clamp(1f - r, 0f, 1f);
        return a * a;
    }));

    private static readonly Lazy<Sprite> s_dot = new(() => Render("particle-dot", (dx, dy) =>
        Math.Clamp((1f - MathF.Sqrt(dx * dx + dy * dy)) * Size * 0.5f, 0f, 1f)));

    private static readonly Lazy<Sprite> s_puff = new(() => Render("particle-puff", (dx, dy) =>
    {
        // Three overlapping soft lobes make an uneven cloud rather than a perfect disc.
        float a = Lobe(dx, dy, 0f, 0f, 0.78f);
        a = MathF.Max(a, Lobe(dx, dy, -0.3f, 0.18f, 0.55f));
        a = MathF.Max(a, Lobe(dx, dy, 0.28f, -0.22f, 0.52f));
        a = MathF.Max(a, Lobe(dx, dy, 0.22f, 0.3f, 0.45f));
        return a;
    }));

    private static readonly Lazy<Sprite> s_glint = new(() => Render("particle-glint", (dx, dy) =>
    {
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float core = Math.Clamp(1f - r * 2.2f, 0f, 1f);
        float cross = MathF.Max(Ray(dx, dy), Ray(dy, dx));
        return MathF.Min(1f, core * core + cross);
    }));

    public static Sprite Soft => s_soft.Value;
    public static Sprite Dot => s_dot.Value;
    public static Sprite Puff => s_puff.Value;
    public static Sprite Glint => s_glint.Value;

    private static float Lobe(float dx, float dy, float cx, float cy, float radius)
    {
        float x = dx - cx, y = dy - cy;
        float t = Math.Clamp(1f - MathF.Sqrt(x * x + y * y) / radius, 0f, 1f);
        return MathF.Min(1f, t * 1.6f) * (0.75f + 0.25f * t);
    }

    // A thin ray along x that narrows and fades towards its ends.
    private static float Ray(float along, float across)
    {
        float len = MathF.Abs(along);
        if (len >= 1f) return 0f;
        float width = 0.09f * (1f - len);
        float a = Math.Clamp(1f - MathF.Abs(across) / MathF.Max(width, 1e-3f), 0f, 1f);
        return a * (1f - len);
    }

    private static Sprite Render(string name, Func<float, float, float> alpha)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size * 2f - 1f, dy = (y + 0.5f) / Size * 2f - 1f;
                byte a = (byte)Math.Clamp((int)MathF.Round(alpha(dx, dy) * 255f), 0, 255);
                int i = (y * Size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = px[i + 3] = a;
            }
        return new Sprite("generated/" + name, Size, Size, px);
    }
}
