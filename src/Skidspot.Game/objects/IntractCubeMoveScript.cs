using System.Numerics;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Tweening;
using Skidspot.Game.Car;

namespace Skidspot.Game.Objects;

/// <summary>
/// A block sliding round a loop of four corners, P0 → P1 → P2 → P3 → P0, turning a quarter at each
/// corner it reaches.
/// </summary>
public sealed class IntractCubeMoveScript : IntractObjectScript
{
    /// <summary>The loop's corners P0..P3, local positions.</summary>
    public Vector3[] m_Positions = [];
    /// <summary>Seconds for each leg.</summary>
    public float m_Speed = 2f;

    public override float GetCycleSeconds => 4f * m_Speed;
    private Sequence m_MoveSequence;

    [NonSerialized] private Action? m_TurnTo90;
    [NonSerialized] private Action? m_TurnTo180;
    [NonSerialized] private Action? m_TurnTo270;
    [NonSerialized] private Action? m_TurnTo0;

    public Sequence GetMoveSequence => m_MoveSequence;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_TurnTo90 = () => SetYaw(90f);
        m_TurnTo180 = () => SetYaw(180f);
        m_TurnTo270 = () => SetYaw(270f);
        m_TurnTo0 = () => SetYaw(0f);
    }

    protected override void OnStart()
    {
        base.OnStart();
        Move();
    }

    public override void Restart()
    {
        base.Restart();
        Move();
    }

    protected override void ResetObject(PlayerController _player, Vector3 _normal)
    {
        base.ResetObject(_player, _normal);
        m_MoveSequence.Kill();
    }

    private void SetYaw(float _yaw) => Transform.LocalRotation = MathUtil.Euler(0f, _yaw, 0f);

    private void Move()
    {
        // The loop needs its four corners; anything else stays where it was placed.
        if (m_Positions.Length < 4) return;
        m_MoveSequence.Kill();
        Transform.LocalPosition = m_Positions[0];
        SetYaw(90f);
        m_MoveSequence = Tweens.Sequence()
            .Append(Transform.LocalMoveTo(m_Positions[1], m_Speed).SetEase(Ease.Linear)).AppendCallback(m_TurnTo90!)
            .Append(Transform.LocalMoveTo(m_Positions[2], m_Speed).SetEase(Ease.Linear)).AppendCallback(m_TurnTo180!)
            .Append(Transform.LocalMoveTo(m_Positions[3], m_Speed).SetEase(Ease.Linear)).AppendCallback(m_TurnTo270!)
            .Append(Transform.LocalMoveTo(m_Positions[0], m_Speed).SetEase(Ease.Linear)).AppendCallback(m_TurnTo0!)
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(this);
    }
}
