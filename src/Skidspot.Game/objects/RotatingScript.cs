using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Game.Objects;

/// <summary>A prop spinning about a fixed axis of its own by a fixed angle every frame (windmills, signs, fans).</summary>
public sealed class RotatingScript : Component
{
    public float xRotation;
    public float yRotation;
    public float zRotation;
    public float SpeedRotation = 5f;
    public Vector3 _currentRotation;

    protected override void OnStart() => _currentRotation = Transform.EulerAngles;

    protected override void OnUpdate()
    {
        var axis = new Vector3(xRotation, yRotation, zRotation);
        if (axis.LengthSquared() < 1e-12f) return;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), SpeedRotation * MathF.PI / 180f);
    }
}
