/*
 * Checks tweens on UI components (canvas group, image, rectangle) by stepping the tween engine by
 * hand and reading the properties back. Time passes through the inherited Step calls, so each
 * expected value follows from the summed steps. One test runs a sequence and then a snapping move;
 * the other destroys a tween's target while it runs.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;

namespace Skidspot.Engine.Tests.Tweening;

public sealed class InterfaceTweenTests : TweenFixture
{
    [Fact]
    public void Group_alpha_fill_amount_and_rectangle_tweens()
    {
        var e = new Entity("screen");
        var group = e.AddComponent<CanvasGroup>();
        var image = e.AddComponent<Image>();
        var rect = e.AddComponent<RectTransform>();
        group.Alpha = 0f;
        image.FillAmount = 1f;
        rect.AnchoredPosition = new Vector2(0, 350);

        // The move fills 0 to 0.5 s and the wait ends at 0.75 s; the append and its three joins
        // then share 0.75 to 2.25 s. Halfway, at 1.5 s, fill is (1 + 0.25) / 2 = 0.625.
        Tweens.Sequence()
            .Append(rect.AnchorPosYTo(-150f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .Append(image.FillTo(0.25f, 1.5f).SetEase(Ease.Linear))
            .Join(group.FadeTo(1f, 1.5f).SetEase(Ease.Linear))
            .Join(rect.SizeDeltaTo(new Vector2(200, 50), 1.5f).SetEase(Ease.Linear))
            .Join(rect.AnchorPosXTo(30f, 1.5f).SetEase(Ease.Linear));
        Step(0.25f);
        Assert.Equal(new Vector2(0, 100), rect.AnchoredPosition);
        Step(0.5f);
        Assert.Equal(-150f, rect.AnchoredPosition.Y);
        Assert.Equal(1f, image.FillAmount);
        Step(0.75f);
        Assert.Equal(0.625f, image.FillAmount, 5);
        Assert.Equal(0.5f, group.Alpha, 5);
        Assert.Equal(new Vector2(150, 75), rect.SizeDelta);
        Step(0.75f);
        Assert.Equal(new Vector2(30, -150), rect.AnchoredPosition);
        Assert.Equal(1f, group.Alpha);

        rect.AnchorPosTo(new Vector2(10.4f, 20.6f), 1f, snapping: true).SetEase(Ease.Linear);
        Step(1f);
        Assert.Equal(new Vector2(10, 21), rect.AnchoredPosition);
    }

    [Fact]
    public void Destroyed_element_stops_its_tween_quietly()
    {
        var image = new Entity("bar").AddComponent<Image>();
        bool called = false;
        var t = image.FillTo(0f, 1f).OnComplete(() => called = true);
        EngineObject.DestroyImmediate(image);
        // The step covers the whole duration, so a tween still alive would have completed here and
        // set the flag.
        Step(1f);
        Assert.False(t.IsActive);
        Assert.False(called);
    }
}
