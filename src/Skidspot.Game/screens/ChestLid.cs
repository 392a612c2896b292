using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Game.Screens;

/// <summary>
/// A chest's lid as a small body of its own on the screen: it sits on its chest until it is thrown,
/// then flies under gravity, spinning, and switches itself off once it is well out of sight. Units are
/// "chest units" of <see cref="PixelsPerUnit"/> reference pixels, so a throw reads like one in a 3D room.
/// The turn about the screen's axis is drawn as a turn; the turns about the other two as the lid
/// flipping (narrowing and widening), which is how a spinning flat piece looks from the front.
/// </summary>
public sealed class ChestLid : Component
{
    public const float PixelsPerUnit = 100f;
    public const float Gravity = 9.81f;
    public const float FlightSeconds = 2.5f;

    private Vector3 m_Velocity;
    private Vector3 m_AngularVelocity;
    private Vector3 m_Angles;
    private float m_Flight;

    /// <summary>Thrown and still flying.</summary>
    public bool IsFlying { get; private set; }

    /// <summary>The velocity, in chest units per second.</summary>
    public Vector3 Velocity => m_Velocity;

    /// <summary>The spin, in radians per second about x, y and z.</summary>
    public Vector3 AngularVelocity
    {
        get => m_AngularVelocity;
        set => m_AngularVelocity = value;
    }

    /// <summary>A kick of <paramref name="_impulse"/> (unit mass: a change of velocity), which starts the flight.</summary>
    public void AddImpulse(Vector3 _impulse)
    {
        m_Velocity += _impulse;
        if (IsFlying) return;
        IsFlying = true;
        m_Flight = 0f;
        m_Angles = new Vector3(0f, 0f, Transform.LocalEulerAngles.Z * MathF.PI / 180f);
    }

    protected override void OnUpdate()
    {
        if (!IsFlying) return;
        float dt = Time.DeltaTime;
        m_Velocity.Y -= Gravity * dt;
        m_Angles += m_AngularVelocity * dt;
        m_Flight += dt;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X + m_Velocity.X * PixelsPerUnit * dt, p.Y + m_Velocity.Y * PixelsPerUnit * dt, p.Z);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, m_Angles.Z * 180f / MathF.PI % 360f);
        float flip = MathF.Max(0.15f, MathF.Abs(MathF.Cos(m_Angles.Y)));
        float tilt = MathF.Max(0.15f, MathF.Abs(MathF.Cos(m_Angles.X)));
        Transform.LocalScale = new Vector3(flip, tilt, 1f);
        if (m_Flight >= FlightSeconds)
        {
            IsFlying = false;
            Entity.SetActive(false);
        }
    }
}
