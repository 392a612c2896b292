using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Physics;
using Skidspot.Game.Car;
using Xunit.Abstractions;
using PhysicsConstantForce = Skidspot.Engine.Physics.ConstantForce;

namespace Skidspot.Game.Tests.Car;

/// <summary>
/// The dots the player aims with must be where the car goes: the trajectory model against a body
/// launched through the physics bridge exactly as the player car launches.
/// </summary>
public sealed class PredictionFidelityTests : IDisposable
{
    // Curve values used here (the real curves are authored per car): a pull that never vanishes, so a
    // straight aim bends too, and full launch force and drag.
    private const float GravityCurve = 0.75f;
    private const float ForceCurve = 1f;
    private const float DragCurve = 1f;
    private const float Mass = 1f;
    private const int DotCount = 50;

    /// <summary>
    /// Largest distance from a predicted point to the body's path, in world units, at any of the aims.
    /// The prediction takes 0.05 s steps where the solver takes 0.02 s ones; that alone puts the dots up
    /// to about 1.2 units off the path over its 50-unit length (see docs/PHYSICS.md).
    /// </summary>
    private const float PathBound = 1.3f;

    /// <summary>Largest distance between the body and the same motion rule integrated by hand at the solver's step.</summary>
    private const float BridgeBound = 1e-4f;

    private readonly GameRuntime m_Runtime = new();
    private readonly ITestOutputHelper m_Output;

    public PredictionFidelityTests(ITestOutputHelper _output) => m_Output = _output;

    public void Dispose() => m_Runtime.Dispose();

    /// <summary>Turns the car sideways every frame as the drift does, which teleports the body's rotation.</summary>
    private sealed class DriftTurn : Component
    {
        public RigidBody m_Body = null!;

        protected override void OnUpdate()
        {
            var v = m_Body.Velocity;
            var facing = Vector3.Cross(v, Vector3.UnitY);
            if (facing.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
        }
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(-0.5f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Launched_body_follows_the_predicted_points(float _aim)
    {
        var model = new PhysicsModel();
        TrajectoryMath.SetParameters(model, _aim, 70f, 45f, 1.5f, GravityCurve, ForceCurve, DragCurve);
        var points = new Vector3[DotCount];
        int used = TrajectoryMath.ComputePoints(model, Mass, _aim, 50f, Time.FixedDeltaTime, points);

        var path = Launch(model, seconds: 4f);
        var (pathError, timeError) = Compare(points, used, path);
        float bridgeError = CompareWithStepRule(model, path);
        m_Output.WriteLine($"aim {_aim,5}: {used} points, path error {pathError:F4}, time-matched error {timeError:F4}, bridge error {bridgeError:F6}");

        // The bridge moves the body by the model's own rule, step for step...
        Assert.InRange(bridgeError, 0f, BridgeBound);
        // ...so the dots stay within the step-size difference of the path.
        Assert.InRange(pathError, 0f, PathBound);
        Assert.InRange(timeError, 0f, 1.7f);
    }

    /// <summary>The car's launch: gravity off, height frozen, constant pull, one step of launch force, drag.</summary>
    private List<Vector3> Launch(PhysicsModel _model, float seconds)
    {
        var car = new Entity("car");
        car.Transform.Position = new Vector3(0f, TrajectoryMath.PointHeight, 0f);
        car.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.6f, 2f);
        var body = car.AddComponent<RigidBody>();
        body.Mass = Mass;
        body.UseGravity = false;
        body.Constraints = RigidBodyConstraints.FreezePositionY;
        var constantForce = car.AddComponent<PhysicsConstantForce>();

        // Standing still long enough to fall asleep, as a car waiting for the player does.
        for (int i = 0; i < 100; i++) m_Runtime.RunFrame(Time.FixedDeltaTime);

        constantForce.Force = new Vector3(_model.Gravity.X, -30f, 0f);
        body.AddForce(_model.Direction * _model.Force * TrajectoryMath.LaunchForceFactor, ForceMode.Force);
        body.Drag = _model.Drag;
        car.AddComponent<DriftTurn>().m_Body = body;

        var path = new List<Vector3> { body.Position };
        int steps = (int)MathF.Round(seconds / Time.FixedDeltaTime);
        for (int i = 0; i < steps; i++)
        {
            m_Runtime.RunFrame(Time.FixedDeltaTime);
            path.Add(body.Position);
        }
        return path;
    }

    /// <summary>
    /// The model's rule (pull, then drag, then move) integrated at the solver's own step from the launch
    /// speed; the largest distance from the body's pose at each step.
    /// </summary>
    private static float CompareWithStepRule(PhysicsModel _model, List<Vector3> _path)
    {
        float dt = Time.FixedDeltaTime;
        var v = _model.Direction * _model.Force * TrajectoryMath.LaunchForceFactor * dt / Mass;
        var p = _path[0];
        float k = Math.Clamp(1f - dt * _model.Drag, 0f, 1f);
        float worst = 0f;
        for (int s = 1; s < _path.Count; s++)
        {
            v += new Vector3(_model.Gravity.X, 0f, 0f) / Mass * dt;
            v *= k;
            p += v * dt;
            worst = MathF.Max(worst, Vector3.Distance(p, _path[s]));
        }
        return worst;
    }

    /// <summary>
    /// The largest distance from a predicted point to the body's path (a polyline through its pose at
    /// each step), and the largest distance to where the body was at that point's own time.
    /// </summary>
    private static (float Path, float Time) Compare(Vector3[] _points, int _used, List<Vector3> _path)
    {
        float worstPath = 0f, worstTime = 0f;
        for (int i = 0; i < _used; i++)
        {
            var p = _points[i];
            float best = float.MaxValue;
            for (int s = 1; s < _path.Count; s++) best = MathF.Min(best, DistanceToSegment(p, _path[s - 1], _path[s]));
            worstPath = MathF.Max(worstPath, best);

            float at = (i + 1) * TrajectoryMath.StepsPerPoint; // in physics steps
            int s0 = (int)at;
            var there = Vector3.Lerp(_path[s0], _path[s0 + 1], at - s0);
            worstTime = MathF.Max(worstTime, Vector3.Distance(p, there));
        }
        return (worstPath, worstTime);
    }

    private static float DistanceToSegment(Vector3 _p, Vector3 _a, Vector3 _b)
    {
        var ab = _b - _a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector3.Dot(_p - _a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.Distance(_p, _a + ab * t);
    }
}
