using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Game.Car;
using Skidspot.Game.Play;

namespace Skidspot.Game.Objects;

/// <summary>A ramp: the first touch of each attempt frees the car and throws it forward along the ramp.</summary>
public sealed class RampScript : RestartListener
{
    /// <summary>Change of momentum given along the ramp's forward direction.</summary>
    public const float Impulse = 15f;

    private bool m_IsEnabled = true;

    public bool IsArmed => m_IsEnabled;

    public override void Restart() => m_IsEnabled = true;

    protected override void OnCollisionEnter(Collision _collision)
    {
        if (!m_IsEnabled) return;
        var player = _collision.Entity.GetComponent<PlayerController>();
        if (player is null) return;
        m_IsEnabled = false;
        player.ActivateRigidBody(false);
        player.GetRigidBody?.AddForce(Impulse * Transform.Forward, ForceMode.Impulse);
    }
}
