using System.Numerics;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.UI;

/// <summary>
/// Builds the triangles of an <see cref="Image"/>: a plain quad, nine slices for a bordered sprite,
/// or the filled part (horizontal, vertical, radial 360) as exact geometry so fills stay crisp at any size.
/// </summary>
public static class ImageGeometry
{
    /// <summary>Appends the image's triangles in screen pixels, using its latest screen matrix.</summary>
    public static void Build(Image image, RectTransform rt, Color color, UiMesh mesh) =>
        Build(image, rt.Rect, image.ScreenMatrix, color, mesh);

    public static void Build(Image image, UiRect rect, Matrix3x2 toScreen, Color color, UiMesh mesh)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var sprite = image.Sprite;
        if (image.PreserveAspect && sprite is { Width: > 0, Height: > 0 }) rect = FitAspect(rect, sprite.Width / (float)sprite.Height);

        bool sliced = sprite is not null && sprite.Border != default && sprite.Width > 0 && sprite.Height > 0;
        if (image.Filled)
        {
            if (image.FillAmount <= 0f) return;
            if (sliced && image.FillMethod != FillMethod.Radial360)
            {
                // A bordered bar keeps its rounded start and is cut straight at the fill.
                float f = image.FillAmount;
                var cut = image.FillMethod == FillMethod.Vertical
                    ? (image.FillOrigin == FillOrigin.Top ? new UiRect(rect.X, rect.YMax - rect.Height * f, rect.Width, rect.Height * f) : rect with { Height = rect.Height * f })
                    : (image.FillOrigin == FillOrigin.Right ? new UiRect(rect.XMax - rect.Width * f, rect.Y, rect.Width * f, rect.Height) : rect with { Width = rect.Width * f });
                NineSlice(rect, sprite!.Width, sprite.Height, sprite.Border, image.BorderScale, toScreen, color, mesh, cut);
                return;
            }
            switch (image.FillMethod)
            {
                case FillMethod.Radial360:
                    Radial(rect, image.FillAmount, image.FillOrigin, image.FillClockwise, toScreen, color, mesh);
                    return;
                case FillMethod.Vertical:
                {
                    float f = image.FillAmount;
                    bool fromTop = image.FillOrigin == FillOrigin.Top;
                    float y0 = fromTop ? 1 - f : 0, y1 = fromTop ? 1 : f;
                    Quad(rect, new Vector2(0, y0), new Vector2(1, y1), toScreen, color, mesh);
                    return;
                }
                default:
                {
                    float f = image.FillAmount;
                    bool fromRight = image.FillOrigin == FillOrigin.Right;
                    float x0 = fromRight ? 1 - f : 0, x1 = fromRight ? 1 : f;
                    Quad(rect, new Vector2(x0, 0), new Vector2(x1, 1), toScreen, color, mesh);
                    return;
                }
            }
        }

        if (sliced)
        {
            NineSlice(rect, sprite!.Width, sprite.Height, sprite.Border, image.BorderScale, toScreen, color, mesh, rect);
            return;
        }
        Quad(rect, Vector2.Zero, Vector2.One, toScreen, color, mesh);
    }

    /// <summary>Appends a bordered sprite nine-sliced over <paramref name="rect"/> (a shadow or panel drawn without an image component).</summary>
    public static void BuildSliced(Content.Sprite sprite, UiRect rect, float borderScale, Matrix3x2 toScreen, Color color, UiMesh mesh)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || sprite.Width <= 0 || sprite.Height <= 0) return;
        NineSlice(rect, sprite.Width, sprite.Height, sprite.Border, borderScale, toScreen, color, mesh, rect);
    }

    /// <summary>The largest rectangle of the given aspect inside <paramref name="r"/>, centred.</summary>
    public static UiRect FitAspect(UiRect r, float aspect)
    {
        if (aspect <= 0) return r;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new UiRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    // Normalised (0..1, y up) coordinates inside the rect map to positions; v runs top-down in the texture.
    private static int Vertex(UiRect r, Vector2 n, Matrix3x2 m, Color color, UiMesh mesh) =>
        mesh.AddVertex(Vector2.Transform(new Vector2(r.X + n.X * r.Width, r.Y + n.Y * r.Height), m), new Vector2(n.X, 1 - n.Y), color);

    private static void Quad(UiRect r, Vector2 n0, Vector2 n1, Matrix3x2 m, Color color, UiMesh mesh)
    {
        int a = Vertex(r, n0, m, color, mesh);
        int b = Vertex(r, new Vector2(n0.X, n1.Y), m, color, mesh);
        int c = Vertex(r, n1, m, color, mesh);
        int d = Vertex(r, new Vector2(n1.X, n0.Y), m, color, mesh);
        mesh.AddQuad(a, b, c, d);
    }

    private static void NineSlice(UiRect r, int texW, int texH, (int Left, int Bottom, int Right, int Top) border, float borderScale,
        Matrix3x2 m, Color color, UiMesh mesh, UiRect visible)
    {
        float scale = borderScale > 0 ? 1f / borderScale : 1f;
        float left = border.Left * scale, right = border.Right * scale, bottom = border.Bottom * scale, top = border.Top * scale;
        // Borders wider than the rectangle shrink together, so the corners never overlap.
        float sx = left + right > r.Width ? r.Width / (left + right) : 1f;
        float sy = bottom + top > r.Height ? r.Height / (bottom + top) : 1f;
        left *= sx; right *= sx; bottom *= sy; top *= sy;

        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + left, r.XMax - right, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bottom, r.YMax - top, r.YMax };
        Span<float> us = stackalloc float[] { 0, border.Left / (float)texW, 1 - border.Right / (float)texW, 1 };
        Span<float> vs = stackalloc float[] { 1, 1 - border.Bottom / (float)texH, border.Top / (float)texH, 0 };
        for (int j = 0; j < 3; j++)
        {
            // Each slice is cut to the visible part (the whole rectangle unless filled), texture coordinates with it.
            float y0 = MathF.Max(ys[j], visible.YMin), y1 = MathF.Min(ys[j + 1], visible.YMax);
            if (y1 - y0 <= 0) continue;
            float v0 = Remap(y0, ys[j], ys[j + 1], vs[j], vs[j + 1]), v1 = Remap(y1, ys[j], ys[j + 1], vs[j], vs[j + 1]);
            for (int i = 0; i < 3; i++)
            {
                float x0 = MathF.Max(xs[i], visible.XMin), x1 = MathF.Min(xs[i + 1], visible.XMax);
                if (x1 - x0 <= 0) continue;
                float u0 = Remap(x0, xs[i], xs[i + 1], us[i], us[i + 1]), u1 = Remap(x1, xs[i], xs[i + 1], us[i], us[i + 1]);
                int a = mesh.AddVertex(Vector2.Transform(new Vector2(x0, y0), m), new Vector2(u0, v0), color);
                int b = mesh.AddVertex(Vector2.Transform(new Vector2(x0, y1), m), new Vector2(u0, v1), color);
                int c = mesh.AddVertex(Vector2.Transform(new Vector2(x1, y1), m), new Vector2(u1, v1), color);
                int d = mesh.AddVertex(Vector2.Transform(new Vector2(x1, y0), m), new Vector2(u1, v0), color);
                mesh.AddQuad(a, b, c, d);
            }
        }
    }

    private static float Remap(float x, float a, float b, float ua, float ub) => b - a <= 0 ? ua : ua + (x - a) / (b - a) * (ub - ua);

    private static Vector2 OriginDirection(FillOrigin origin) => origin switch
    {
        FillOrigin.Bottom => new Vector2(0, -1),
        FillOrigin.Right => new Vector2(1, 0),
        FillOrigin.Top => new Vector2(0, 1),
        _ => new Vector2(-1, 0),
    };

    /// <summary>
    /// A fan from the centre sweeping <paramref name="amount"/> of a full turn from the origin edge,
    /// cut exactly at the rectangle's border (angles are taken in the rectangle's own 0..1 square, so an
    /// oval ring fills evenly).
    /// </summary>
    private static void Radial(UiRect r, float amount, FillOrigin origin, bool clockwise, Matrix3x2 m, Color color, UiMesh mesh)
    {
        var dir = OriginDirection(origin);
        float start = MathF.Atan2(dir.Y, dir.X);
        float sweep = amount * MathF.Tau * (clockwise ? -1f : 1f);
        int center = Vertex(r, new Vector2(0.5f, 0.5f), m, color, mesh);
        int prev = Vertex(r, Boundary(start), m, color, mesh);

        // Corners of the square lie at 45°, 135°, ...; every corner crossed by the sweep is a fan vertex.
        float step = MathF.PI / 2f;
        float total = MathF.Abs(sweep);
        float sign = MathF.Sign(sweep);
        // Angle from the start to the first corner in the sweep direction.
        float toFirst = sign > 0 ? Wrap(MathF.PI / 4f - start, step) : Wrap(start - MathF.PI / 4f, step);
        if (toFirst < 1e-5f) toFirst += step;
        for (float a = toFirst; a < total - 1e-5f; a += step)
        {
            int v = Vertex(r, Boundary(start + sign * a), m, color, mesh);
            mesh.AddTriangle(center, prev, v);
            prev = v;
        }
        int last = Vertex(r, Boundary(start + sweep), m, color, mesh);
        mesh.AddTriangle(center, prev, last);
    }

    private static float Wrap(float angle, float period)
    {
        float x = angle % period;
        return x < 0 ? x + period : x;
    }

    // Where a ray from the centre of the unit square at this angle leaves it, in 0..1 coordinates.
    private static Vector2 Boundary(float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float k = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(0.5f + 0.5f * c / k, 0.5f + 0.5f * s / k);
    }
}
