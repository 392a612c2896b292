using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;

namespace Skidspot.Game.Objects;

/// <summary>The looks level templates give their particle systems.</summary>
public enum ParticleLook
{
    /// <summary>Soft sparkles rising from a parking bay while it waits for a car.</summary>
    ParkingMarker,
    /// <summary>A one-shot burst of confetti when a car parks.</summary>
    Confetti,
    /// <summary>A faint glow hovering round a lamp's bulb.</summary>
    LampGlow,
    /// <summary>Quick pale streaks blown across a wind band (the system's +z is the way the wind blows; <c>m_Area</c> is the band's depth and width).</summary>
    WindStreaks,
}

/// <summary>
/// Sets up the particle system on its entity as one of the game's looks, so templates name a look (and
/// a colour and size) instead of spelling out emission curves.
/// </summary>
public sealed class ParticlePreset : Component
{
    public ParticleLook m_Look;
    public Color m_Color = Color.White;
    /// <summary>Width and depth of the area particles start from (parking bays).</summary>
    public Vector2 m_Area = new(3f, 5f);

    protected override void OnCreate()
    {
        var system = GetComponent<ParticleSystem>();
        if (system is null) return;
        switch (m_Look)
        {
            case ParticleLook.ParkingMarker:
                system.Shape = ParticleShape.Box;
                system.ShapeBoxSize = new Vector3(m_Area.X, m_Area.Y, 0.1f);
                system.EmissionRate = 10f * m_Area.X * m_Area.Y / 15f;
                system.StartLifetime = new FloatRange(0.9f, 1.5f);
                system.StartSpeed = new FloatRange(0.8f, 1.6f);
                system.StartSize = new FloatRange(0.18f, 0.32f);
                system.StartColor = m_Color;
                system.Additive = true;
                system.Sprite = ParticleSprites.Glint;
                system.MaxParticles = 64;
                system.SizeOverLifetime = LifeCurve.Linear(1f, 0.3f);
                system.ColorOverLifetime = new LifeGradient((0f, Color.White.WithAlpha(0f)), (0.25f, Color.White), (1f, Color.White.WithAlpha(0f)));
                break;
            case ParticleLook.Confetti:
                system.Looping = false;
                system.Duration = 1.5f;
                system.EmissionRate = 0f;
                system.Bursts = [new ParticleBurst(0f, 70)];
                system.ShapeAngle = 35f;
                system.ShapeRadius = 0.6f;
                system.StartLifetime = new FloatRange(1.1f, 1.8f);
                system.StartSpeed = new FloatRange(7f, 11f);
                system.StartSize = new FloatRange(0.22f, 0.38f);
                system.StartColor = m_Color;
                system.StartColorB = Color.FromHex("#3AB0FF");
                system.GravityModifier = 1.1f;
                system.Drag = 0.8f;
                system.SimulationSpace = SimulationSpace.World;
                system.MaxParticles = 90;
                system.ColorOverLifetime = new LifeGradient((0f, Color.White), (0.75f, Color.White), (1f, Color.White.WithAlpha(0f)));
                break;
            case ParticleLook.LampGlow:
                system.Shape = ParticleShape.Sphere;
                system.ShapeRadius = 0.2f;
                system.EmissionRate = 6f;
                system.StartLifetime = new FloatRange(0.8f, 1.2f);
                system.StartSpeed = new FloatRange(0.05f, 0.2f);
                system.StartSize = new FloatRange(0.7f, 1f);
                system.StartColor = m_Color.WithAlpha(0.35f);
                system.Additive = true;
                system.Sprite = ParticleSprites.Soft;
                system.MaxParticles = 12;
                system.ColorOverLifetime = new LifeGradient((0f, Color.White.WithAlpha(0f)), (0.5f, Color.White), (1f, Color.White.WithAlpha(0f)));
                break;
            case ParticleLook.WindStreaks:
                system.Shape = ParticleShape.Box;
                system.ShapeBoxSize = new Vector3(m_Area.X, 0.8f, m_Area.Y);
                system.EmissionRate = 1.6f * m_Area.X * m_Area.Y / 4f;
                system.StartLifetime = new FloatRange(0.45f, 0.8f);
                system.StartSpeed = new FloatRange(15f, 22f);
                system.StartSize = new FloatRange(0.16f, 0.3f);
                system.StartColor = m_Color;
                system.Additive = true;
                system.Sprite = ParticleSprites.Soft;
                system.SimulationSpace = SimulationSpace.World;
                system.MaxParticles = 72;
                system.ColorOverLifetime = new LifeGradient((0f, Color.White.WithAlpha(0f)), (0.3f, Color.White), (1f, Color.White.WithAlpha(0f)));
                break;
        }
    }
}
