using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;
using Skidspot.Game.Car;
using Skidspot.Game.Objects;

namespace Skidspot.Game.Level;

/// <summary>The root of one sub-level: a stretch of road with its own parking spot, and the car placed on it.</summary>
public sealed class LevelPart : Component
{
    /// <summary>The car of this sub-level, set by the level controller.</summary>
    public Entity? m_Player;

    /// <summary>Wheels under the sub-level, and those of every car assigned to it (cars of earlier restarts included).</summary>
    public List<WheelScript> m_Wheels = new();

    private readonly List<TrailRenderer> m_Trails = new();

    /// <summary>The sub-level's snow ground, when it has one: it follows this sub-level's car.</summary>
    private SnowGroundScript? m_SnowGround;

    protected override void OnCreate()
    {
        m_Wheels.Clear();
        GetComponentsInChildren(m_Wheels, includeInactive: true);
        m_SnowGround = GetComponentInChildren<SnowGroundScript>(includeInactive: true);
    }

    /// <summary>Takes a car into this sub-level: its wheels join the sub-level's.</summary>
    public void AssignPlayer(Entity _player)
    {
        m_Player = _player;
        if (m_SnowGround is not null) m_SnowGround.SetTarget = _player;
        var wheels = new List<WheelScript>();
        _player.GetComponentsInChildren(wheels, includeInactive: true);
        foreach (var wheel in wheels)
            if (!m_Wheels.Contains(wheel)) m_Wheels.Add(wheel);
    }

    /// <summary>Switches the wheels and skid trails of this sub-level on or off (a sub-level off screen shows none).</summary>
    public bool SetEffectsState
    {
        set
        {
            m_Trails.Clear();
            GetComponentsInChildren(m_Trails);
            foreach (var wheel in m_Wheels)
                if (IsAlive(wheel)) wheel.Entity.SetActive(value);
            foreach (var trail in m_Trails) trail.Enabled = value;
            if (m_SnowGround is not null && IsAlive(m_SnowGround)) m_SnowGround.Enabled = value;
        }
    }
}
