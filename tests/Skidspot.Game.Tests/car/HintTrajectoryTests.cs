/*
 * Checks the aiming hint that plays by itself before play begins: a target aim sweeps between 1
 * and -1, a drawn aim trails it, and the dots are placed from the drawn aim. The constructor
 * builds a fresh hint for each test on top of the CarScene services and runs one frame, so the
 * sweep is already going when a test body starts. The target moves with the tweens, while the
 * drawn aim and the dots follow in the physics step.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Game.Car;
using Skidspot.Game.Core;

namespace Skidspot.Game.Tests.Car;

public sealed class HintTrajectoryTests : CarScene
{
    private readonly PromtTrajectoryScript _hint;

    public HintTrajectoryTests()
    {
        _hint = HintTrajectory.Create(null);
        Frame();
    }

    [Fact]
    public void Copies_the_cars_curves_and_makes_one_hint_dot_per_point()
    {
        var car = Engine.Content.Resources.Load<Engine.Content.Template>(HintTrajectory.CarPath)!.Prototype.GetComponent<PhysicsScript>()!;
        Assert.Same(car.m_GravityCurve, _hint.m_GravityCurve);
        Assert.Same(car.m_ForceCurve, _hint.m_ForceCurve);
        Assert.Equal(car.m_DotCount, _hint.GetDots.Count);
        Assert.All(_hint.GetDots, d => Assert.Equal("HintDot", d.Name));
    }

    [Fact]
    public void Target_sweeps_right_to_left_and_back_in_six_seconds_while_play_has_not_begun()
    {
        Assert.Equal(GameState.Pause, Game.CurrentGameState);
        // Measured from the frame the sweep started in.
        double start = Time.TimeSinceStart;
        // The 1e-4 slack absorbs rounding in the summed frame times, which could otherwise cost
        // one frame too many and shift the sampled aim.
        void RunTo(float t) { while (Time.TimeSinceStart - start < t - 1e-4f) Frame(); }

        Assert.Equal(1f, _hint.GetTargetAim, 2);
        RunTo(1.5f);
        Assert.Equal(0f, _hint.GetTargetAim, 2);
        RunTo(3f);
        Assert.Equal(-1f, _hint.GetTargetAim, 2);
        RunTo(4.5f);
        // The drawn aim trails the target through the smoothing, and the path now starts out towards -x.
        Assert.True(_hint.GetAim < 0f);
        Assert.True(_hint.GetPositions[0].X < 0f);
        RunTo(6f);
        Assert.Equal(1f, _hint.GetTargetAim, 2);
    }

    [Fact]
    public void Each_physics_step_moves_the_drawn_aim_a_fifth_of_the_way_and_places_the_dots()
    {
        // Both values are read before the frame, because its tweens move the target after the
        // physics step has used it. From 0 towards 1, one step gives 0.2.
        float before = _hint.GetAim;
        float target = _hint.GetTargetAim;
        // One 0.02 s frame is exactly one physics step, before the tweens of that frame.
        Runtime.Input.BeginFrame();
        Runtime.RunFrame(Time.FixedDeltaTime);
        Assert.Equal(before + (target - before) * 0.2f, _hint.GetAim, 5);

        var points = _hint.GetPositions;
        var dots = _hint.GetDots;
        for (int i = 0; i < dots.Count; i++)
        {
            // A dot needs a following point to be drawn, so the last dot and the one on the final
            // computed point stay at the origin.
            bool drawn = i < dots.Count - 1 && points[i + 1] != Vector3.Zero;
            Assert.Equal(drawn ? points[i] : Vector3.Zero, dots[i].Transform.Position);
        }
        Assert.Equal(0.5f, points[0].Y);
    }

    [Fact]
    public void A_hint_shown_again_after_every_tween_was_stopped_sweeps_again()
    {
        Run(0.5f);
        // With its tween killed the target would stand still, so any later movement must come from
        // the hint being activated again.
        Engine.Tweening.Tweens.KillAll();
        _hint.Entity.SetActive(false);
        _hint.Entity.SetActive(true);
        float target = _hint.GetTargetAim;
        Run(0.5f);
        Assert.True(_hint.GetTargetAim < target - 0.2f, $"{target} -> {_hint.GetTargetAim}");
    }
}
