using System.Numerics;
using Skidspot.Game.Objects.Surfaces;

namespace Skidspot.Game.Car;

/// <summary>
/// The trajectory model as plain arithmetic: the aim smoothing, the launch parameters for an aim, and
/// the predicted points. Pure and allocation-free, so the car's prediction, the hint and the tests
/// all run exactly the same numbers.
/// </summary>
public static class TrajectoryMath
{
    /// <summary>Physics steps between two predicted points.</summary>
    public const float StepsPerPoint = 2.5f;

    /// <summary>Height of every predicted point.</summary>
    public const float PointHeight = 0.5f;

    /// <summary>Extra path length per unit of aim.</summary>
    public const float ExtraLengthPerAim = 5f;

    /// <summary>Launch force factor: a force of Direction × Force × this, over one 0.02 s step, gives the speed Direction × Force / mass.</summary>
    public const float LaunchForceFactor = 50f;

    /// <summary>The current aim moved towards the target by min(1, 10 × Δt) of the way.</summary>
    public static float SmoothAim(float _current, float _target, float _deltaTime) =>
        _current + (_target - _current) * MathF.Min(1f, 10f * _deltaTime);

    /// <summary>
    /// Writes the launch parameters for aim <paramref name="_aim"/> into <paramref name="_model"/>. The
    /// curve arguments are the three response curves evaluated at |aim|.
    /// </summary>
    public static void SetParameters(PhysicsModel _model, float _aim, float _gravity, float _force, float _drag,
        float _gravityCurve, float _forceCurve, float _dragCurve)
    {
        float t = MathF.Abs(_aim);
        var direction = _model.Direction;
        direction.X = t * (_aim > 0f ? 1f : -1f);
        _model.Direction = direction;
        var gravity = _model.Gravity;
        // The pull always acts against the aim; with no aim it pulls towards +x.
        gravity.X = _aim > 0f ? -_gravity * _gravityCurve : _gravity * _gravityCurve;
        _model.Gravity = gravity;
        _model.Force = _force * _forceCurve;
        _model.Drag = _drag * _dragCurve;
    }

    /// <summary>
    /// Integrates the model into <paramref name="_points"/> (one point per slot, 2.5 physics steps apart,
    /// starting one step away from the origin). Slots past the length limit
    /// <paramref name="_trajectoryDistance"/> + |5 × aim| are (0, 0, 0). Returns the number of points written.
    /// </summary>
    public static int ComputePoints(PhysicsModel _model, float _mass, float _aim, float _trajectoryDistance,
        float _fixedStep, Vector3[] _points) =>
        ComputePoints(_model, _mass, _aim, _trajectoryDistance, _fixedStep, _points, false, 0f);

    /// <summary>
    /// As <see cref="ComputePoints(PhysicsModel, float, float, float, float, Vector3[])"/>; with
    /// <paramref name="_useField"/> each step also feels the road where the car will be then (surface
    /// zones scale the drag and the pull, wind bands push), sampled at game time <paramref name="_time"/>
    /// plus the step's own time, as the launched car feels it.
    /// </summary>
    public static int ComputePoints(PhysicsModel _model, float _mass, float _aim, float _trajectoryDistance,
        float _fixedStep, Vector3[] _points, bool _useField, float _time)
    {
        float h = StepsPerPoint * _fixedStep;
        float vx = _model.Direction.X * _model.Force / _mass;
        float vz = _model.Direction.Z * _model.Force / _mass;
        float px = 0f, pz = 0f;
        float length = 0f;
        float limit = _trajectoryDistance + MathF.Abs(ExtraLengthPerAim * _aim);
        float plainK = Math.Clamp(1f - h * _model.Drag, 0f, 1f);
        bool field = _useField && !DriveField.IsEmpty;
        bool ramps = field && DriveField.HasRamps;
        var flight = new JumpFlight();
        int used = 0;
        for (int i = 0; i < _points.Length; i++)
        {
            if (length < limit)
            {
                float k = plainK;
                if (field)
                {
                    DriveField.Sample(px, pz, _time + i * h, out float drag, out float pull, out var wind);
                    vx += h * (_model.Gravity.X * pull + wind.X);
                    vz += h * (_model.Gravity.Z + wind.Y);
                    k = Math.Clamp(1f - h * _model.Drag * drag, 0f, 1f);
                }
                else
                {
                    vx += h * _model.Gravity.X;
                    vz += h * _model.Gravity.Z;
                }
                vx *= k;
                vz *= k;
                px += h * vx;
                pz += h * vz;
                // Over a jump ramp the path rises and falls; on the road's plane it goes on as before.
                if (ramps) flight.Step(px, pz, vx, vz, h);
                var point = new Vector3(px, PointHeight + flight.Height, pz);
                if (i > 0) length += Vector3.Distance(_points[i - 1], point);
                _points[i] = point;
                used = i + 1;
            }
            else
            {
                _points[i] = Vector3.Zero;
            }
        }
        return used;
    }

    /// <summary>
    /// Puts dot i on point i, facing point i + 1, while point i + 1 exists; every other dot waits at the
    /// origin. So the last computed point is never a dot itself.
    /// </summary>
    public static void PlaceDots(Skidspot.Engine.Core.Entity[] _dots, Vector3[] _points)
    {
        for (int i = 0; i < _dots.Length; i++)
        {
            var dot = _dots[i].Transform;
            if (i < _points.Length - 1 && _points[i + 1] != Vector3.Zero)
            {
                dot.Position = _points[i];
                dot.LookAt(_points[i + 1]);
            }
            else
            {
                dot.Position = Vector3.Zero;
            }
        }
    }
}
