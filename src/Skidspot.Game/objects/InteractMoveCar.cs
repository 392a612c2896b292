using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Tweening;
using Skidspot.Game.Car;

namespace Skidspot.Game.Objects;

/// <summary>
/// Traffic: a car that waits, drives from its start mark to its end mark, waits a second and starts over
/// from the start. Hit, it is left to physics.
/// </summary>
public sealed class InteractMoveCar : IntractObjectScript
{
    /// <summary>Pause at the end of each drive.</summary>
    public const float EndWait = 1f;

    public Entity? m_StartPosition;
    public Entity? m_EndPosition;
    /// <summary>Seconds for one drive from start to end.</summary>
    public float m_Speed = 2f;
    /// <summary>Seconds waited at the start before each drive.</summary>
    public float m_Timer;

    public override float GetCycleSeconds => m_Timer + m_Speed + EndWait;
    private Sequence m_MoveSequence;
    // Authored kinematic state, given back on restart (a hit car is handed to physics).
    private bool m_WasKinematic;

    public Sequence GetMoveSequence => m_MoveSequence;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_WasKinematic = m_RB?.IsKinematic ?? false;
    }

    protected override void OnStart()
    {
        base.OnStart();
        Move();
    }

    public override void Restart()
    {
        base.Restart();
        if (m_RB is not null)
        {
            m_RB.IsKinematic = m_WasKinematic;
            m_RB.Velocity = Vector3.Zero;
            m_RB.AngularVelocity = Vector3.Zero;
        }
        Move();
    }

    protected override void ResetObject(PlayerController _player, Vector3 _normal)
    {
        if (m_RB is not null)
        {
            m_RB.UseGravity = true;
            // A kinematic body ignores gravity and contacts; the struck car should tumble with the impact.
            m_RB.IsKinematic = false;
        }
        base.ResetObject(_player, _normal);
        m_MoveSequence.Kill();
    }

    private void Move()
    {
        if (m_StartPosition is null || m_EndPosition is null) return;
        m_MoveSequence.Kill();
        Transform.LocalPosition = m_StartPosition.Transform.LocalPosition;
        MoverPose.Face(Transform, m_StartPosition, m_EndPosition);
        if (m_RB is not null) m_RB.UseGravity = false;
        m_MoveSequence = Tweens.Sequence()
            .AppendInterval(m_Timer)
            .Append(Transform.LocalMoveTo(m_EndPosition.Transform.LocalPosition, m_Speed).SetEase(Ease.Linear))
            .AppendInterval(EndWait)
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(this);
    }
}
