using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Game.Play;
using Skidspot.Game.Parking;

namespace Skidspot.Game.Objects;

/// <summary>
/// A turning disc that carries a parking bay (the bay is a direct child of the disc, so a car parked in
/// it becomes the disc's too). The disc turns about its vertical axis at <see cref="m_Speed"/> degrees a
/// second, so the way into the bay changes all the time: the player times the release. When a car parks
/// the disc holds still for <see cref="m_HoldTime"/> while the car settles square to the bay, then turns
/// on with the car on board. A continue turns it back to where it started.
/// </summary>
public sealed class TurntableScript : RestartListener, IRepeatingMotion
{
    /// <summary>Degrees a second; positive turns clockwise seen from above.</summary>
    public float m_Speed = 30f;
    /// <summary>Seconds the disc waits after a park, while the car settles.</summary>
    public float m_HoldTime = 0.9f;
    /// <summary>The bay on the disc, if any.</summary>
    public ParckingScript? m_Spot;

    private float m_StartYaw;
    private float m_Yaw;
    private float m_Hold = -1f;

    public float GetYaw => m_Yaw;

    /// <summary>One whole turn, after which the way into the bay is the same again; 0 for a disc standing still.</summary>
    public float GetCycleSeconds => m_Speed == 0f ? 0f : 360f / MathF.Abs(m_Speed);

    /// <summary>The yaw the disc starts from, and turns back to on a continue.</summary>
    public float GetStartYaw => m_StartYaw;

    protected override void OnStart()
    {
        base.OnStart();
        m_StartYaw = m_Yaw = Transform.LocalEulerAngles.Y;
    }

    public override void Restart()
    {
        m_Hold = -1f;
        m_Yaw = m_StartYaw;
        Pose();
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (m_Spot is not null && m_Spot.HasCar && m_Hold < 0f) m_Hold = m_HoldTime;
        if (m_Hold > 0f)
        {
            m_Hold -= dt;
            if (m_Hold > 0f) return;
            m_Hold = 0f;
        }
        m_Yaw = MathUtil.Wrap360(m_Yaw + m_Speed * dt);
        Pose();
    }

    private void Pose()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new System.Numerics.Vector3(e.X, m_Yaw, e.Z);
    }
}
