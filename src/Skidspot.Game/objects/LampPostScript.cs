using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Game.Car;

namespace Skidspot.Game.Objects;

/// <summary>A lamp post the car can knock: the first touch puts its light out, and play goes on.</summary>
public sealed class LampPostScript : Component
{
    public Entity? m_LightObject;
    private bool m_IsEnabled = true;

    public bool IsLit => m_IsEnabled;

    protected override void OnCollisionEnter(Collision _collision)
    {
        if (!m_IsEnabled) return;
        if (_collision.Entity.GetComponent<PlayerController>() is null) return;
        m_IsEnabled = false;
        m_LightObject?.SetActive(false);
    }
}
