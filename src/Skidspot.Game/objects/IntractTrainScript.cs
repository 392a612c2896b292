using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Tweening;
using Skidspot.Game.Car;

namespace Skidspot.Game.Objects;

/// <summary>A train that runs from its start mark to its end mark, over and over, jumping back to the start each time.</summary>
public sealed class IntractTrainScript : IntractObjectScript
{
    /// <summary>Pause at the end of each run before the train starts over.</summary>
    public const float EndWait = 0.25f;

    public Entity? m_StartPosition;
    public Entity? m_EndPosition;
    /// <summary>Seconds for one run from start to end.</summary>
    public float m_Speed = 2f;

    public override float GetCycleSeconds => m_Speed + EndWait;
    private Sequence m_MoveSequence;

    /// <summary>The running run loop (inactive after a hit).</summary>
    public Sequence GetMoveSequence => m_MoveSequence;

    protected override void OnStart()
    {
        base.OnStart();
        Move();
    }

    public override void Restart()
    {
        m_IsEnable = true;
        Move();
    }

    protected override void ResetObject(PlayerController _player, Vector3 _normal)
    {
        base.ResetObject(_player, _normal);
        m_MoveSequence.Kill();
    }

    private void Move()
    {
        if (m_StartPosition is null || m_EndPosition is null) return;
        // The game stops every tween before a restart; killing our own too keeps a second build from
        // ever running two loops on one train.
        m_MoveSequence.Kill();
        Transform.LocalPosition = m_StartPosition.Transform.LocalPosition;
        MoverPose.Face(Transform, m_StartPosition, m_EndPosition);
        m_MoveSequence = Tweens.Sequence()
            .Append(Transform.LocalMoveTo(m_EndPosition.Transform.LocalPosition, m_Speed).SetEase(Ease.Linear))
            .AppendInterval(EndWait)
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(this);
    }
}
