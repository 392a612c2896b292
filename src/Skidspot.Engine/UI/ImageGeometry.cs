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

        if (image.Filled)
        {
            if (image.FillAmount <= 0f) return;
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

        if (sprite is not null && sprite.Border != default && sprite.Width > 0 && sprite.Height > 0)
        {
            NineSlice(rect, sprite.Width, sprite.Height, sprite.Border, image.BorderScale, toScreen, color, mesh);
            return;
        }
        Quad(rect, Vector2.Zero, Vector2.One, toScreen, color, mesh);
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
        Matrix3x2 m, Color color, UiMesh mesh)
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
        int first = mesh.VertexCount;
        for (int j = 0; j < 4; j++)
            for (int i = 0; i < 4; i++)
                mesh.AddVertex(Vector2.Transform(new Vector2(xs[i], ys[j]), m), new Vector2(us[i], vs[j]), color);
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 0) continue;
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0) continue;
                int a = first + j * 4 + i;
                mesh.AddQuad(a, a + 4, a + 5, a + 1);
            }
        }
    }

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
