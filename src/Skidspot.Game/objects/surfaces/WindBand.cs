using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;

namespace Skidspot.Game.Objects.Surfaces;

/// <summary>
/// A band of wind across the road: while the car's centre is inside it, the car is pushed with an
/// acceleration along the band's own +x (its entity turned to blow the way it should). Steady, or
/// pulsing between a lull and a gust over <see cref="m_Period"/> seconds, counted from the moment the band's
/// stretch comes into play (so every stretch's gusts start the same way, however long the earlier ones took); the prediction
/// samples the band at the moment each dot will be reached, so the dots sway with the gusts while the
/// player holds. The band is the entity's rectangle <see cref="m_Size"/> (scaled with it).
/// </summary>
public sealed class WindBand : Component
{
    /// <summary>Width (along the entity's x, the way it blows) and depth (along its z) of the band.</summary>
    public Vector2 m_Size = new(24f, 6f);

    /// <summary>The push at full strength, units per second squared.</summary>
    public float m_Strength = 30f;

    /// <summary>Seconds from one gust to the next; 0 for a steady wind.</summary>
    public float m_Period;

    /// <summary>How far a lull drops below the gust, 0 (steady) to 1 (calm between gusts).</summary>
    public float m_PulseDepth = 1f;

    /// <summary>Offset of the gusts in seconds, so two bands need not blow together.</summary>
    public float m_Phase;

    /// <summary>The windsock, pointing along +x at full strength and drooping in a lull (optional).</summary>
    public Entity? m_Sock;

    /// <summary>Streaks blown across the band, thinning in a lull (optional).</summary>
    public ParticleSystem? m_Streaks;

    /// <summary>Degrees the sock droops in a dead calm.</summary>
    public const float CalmDroop = 70f;

    private float m_StreakRate;

    // Game time when the band last came into play: the gusts count from here.
    private float m_Origin;

    private GroundRect m_Rect;

    /// <summary>Game time the gusts count from: when the band last came into play.</summary>
    public float GetGustOrigin => m_Origin;

    /// <summary>The way the band blows, on the road's plane (unit length).</summary>
    public Vector2 GetDirection => m_Rect.AxisX;

    protected override void OnEnable()
    {
        m_Origin = (float)Time.TimeSinceStart;
        Measure();
        DriveField.Add(this);
    }

    protected override void OnDisable() => DriveField.Remove(this);

    protected override void OnStart()
    {
        if (m_Streaks is not null) m_StreakRate = m_Streaks.EmissionRate;
        ShowStrength(StrengthAt((float)Time.TimeSinceStart));
    }

    // Only a pulsing band changes how it looks from frame to frame.
    protected override void OnUpdate()
    {
        if (m_Period > 0f) ShowStrength(StrengthAt((float)Time.TimeSinceStart));
    }

    private void ShowStrength(float _strength)
    {
        if (m_Streaks is not null) m_Streaks.EmissionRate = m_StreakRate * _strength;
        if (m_Sock is not null) m_Sock.Transform.LocalEulerAngles = new Vector3(0f, 0f, -CalmDroop * (1f - _strength));
    }

    /// <summary>Takes the band's place in the world again (the level slides between sub-levels).</summary>
    public void Measure() => m_Rect = GroundRect.Of(Transform, m_Size);

    /// <summary>Strength, 0 to 1 of <see cref="m_Strength"/>, at game time <paramref name="_time"/>.</summary>
    public float StrengthAt(float _time)
    {
        if (m_Period <= 0f) return 1f;
        float wave = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * (_time - m_Origin + m_Phase) / m_Period);
        return 1f - Math.Clamp(m_PulseDepth, 0f, 1f) * (1f - wave);
    }

    public bool Contains(float _x, float _z) => m_Rect.Contains(_x, _z);

    /// <summary>The push on a car at (x, z) at game time <paramref name="_time"/> (zero outside the band).</summary>
    public Vector2 PushAt(float _x, float _z, float _time) =>
        Contains(_x, _z) ? GetDirection * (m_Strength * StrengthAt(_time)) : Vector2.Zero;
}
