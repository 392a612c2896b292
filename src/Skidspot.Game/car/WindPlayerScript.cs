using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Game.Audio;

namespace Skidspot.Game.Car;

/// <summary>
/// The gust the drifting car pushes ahead of it: every loose prop with a body of its own that the car
/// meets through a trigger is thrown up and tipped, once per prop, with a light tap in the hand. The car
/// is made anew for every attempt, so a new attempt can throw the same props again.
/// </summary>
public sealed class WindPlayerScript : Component
{
    /// <summary>Upward speed every thrown prop gets, whatever its mass.</summary>
    public const float ThrowSpeed = 10f;

    /// <summary>Largest tip forward or back, in degrees.</summary>
    public const float MaxTip = 15f;

    public List<RigidBody> m_HittedObjects = new();

    protected override void OnTriggerEnter(Collider _other)
    {
        var body = _other.Entity.GetComponent<RigidBody>();
        if (body is null || m_HittedObjects.Contains(body)) return;
        m_HittedObjects.Add(body);
        if (VibrationController.Exists) VibrationController.Instance.LightVibration();
        var euler = body.Transform.LocalEulerAngles;
        float tip = GameRuntime.Current.Random.Range(-MaxTip, MaxTip);
        body.Transform.LocalEulerAngles = new Vector3(euler.X + tip, euler.Y, euler.Z);
        body.AddForce(new Vector3(0f, 1f, 0f) * ThrowSpeed * body.Mass, ForceMode.Impulse);
    }
}
