using System.Numerics;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Physics;
using Skidspot.Game.Play;
using Skidspot.Engine.Rendering;
using Skidspot.Game.Car;

namespace Skidspot.Game.Objects;

/// <summary>What lies beyond the edge of a hazard zone.</summary>
public enum HazardKind
{
    /// <summary>A pond or a harbour: the car splashes in and sinks.</summary>
    Water,
    /// <summary>A trench beside or across the road: the car drops in.</summary>
    Ditch,
    /// <summary>The edge of a drop: the car goes over and falls.</summary>
    Cliff,
}

/// <summary>
/// Ground that is not there: water, a ditch, a cliff edge. The zone is a box collider (a trigger) over the
/// hole, authored to its edges; the car has gone in when its centre is over the box (seen from above), so
/// a car whose nose or wheel only overhangs the bank is still on the road. The car that goes in is freed
/// to fall and kept moving over the edge: the road has no collider under the hole, so gravity takes it
/// down into the water or the drop. The attempt ends as a miss with a splash or a puff of dust where the
/// car went in, and the ending's own text.
/// </summary>
public sealed class HazardZoneScript : EndingZone
{
    /// <summary>Drag on a car that has gone into water, so that it sinks slowly instead of dropping like a stone.</summary>
    public const float WaterDrag = 6f;

    public HazardKind m_Kind;
    /// <summary>The splash (water) or dust (ditch, cliff): a particle system the zone sets up itself; its authored height is kept and it is moved over the car.</summary>
    public ParticleSystem? m_Effect;

    protected override string TextKey => m_Kind switch
    {
        HazardKind.Water => "end_splash",
        HazardKind.Ditch => "end_ditch",
        _ => "end_cliff",
    };

    protected override string EventName => m_Kind switch
    {
        HazardKind.Water => "Splash",
        HazardKind.Ditch => "Fall:Ditch",
        _ => "Fall:Cliff",
    };

    /// <summary>Least speed across the edge a car that has gone in keeps, so that it goes over instead of balancing on the bank.</summary>
    public const float FallSpeed = 3f;

    public HazardKind GetKind => m_Kind;

    private BoxCollider? m_Box;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Box = GetComponent<BoxCollider>();
        if (m_Effect is not null) SetUpEffect(m_Effect, m_Kind);
    }

    // A car flying over the hole off a jump ramp has not gone in (yet).
    protected override bool IsEnteredBy(PlayerController _player) => !_player.IsAirborne && Contains(_player.Transform.Position);

    // The trigger tells when the car reaches the zone; while it is over the zone's edge its centre is
    // watched here, each frame, until it is over the hole.
    protected override void OnUpdate()
    {
        if (!m_IsEnable || PlayRound.Level is not { } level) return;
        var car = level.GetCurrentPlayer;
        if (car is null || !Contains(car.Transform.Position)) return;
        var player = car.GetComponent<PlayerController>();
        if (player is not null && player.IsLaunched && !player.IsAirborne) End(player);
    }

    /// <summary>Whether <paramref name="_world"/> is over the zone's box, seen from above.</summary>
    public bool Contains(Vector3 _world)
    {
        if (m_Box is null) return false;
        var local = Transform.InverseTransformPoint(_world) - m_Box.Center;
        var half = m_Box.Size * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Z;
    }

    protected override void Catch(PlayerController _player)
    {
        _player.ActivateRigidBody(true);
        _player.ResetMaterial();
        var body = _player.GetRigidBody;
        if (body is not null)
        {
            // The braking drag a stopped car gets would hold it over the hole; it falls freely, and slowly in water.
            body.Drag = m_Kind == HazardKind.Water ? WaterDrag : 0f;
            var v = body.Velocity;
            var across = new Vector3(v.X, 0f, v.Z);
            if (across.LengthSquared() < FallSpeed * FallSpeed)
            {
                var direction = across.LengthSquared() > 1e-4f ? Vector3.Normalize(across) : _player.Transform.Forward;
                direction.Y = 0f;
                if (direction.LengthSquared() > 1e-6f) body.Velocity = Vector3.Normalize(direction) * FallSpeed + new Vector3(0f, v.Y, 0f);
            }
        }
        if (m_Effect is null) return;
        var at = _player.Transform.Position;
        var t = m_Effect.Transform;
        t.Position = new Vector3(at.X, t.Position.Y, at.Z);
        m_Effect.Stop(clear: true);
        m_Effect.Play();
    }

    private static void SetUpEffect(ParticleSystem _system, HazardKind _kind)
    {
        _system.PlayOnAwake = false;
        _system.Looping = false;
        _system.EmissionRate = 0f;
        _system.SimulationSpace = SimulationSpace.World;
        _system.Sprite = ParticleSprites.Soft;
        if (_kind == HazardKind.Water)
        {
            _system.Duration = 1.2f;
            _system.Bursts = [new ParticleBurst(0f, 60), new ParticleBurst(0.35f, 30)];
            _system.Shape = ParticleShape.Cone;
            _system.ShapeAngle = 30f;
            _system.ShapeRadius = 1.1f;
            _system.StartLifetime = new FloatRange(0.7f, 1.3f);
            _system.StartSpeed = new FloatRange(5f, 9f);
            _system.StartSize = new FloatRange(0.35f, 0.8f);
            _system.StartColor = Color.FromHex("#F2FBFF");
            _system.StartColorB = Color.FromHex("#8FD3F4");
            _system.GravityModifier = 1.4f;
            _system.Drag = 0.4f;
            _system.MaxParticles = 96;
            _system.SizeOverLifetime = LifeCurve.Linear(0.8f, 1.4f);
            _system.ColorOverLifetime = new LifeGradient((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f)));
            return;
        }
        _system.Duration = 1.5f;
        _system.Bursts = [new ParticleBurst(0f, 40), new ParticleBurst(0.5f, 20)];
        _system.Shape = ParticleShape.Sphere;
        _system.ShapeRadius = 1.2f;
        _system.StartLifetime = new FloatRange(1.2f, 2f);
        _system.StartSpeed = new FloatRange(1f, 2.5f);
        _system.StartSize = new FloatRange(1f, 1.8f);
        _system.StartColor = _kind == HazardKind.Ditch ? Color.FromHex("#A8896A") : Color.FromHex("#C9B59A");
        _system.StartColorB = Color.FromHex("#E3D6C2");
        _system.GravityModifier = -0.05f;
        _system.Drag = 1.5f;
        _system.MaxParticles = 64;
        _system.SizeOverLifetime = LifeCurve.Linear(0.6f, 1.6f);
        _system.ColorOverLifetime = new LifeGradient((0f, Color.White.WithAlpha(0.9f)), (0.6f, Color.White.WithAlpha(0.6f)), (1f, Color.White.WithAlpha(0f)));
    }
}
