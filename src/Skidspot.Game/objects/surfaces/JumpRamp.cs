using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Game.Objects.Surfaces;

/// <summary>
/// A ramp the car jumps from without losing its drift: while the car's centre is over it, going up it,
/// the car rides its surface; past the top it flies on, still sliding and pulled as before, and drifts on
/// when it lands. Only the car's height changes, so the path on the road's plane is the one the dots draw,
/// and the dots rise and fall with the jump (<see cref="JumpFlight"/> works both out the same way). The
/// ramp is the entity's rectangle <see cref="m_Size"/> (scaled with it), rising along its +z by
/// <see cref="m_Height"/>; it has no collider of its own.
/// </summary>
public sealed class JumpRamp : Component
{
    /// <summary>Width (along the entity's x) and length (along its z, the way up) of the ramp.</summary>
    public Vector2 m_Size = new(4f, 4.5f);

    /// <summary>Height of the ramp's top edge above the road.</summary>
    public float m_Height = 1.1f;

    private GroundRect m_Rect;
    private Vector2 m_Up;
    private Vector2 m_Foot;
    private float m_Length;

    public bool Contains(float _x, float _z) => m_Rect.Contains(_x, _z);

    protected override void OnEnable()
    {
        Measure();
        DriveField.Add(this);
    }

    protected override void OnDisable() => DriveField.Remove(this);

    public void Measure()
    {
        m_Rect = GroundRect.Of(Transform, m_Size);
        var forward = Transform.Forward;
        m_Up = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        m_Length = m_Size.Y * MathF.Abs(Transform.LossyScale.Z);
        var p = Transform.Position;
        m_Foot = new Vector2(p.X, p.Z) - 0.5f * m_Length * m_Up;
    }

    /// <summary>Speed up the ramp's slope of a car moving (vx, vz) on the road's plane (negative going down it).</summary>
    public float AlongSpeed(float _vx, float _vz) => _vx * m_Up.X + _vz * m_Up.Y;

    /// <summary>The ramp's height under world (x, z), 0 at its foot to <see cref="m_Height"/> at its top.</summary>
    public float SurfaceHeight(float _x, float _z)
    {
        float along = (_x - m_Foot.X) * m_Up.X + (_z - m_Foot.Y) * m_Up.Y;
        return m_Length <= 0f ? 0f : m_Height * Math.Clamp(along / m_Length, 0f, 1f);
    }

    /// <summary>Rise per unit travelled up the slope.</summary>
    public float Slope => m_Length <= 0f ? 0f : m_Height / m_Length;
}
