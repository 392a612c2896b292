/*
 * Moves a value from a start to an end through accessors, with a sealed subclass per value type
 * supplying the arithmetic. Bind stores the accessors and end value, and From may then fix both
 * ends and reverse the direction. At startup ReadStart settles whatever From has not, after which
 * each render reaches Apply, which interpolates and writes. ResetCore clears this state for reuse,
 * and ReturnToPool hands the tween to the pool of its concrete type.
 */
using System.Numerics;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Tweening;

/// <summary>
/// A tween of a value reached through a getter and setter: either delegates of the caller's, or static accessors
/// with the object they act on (which keeps shorthand tweens free of closures).
/// </summary>
internal abstract class ValueTween<T> : TweenerCore where T : struct
{
    internal Func<T>? Getter;
    internal Action<T>? Setter;
    internal object? Owner;
    internal Func<object, T>? OwnerGetter;
    internal Action<object, T>? OwnerSetter;

    internal T StartValue;
    internal T EndValue;
    /// <summary>
    /// True once From has fixed both ends, which keeps ReadStart from overwriting them.
    /// </summary>
    private bool _hasFrom;

    internal void Bind(Func<T> getter, Action<T> setter, T end)
    {
        Getter = getter;
        Setter = setter;
        EndValue = end;
    }

    internal void Bind(object owner, Func<object, T> getter, Action<object, T> setter, T end)
    {
        Owner = owner;
        OwnerGetter = getter;
        OwnerSetter = setter;
        EndValue = end;
    }

    /// <summary>
    /// The owner accessors win when present; one of the Bind overloads must have run first.
    /// </summary>
    private T Read() => OwnerGetter is not null ? OwnerGetter(Owner!) : Getter!();

    private void Write(T value)
    {
        if (OwnerSetter is not null) OwnerSetter(Owner!, value);
        else Setter!(value);
    }

    protected abstract T Add(T a, T b);
    protected abstract T Interpolate(T start, T end, float t);
    protected abstract float Distance(T a, T b);
    protected virtual T Snap(T value) => value;

    /// <summary>
    /// Startup asks for this after ReadStart, so both ends are absolute: 10 to 15 at 2 units per
    /// second lasts 2.5 seconds.
    /// </summary>
    protected override float ChangeMagnitude => Distance(StartValue, EndValue);

    protected override void ReadStart()
    {
        if (_hasFrom) return;
        StartValue = Read();
        // A relative end becomes absolute here: start 10 with change 5 ends at 15.
        if (Relative) EndValue = Add(StartValue, EndValue);
    }

    /// <summary>
    /// With current value 10 and a relative end of 5, the tween starts at 15 and returns to 10.
    /// </summary>
    internal override void SetFrom(bool useEndAsStart) => From(EndValue, Relative);

    /// <summary>Starts at <paramref name="from"/> (added to the current value when relative) and goes to the current value; shows the start at once.</summary>
    internal void From(T from, bool relative)
    {
        // Must be read before the write below, which would otherwise replace the value to return
        // to.
        T current = Read();
        StartValue = relative ? Add(current, from) : from;
        EndValue = current;
        Relative = false;
        _hasFrom = true;
        Write(StartValue);
    }

    protected override void Apply(float eased, int increments)
    {
        // Whole loops extend the fraction past 1: from 0 to 10, half way through the third
        // incremental loop, 0.5 + 2 gives 25.
        T v = Interpolate(StartValue, EndValue, eased + increments);
        Write(Snapping ? Snap(v) : v);
    }

    internal override void ResetCore()
    {
        base.ResetCore();
        Getter = null;
        Setter = null;
        Owner = null;
        // A leftover owner getter would take precedence over a plain getter bound on the next use.
        OwnerGetter = null;
        OwnerSetter = null;
        StartValue = default;
        EndValue = default;
        // Left true, the next use would skip reading its start value.
        _hasFrom = false;
    }
}

internal sealed class FloatTween : ValueTween<float>
{
    protected override float Add(float a, float b) => a + b;
    protected override float Interpolate(float start, float end, float t) => start + (end - start) * t;
    protected override float Distance(float a, float b) => MathF.Abs(b - a);
    /// <summary>
    /// Halves go to the even number, so 2.5 snaps to 2.
    /// </summary>
    protected override float Snap(float value) => MathF.Round(value);
    internal override void ReturnToPool() => CorePool<FloatTween>.Return(this);
}

internal sealed class IntTween : ValueTween<int>
{
    protected override int Add(int a, int b) => a + b;
    /// <summary>
    /// Always whole, so no Snap override is needed; halves move away from zero, 2.5 to 3 and -2.5
    /// to -3.
    /// </summary>
    protected override int Interpolate(int start, int end, float t) =>
        (int)MathF.Round(start + (end - start) * t, MidpointRounding.AwayFromZero);
    protected override float Distance(int a, int b) => Math.Abs(b - a);
    internal override void ReturnToPool() => CorePool<IntTween>.Return(this);
}

internal sealed class Vector2Tween : ValueTween<Vector2>
{
    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    protected override Vector2 Interpolate(Vector2 start, Vector2 end, float t) => start + (end - start) * t;
    protected override float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
    protected override Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
    internal override void ReturnToPool() => CorePool<Vector2Tween>.Return(this);
}

internal sealed class Vector3Tween : ValueTween<Vector3>
{
    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    protected override Vector3 Interpolate(Vector3 start, Vector3 end, float t) => start + (end - start) * t;
    protected override float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
    protected override Vector3 Snap(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
    internal override void ReturnToPool() => CorePool<Vector3Tween>.Return(this);
}

internal sealed class ColorTween : ValueTween<Color>
{
    protected override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    /// <summary>
    /// Unclamped, because overshooting eases and incremental loops pass fractions outside 0 to 1.
    /// </summary>
    protected override Color Interpolate(Color start, Color end, float t) => Color.LerpUnclamped(start, end, t);
    /// <summary>
    /// Alpha counts like the other channels, so a pure fade still has a length for speed-based
    /// tweens.
    /// </summary>
    protected override float Distance(Color a, Color b) => Vector4.Distance(a.ToVector4(), b.ToVector4());
    internal override void ReturnToPool() => CorePool<ColorTween>.Return(this);
}

/// <summary>The shortest way between two rotations; loops never add turns.</summary>
internal sealed class QuaternionTween : ValueTween<Quaternion>
{
    /// <summary>
    /// The product applies b first and then a, so a relative turn is taken about the start
    /// rotation's own axes.
    /// </summary>
    protected override Quaternion Add(Quaternion a, Quaternion b) => a * b;
    protected override Quaternion Interpolate(Quaternion start, Quaternion end, float t) => Quaternion.Slerp(start, end, t);
    protected override float Distance(Quaternion a, Quaternion b) => MathUtil.Angle(a, b);
    /// <summary>
    /// Dropping the increments makes every incremental loop replay the same arc.
    /// </summary>
    protected override void Apply(float eased, int increments) => base.Apply(eased, 0);
    internal override void ReturnToPool() => CorePool<QuaternionTween>.Return(this);
}
