using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.UI;

/// <summary>Base of everything the interface draws: a colour (with alpha) and whether it catches pointer rays.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
}
