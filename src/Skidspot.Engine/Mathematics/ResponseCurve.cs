namespace Skidspot.Engine.Mathematics;

/// <summary>
/// A curve through keyframes: cubic Hermite between neighbouring keys using their tangents, held at the
/// first key's value before it and at the last key's value after it. An infinite tangent on either side of
/// a segment holds the segment's first value (a step). No keys evaluate to 0.
/// </summary>
/// <remarks>
/// Templates author curves as <c>{"Keys":[{"Time":0,"Value":0,"InTangent":0,"OutTangent":2}, ...]}</c>; keys
/// may come in any order and are put in time order the first time the curve is evaluated.
/// <see cref="Evaluate"/> allocates nothing.
/// </remarks>
public sealed class ResponseCurve
{
    /// <summary>The keys; in time order once evaluated. Replace the array, rather than editing it, after the first evaluation.</summary>
    public Keyframe[] Keys = [];

    // The array last checked for time order, so that an array set by a loader is sorted once.
    private Keyframe[]? _ordered;

    public ResponseCurve()
    {
    }

    public ResponseCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        Keys = (Keyframe[])keys.Clone();
        EnsureOrdered();
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1), flat outside.</summary>
    public static ResponseCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new ResponseCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>The same value everywhere.</summary>
    public static ResponseCurve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>Time of the first key (0 without keys).</summary>
    public float StartTime
    {
        get
        {
            EnsureOrdered();
            return Keys.Length == 0 ? 0f : Keys[0].Time;
        }
    }

    /// <summary>Time of the last key (0 without keys).</summary>
    public float EndTime
    {
        get
        {
            EnsureOrdered();
            return Keys.Length == 0 ? 0f : Keys[^1].Time;
        }
    }

    public float Evaluate(float time)
    {
        EnsureOrdered();
        var keys = Keys;
        int count = keys.Length;
        if (count == 0)
            return 0f;
        if (count == 1 || time <= keys[0].Time)
            return keys[0].Value;
        if (time >= keys[count - 1].Time)
            return keys[count - 1].Value;

        // The last key at or before time; keys[hi] is then the first key after it.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
                lo = mid;
            else
                hi = mid;
        }
        return EvaluateSegment(in keys[lo], in keys[hi], time);
    }

    private static float EvaluateSegment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f)
            return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return a.Value;
        float u = (time - a.Time) / dt;
        float u2 = u * u;
        float u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f;
        float h10 = u3 - 2f * u2 + u;
        float h01 = -2f * u3 + 3f * u2;
        float h11 = u3 - u2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private void EnsureOrdered()
    {
        var keys = Keys;
        if (ReferenceEquals(keys, _ordered))
            return;
        keys ??= Keys = [];
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
            {
                SortByTime(keys);
                break;
            }
        }
        _ordered = keys;
    }

    // Insertion sort: stable (keys at the same time keep their authored order) and curves are short.
    private static void SortByTime(Keyframe[] keys)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j].Time > key.Time)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = key;
        }
    }
}
