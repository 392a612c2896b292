using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.UI;

/// <summary>A coloured outline around the label on the same entity, drawn as offset copies behind it.</summary>
public sealed class Outline : Component
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Offset of the copies in reference pixels.</summary>
    public Vector2 EffectDistance { get; set; } = new(1, -1);
}

/// <summary>A drop shadow under the label on the same entity: one offset copy.</summary>
public sealed class Shadow : Component
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Offset in reference pixels (y up, so negative y falls below).</summary>
    public Vector2 EffectDistance { get; set; } = new(2, -3);
}
