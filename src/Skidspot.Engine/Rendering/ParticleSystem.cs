using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Rendering;

public enum SimulationSpace
{
    /// <summary>Particles move with the system's entity.</summary>
    Local,
    /// <summary>Particles stay where they were born when the entity moves.</summary>
    World,
}

public enum ParticleShape
{
    /// <summary>Out of a disc of <see cref="ParticleSystem.ShapeRadius"/>, along +z, spread by <see cref="ParticleSystem.ShapeAngle"/>.</summary>
    Cone,
    /// <summary>From inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Sphere,
    /// <summary>From inside a box of <see cref="ParticleSystem.ShapeBoxSize"/>, along +z.</summary>
    Box,
}

/// <summary>An inclusive range a value is drawn from uniformly for each particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle. Positions are in the system's space (see <see cref="SimulationSpace"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    /// <summary>Size and colour now, after the over-life curves.</summary>
    public float Size;
    public Color Color;
}

/// <summary>
/// Bursts and streams of small camera-facing quads: sparks, dust, smoke, coins. Simulated in the
/// frame loop into a fixed pool of <see cref="MaxParticles"/>, so a playing system allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    private RenderWorld? _world;

    public const float Gravity = 9.81f;

    private Particle[] _pool = new Particle[256];
    private int _count;
    private float _cycleTime;
    private float _emitCarry;
    private bool _playing;
    private uint _rng = 0x9E3779B9u;
    private int _maxParticles = 256;
    private ParticleBurst[] _bursts = [];

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = 1f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 0.3f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle's colour is drawn between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorB { get; set; }

    /// <summary>Multiplier of the world's gravity (9.81 downwards).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Slows particles down: speed shrinks by this fraction per second.</summary>
    public float Drag { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.5f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    public ParticleBurst[] Bursts { get => _bursts; set => _bursts = value ?? []; }

    /// <summary>Multiplier of each particle's start size over its life (null: constant).</summary>
    public LifeCurve? SizeOverLifetime { get; set; }

    /// <summary>Multiplier of each particle's start colour over its life (null: constant).</summary>
    public LifeGradient? ColorOverLifetime { get; set; }

    /// <summary>Added (glows) rather than alpha blended.</summary>
    public bool Additive { get; set; }

    /// <summary>The picture on every particle, facing the camera; none draws plain squares.</summary>
    public Content.Sprite? Sprite { get; set; }

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxParticles = value;
            if (value > _pool.Length) Array.Resize(ref _pool, value);
            if (_count > value) _count = value;
        }
    }

    public bool IsPlaying => _playing;

    /// <summary>Playing, or still showing particles.</summary>
    public bool IsEmittingOrShowing => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles (valid until the next frame).</summary>
    public ReadOnlySpan<Particle> Particles => new(_pool, 0, _count);

    /// <summary>Seeds this system's own random draws, so a run can repeat exactly.</summary>
    public void SetSeed(uint seed) => _rng = seed == 0 ? 1u : seed;

    public void Play()
    {
        if (_playing) return;
        _playing = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
        EmitBursts(-1f, 0f);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the frame loop calls it).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (!_playing) return;

        float from = _cycleTime;
        float to = _cycleTime + dt;
        _emitCarry += EmissionRate * dt;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        for (int i = 0; i < n; i++) Spawn();

        float duration = Duration > 0f ? Duration : 1f;
        if (to >= duration)
        {
            EmitBursts(from, duration);
            if (Looping)
            {
                to -= duration;
                EmitBursts(-1f, to);
            }
            else
            {
                _playing = false;
            }
        }
        else
        {
            EmitBursts(from, to);
        }
        _cycleTime = to;
    }

    protected internal override void OnEnable()
    {
        (_world = RenderWorld.Current).Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        // The world it joined: a runtime being disposed need not be the current one.
        _world?.Remove(this);
        _world = null;
    }

    protected internal override void OnUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Bursts whose time lies in (after, upTo].</summary>
    private void EmitBursts(float after, float upTo)
    {
        for (int i = 0; i < _bursts.Length; i++)
        {
            var b = _bursts[i];
            if (b.Time > after && b.Time <= upTo) Emit(b.Count);
        }
    }

    private void Age(float dt)
    {
        float gravity = -Gravity * GravityModifier * dt;
        float drag = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var gravityVector = new Vector3(0f, gravity, 0f);
        if (SimulationSpace == SimulationSpace.Local && gravity != 0f)
        {
            // Gravity pulls down in the world, whatever way the entity is turned.
            gravityVector = Transform.InverseTransformDirection(gravityVector);
        }
        var sizeCurve = SizeOverLifetime;
        var colorCurve = ColorOverLifetime;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _pool[i] = _pool[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravityVector) * drag;
            p.Position += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            p.Size = sizeCurve is null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(life);
            p.Color = colorCurve is null ? p.StartColor : p.StartColor * colorCurve.Evaluate(life);
        }
    }

    private void Spawn()
    {
        if (_count >= _maxParticles) return;
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = RandomUnitVector();
                pos = dir * ShapeRadius * MathF.Cbrt(Next01());
                break;
            case ParticleShape.Box:
                pos = new Vector3(Next01() - 0.5f, Next01() - 0.5f, Next01() - 0.5f) * ShapeBoxSize;
                dir = Vector3.UnitZ;
                break;
            default:
            {
                float a = Next01() * MathF.Tau;
                float r = ShapeRadius * MathF.Sqrt(Next01());
                var onDisc = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = onDisc * r;
                // Directions spread evenly over the cone's cap.
                float maxAngle = Math.Clamp(ShapeAngle, 0f, 90f) * MathUtil.Deg2Rad;
                float cosT = 1f - Next01() * (1f - MathF.Cos(maxAngle));
                float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
                float b = Next01() * MathF.Tau;
                dir = new Vector3(MathF.Cos(b) * sinT, MathF.Sin(b) * sinT, cosT);
                break;
            }
        }
        var velocity = dir * Draw(StartSpeed);
        if (SimulationSpace == SimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            velocity = Transform.TransformDirection(velocity);
        }
        ref var p = ref _pool[_count++];
        p.Position = pos;
        p.Velocity = velocity;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, Draw(StartLifetime));
        p.StartSize = Draw(StartSize);
        p.StartColor = StartColorB is { } other ? Color.LerpUnclamped(StartColor, other, Next01()) : StartColor;
        p.Size = SizeOverLifetime is null ? p.StartSize : p.StartSize * SizeOverLifetime.Evaluate(0f);
        p.Color = ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(0f);
    }

    private float Draw(FloatRange r) => r.Min + (r.Max - r.Min) * Next01();

    private Vector3 RandomUnitVector()
    {
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * s, MathF.Sin(a) * s, z);
    }

    private float Next01()
    {
        // xorshift32: cheap, allocation-free and repeatable per system.
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
