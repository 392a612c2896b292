using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Game.Objects;

/// <summary>One lump of thrown-up snow: a random size each time it is thrown (pooled lumps are thrown again).</summary>
public sealed class SnowDriftScript : Component
{
    public const float MinScale = 1.5f;
    public const float MaxScale = 3f;

    protected override void OnEnable() => Reroll();

    /// <summary>Draws a new size, the same on all three axes.</summary>
    public void Reroll()
    {
        float factor = MinScale + GameRuntime.Current.Random.Value * (MaxScale - MinScale);
        Transform.LocalScale = new Vector3(factor);
    }
}
