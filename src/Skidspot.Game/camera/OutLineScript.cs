/*
 * Builds one endless tween sequence at start, which does all the moving, and kills it when the
 * component is destroyed.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;

namespace Skidspot.Game.Cameras;

/// <summary>Moves its entity round a loop of four local points forever (1.5 s a lap).</summary>
public sealed class OutLineScript : Component
{
    public Vector3[] m_LocalPositions = new Vector3[4];
    private Sequence m_MoveSequence;

    protected override void OnStart()
    {
        // With fewer than four points the entity stays where it is; points past the fourth are
        // ignored.
        if (m_LocalPositions.Length < 4) return;
        Transform.LocalPosition = m_LocalPositions[0];
        // The last leg ends on point 0, so the restart shows no jump. Speed is even only if the
        // 0.5 s legs are twice as long as the 0.25 s ones.
        m_MoveSequence = Tweens.Sequence()
            .Append(Transform.LocalMoveTo(m_LocalPositions[1], 0.25f).SetEase(Ease.Linear))
            .Append(Transform.LocalMoveTo(m_LocalPositions[2], 0.5f).SetEase(Ease.Linear))
            .Append(Transform.LocalMoveTo(m_LocalPositions[3], 0.25f).SetEase(Ease.Linear))
            .Append(Transform.LocalMoveTo(m_LocalPositions[0], 0.5f).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(this);
    }

    protected override void OnDestroy() => m_MoveSequence.Kill();
}
