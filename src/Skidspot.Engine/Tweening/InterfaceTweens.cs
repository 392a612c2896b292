using System.Numerics;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;

namespace Skidspot.Engine.Tweening;

/// <summary>
/// Tween shorthands for interface elements. Each targets its element (a destroyed one stops it quietly) and
/// allocates nothing beyond the pooled tween, except the text tweens, which make a new string when the text changes.
/// </summary>
public static class InterfaceTweens
{
    private static readonly Func<object, float> GetGroupAlpha = static o => ((CanvasGroup)o).Alpha;
    private static readonly Action<object, float> SetGroupAlpha = static (o, v) => ((CanvasGroup)o).Alpha = v;
    private static readonly Func<object, Color> GetColor = static o => ((Graphic)o).Color;
    private static readonly Action<object, Color> SetColor = static (o, v) => ((Graphic)o).Color = v;
    private static readonly Func<object, float> GetAlpha = static o => ((Graphic)o).Color.A;
    private static readonly Action<object, float> SetAlpha = static (o, v) => { var g = (Graphic)o; g.Color = g.Color.WithAlpha(v); };
    private static readonly Func<object, float> GetFill = static o => ((Image)o).FillAmount;
    private static readonly Action<object, float> SetFill = static (o, v) => ((Image)o).FillAmount = v;
    private static readonly Func<object, Vector2> GetAnchored = static o => ((RectTransform)o).AnchoredPosition;
    private static readonly Action<object, Vector2> SetAnchored = static (o, v) => ((RectTransform)o).AnchoredPosition = v;
    private static readonly Func<object, float> GetAnchoredX = static o => ((RectTransform)o).AnchoredPosition.X;
    private static readonly Action<object, float> SetAnchoredX = static (o, v) => { var r = (RectTransform)o; r.AnchoredPosition = r.AnchoredPosition with { X = v }; };
    private static readonly Func<object, float> GetAnchoredY = static o => ((RectTransform)o).AnchoredPosition.Y;
    private static readonly Action<object, float> SetAnchoredY = static (o, v) => { var r = (RectTransform)o; r.AnchoredPosition = r.AnchoredPosition with { Y = v }; };
    private static readonly Func<object, Vector2> GetSize = static o => ((RectTransform)o).SizeDelta;
    private static readonly Action<object, Vector2> SetSize = static (o, v) => ((RectTransform)o).SizeDelta = v;

    /// <summary>Fades the group's alpha to <paramref name="end"/>.</summary>
    public static Tweener FadeTo(this CanvasGroup group, float end, float duration) =>
        Tweens.Bind<FloatTween, float>(group, GetGroupAlpha, SetGroupAlpha, end, duration);

    /// <summary>Fades the alpha of an image's or a label's colour to <paramref name="end"/>, keeping its hue.</summary>
    public static Tweener FadeTo(this Graphic graphic, float end, float duration) =>
        Tweens.Bind<FloatTween, float>(graphic, GetAlpha, SetAlpha, end, duration);

    /// <summary>Tweens an image's or a label's colour (alpha included) to <paramref name="end"/>.</summary>
    public static Tweener ColorTo(this Graphic graphic, Color end, float duration) =>
        Tweens.Bind<ColorTween, Color>(graphic, GetColor, SetColor, end, duration);

    /// <summary>Tweens the filled fraction of an image to <paramref name="end"/> (0 to 1).</summary>
    public static Tweener FillTo(this Image image, float end, float duration) =>
        Tweens.Bind<FloatTween, float>(image, GetFill, SetFill, end, duration);

    public static Tweener AnchorPosTo(this RectTransform rect, Vector2 end, float duration, bool snapping = false) =>
        Tweens.Bind<Vector2Tween, Vector2>(rect, GetAnchored, SetAnchored, end, duration).SetSnapping(snapping);

    public static Tweener AnchorPosXTo(this RectTransform rect, float end, float duration) =>
        Tweens.Bind<FloatTween, float>(rect, GetAnchoredX, SetAnchoredX, end, duration);

    public static Tweener AnchorPosYTo(this RectTransform rect, float end, float duration) =>
        Tweens.Bind<FloatTween, float>(rect, GetAnchoredY, SetAnchoredY, end, duration);

    public static Tweener SizeDeltaTo(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.Bind<Vector2Tween, Vector2>(rect, GetSize, SetSize, end, duration);

    /// <summary>
    /// Rewrites the label from left to right: the characters reached so far come from <paramref name="end"/>, the
    /// rest from the old text, which shrinks or grows to the new length. With <paramref name="richText"/>, tags are copied whole.
    /// </summary>
    public static Tweener TextTo(this Label label, string end, float duration, bool richText = true) =>
        Text(label, end, duration, richText, scramble: false, null);

    /// <summary>
    /// The digit-scramble text tween: rewrites the label from left to right over the duration, every character
    /// not yet reached showing a random digit (or one of <paramref name="scrambleChars"/>); it ends on exactly
    /// <paramref name="end"/>. With <paramref name="richText"/>, tags are copied whole and never scrambled.
    /// </summary>
    public static Tweener ScrambleTo(this Label label, string end, float duration, bool richText = false, string? scrambleChars = null) =>
        Text(label, end, duration, richText, scramble: true, scrambleChars);

    private static Tweener Text(Label label, string end, float duration, bool richText, bool scramble, string? chars)
    {
        ArgumentNullException.ThrowIfNull(label);
        var core = Tweens.Rent<TextTween>(duration, label);
        core.Label = label;
        core.EndText = end ?? "";
        core.RichText = richText;
        core.Scramble = scramble;
        core.ScrambleChars = string.IsNullOrEmpty(chars) ? TextTween.Digits : chars;
        // Room for the longest text the rewrite shows, so that its frames write into the label's buffer.
        label.ReserveText(core.EndText.Length + label.TextSpan.Length);
        return new Tweener(core);
    }
}
