using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Tweening;

namespace Skidspot.Game.Car;

/// <summary>
/// The start screen's demonstration of aiming: a row of dots that sweeps from a full right aim to a
/// full left aim and back, in step with the overlay's finger, using the car's own trajectory model.
/// It runs whatever the game state, until the overlay deactivates it.
/// </summary>
public sealed class PromtTrajectoryScript : Component
{
    /// <summary>Seconds of one sweep from one side to the other.</summary>
    public const float SweepSeconds = 3f;

    public Template? m_TrajectoryObject;
    public float m_Mass = 1f;
    public int m_DotCount = 50;
    public float m_Coeficient;
    public float m_Gravity = 70f;
    public float m_Force = 45f;
    public float m_Drag = 1.5f;
    public ResponseCurve m_GravityCurve = new();
    public ResponseCurve m_ForceCurve = ResponseCurve.Constant(1f);
    public ResponseCurve m_DragCurve = ResponseCurve.Constant(1f);
    public float m_TrajectoryDistance = 50f;
    [NonSerialized] private PhysicsModel m_PhysicsData = new();
    private float m_NewCoeficient;
    [NonSerialized] private Entity[] m_Dots = [];
    [NonSerialized] private Vector3[] m_Positions = [];
    [NonSerialized] private Tweener m_Sweep;

    /// <summary>The aim the tween drives now.</summary>
    public float GetTargetAim => m_NewCoeficient;

    /// <summary>The aim drawn now (smoothed towards the target).</summary>
    public float GetAim => m_Coeficient;

    public Vector3[] GetPositions => m_Positions;

    public IReadOnlyList<Entity> GetDots => m_Dots;

    public PhysicsModel GetPhysicsData => m_PhysicsData;

    /// <summary>
    /// Adds the hint under <paramref name="_parent"/> with the player car's own model settings and
    /// curves (so the hint bends exactly like the real prediction) and the hint dot.
    /// </summary>
    public static PromtTrajectoryScript Create(Transform? _parent)
    {
        var entity = new Entity("PromtTrajectory", _parent);
        var hint = new PromtTrajectoryScript { m_TrajectoryObject = Resources.Load<Template>(HintTrajectory.DotPath) };
        var car = Resources.Load<Template>(HintTrajectory.CarPath)?.Prototype.GetComponent<PhysicsScript>();
        if (car is not null)
        {
            hint.m_Mass = car.m_Mass;
            hint.m_DotCount = car.m_DotCount;
            hint.m_Gravity = car.m_Gravity;
            hint.m_Force = car.m_Force;
            hint.m_Drag = car.m_Drag;
            hint.m_GravityCurve = car.m_GravityCurve;
            hint.m_ForceCurve = car.m_ForceCurve;
            hint.m_DragCurve = car.m_DragCurve;
            hint.m_TrajectoryDistance = car.m_TrajectoryDistance;
        }
        entity.AddComponent(hint);
        return hint;
    }

    protected override void OnStart()
    {
        int count = Math.Max(0, m_DotCount);
        m_PhysicsData = new PhysicsModel();
        m_Dots = new Entity[count];
        m_Positions = new Vector3[count];
        m_NewCoeficient = 1f;
        StartSweep();
        for (int i = 0; i < count; i++)
        {
            var dot = m_TrajectoryObject is null ? new Entity("HintDot", Transform) : m_TrajectoryObject.Instantiate(Transform);
            dot.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            m_Dots[i] = dot;
        }
    }

    protected override void OnEnable()
    {
        // Every tween is stopped before an in-place restart; a hint shown again sweeps again.
        if (m_Dots.Length > 0 && !m_Sweep.IsActive) StartSweep();
    }

    private void StartSweep() =>
        m_Sweep = Tweens.To(this, static o => ((PromtTrajectoryScript)o).m_NewCoeficient,
                static (o, v) => ((PromtTrajectoryScript)o).m_NewCoeficient = v, -1f, SweepSeconds)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo);

    protected override void OnFixedUpdate()
    {
        float step = Time.FixedDeltaTime;
        // The target never leaves -1..1, so the smoothed aim needs no clamp here.
        m_Coeficient = TrajectoryMath.SmoothAim(m_Coeficient, m_NewCoeficient, step);
        float t = MathF.Abs(m_Coeficient);
        TrajectoryMath.SetParameters(m_PhysicsData, m_Coeficient, m_Gravity, m_Force, m_Drag,
            m_GravityCurve.Evaluate(t), m_ForceCurve.Evaluate(t), m_DragCurve.Evaluate(t));
        TrajectoryMath.ComputePoints(m_PhysicsData, m_Mass, m_Coeficient, m_TrajectoryDistance, step, m_Positions);

        TrajectoryMath.PlaceDots(m_Dots, m_Positions);
    }
}
