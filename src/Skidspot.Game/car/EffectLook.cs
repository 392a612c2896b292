using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;

namespace Skidspot.Game.Car;

/// <summary>The picture an effect's particles carry.</summary>
public enum ParticlePicture
{
    /// <summary>Soft dots for glowing (additive) effects, cloudy puffs for the rest.</summary>
    Auto,
    Square,
    Soft,
    Dot,
    Puff,
    Glint,
}

/// <summary>A key of an effect's size, width or colour over a particle's or trail point's life.</summary>
public struct LifeKey
{
    public float Time;
    public float Value;
    public Color Color;
}

/// <summary>
/// Authoring helper for effect templates: the ranges, bursts and over-life curves of a
/// <see cref="ParticleSystem"/> and the width and colour of a <see cref="TrailRenderer"/> on the same
/// entity, which the engine types take as values templates cannot spell. Place it before them on the
/// entity: it writes them when the entity is created, before the particle system starts playing.
/// Zero-length ranges and empty key lists leave a setting as the component has it.
/// </summary>
public sealed class EffectLook : Component
{
    /// <summary>Min and max, seconds.</summary>
    public Vector2 m_Lifetime;
    public Vector2 m_Speed;
    public Vector2 m_Size;

    /// <summary>Bursts as (time in the cycle, count).</summary>
    public Vector2[] m_Bursts = [];

    /// <summary>Multiplier of the start size (particles) or of the width (trails) over life.</summary>
    public LifeKey[] m_SizeOverLife = [];

    /// <summary>Colour over life: a multiplier of the start colour (particles) or the colour itself (trails).</summary>
    public LifeKey[] m_ColorOverLife = [];

    /// <summary>
    /// What each particle looks like. Soft and cloudy pictures fade out well inside their square, so
    /// their particles are drawn <see cref="SoftSizeScale"/> times the authored size, which stays the
    /// size the eye sees.
    /// </summary>
    public ParticlePicture m_Picture;

    public const float SoftSizeScale = 1.6f;

    /// <summary>The sprite for a picture (none for plain squares).</summary>
    public static Engine.Content.Sprite? SpriteOf(ParticlePicture _picture, bool _additive) => _picture switch
    {
        ParticlePicture.Square => null,
        ParticlePicture.Soft => ParticleSprites.Soft,
        ParticlePicture.Dot => ParticleSprites.Dot,
        ParticlePicture.Puff => ParticleSprites.Puff,
        ParticlePicture.Glint => ParticleSprites.Glint,
        _ => _additive ? ParticleSprites.Soft : ParticleSprites.Puff,
    };

    protected override void OnCreate()
    {
        LifeCurve? size = m_SizeOverLife.Length > 0 ? BuildCurve(m_SizeOverLife) : null;
        LifeGradient? color = m_ColorOverLife.Length > 0 ? BuildGradient(m_ColorOverLife) : null;

        var particles = GetComponent<ParticleSystem>();
        if (particles is not null)
        {
            if (m_Lifetime != Vector2.Zero) particles.StartLifetime = new FloatRange(m_Lifetime.X, m_Lifetime.Y);
            if (m_Speed != Vector2.Zero) particles.StartSpeed = new FloatRange(m_Speed.X, m_Speed.Y);
            if (m_Size != Vector2.Zero) particles.StartSize = new FloatRange(m_Size.X, m_Size.Y);
            if (m_Bursts.Length > 0)
            {
                var bursts = new ParticleBurst[m_Bursts.Length];
                for (int i = 0; i < bursts.Length; i++) bursts[i] = new ParticleBurst(m_Bursts[i].X, (int)m_Bursts[i].Y);
                particles.Bursts = bursts;
            }
            if (size is not null) particles.SizeOverLifetime = size;
            if (color is not null) particles.ColorOverLifetime = color;
            particles.Sprite = SpriteOf(m_Picture, particles.Additive);
            if (m_Picture is ParticlePicture.Auto or ParticlePicture.Soft or ParticlePicture.Puff)
            {
                var start = particles.StartSize;
                particles.StartSize = new FloatRange(start.Min * SoftSizeScale, start.Max * SoftSizeScale);
            }
        }

        var trail = GetComponent<TrailRenderer>();
        if (trail is not null)
        {
            if (size is not null) trail.WidthOverLifetime = size;
            if (color is not null) trail.ColorOverLifetime = color;
        }
    }

    private static LifeCurve BuildCurve(LifeKey[] _keys)
    {
        var keys = new (float, float)[_keys.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = (_keys[i].Time, _keys[i].Value);
        return new LifeCurve(keys);
    }

    private static LifeGradient BuildGradient(LifeKey[] _keys)
    {
        var keys = new (float, Color)[_keys.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = (_keys[i].Time, _keys[i].Color);
        return new LifeGradient(keys);
    }
}
