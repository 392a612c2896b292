using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Game.Play;

namespace Skidspot.Game.Objects;

/// <summary>
/// A platform that carries a parking bay back and forth between two marks (a flatbed, a ferry deck): it
/// waits <see cref="m_Wait"/> at the start, travels to the end in <see cref="m_Speed"/> seconds, waits, and
/// comes back, forever. The bay is a direct child of the platform, so a car parked in it becomes the
/// platform's and rides on with it; the settle brakes the car to the platform's own motion, which the
/// parenting carries. The platform keeps going after a park and after a crash; a continue puts it back at
/// the start mark.
/// </summary>
public sealed class MovingPlatformScript : RestartListener, IRepeatingMotion
{
    public Entity? m_StartPosition;
    public Entity? m_EndPosition;
    /// <summary>Seconds for one way.</summary>
    public float m_Speed = 4f;
    /// <summary>Seconds waited at each end.</summary>
    public float m_Wait = 1f;

    private Sequence m_MoveSequence;

    public Sequence GetMoveSequence => m_MoveSequence;

    /// <summary>There and back with a wait at each end; 0 for a platform with no marks to run between.</summary>
    public float GetCycleSeconds => m_StartPosition is null || m_EndPosition is null ? 0f : MathF.Max(0f, 2f * (m_Wait + m_Speed));

    protected override void OnStart()
    {
        base.OnStart();
        Move();
    }

    public override void Restart() => Move();

    private void Move()
    {
        if (m_StartPosition is null || m_EndPosition is null) return;
        m_MoveSequence.Kill();
        Transform.LocalPosition = m_StartPosition.Transform.LocalPosition;
        m_MoveSequence = Tweens.Sequence()
            .AppendInterval(m_Wait)
            .Append(Transform.LocalMoveTo(m_EndPosition.Transform.LocalPosition, m_Speed).SetEase(Ease.InOutSine))
            .AppendInterval(m_Wait)
            .Append(Transform.LocalMoveTo(m_StartPosition.Transform.LocalPosition, m_Speed).SetEase(Ease.InOutSine))
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(this);
    }
}
