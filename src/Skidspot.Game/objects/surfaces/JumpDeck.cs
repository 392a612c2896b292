using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Game.Objects.Surfaces;

/// <summary>
/// A raised deck a jump can land on (a loading dock): the entity's rectangle <see cref="m_Size"/> (scaled
/// with it), its top <see cref="m_Height"/> above the road. A car flying over it comes down on its top and
/// drifts on up there; one that slides off its edge falls back to the road. It only counts from above: a car
/// lower than its top that comes up to it meets its wall (a solid of the dock's own) instead.
/// </summary>
public sealed class JumpDeck : Component
{
    /// <summary>Width (along the entity's x) and depth (along its z) of the deck's top.</summary>
    public Vector2 m_Size = new(10f, 8f);

    /// <summary>Height of the deck's top above the road.</summary>
    public float m_Height = 1f;

    private GroundRect m_Rect;

    public bool Contains(float _x, float _z) => m_Rect.Contains(_x, _z);

    protected override void OnEnable()
    {
        Measure();
        DriveField.Add(this);
    }

    protected override void OnDisable() => DriveField.Remove(this);

    public void Measure() => m_Rect = GroundRect.Of(Transform, m_Size);
}
