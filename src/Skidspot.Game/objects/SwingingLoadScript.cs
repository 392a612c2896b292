using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Game.Objects;

/// <summary>
/// A crane's load on a pendulum, swinging across the road. The script sits on the load (a kinematic body
/// with its collider); <see cref="m_Pivot"/> is a sibling mark at the crane's trolley, the point it hangs
/// from, and the load swings in the pivot's local x–y plane: angle = <see cref="m_Amplitude"/> ×
/// sin(2π (t / <see cref="m_Period"/> + <see cref="m_Phase"/>)). The load turns with its cable, so a
/// cable authored as a child reaching up to the pivot stays taut. The car touching it crashes, like any
/// obstacle; the load swings on (a struck pendulum does not stop), and a continue starts the swing again
/// from its phase.
/// </summary>
public sealed class SwingingLoadScript : IntractObjectScript
{
    public Entity? m_Pivot;
    /// <summary>Distance from the pivot to the load's own origin.</summary>
    public float m_Length = 10f;
    /// <summary>Largest angle from the vertical, in degrees.</summary>
    public float m_Amplitude = 40f;
    /// <summary>Seconds for one whole swing, there and back.</summary>
    public float m_Period = 4f;
    /// <summary>Where in its swing the load is at the start, as a fraction of the period.</summary>
    public float m_Phase;

    private float m_Time;

    /// <summary>One whole swing: the load passes every point of its arc once each way in that time.</summary>
    public override float GetCycleSeconds => m_Period > 0f ? m_Period : 0f;

    /// <summary>The angle from the vertical now, in degrees (positive towards the pivot's +x).</summary>
    public float GetAngle => AngleAt(m_Time, m_Amplitude, m_Period, m_Phase);

    public float GetSwingTime => m_Time;

    protected override void OnStart()
    {
        base.OnStart();
        m_Time = 0f;
        Pose();
    }

    public override void Restart()
    {
        base.Restart();
        m_Time = 0f;
        Pose();
    }

    protected override void OnUpdate()
    {
        m_Time += Time.DeltaTime;
        if (m_Period > 0f && m_Time >= m_Period) m_Time -= m_Period * MathF.Floor(m_Time / m_Period);
        Pose();
    }

    private void Pose()
    {
        if (m_Pivot is null) return;
        var pivot = m_Pivot.Transform;
        float angle = GetAngle;
        Transform.LocalPosition = pivot.LocalPosition + MathUtil.Rotate(pivot.LocalRotation, Offset(angle, m_Length));
        Transform.LocalRotation = pivot.LocalRotation * MathUtil.Euler(0f, 0f, angle);
    }

    /// <summary>The swing angle in degrees <paramref name="_time"/> seconds after the start.</summary>
    public static float AngleAt(float _time, float _amplitude, float _period, float _phase)
    {
        if (_period <= 0f) return 0f;
        return _amplitude * MathF.Sin(2f * MathF.PI * (_time / _period + _phase));
    }

    /// <summary>
    /// Where the load hangs from the pivot, in the pivot's axes, at <paramref name="_angle"/> degrees from
    /// the vertical (turning about z, so a positive angle swings it towards +x).
    /// </summary>
    public static Vector3 Offset(float _angle, float _length)
    {
        float r = _angle * MathF.PI / 180f;
        return new Vector3(_length * MathF.Sin(r), -_length * MathF.Cos(r), 0f);
    }
}
