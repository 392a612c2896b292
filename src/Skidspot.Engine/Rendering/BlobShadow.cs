using Skidspot.Engine.Core;

namespace Skidspot.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under its entity (cars): cheap contact shading that keeps a
/// low-poly car from floating. It lies at <see cref="GroundHeight"/> and fades as the entity rises.
/// </summary>
public sealed class BlobShadow : Component
{
    private RenderWorld? _world;

    /// <summary>Half size along the entity's right (x) and forward (z) directions.</summary>
    public System.Numerics.Vector2 Size { get; set; } = new(1f, 1.6f);

    /// <summary>Darkness at the centre, 0 to 1.</summary>
    public float Opacity { get; set; } = 0.45f;

    /// <summary>World height of the ground the disc lies on.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public float FadeHeight { get; set; } = 4f;

    /// <summary>Darkness now, after fading with height.</summary>
    public float CurrentOpacity
    {
        get
        {
            float h = Transform.Position.Y - GroundHeight;
            if (h < 0f) h = 0f;
            float f = FadeHeight > 0f ? 1f - h / FadeHeight : 1f;
            return f <= 0f ? 0f : Opacity * f;
        }
    }

    protected internal override void OnEnable() => (_world = RenderWorld.Current).Add(this);

    protected internal override void OnDisable()
    {
        // The world it joined: a runtime being disposed need not be the current one.
        _world?.Remove(this);
        _world = null;
    }
}
