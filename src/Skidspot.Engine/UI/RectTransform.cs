using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.UI;

/// <summary>An interface rectangle placed inside its parent rectangle by anchors, pivot and anchored position (reference pixels, y up).</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
}
