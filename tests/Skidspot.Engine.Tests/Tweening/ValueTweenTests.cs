/*
 * Checks tweens on the supported value kinds, custom easings, the overloads that take a target
 * object, and From on transform shorthands. Each test starts tweens on fields, locals or
 * components, advances them with the fixture's Step and compares the values halfway and often at
 * the end. Linear easing is used where the expected numbers should be plain fractions of the
 * distance.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Tweening;

namespace Skidspot.Engine.Tests.Tweening;

public sealed class ValueTweenTests : TweenFixture
{
    private int _count;
    private Vector2 _v2;
    private Vector3 _v3;
    private Color _color;
    private Quaternion _rotation = Quaternion.Identity;

    /// <summary>
    /// After a quarter of the time each value has covered a quarter of its way: 100 to 300 gives
    /// 150, and 90 degrees gives 22.5. Colour alpha falls from 1 to 0 and so stands at 0.75. The
    /// rotation is compared through its Euler angle with a tolerance.
    /// </summary>
    [Fact]
    public void Every_value_kind_tweens_through_its_getter_and_setter()
    {
        _count = 100;
        _color = Color.Black;
        Tweens.To(() => _count, v => _count = v, 300, 1f).SetEase(Ease.Linear);
        Tweens.To(() => _v2, v => _v2 = v, new Vector2(2, -4), 1f).SetEase(Ease.Linear);
        Tweens.To(() => _v3, v => _v3 = v, new Vector3(0, 0, -60), 1f).SetEase(Ease.Linear);
        Tweens.To(() => _color, v => _color = v, new Color(1, 1, 1, 0), 1f).SetEase(Ease.Linear);
        Tweens.To(() => _rotation, v => _rotation = v, MathUtil.Euler(0, 90, 0), 1f).SetEase(Ease.Linear);
        Step(0.25f);
        Assert.Equal(150, _count);
        Assert.Equal(new Vector2(0.5f, -1), _v2);
        Assert.Equal(new Vector3(0, 0, -15), _v3);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.75f), _color);
        Assert.Equal(22.5f, MathUtil.ToEuler(_rotation).Y, 2);
        Step(0.75f);
        Assert.Equal(300, _count);
        Assert.Equal(90f, MathUtil.ToEuler(_rotation).Y, 2);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// The first form gets progress from 0 to 1, the second gets time and duration. At 0.25 of 2
    /// seconds the second gives 0.125 × 0.5 = 0.0625, so b is 0.625.
    /// </summary>
    [Fact]
    public void Custom_easings_by_function_and_by_curve_delegate()
    {
        float a = 0f, b = 0f;
        Tweens.To(() => a, v => a = v, 10f, 1f).SetEase(t => t < 0.5f ? 0f : 1f);
        Tweens.To(() => b, v => b = v, 10f, 2f).SetEase((time, duration, _, _) => time / duration * 0.5f);
        Step(0.25f);
        Assert.Equal(0f, a);
        Assert.Equal(0.625f, b, 5);
        Step(0.5f);
        // The tween is only at 0.75 here, so the 10 comes from the easing's jump and not from
        // completion.
        Assert.Equal(10f, a);
    }

    /// <summary>
    /// The static lambdas can capture nothing, so the getter and setter get the camera as an
    /// argument, and the callback gets the list as its state.
    /// </summary>
    [Fact]
    public void Closure_free_overloads_for_any_target()
    {
        var entity = new Entity("camera");
        var camera = entity.AddComponent<FieldOfView>();
        camera.Degrees = 60f;
        var done = new List<object?>();
        Tweens.To(camera, static o => ((FieldOfView)o).Degrees, static (o, v) => ((FieldOfView)o).Degrees = v, 62f, 0.15f)
            .OnComplete(static s => ((List<object?>)s!).Add("kicked"), done);
        Step(0.15f);
        Assert.Equal(62f, camera.Degrees);
        Assert.Equal(new object?[] { "kicked" }, done);
        // The object passed is the target: kills by target find the tween.
        var settle = Tweens.To(camera, static o => ((FieldOfView)o).Degrees, static (o, v) => ((FieldOfView)o).Degrees = v, 60f, 1f);
        // Just one is found, because the first tween on this camera has completed and is no longer
        // counted.
        Assert.Equal(1, Tweens.Kill(camera));
        Assert.False(settle.IsActive);
    }

    /// <summary>
    /// ScaleTo(0f) gives up its own end value: From makes it run from zero to the current scale of
    /// 2, which is 1 halfway. A Vector3 start does not fit the single-axis MoveYTo, and RotateBy
    /// refuses From altogether, so both throw.
    /// </summary>
    [Fact]
    public void From_on_shorthands_and_wrong_kinds()
    {
        var t = new Entity("badge").Transform;
        t.LocalScale = new Vector3(2f);
        t.ScaleTo(0f, 1f).SetEase(Ease.Linear).From(Vector3.Zero);
        Assert.Equal(Vector3.Zero, t.LocalScale);
        Step(0.5f);
        Assert.Equal(new Vector3(1f), t.LocalScale);
        Assert.Throws<InvalidOperationException>(() => t.MoveYTo(1f, 1f).From(Vector3.One));
        Assert.Throws<InvalidOperationException>(() => t.RotateBy(Vector3.UnitY, 1f).From());
    }

    private sealed class FieldOfView : Component
    {
        public float Degrees;
    }
}
