using Skidspot.Engine.Mathematics;

namespace Skidspot.Game.Level.Themes;

/// <summary>
/// The light and colours of one place: sky, fog, ambient and sun, the ground to the horizon, the kerbs and
/// the road, and how strongly bays, coins and lamps glow. A theme carries one; a sub-level may carry its
/// own (the same street at night).
/// </summary>
public sealed class EnvironmentLook
{
    public Color m_SkyTop = Color.FromHex("#57A8F0");
    public Color m_SkyHorizon = Color.FromHex("#D8EEF7");
    public Color m_Fog = Color.FromHex("#D8EEF7");
    public float m_FogStart = 45f;
    public float m_FogEnd = 140f;
    public Color m_Ambient = new(0.46f, 0.48f, 0.56f);
    public Color m_Sun = new(1f, 0.96f, 0.86f);
    public float m_SunIntensity = 0.85f;

    /// <summary>The ground beyond the road, to the horizon.</summary>
    public Color m_Ground = Color.FromHex("#7CCB6B");

    /// <summary>The kerb stripes, alternating, and the tarmac; alpha 0 keeps what the level authored.</summary>
    public Color m_KerbA = Color.Clear;
    public Color m_KerbB = Color.Clear;
    public Color m_Road = Color.Clear;

    /// <summary>0 by day; towards 1 bays, coins and the car's dots give off their own light.</summary>
    public float m_Glow;

    /// <summary>The look the game scene has always had: a clear summer day over grass.</summary>
    public static EnvironmentLook Countryside() => new();

    /// <summary>
    /// The same place after dark: a deep blue sky and fog, moonlight, a dimmed ground, and full glow.
    /// Kerbs and tarmac keep their colours (the night darkens them through the light).
    /// </summary>
    public EnvironmentLook AtNight()
    {
        var night = new EnvironmentLook();
        night.CopyFrom(this);
        night.m_SkyTop = Color.FromHex("#0B1230");
        night.m_SkyHorizon = Color.Lerp(Color.FromHex("#27325E"), m_SkyHorizon, 0.12f);
        night.m_Fog = Color.FromHex("#1A2244");
        night.m_FogStart = m_FogStart * 0.8f;
        night.m_FogEnd = m_FogEnd * 0.85f;
        night.m_Ambient = new Color(0.30f, 0.33f, 0.48f);
        night.m_Sun = new Color(0.62f, 0.70f, 1f);
        night.m_SunIntensity = 0.38f;
        night.m_Ground = m_Ground * new Color(0.55f, 0.58f, 0.72f);
        night.m_Glow = 1f;
        return night;
    }

    public void CopyFrom(EnvironmentLook _other) => Blend(_other, _other, 0f);

    /// <summary>Sets this look to <paramref name="_from"/> carried <paramref name="_t"/> (0..1) of the way to <paramref name="_to"/>.</summary>
    public void Blend(EnvironmentLook _from, EnvironmentLook _to, float _t)
    {
        _t = Math.Clamp(_t, 0f, 1f);
        m_SkyTop = Color.Lerp(_from.m_SkyTop, _to.m_SkyTop, _t);
        m_SkyHorizon = Color.Lerp(_from.m_SkyHorizon, _to.m_SkyHorizon, _t);
        m_Fog = Color.Lerp(_from.m_Fog, _to.m_Fog, _t);
        m_FogStart = _from.m_FogStart + (_to.m_FogStart - _from.m_FogStart) * _t;
        m_FogEnd = _from.m_FogEnd + (_to.m_FogEnd - _from.m_FogEnd) * _t;
        m_Ambient = Color.Lerp(_from.m_Ambient, _to.m_Ambient, _t);
        m_Sun = Color.Lerp(_from.m_Sun, _to.m_Sun, _t);
        m_SunIntensity = _from.m_SunIntensity + (_to.m_SunIntensity - _from.m_SunIntensity) * _t;
        m_Ground = Color.Lerp(_from.m_Ground, _to.m_Ground, _t);
        m_Glow = _from.m_Glow + (_to.m_Glow - _from.m_Glow) * _t;
        // Kerbs and tarmac belong to each sub-level's own stretch: they are set once, never blended.
        var own = _t < 0.5f ? _from : _to;
        m_KerbA = own.m_KerbA;
        m_KerbB = own.m_KerbB;
        m_Road = own.m_Road;
    }
}
