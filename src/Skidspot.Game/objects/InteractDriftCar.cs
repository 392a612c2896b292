using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Game.Objects;

/// <summary>A car drifting in circles round a point (a post, a roundabout's island), turning as it goes.</summary>
public sealed class InteractDriftCar : IntractObjectScript
{
    public Entity? m_Target;
    /// <summary>Circling rate in degrees per second (positive turns +z towards +x, seen from above).</summary>
    public float m_Speed = 2f;

    /// <summary>One lap round the target at <see cref="m_Speed"/> degrees per second.</summary>
    public override float GetCycleSeconds => m_Speed == 0f ? 0f : 360f / MathF.Abs(m_Speed);
    private Vector3 m_DefaultPosition;
    private Quaternion m_DefaulRotation = Quaternion.Identity;

    // Kept in the level part's own axes: a standard level slides each part into place after the car
    // started circling, so a start point kept in the world would send a continued car back to where the
    // part used to be, far off the road and out of sight.
    protected override void OnStart()
    {
        base.OnStart();
        m_DefaultPosition = Transform.LocalPosition;
        m_DefaulRotation = Transform.LocalRotation;
    }

    public override void Restart()
    {
        base.Restart();
        Transform.LocalPosition = m_DefaultPosition;
        Transform.LocalRotation = m_DefaulRotation;
    }

    protected override void OnUpdate()
    {
        if (!m_IsEnable || m_Target is null) return;
        float angle = m_Speed * Time.DeltaTime * MathUtil.Deg2Rad;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        var pivot = m_Target.Transform.Position;
        var offset = Vector3.Transform(Transform.Position - pivot, turn);
        Transform.SetPositionAndRotation(pivot + offset, Quaternion.Normalize(turn * Transform.Rotation));
    }
}
