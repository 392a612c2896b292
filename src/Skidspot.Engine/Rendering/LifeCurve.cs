using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Rendering;

/// <summary>A value over a normalised life 0 to 1, linear between keys; used for sizes and widths over life.</summary>
public sealed class LifeCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <summary>Keys as (time, value) pairs; times are sorted and clamped to 0..1.</summary>
    public LifeCurve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        var sorted = (ValueTuple<float, float>[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Item1.CompareTo(b.Item1));
        _times = new float[sorted.Length];
        _values = new float[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            _times[i] = MathUtil.Clamp01(sorted[i].Item1);
            _values[i] = sorted[i].Item2;
        }
    }

    public static LifeCurve Constant(float value) => new((0f, value));

    /// <summary>From <paramref name="start"/> at birth to <paramref name="end"/> at death.</summary>
    public static LifeCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public float Evaluate(float t)
    {
        if (t <= _times[0]) return _values[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _values[last];
        for (int i = 1; i <= last; i++)
        {
            if (t > _times[i]) continue;
            float span = _times[i] - _times[i - 1];
            float f = span > 0f ? (t - _times[i - 1]) / span : 1f;
            return _values[i - 1] + (_values[i] - _values[i - 1]) * f;
        }
        return _values[last];
    }
}

/// <summary>A colour over a normalised life 0 to 1, linear between keys; used for colours over life.</summary>
public sealed class LifeGradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    public LifeGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        var sorted = (ValueTuple<float, Color>[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Item1.CompareTo(b.Item1));
        _times = new float[sorted.Length];
        _colors = new Color[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            _times[i] = MathUtil.Clamp01(sorted[i].Item1);
            _colors[i] = sorted[i].Item2;
        }
    }

    /// <summary>From <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static LifeGradient Linear(Color start, Color end) => new((0f, start), (1f, end));

    /// <summary>One colour that fades from its alpha to transparent.</summary>
    public static LifeGradient FadeOut(Color color) => new((0f, color), (1f, color.WithAlpha(0f)));

    public Color Evaluate(float t)
    {
        if (t <= _times[0]) return _colors[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _colors[last];
        for (int i = 1; i <= last; i++)
        {
            if (t > _times[i]) continue;
            float span = _times[i] - _times[i - 1];
            float f = span > 0f ? (t - _times[i - 1]) / span : 1f;
            return Color.LerpUnclamped(_colors[i - 1], _colors[i], f);
        }
        return _colors[last];
    }
}
