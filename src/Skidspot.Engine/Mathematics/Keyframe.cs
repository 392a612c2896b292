namespace Skidspot.Engine.Mathematics;

/// <summary>
/// One key of a <see cref="ResponseCurve"/>: a value at a time, with the slopes (value per unit of time)
/// arriving at and leaving the key. Public fields, so templates author keys as plain JSON objects
/// <c>{"Time":0,"Value":1,"InTangent":0,"OutTangent":0}</c>.
/// </summary>
public struct Keyframe : IEquatable<Keyframe>
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public readonly bool Equals(Keyframe other) =>
        Time.Equals(other.Time) && Value.Equals(other.Value) && InTangent.Equals(other.InTangent) && OutTangent.Equals(other.OutTangent);

    public override readonly bool Equals(object? obj) => obj is Keyframe other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Time, Value, InTangent, OutTangent);

    public static bool operator ==(Keyframe left, Keyframe right) => left.Equals(right);

    public static bool operator !=(Keyframe left, Keyframe right) => !left.Equals(right);

    public override readonly string ToString() => $"Keyframe({Time}, {Value}, in {InTangent}, out {OutTangent})";
}
