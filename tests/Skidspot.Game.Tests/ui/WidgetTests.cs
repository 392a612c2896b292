/*
 * Builds a pill button under an empty root and checks the component tree it yields, once without
 * and once with the video mark. The builder returns the button and hands out its caption; the
 * shine and the mark are looked up by child name.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;
using Skidspot.Game.Level;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Tests.Ui;

/// <summary>The shared pill button: one builder for the reward screens', the chests' and the complete screen's buttons.</summary>
public sealed class WidgetTests : GameFixture
{
    /// <summary>
    /// Fails with the type and child name when the child or its component is absent, so a broken
    /// tree is told apart from a wrong value.
    /// </summary>
    private static T Child<T>(Transform _parent, string _name) where T : Component =>
        _parent.Find(_name)?.Entity.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on {_name}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pill_button_is_its_face_with_a_shine_and_a_localized_caption_moved_aside_by_the_video_mark(bool _video)
    {
        var root = new Entity("Root").AddComponent<RectTransform>();
        var style = Theme.LargePill;
        var button = Widgets.PillButton(root.Transform, "GetButton", new Vector2(0, -300), style, Theme.Mint, Theme.GreenDark, "get_it",
            _video ? Theme.LargeVideoMark : null, null, out var caption);

        var face = button.Entity.GetComponent<Image>()!;
        Assert.Same(face, button.TargetGraphic);
        Assert.True(face.RaycastTarget, "the face takes the touch");
        Assert.Equal(Theme.Mint, face.Color);
        Assert.Equal(Theme.PressedScale, button.PressedScale);
        Assert.Equal(style.Size, button.Entity.GetComponent<RectTransform>()!.SizeDelta);
        // Half the height as radius makes the short ends half circles, so the shadow keeps the
        // pill's outline.
        Assert.Equal((int)(style.Size.Y / 2), button.Entity.GetComponent<DropShadow>()!.CornerRadius);
        // The shine must not catch touches meant for the face.
        Assert.False(Child<Image>(button.Transform, "Shine").RaycastTarget);

        Assert.Equal("get_it", caption.Entity.GetComponent<LocalizedText>()!.m_Key);
        Assert.Equal(Theme.GreenDark, caption.Entity.GetComponent<Outline>()!.EffectColor);
        Assert.Equal((style.FontSize, style.MinFontSize, true), (caption.FontSize, caption.MinFontSize, caption.BestFit));
        float shift = caption.Entity.GetComponent<RectTransform>()!.AnchoredPosition.X;
        // Shift and mark come together: without the mark the caption has to stay at 0.
        Assert.Equal(_video ? Theme.LargeVideoMark.CaptionShift : 0f, shift);
        Assert.Equal(_video, button.Transform.Find(Theme.LargeVideoMark.Name) is not null);
    }
}
