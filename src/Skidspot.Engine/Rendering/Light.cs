using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Rendering;

public enum LightType
{
    Directional,
}

/// <summary>The sun: light travels along its entity's forward direction.</summary>
public sealed class Light : Component
{
    private RenderWorld? _world;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world coordinates.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => (_world = RenderWorld.Current).Add(this);

    protected internal override void OnDisable()
    {
        // The world it joined: a runtime being disposed need not be the current one.
        _world?.Remove(this);
        _world = null;
    }
}
