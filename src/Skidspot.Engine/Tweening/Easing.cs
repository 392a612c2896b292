namespace Skidspot.Engine.Tweening;

/// <summary>
/// A custom easing in the long form: time into the tween, its duration and the two shape parameters;
/// returns the eased fraction (0 at the start, 1 at the end).
/// </summary>
public delegate float EaseFunction(float time, float duration, float overshootOrAmplitude, float period);

/// <summary>The easing curves, evaluated on a fraction of a tween's duration.</summary>
public static class Easing
{
    /// <summary>Back overshoot used when none is given.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// The eased value of <paramref name="t"/> (0 to 1). <paramref name="overshootOrAmplitude"/> is the back overshoot,
    /// the elastic amplitude or the number of flashes; <paramref name="period"/> is the elastic period or the flash weight
    /// (-1 to 1: 0 keeps every flash as deep, above 0 the flashes fade towards the end, below 0 they grow).
    /// NaN takes each curve's default. <see cref="Ease.Unset"/> evaluates as <see cref="Ease.OutQuad"/>.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = float.NaN, float period = float.NaN)
    {
        float s = float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.Unset:
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - Pow(-2f * t + 2f, 2))) + 1f) / 2f;
            case Ease.InBack: return (s + 1f) * t * t * t - s * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (s + 1f) * u * u * u + s * u * u;
            }
            case Ease.InOutBack:
            {
                float s2 = s * 1.525f;
                return t < 0.5f
                    ? 2f * t * 2f * t * ((s2 + 1f) * 2f * t - s2) / 2f
                    : (Pow(2f * t - 2f, 2) * ((s2 + 1f) * (2f * t - 2f) + s2) + 2f) / 2f;
            }
            case Ease.InElastic: return InElastic(t, overshootOrAmplitude, float.IsNaN(period) ? 0.3f : period);
            case Ease.OutElastic: return 1f - InElastic(1f - t, overshootOrAmplitude, float.IsNaN(period) ? 0.3f : period);
            case Ease.InOutElastic:
            {
                float p = float.IsNaN(period) ? 0.45f : period;
                return t < 0.5f
                    ? InElastic(2f * t, overshootOrAmplitude, p) / 2f
                    : 1f - InElastic(2f - 2f * t, overshootOrAmplitude, p) / 2f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Flash: return Flash(t, s, period);
            case Ease.InFlash: return Flash(t * t, s, period);
            case Ease.OutFlash: return Flash(t * (2f - t), s, period);
            case Ease.InOutFlash: return Flash(t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f, s, period);
            default: return t;
        }
    }

    private static float Pow(float v, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= v;
        return r;
    }

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        if (period <= 0f) period = 0.3f;
        float a = float.IsNaN(amplitude) ? 1f : amplitude;
        float shift;
        if (a < 1f)
        {
            a = 1f;
            shift = period / 4f;
        }
        else
        {
            shift = period / TwoPi * MathF.Asin(1f / a);
        }
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - shift) * TwoPi / period));
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// Goes from 0 to 1 and back <c>flashes − 1</c> times before settling at 1: rises and falls of equal length,
    /// each fall as deep as the weight allows.
    /// </summary>
    private static float Flash(float t, float flashes, float weight)
    {
        int n = Math.Max(1, (int)MathF.Round(flashes));
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float w = float.IsNaN(weight) ? 0f : Math.Clamp(weight, -1f, 1f);
        int segments = 2 * n - 1;
        float scaled = t * segments;
        int j = Math.Min((int)scaled, segments - 1);
        float u = scaled - j;
        // Falls are numbered 1 to n − 1; the level each one reaches down to.
        float DipLevel(int fall)
        {
            float depth = w >= 0f ? 1f - w * fall / n : 1f + w * (n - fall) / n;
            return 1f - depth;
        }
        if ((j & 1) == 0)
        {
            float low = j == 0 ? 0f : DipLevel(j / 2);
            return low + (1f - low) * u;
        }
        float dip = DipLevel((j + 1) / 2);
        return 1f - (1f - dip) * u;
    }
}
