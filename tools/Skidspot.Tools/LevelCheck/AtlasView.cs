using System.Numerics;

namespace Skidspot.Tools.LevelCheck;

/// <summary>
/// The atlas's map projection: the road's plane seen from above, +z (the way the car faces at its start) up
/// the picture and +x to the right, <see cref="Scale"/> pixels a unit, the area (<see cref="Min"/>, <see cref="Max"/>)
/// drawn with its top-left corner at pixel (<see cref="Left"/>, <see cref="Top"/>).
/// </summary>
public readonly record struct AtlasView(Vector2 Min, Vector2 Max, float Scale, int Left, int Top)
{
    /// <summary>Width of the drawn area, pixels.</summary>
    public int Width => (int)MathF.Ceiling((Max.X - Min.X) * Scale);

    /// <summary>Height of the drawn area, pixels.</summary>
    public int Height => (int)MathF.Ceiling((Max.Y - Min.Y) * Scale);

    public Vector2 ToPixel(Vector2 _plane) => new(Left + (_plane.X - Min.X) * Scale, Top + (Max.Y - _plane.Y) * Scale);

    public Vector2 ToPlane(Vector2 _pixel) => new(Min.X + (_pixel.X - Left) / Scale, Max.Y - (_pixel.Y - Top) / Scale);

    public Vector2[] ToPixels(IReadOnlyList<Vector2> _plane)
    {
        var pixels = new Vector2[_plane.Count];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = ToPixel(_plane[i]);
        return pixels;
    }

    /// <summary>
    /// The area worth drawing of a sub-level: the road, its borders and spots (everything, when there are none) with
    /// <paramref name="_margin"/> around, never more than <paramref name="_reach"/> from the car's start either way,
    /// so a far-off prop or a huge ground plane does not shrink the road to a strip.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) AreaOf(AtlasScene _scene, float _margin, float _reach)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool any = false;
        foreach (var f in _scene.Footprints)
        {
            if (f.Kind is not (FootprintKind.Ground or FootprintKind.Border or FootprintKind.Spot)) continue;
            foreach (var p in f.Outline) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); any = true; }
        }
        if (!any)
            foreach (var f in _scene.Footprints)
                foreach (var p in f.Outline) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); any = true; }
        if (!any) { min = _scene.Start - new Vector2(10f); max = _scene.Start + new Vector2(10f); }
        min = Vector2.Max(min - new Vector2(_margin), _scene.Start - new Vector2(_reach));
        max = Vector2.Min(max + new Vector2(_margin), _scene.Start + new Vector2(_reach));
        // Whole units, so the grid lines fall on pixel rows.
        return (new Vector2(MathF.Floor(min.X), MathF.Floor(min.Y)), new Vector2(MathF.Ceiling(max.X), MathF.Ceiling(max.Y)));
    }
}
