using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.UI;

/// <summary>
/// A soft shadow drawn just before the image on the same entity, following its rectangle, rotation,
/// scale and drawn alpha (so it fades with the image and its groups). Match <see cref="CornerRadius"/> to the panel's rounded corners.
/// </summary>
public sealed class DropShadow : Component
{
    public Color Color { get; set; } = new(0, 0, 0, 0.45f);

    /// <summary>Offset of the shadow in the element's units (y up: negative falls below).</summary>
    public Vector2 Offset { get; set; } = new(0, -10);

    /// <summary>How far the shadow fades out beyond the edge.</summary>
    public int Blur { get; set; } = 24;

    public int CornerRadius { get; set; } = 24;

    /// <summary>Appends the shadow's triangles for an element of local rectangle <paramref name="rect"/>.</summary>
    public void Build(UiRect rect, Matrix3x2 toScreen, float alpha, UiMesh mesh)
    {
        var sprite = UiShapes.Shadow(CornerRadius, Blur);
        int b = Blur;
        var r = new UiRect(rect.X - b + Offset.X, rect.Y - b + Offset.Y, rect.Width + 2 * b, rect.Height + 2 * b);
        ImageGeometry.BuildSliced(sprite, r, 1f, toScreen, Color with { A = Color.A * alpha }, mesh);
    }
}
