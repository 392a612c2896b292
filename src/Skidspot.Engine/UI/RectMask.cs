using Skidspot.Engine.Core;

namespace Skidspot.Engine.UI;

/// <summary>Clips drawing and pointer hits of everything below to this rectangle (screen-aligned bounds); a scroll view's viewport.</summary>
public sealed class RectMask : Component
{
}
