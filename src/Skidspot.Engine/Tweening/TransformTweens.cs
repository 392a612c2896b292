/*
 * Builds tweens that move, turn, scale, hop or shake a transform, and returns a Tweener handle for
 * each. Simple goals go through Tweens.Bind, which pairs a getter and a setter from the static
 * fields with an end value. Hops, added rotation and shakes have no plain end-value form, so Jump,
 * RotateBy and Shake rent a dedicated core and fill in its settings. Nothing moves during the call
 * itself: the engine steps the tween on later frames, and start values are read when the timeline
 * first passes its delay.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Tweening;

/// <summary>
/// Tween shorthands for transforms. Each one targets the transform (so a destroyed entity stops it quietly and
/// <see cref="Tweens.Kill"/> with the transform finds it) and reaches it through static accessors, allocating nothing.
/// </summary>
public static class TransformTweens
{
    /// <summary>
    /// The delegates take object and cast back, so one static instance serves every transform. The
    /// object handed in must be a Transform, or the cast throws.
    /// </summary>
    private static readonly Func<object, Vector3> GetPosition = static o => ((Transform)o).Position;
    private static readonly Action<object, Vector3> SetPosition = static (o, v) => ((Transform)o).Position = v;
    private static readonly Func<object, Vector3> GetLocalPosition = static o => ((Transform)o).LocalPosition;
    private static readonly Action<object, Vector3> SetLocalPosition = static (o, v) => ((Transform)o).LocalPosition = v;
    private static readonly Func<object, float> GetX = static o => ((Transform)o).Position.X;
    /// <summary>
    /// Position yields a struct, so one axis can't be assigned in place; the whole vector is read,
    /// changed and written back. Reading it afresh at each write keeps what others did to Y and Z
    /// meanwhile: with the position at (1, 2, 3), writing 5 gives (5, 2, 3).
    /// </summary>
    private static readonly Action<object, float> SetX = static (o, v) => { var t = (Transform)o; t.Position = t.Position with { X = v }; };
    private static readonly Func<object, float> GetY = static o => ((Transform)o).Position.Y;
    private static readonly Action<object, float> SetY = static (o, v) => { var t = (Transform)o; t.Position = t.Position with { Y = v }; };
    private static readonly Func<object, float> GetZ = static o => ((Transform)o).Position.Z;
    private static readonly Action<object, float> SetZ = static (o, v) => { var t = (Transform)o; t.Position = t.Position with { Z = v }; };
    private static readonly Func<object, float> GetLocalX = static o => ((Transform)o).LocalPosition.X;
    /// <summary>
    /// Same read-change-write as for the world axes, but getter and setter both use LocalPosition.
    /// The two must stay in one space, or the tween would start from a value measured in the other.
    /// </summary>
    private static readonly Action<object, float> SetLocalX = static (o, v) => { var t = (Transform)o; t.LocalPosition = t.LocalPosition with { X = v }; };
    private static readonly Func<object, float> GetLocalY = static o => ((Transform)o).LocalPosition.Y;
    private static readonly Action<object, float> SetLocalY = static (o, v) => { var t = (Transform)o; t.LocalPosition = t.LocalPosition with { Y = v }; };
    private static readonly Func<object, float> GetLocalZ = static o => ((Transform)o).LocalPosition.Z;
    private static readonly Action<object, float> SetLocalZ = static (o, v) => { var t = (Transform)o; t.LocalPosition = t.LocalPosition with { Z = v }; };
    /// <summary>
    /// Rotation as a quaternion carries an orientation only, with no count of turns; the Euler
    /// pairs below are for tweens that must keep whole turns.
    /// </summary>
    private static readonly Func<object, Quaternion> GetRotation = static o => ((Transform)o).Rotation;
    private static readonly Action<object, Quaternion> SetRotation = static (o, v) => ((Transform)o).Rotation = v;
    private static readonly Func<object, Quaternion> GetLocalRotation = static o => ((Transform)o).LocalRotation;
    private static readonly Action<object, Quaternion> SetLocalRotation = static (o, v) => ((Transform)o).LocalRotation = v;
    /// <summary>
    /// Interpolated as three plain numbers, so a span above 360 degrees is travelled in full rather
    /// than shortened.
    /// </summary>
    private static readonly Func<object, Vector3> GetEuler = static o => ((Transform)o).EulerAngles;
    private static readonly Action<object, Vector3> SetEuler = static (o, v) => ((Transform)o).EulerAngles = v;
    private static readonly Func<object, Vector3> GetLocalEuler = static o => ((Transform)o).LocalEulerAngles;
    private static readonly Action<object, Vector3> SetLocalEuler = static (o, v) => ((Transform)o).LocalEulerAngles = v;
    private static readonly Func<object, Vector3> GetScale = static o => ((Transform)o).LocalScale;
    private static readonly Action<object, Vector3> SetScale = static (o, v) => ((Transform)o).LocalScale = v;

    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tweener MoveTo(this Transform transform, Vector3 end, float duration, bool snapping = false) =>
        Tweens.Bind<Vector3Tween, Vector3>(transform, GetPosition, SetPosition, end, duration).SetSnapping(snapping);

    /// <summary>
    /// Drives world X alone, so it can run beside MoveYTo and MoveZTo with different durations or
    /// easings. Beside a MoveTo on the same transform both would write X and compete.
    /// </summary>
    public static Tweener MoveXTo(this Transform transform, float end, float duration) =>
        Tweens.Bind<FloatTween, float>(transform, GetX, SetX, end, duration);

    public static Tweener MoveYTo(this Transform transform, float end, float duration) =>
        Tweens.Bind<FloatTween, float>(transform, GetY, SetY, end, duration);

    public static Tweener MoveZTo(this Transform transform, float end, float duration) =>
        Tweens.Bind<FloatTween, float>(transform, GetZ, SetZ, end, duration);

    /// <summary>Moves the position relative to the parent to <paramref name="end"/>.</summary>
    public static Tweener LocalMoveTo(this Transform transform, Vector3 end, float duration, bool snapping = false) =>
        Tweens.Bind<Vector3Tween, Vector3>(transform, GetLocalPosition, SetLocalPosition, end, duration).SetSnapping(snapping);

    /// <summary>
    /// The end is measured from the parent: under an unrotated, unscaled parent at X 10, an end of
    /// 2 arrives at world X 12, where MoveXTo would arrive at 2.
    /// </summary>
    public static Tweener LocalMoveXTo(this Transform transform, float end, float duration) =>
        Tweens.Bind<FloatTween, float>(transform, GetLocalX, SetLocalX, end, duration);

    public static Tweener LocalMoveYTo(this Transform transform, float end, float duration) =>
        Tweens.Bind<FloatTween, float>(transform, GetLocalY, SetLocalY, end, duration);

    public static Tweener LocalMoveZTo(this Transform transform, float end, float duration) =>
        Tweens.Bind<FloatTween, float>(transform, GetLocalZ, SetLocalZ, end, duration);

    /// <summary>Turns the world rotation the shortest way to <paramref name="end"/>.</summary>
    public static Tweener RotateTo(this Transform transform, Quaternion end, float duration) =>
        Tweens.Bind<QuaternionTween, Quaternion>(transform, GetRotation, SetRotation, end, duration);

    /// <summary>
    /// Takes the end as an orientation relative to the parent; for several full turns use the Euler
    /// overload with a mode that keeps them.
    /// </summary>
    public static Tweener LocalRotateTo(this Transform transform, Quaternion end, float duration) =>
        Tweens.Bind<QuaternionTween, Quaternion>(transform, GetLocalRotation, SetLocalRotation, end, duration);

    /// <summary>
    /// Turns the world rotation to Euler angles (degrees). <see cref="RotateMode.FastBeyond360"/> interpolates the
    /// angles themselves, so (0, 1800, 0) makes five turns; the two add modes add the angles to the rotation.
    /// </summary>
    public static Tweener RotateTo(this Transform transform, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(transform, eulerAngles, duration, mode, local: false);

    /// <summary>
    /// The local flag matters for Fast and FastBeyond360 only; with the two add modes the mode
    /// itself names the axes, and the result equals that of RotateTo.
    /// </summary>
    public static Tweener LocalRotateTo(this Transform transform, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(transform, eulerAngles, duration, mode, local: true);

    /// <summary>
    /// Adds Euler angles (degrees) to the rotation over the duration, about the entity's own axes unless
    /// <paramref name="worldAxes"/>; beyond 360 degrees too (720 turns twice), and on top of other tweens.
    /// </summary>
    public static Tweener RotateBy(this Transform transform, Vector3 eulerAngles, float duration, bool worldAxes = false)
    {
        // Passing the transform as the target lets the engine notice a destroyed entity and stop
        // the tween; the core's own Transform field is set separately below.
        var core = Tweens.Rent<AdditiveRotationTween>(duration, transform);
        core.Transform = transform;
        // An amount to add, not a goal, so no end orientation is worked out here.
        core.Angles = eulerAngles;
        core.LocalAxes = !worldAxes;
        return new Tweener(core);
    }

    /// <summary>
    /// Picks the kind of tween by mode. The last arm takes Fast and any undefined value, and turns
    /// the angles into a quaternion first, which drops whole turns: (0, 1800, 0) ends facing the
    /// same way as (0, 0, 0), while FastBeyond360 travels all 1800 degrees.
    /// </summary>
    private static Tweener Rotate(Transform transform, Vector3 euler, float duration, RotateMode mode, bool local) => mode switch
    {
        RotateMode.FastBeyond360 => local
            ? Tweens.Bind<Vector3Tween, Vector3>(transform, GetLocalEuler, SetLocalEuler, euler, duration)
            : Tweens.Bind<Vector3Tween, Vector3>(transform, GetEuler, SetEuler, euler, duration),
        RotateMode.WorldAxisAdd => RotateBy(transform, euler, duration, worldAxes: true),
        RotateMode.LocalAxisAdd => RotateBy(transform, euler, duration, worldAxes: false),
        _ => local
            ? Tweens.Bind<QuaternionTween, Quaternion>(transform, GetLocalRotation, SetLocalRotation, MathUtil.Euler(euler), duration)
            : Tweens.Bind<QuaternionTween, Quaternion>(transform, GetRotation, SetRotation, MathUtil.Euler(euler), duration),
    };

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tweener ScaleTo(this Transform transform, Vector3 end, float duration) =>
        Tweens.Bind<Vector3Tween, Vector3>(transform, GetScale, SetScale, end, duration);

    /// <summary>Scales uniformly to <paramref name="end"/> on every axis.</summary>
    public static Tweener ScaleTo(this Transform transform, float end, float duration) =>
        ScaleTo(transform, new Vector3(end), duration);

    /// <summary>Moves the world position to <paramref name="end"/> in <paramref name="jumps"/> hops of height <paramref name="jumpPower"/>.</summary>
    public static Tweener JumpTo(this Transform transform, Vector3 end, float jumpPower, int jumps, float duration, bool snapping = false) =>
        Jump(transform, end, jumpPower, jumps, duration, snapping, local: false);

    /// <summary>
    /// As JumpTo, but the end is relative to the parent.
    /// </summary>
    public static Tweener LocalJumpTo(this Transform transform, Vector3 end, float jumpPower, int jumps, float duration, bool snapping = false) =>
        Jump(transform, end, jumpPower, jumps, duration, snapping, local: true);

    /// <summary>
    /// Shared by both jump shorthands. The settings are written straight after renting, before the
    /// engine first steps the core, since it skips tweens created in the current frame.
    /// </summary>
    private static Tweener Jump(Transform transform, Vector3 end, float power, int jumps, float duration, bool snapping, bool local)
    {
        var core = Tweens.Rent<JumpTween>(duration, transform);
        core.Transform = transform;
        core.Local = local;
        core.EndValue = end;
        core.Power = power;
        // Zero or a negative count becomes one hop, so the core gets at least 1.
        core.Jumps = Math.Max(1, jumps);
        core.Snapping = snapping;
        return new Tweener(core);
    }

    /// <summary>
    /// Shakes the local position around where it is and brings it back there. <paramref name="vibrato"/> is shakes
    /// per second, <paramref name="randomness"/> (0 to 180 degrees) how far each swing may turn from straight back.
    /// </summary>
    public static Tweener ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(transform, duration, strength, vibrato, randomness, snapping, fadeOut, rotation: false);

    /// <summary>
    /// A call that gives no strength lands here, as the vector overload requires one. The single
    /// number goes to all three axes: 1 becomes (1, 1, 1).
    /// </summary>
    public static Tweener ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(transform, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut, rotation: false);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis and brings it back.</summary>
    public static Tweener ShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, duration, strength, vibrato, randomness, snapping: false, fadeOut, rotation: true);

    /// <summary>
    /// Strength is in degrees, hence the far larger default than for positions; 90 becomes (90, 90,
    /// 90).
    /// </summary>
    public static Tweener ShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, duration, new Vector3(strength), vibrato, randomness, snapping: false, fadeOut, rotation: true);

    /// <summary>
    /// Common end of the four shake shorthands. The rotation pair passes snapping as false, having
    /// no such parameter.
    /// </summary>
    private static Tweener Shake(Transform transform, float duration, Vector3 strength, int vibrato, float randomness,
        bool snapping, bool fadeOut, bool rotation)
    {
        var core = Tweens.Rent<ShakeTween>(duration, transform);
        core.Transform = transform;
        // Chooses what is shaken: the local rotation when true, the local position when false.
        core.Rotation = rotation;
        core.Strength = strength;
        // Kept at 1 or more, so a zero or negative rate still gives one shake per second.
        // Randomness on the next line is passed on as given, with no clamp to its 0 to 180 range
        // here.
        core.Vibrato = Math.Max(1, vibrato);
        core.Randomness = randomness;
        core.Snapping = snapping;
        core.FadeOut = fadeOut;
        // Callers get the handle and not the core, because cores are pooled: after this tween dies
        // the same object may serve another one.
        return new Tweener(core);
    }
}
