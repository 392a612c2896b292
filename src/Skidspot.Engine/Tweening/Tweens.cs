using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Tweening;

/// <summary>
/// Entry points of the tweening library, acting on the current runtime's <see cref="TweenEngine"/>.
/// Tweens read their start value when they start (after any delay) and are stepped by the frame loop after
/// the timed tasks. Shorthands for transforms and interface elements are in <see cref="TransformTweens"/> and
/// <see cref="InterfaceTweens"/>.
/// </summary>
public static class Tweens
{
    private static TweenEngine Engine => GameRuntime.Current.Tweens;

    /// <summary>Easing of new tweens that are given none; quadratic ease-out unless the game changes it.</summary>
    public static Ease DefaultEase
    {
        get => Engine.DefaultEase;
        set => Engine.DefaultEase = value == Ease.Unset ? Ease.OutQuad : value;
    }

    /// <summary>Seed of the generator behind shakes and scrambles; the same seed and script give the same result.</summary>
    public static int Seed
    {
        get => Engine.Seed;
        set => Engine.Seed = value;
    }

    /// <summary>Number of top-level tweens and sequences alive.</summary>
    public static int ActiveCount => Engine.ActiveCount;

    /// <summary>Tweens a float from its current value (read once at start) to <paramref name="endValue"/>.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Bind<FloatTween, float>(getter, setter, endValue, duration);

    public static Tweener To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Bind<IntTween, int>(getter, setter, endValue, duration);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Bind<Vector2Tween, Vector2>(getter, setter, endValue, duration);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Bind<Vector3Tween, Vector3>(getter, setter, endValue, duration);

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Bind<ColorTween, Color>(getter, setter, endValue, duration);

    /// <summary>Tweens a rotation the shortest way.</summary>
    public static Tweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Bind<QuaternionTween, Quaternion>(getter, setter, endValue, duration);

    /// <summary>
    /// Tweens a float of <paramref name="target"/> through static accessors, with no closure; the target is also the
    /// tween's target (a destroyed entity or component stops it).
    /// </summary>
    public static Tweener To(object target, Func<object, float> getter, Action<object, float> setter, float endValue, float duration) =>
        Bind<FloatTween, float>(target, getter, setter, endValue, duration);

    public static Tweener To(object target, Func<object, int> getter, Action<object, int> setter, int endValue, float duration) =>
        Bind<IntTween, int>(target, getter, setter, endValue, duration);

    public static Tweener To(object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 endValue, float duration) =>
        Bind<Vector2Tween, Vector2>(target, getter, setter, endValue, duration);

    public static Tweener To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 endValue, float duration) =>
        Bind<Vector3Tween, Vector3>(target, getter, setter, endValue, duration);

    public static Tweener To(object target, Func<object, Color> getter, Action<object, Color> setter, Color endValue, float duration) =>
        Bind<ColorTween, Color>(target, getter, setter, endValue, duration);

    public static Tweener To(object target, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Quaternion endValue, float duration) =>
        Bind<QuaternionTween, Quaternion>(target, getter, setter, endValue, duration);

    /// <summary>An empty sequence, to be filled in the same frame.</summary>
    public static Sequence Sequence() => new(Engine.Rent<SequenceCore>());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds of game time (a sequence with one wait).</summary>
    public static Sequence DelayedCall(float delay, Action callback) => Sequence().AppendInterval(delay).OnComplete(callback);

    /// <summary>Stops every running tween and sequence, optionally jumping each to its end first.</summary>
    public static int KillAll(bool complete = false) => Engine.KillAll(complete);

    /// <summary>Stops the tweens and sequences whose target is <paramref name="target"/> (shorthands target the transform or element they act on).</summary>
    public static int Kill(object target, bool complete = false) => Engine.KillTarget(target, complete);

    public static int KillById(object id, bool complete = false) => Engine.KillId(id, complete);

    public static bool IsTweening(object target) => Engine.IsTweening(target);

    private static Tweener Bind<TCore, T>(Func<T> getter, Action<T> setter, T end, float duration)
        where TCore : ValueTween<T>, new() where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = (TCore)Engine.RentTweener<TCore>(duration);
        core.Bind(getter, setter, end);
        return new Tweener(core);
    }

    internal static Tweener Bind<TCore, T>(object target, Func<object, T> getter, Action<object, T> setter, T end, float duration)
        where TCore : ValueTween<T>, new() where T : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        var core = (TCore)Engine.RentTweener<TCore>(duration);
        core.Bind(target, getter, setter, end);
        core.Target = target;
        return new Tweener(core);
    }

    internal static T Rent<T>(float duration, object target) where T : TweenerCore, new()
    {
        var core = (T)Engine.RentTweener<T>(duration);
        core.Target = target;
        return core;
    }
}
