using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Game.Objects;

/// <summary>
/// A prop gliding from where it starts towards a target place and turning towards a target attitude, each
/// at its own speed; on arrival it is back at the start at once, so the motion repeats for ever.
/// </summary>
public sealed class PropMovementScript : Component
{
    public const float MinThreshold = 0.15f;

    public float TrahsHold;
    public bool isMoving;
    public Vector3 targetPosition;
    public float speed;
    public bool isRotating;
    public Vector3 targetRotation;
    public float speedRotation;
    public Vector3 startPosition;
    public Vector3 startRotation;

    protected override void OnStart()
    {
        startPosition = Transform.Position;
        startRotation = Transform.LocalEulerAngles;
        if (TrahsHold < MinThreshold) TrahsHold = MinThreshold;
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (isMoving)
        {
            var p = MoveTowards(Transform.Position, targetPosition, speed * dt);
            Transform.Position = Near(p, targetPosition, TrahsHold) ? startPosition : p;
        }
        if (isRotating)
        {
            var e = RotateTowards(Transform.LocalEulerAngles, targetRotation, speedRotation * dt, 1f);
            Transform.LocalEulerAngles = Near(e, targetRotation, TrahsHold) ? startRotation : e;
        }
    }

    private static bool Near(Vector3 _a, Vector3 _b, float _tolerance) =>
        MathF.Abs(_a.X - _b.X) < _tolerance && MathF.Abs(_a.Y - _b.Y) < _tolerance && MathF.Abs(_a.Z - _b.Z) < _tolerance;

    /// <summary>Straight towards <paramref name="_target"/> by at most <paramref name="_maxStep"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 _from, Vector3 _target, float _maxStep)
    {
        var d = _target - _from;
        float len = d.Length();
        return len <= _maxStep || len < 1e-6f ? _target : _from + d / len * _maxStep;
    }

    /// <summary>
    /// Turns the vector <paramref name="_from"/> towards <paramref name="_to"/> by at most
    /// <paramref name="_maxRadians"/> of the angle between them, changing its length by at most
    /// <paramref name="_maxLengthDelta"/>.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 _from, Vector3 _to, float _maxRadians, float _maxLengthDelta)
    {
        float fromLen = _from.Length(), toLen = _to.Length();
        float newLen = fromLen + Math.Clamp(toLen - fromLen, -_maxLengthDelta, _maxLengthDelta);
        if (fromLen < 1e-6f || toLen < 1e-6f) return MoveTowards(_from, _to, _maxLengthDelta);
        var a = _from / fromLen;
        var b = _to / toLen;
        float cos = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(cos);
        if (angle <= _maxRadians || angle < 1e-6f) return b * newLen;
        // The turn happens in the plane of the two directions.
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f) axis = MathF.Abs(a.X) < 0.9f ? Vector3.Cross(a, Vector3.UnitX) : Vector3.Cross(a, Vector3.UnitY);
        var turned = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), _maxRadians));
        return turned * newLen;
    }
}
