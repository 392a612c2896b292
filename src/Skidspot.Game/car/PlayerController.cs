using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Physics;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;
using Skidspot.Game.Shop;
using PhysicsConstantForce = Skidspot.Engine.Physics.ConstantForce;
using Skidspot.Game.Objects.Surfaces;

namespace Skidspot.Game.Car;

/// <summary>
/// The player's car: shows the predicted path while aiming, launches along it with exactly the
/// predicted parameters, and turns its body sideways into a drift while it slides.
/// </summary>
public sealed class PlayerController : Component
{
    /// <summary>The car came to rest (or drifted too long) without parking or hitting anything: the attempt is over.</summary>
    [field: NonSerialized] public event Action? Action_Stall;

    /// <summary>Number of dots drawn along the predicted path.</summary>
    public const int DotCount = 30;

    /// <summary>Seconds after launch during which the car faces its velocity before the drift turn.</summary>
    public const float StraightTime = 0.15f;

    /// <summary>Downward push that keeps the car on the road, before and after a crash.</summary>
    public const float DownForce = -30f;

    /// <summary>Body roll during the drift, in degrees (towards the outside of the curve).</summary>
    public const float DriftRoll = -10f;

    /// <summary>Below this speed (units per second, on the road's plane) a launched car counts as standing still.</summary>
    public const float StallSpeed = 1.5f;

    /// <summary>Seconds a launched car may stand still before the attempt ends as too short.</summary>
    public const float StallTime = 0.35f;

    /// <summary>Longest a launched car may slide before the attempt ends as too short: no drift takes this long.</summary>
    public const float LongestDrift = 5f;

    public const float TurnRate = 3.5f;
    public const float RollRate = 2f;

    /// <summary>Where the skin comes from when the shop has none for the stored id (previews, tests).</summary>
    public const string FallbackSkin = "Skins/Skin_1";
    public const string FallbackTrail = "Trails/Trail_1";

    public Template? m_DotTemplate;
    public Entity? m_DotParent;
    private PhysicsScript? m_Physics;
    private WindPlayerScript? m_WindScript;
    private PhysicsConstantForce? m_ConstantForce;
    private RigidBody? m_RB;
    [NonSerialized] private Entity[] m_Dots = [];
    private float m_Timer = StraightTime;
    // Time since the launch, and how long the car has stood still; together they end an attempt that
    // parks nowhere and hits nothing.
    private float m_DriftTime;
    private float m_StillTime;
    // A jump off a ramp: the body's height above where it slides, stepped as the prediction steps it.
    private JumpFlight m_Flight;
    private float m_BaseHeight;
    [NonSerialized] private Engine.Rendering.BlobShadow? m_Shadow;
    private float m_ShadowGround;
    private bool m_FreePhysics;
    private bool m_IsLaunch;
    private bool m_IsStopCar;
    private Vector3 m_CrossVector = Vector3.Zero;
    [NonSerialized] private PhysicsModel? m_PhysicsData;
    private Entity? m_SkinTransform;

    [NonSerialized] private InputController? m_Input;
    [NonSerialized] private Action? m_LaunchHandler;
    [NonSerialized] private readonly List<WheelScript> m_Wheels = new();

    /// <summary>Switches the car's trajectory model and wind reaction on or off.</summary>
    public bool SetPlayerState
    {
        set
        {
            if (m_Physics is not null) m_Physics.Enabled = value;
            if (m_WindScript is not null) m_WindScript.Enabled = value;
        }
    }

    /// <summary>The cloned skin (the visible body).</summary>
    public Entity? GetSkinTransform => m_SkinTransform;

    public bool IsLaunched => m_IsLaunch;

    /// <summary>True while the car is in the air in a ramp jump (hazards under it do not count); on a deck it is not.</summary>
    public bool IsAirborne => m_Flight.Clearance > 0.05f;

    /// <summary>The trajectory model on the same entity.</summary>
    public PhysicsScript? GetPhysics => m_Physics;

    /// <summary>The car's body.</summary>
    public RigidBody? GetRigidBody => m_RB;

    /// <summary>True once the car has hit something or parked: no more steering.</summary>
    public bool IsStopped => m_IsStopCar;

    /// <summary>The parameters taken at launch (null before).</summary>
    public PhysicsModel? GetLaunchData => m_PhysicsData;

    /// <summary>The 30 trajectory dots, under the dot parent.</summary>
    public IReadOnlyList<Entity> GetDots => m_Dots;

    /// <summary>The car as the automation dump shows it.</summary>
    public StateDump.CarState GetDumpState => new(
        Transform.Position,
        m_RB?.Velocity ?? Vector3.Zero,
        MathUtil.ToEuler(Transform.Rotation).Y,
        m_IsLaunch,
        m_IsStopCar);

    /// <summary>Adds the points now drawn as dots (none unless aiming) to <paramref name="_points"/>.</summary>
    public void GetDrawnPoints(List<Vector3> _points)
    {
        if (m_DotParent is null || !m_DotParent.ActiveInHierarchy) return;
        foreach (var dot in m_Dots)
        {
            var p = dot.Transform.Position;
            if (p != Vector3.Zero) _points.Add(p);
        }
    }

    protected override void OnCreate()
    {
        LoadSkin();

        m_RB = GetComponent<RigidBody>();
        if (m_RB is not null)
        {
            m_RB.UseGravity = false;
            m_RB.Constraints = RigidBodyConstraints.FreezePositionY;
        }

        m_Physics = GetComponent<PhysicsScript>();
        m_WindScript = GetComponentInChildren<WindPlayerScript>(includeInactive: true);
        m_ConstantForce = GetComponent<PhysicsConstantForce>();
        m_Shadow = GetComponent<Engine.Rendering.BlobShadow>();
        if (m_Shadow is not null) m_ShadowGround = m_Shadow.GroundHeight;

        m_Dots = new Entity[DotCount];
        if (m_DotParent is not null)
        {
            m_DotParent.SetActive(false);
            for (int i = 0; i < DotCount; i++)
                m_Dots[i] = m_DotTemplate is null ? new Entity("Dot", m_DotParent.Transform) : m_DotTemplate.Instantiate(m_DotParent.Transform);
        }
        m_LaunchHandler = Launch;
    }

    protected override void OnEnable()
    {
        Subscribe();
        m_DotParent?.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (m_Input is not null && m_LaunchHandler is not null) m_Input.Action_Launch -= m_LaunchHandler;
        m_Input = null;
    }

    protected override void OnUpdate()
    {
        if (m_Input is null || m_Input.IsDestroyed) Subscribe();
        if (m_IsStopCar || !GameController.Exists || GameController.Instance.CurrentGameState != GameState.Game) return;
        if (m_IsLaunch) Drift(Time.DeltaTime);
    }

    // The road under the car changes its slide (ice, sand, wind): every physics step takes the drag and
    // pull of where the car is, as the prediction did for its dots.
    protected override void OnFixedUpdate()
    {
        if (!m_IsLaunch || m_IsStopCar || m_PhysicsData is null || m_RB is null) return;
        if (DriveField.IsEmpty) return;
        DriveField.Remeasure();
        var at = m_RB.Position;
        if (!m_FreePhysics && (DriveField.HasRamps || m_Flight.Height > 0f))
        {
            var v = m_RB.Velocity;
            m_Flight.Step(at.X, at.Z, v.X, v.Z, Time.FixedDeltaTime);
            // The body slides with its height frozen: lift it to the flight's height, as the dots rise.
            m_RB.Position = new Vector3(at.X, m_BaseHeight + m_Flight.Height, at.Z);
            // On a raised deck the shadow lies on the deck's top.
            if (m_Shadow is not null) m_Shadow.GroundHeight = m_ShadowGround + m_Flight.Floor;
        }
        DriveField.Sample(at.X, at.Z, (float)Time.TimeSinceStart, out float drag, out float pull, out var wind);
        m_RB.Drag = m_PhysicsData.Drag * drag;
        float mass = m_RB.Mass;
        if (m_ConstantForce is not null)
            m_ConstantForce.Force = new Vector3(m_PhysicsData.Gravity.X * pull * mass + wind.X * mass, DownForce, wind.Y * mass);
    }

    // Aiming is drawn late in the frame, after the trajectory model has taken this frame's aim: the dots
    // on screen are then exactly the path a release in the next frame launches along.
    protected override void OnLateUpdate()
    {
        if (m_IsLaunch || m_IsStopCar || m_Physics is null) return;
        if (!GameController.Exists || GameController.Instance.CurrentGameState != GameState.Game) return;
        // Turn first: the dots hang under the car, so they are placed after it has moved.
        var direction = m_Physics.GetDirection;
        Transform.Rotation = MathUtil.LookRotation(new Vector3(direction.X, 0f, 1f), Vector3.UnitY);
        DrawTrajectory(m_Physics.GetTrajectoryPositions);
    }

    /// <summary>Shows the dots along <paramref name="_points"/> (see <see cref="TrajectoryMath.PlaceDots"/>).</summary>
    public void DrawTrajectory(Vector3[] _points)
    {
        if (m_DotParent is null) return;
        if (!m_DotParent.ActiveSelf) m_DotParent.SetActive(true);
        TrajectoryMath.PlaceDots(m_Dots, _points);
    }

    /// <summary>Listener of the launch input: sends the car along the predicted path.</summary>
    public void Launch()
    {
        if (m_Physics is null || m_IsLaunch) return;
        if (AudioManager.Exists) AudioManager.Instance.PlaySoundEffect(SoundType.Drift);
        m_PhysicsData = m_Physics.GetPhysicsData;
        if (m_ConstantForce is not null) m_ConstantForce.Force = new Vector3(m_PhysicsData.Gravity.X, DownForce, 0f);
        if (m_RB is not null)
        {
            // One step of this force gives the prediction's start speed, Direction × Force / mass.
            m_RB.AddForce(m_PhysicsData.Direction * m_PhysicsData.Force * TrajectoryMath.LaunchForceFactor, ForceMode.Force);
            m_RB.Drag = m_PhysicsData.Drag;
        }
        m_DotParent?.SetActive(false);
        m_CrossVector = m_PhysicsData.Direction.X > 0f ? Vector3.UnitY : -Vector3.UnitY;
        m_BaseHeight = Transform.Position.Y;
        m_IsLaunch = true;
        m_Physics.Enabled = false;
    }

    private void Drift(float _deltaTime)
    {
        if (m_RB is null || m_PhysicsData is null) return;
        m_Timer -= _deltaTime;
        var velocity = m_RB.Velocity;
        bool moving = velocity.LengthSquared() > 1e-8f;
        if (WatchForStall(velocity, _deltaTime)) return;
        if (m_Timer > 0f)
        {
            if (moving) Transform.Rotation = MathUtil.LookRotation(velocity, Vector3.UnitY);
            return;
        }

        var facing = Vector3.Cross(velocity, m_CrossVector);
        if (moving && facing.LengthSquared() > 1e-8f)
        {
            var target = MathUtil.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
            Transform.Rotation = MathUtil.Slerp(Transform.Rotation, target, TurnRate * _deltaTime);
        }
        if (m_SkinTransform is not null)
        {
            var roll = MathUtil.Euler(0f, 0f, MathUtil.Sign(m_PhysicsData.Direction.X) * DriftRoll);
            var skin = m_SkinTransform.Transform;
            skin.LocalRotation = MathUtil.Slerp(skin.LocalRotation, roll, RollRate * _deltaTime);
        }
    }

    /// <summary>
    /// Ends the attempt when the car has stood still for <see cref="StallTime"/> or slid for longer than
    /// <see cref="LongestDrift"/> without parking or hitting anything: a straight shot that runs out of
    /// speed mid-road, a car stopped dead by a ramp. Otherwise the game would wait for it forever.
    /// </summary>
    private bool WatchForStall(Vector3 _velocity, float _deltaTime)
    {
        m_DriftTime += _deltaTime;
        float planar = MathF.Sqrt(_velocity.X * _velocity.X + _velocity.Z * _velocity.Z);
        m_StillTime = planar < StallSpeed ? m_StillTime + _deltaTime : 0f;
        if (m_StillTime < StallTime && m_DriftTime < LongestDrift) return false;
        ActivateRigidBody(true);
        Action_Stall?.Invoke();
        return true;
    }

    /// <summary>
    /// Hands the car to free physics. With <paramref name="_isStopCar"/> (parked or crashed) steering
    /// stops and the car brakes; without it (a ramp) it keeps drifting while gravity acts.
    /// </summary>
    public void ActivateRigidBody(bool _isStopCar)
    {
        m_FreePhysics = true;
        if (m_RB is not null)
        {
            m_RB.Constraints = RigidBodyConstraints.None;
            m_RB.UseGravity = true;
        }
        if (!_isStopCar) return;
        if (m_ConstantForce is not null) m_ConstantForce.Force = new Vector3(0f, DownForce, 0f);
        m_IsStopCar = true;
        if (m_RB is not null)
        {
            m_RB.AngularDrag = 0.25f;
            m_RB.Drag = 0.25f;
        }
    }

    /// <summary>Removes the collider's physic material so normal friction applies after a crash.</summary>
    public void ResetMaterial()
    {
        var collider = GetComponent<BoxCollider>();
        if (collider is not null) collider.Material = null;
    }

    private void LoadSkin()
    {
        var skins = SkinsController.Exists ? SkinsController.Instance : null;
        var skin = skins?.GetCurrentSkin ?? Resources.Load<Template>(FallbackSkin);
        var trail = skins?.GetCurrentTrail ?? Resources.Load<Template>(FallbackTrail);
        if (skin is null) return;
        m_SkinTransform = skin.Instantiate(Transform);
        m_Wheels.Clear();
        m_SkinTransform.GetComponentsInChildren(m_Wheels, includeInactive: true);
        foreach (var wheel in m_Wheels) wheel.SetParticleEffect = trail;
    }

    private void Subscribe()
    {
        if (!InputController.Exists || m_LaunchHandler is null) return;
        m_Input = InputController.Instance;
        m_Input.Action_Launch -= m_LaunchHandler;
        m_Input.Action_Launch += m_LaunchHandler;
    }
}
