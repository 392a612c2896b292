using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Game.Core;
using Skidspot.Game.Objects.Surfaces;

namespace Skidspot.Game.Car;

/// <summary>
/// The car's trajectory model: turns the aim from the touch input into launch parameters and the
/// predicted points the car draws as dots. The car launches with the very same parameters, so the dots
/// are where it goes.
/// </summary>
public sealed class PhysicsScript : Component
{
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
    [NonSerialized] private Vector3[] m_DotPositions = [];
    private float m_NewCoeficient;

    [NonSerialized] private InputController? m_Input;
    [NonSerialized] private Action<float>? m_MoveHandler;

    /// <summary>The predicted points; (0, 0, 0) marks the end of the path.</summary>
    public Vector3[] GetTrajectoryPositions => m_DotPositions;

    /// <summary>The current parameters; the car keeps this very record at launch.</summary>
    public PhysicsModel GetPhysicsData => m_PhysicsData;

    public Vector3 GetDirection => m_PhysicsData.Direction;

    /// <summary>The aim target the smoothing moves towards.</summary>
    public float GetTargetAim => m_NewCoeficient;

    /// <summary>Listener of the aim input: the input spans ±1.5, so the outer quarters all give full aim.</summary>
    public void Move(float _delta) => m_NewCoeficient = Math.Clamp(_delta, -1f, 1f);

    protected override void OnCreate()
    {
        // Made once here and rewritten in place every frame while aiming.
        m_PhysicsData = new PhysicsModel();
        m_DotPositions = new Vector3[Math.Max(0, m_DotCount)];
        m_MoveHandler = Move;
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        if (m_Input is not null && m_MoveHandler is not null) m_Input.Action_Move -= m_MoveHandler;
        m_Input = null;
    }

    protected override void OnUpdate()
    {
        // The input may be built after the car; listen as soon as it exists.
        if (m_Input is null || m_Input.IsDestroyed) Subscribe();
        if (!GameController.Exists || GameController.Instance.CurrentGameState != GameState.Game) return;
        UpdateParameters(Time.DeltaTime);
        UpdatePoints();
    }

    /// <summary>Moves the aim towards its target and writes the launch parameters for it.</summary>
    public void UpdateParameters(float _deltaTime)
    {
        m_Coeficient = Math.Clamp(TrajectoryMath.SmoothAim(m_Coeficient, m_NewCoeficient, _deltaTime), -1f, 1f);
        float t = MathF.Abs(m_Coeficient);
        TrajectoryMath.SetParameters(m_PhysicsData, m_Coeficient, m_Gravity, m_Force, m_Drag,
            m_GravityCurve.Evaluate(t), m_ForceCurve.Evaluate(t), m_DragCurve.Evaluate(t));
    }

    /// <summary>Integrates the current parameters into the point array.</summary>
    public int UpdatePoints()
    {
        // The road ahead may slide differently in places (ice, sand, wind): the dots feel it as the car will.
        DriveField.Remeasure();
        return TrajectoryMath.ComputePoints(m_PhysicsData, m_Mass, m_Coeficient, m_TrajectoryDistance, Time.FixedDeltaTime,
            m_DotPositions, true, (float)Time.TimeSinceStart);
    }

    private void Subscribe()
    {
        if (!InputController.Exists || m_MoveHandler is null) return;
        m_Input = InputController.Instance;
        m_Input.Action_Move -= m_MoveHandler;
        m_Input.Action_Move += m_MoveHandler;
    }
}
