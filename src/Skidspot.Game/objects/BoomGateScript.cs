using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Game.Car;

namespace Skidspot.Game.Objects;

/// <summary>Where a boom gate is in its cycle.</summary>
public enum BoomGateState
{
    Open,
    Closing,
    Closed,
    Opening,
}

/// <summary>
/// A barrier arm on a timer: up for <see cref="m_OpenTime"/>, lowering, down across the road for
/// <see cref="m_ClosedTime"/>, rising, and round again. The script sits on the arm itself (a kinematic
/// body whose entity is the hinge: the arm's collider and meshes reach out along its +x), so the arm is
/// an obstacle like the others: the car touching it, up or down, crashes. A continue starts the cycle
/// again from <see cref="m_StartTime"/>. The post's lamp shows green while the way is open and blinks
/// red while the arm moves or is down.
/// </summary>
public sealed class BoomGateScript : IntractObjectScript
{
    /// <summary>Blinks of the red lamp per second while the arm moves.</summary>
    public const float BlinkRate = 3f;

    /// <summary>Seconds the arm stays up.</summary>
    public float m_OpenTime = 2.5f;
    /// <summary>Seconds the arm takes to go down, and to come up again.</summary>
    public float m_MoveTime = 1f;
    /// <summary>Seconds the arm stays down.</summary>
    public float m_ClosedTime = 2f;
    /// <summary>Where in the cycle the gate is when the level starts and after a continue, in seconds from the start of the open phase.</summary>
    public float m_StartTime;
    /// <summary>The arm's angle above the road when it is up, in degrees about the hinge's z axis.</summary>
    public float m_OpenAngle = 82f;
    public Entity? m_RedLight;
    public Entity? m_GreenLight;

    private float m_Time;
    private bool m_IsStuck;
    private Quaternion m_ClosedRotation = Quaternion.Identity;

    public float GetCycleTime => m_Time;

    /// <summary>True once the car has hit the arm, until a continue: the arm stands where it was struck.</summary>
    public bool IsJammed => m_IsStuck;
    public BoomGateState GetState => StateAt(m_Time, m_OpenTime, m_MoveTime, m_ClosedTime, out _);

    /// <summary>The arm's angle now, 0 down across the road, <see cref="m_OpenAngle"/> up.</summary>
    public float GetAngle => AngleAt(m_Time);

    protected override void OnCreate()
    {
        base.OnCreate();
        m_ClosedRotation = Transform.LocalRotation;
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_Time = m_StartTime;
        Pose();
    }

    public override void Restart()
    {
        base.Restart();
        m_IsStuck = false;
        m_Time = m_StartTime;
        Pose();
    }

    // A struck arm jams where it was: the car lies under it until the player continues.
    protected override void ResetObject(PlayerController _player, Vector3 _normal)
    {
        base.ResetObject(_player, _normal);
        m_IsStuck = true;
    }

    protected override void OnUpdate()
    {
        if (m_IsStuck) return;
        m_Time += Time.DeltaTime;
        float cycle = m_OpenTime + m_MoveTime + m_ClosedTime + m_MoveTime;
        if (cycle > 0f && m_Time >= cycle) m_Time -= cycle * MathF.Floor(m_Time / cycle);
        Pose();
    }

    private float AngleAt(float _time)
    {
        StateAt(_time, m_OpenTime, m_MoveTime, m_ClosedTime, out float raised);
        return raised * m_OpenAngle;
    }

    private void Pose()
    {
        var state = StateAt(m_Time, m_OpenTime, m_MoveTime, m_ClosedTime, out float raised);
        Transform.LocalRotation = m_ClosedRotation * MathUtil.Euler(0f, 0f, raised * m_OpenAngle);
        bool open = state == BoomGateState.Open;
        bool blinkOn = state == BoomGateState.Closed || MathUtil.Repeat(m_Time * BlinkRate, 1f) < 0.5f;
        SetLight(m_GreenLight, open);
        SetLight(m_RedLight, !open && blinkOn);
    }

    private static void SetLight(Entity? _light, bool _on)
    {
        if (_light is not null && _light.ActiveSelf != _on) _light.SetActive(_on);
    }

    /// <summary>
    /// The gate's state <paramref name="_time"/> seconds into its cycle (wrapped), and how far up the
    /// arm is (<paramref name="_raised"/>: 1 up, 0 down; eased in and out while it moves).
    /// </summary>
    public static BoomGateState StateAt(float _time, float _open, float _move, float _closed, out float _raised)
    {
        _open = MathF.Max(0f, _open);
        _move = MathF.Max(0f, _move);
        _closed = MathF.Max(0f, _closed);
        float cycle = _open + _move + _closed + _move;
        if (cycle <= 0f)
        {
            _raised = 1f;
            return BoomGateState.Open;
        }
        float t = MathUtil.Repeat(_time, cycle);
        if (t >= cycle) t = 0f;
        if (t < _open)
        {
            _raised = 1f;
            return BoomGateState.Open;
        }
        t -= _open;
        if (t < _move)
        {
            _raised = 1f - MathUtil.SmoothStep(0f, 1f, t / _move);
            return BoomGateState.Closing;
        }
        t -= _move;
        if (t < _closed)
        {
            _raised = 0f;
            return BoomGateState.Closed;
        }
        t -= _closed;
        _raised = MathUtil.SmoothStep(0f, 1f, _move > 0f ? t / _move : 1f);
        return BoomGateState.Opening;
    }
}
