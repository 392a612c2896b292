using Skidspot.Engine.Content;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.UI;

/// <summary>
/// An interface graphic that writes its own triangles: every vertex in screen pixels, textured with
/// <see cref="Sprite"/> (white when null) and already multiplied by the colour it is handed.
/// </summary>
public abstract class MeshGraphic : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Appends this graphic's triangles to <paramref name="mesh"/>, tinted by <paramref name="color"/> (own colour and group alpha).</summary>
    public abstract void PopulateMesh(UiMesh mesh, Color color);
}
