/*
 * Plays one tween sequence on a text cloned by TextTeapsController, which activates the clone and
 * then calls AnimateText once. The parts looked up at creation are tweened side by side, and the
 * sequence's completion destroys the entity.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Parking;

/// <summary>A floating text: grows, rises 100 units and fades in one second, then removes itself.</summary>
public sealed class TextTeap : Component
{
    public const float Duration = 1f;
    public const float Rise = 100f;

    private Label? m_Text;
    private Outline? m_OutLine;
    private RectTransform? m_RectTransform;

    private static readonly Func<object, Engine.Mathematics.Color> GetOutline = static o => ((Outline)o).EffectColor;
    private static readonly Action<object, Engine.Mathematics.Color> SetOutline = static (o, v) => ((Outline)o).EffectColor = v;

    public Label? GetText => m_Text;

    protected override void OnCreate()
    {
        m_Text = GetComponent<Label>();
        m_OutLine = GetComponent<Outline>();
        m_RectTransform = GetComponent<RectTransform>();
    }

    public void AnimateText(string _text, Vector2 _position)
    {
        if (m_Text is not null) m_Text.Text = _text;
        // Without a RectTransform no sequence starts, so the text stays until something else
        // removes it.
        if (m_RectTransform is null) return;
        m_RectTransform.AnchoredPosition = _position;

        var sequence = Tweens.Sequence();
        // InQuint holds the change back: halfway through, 0.5^5 is about 0.03, so the text stays
        // readable until late.
        sequence.Append(Transform.ScaleTo(1.25f, Duration).SetEase(Ease.InQuint));
        if (m_OutLine is not null)
        {
            var faded = m_OutLine.EffectColor.WithAlpha(0f);
            sequence.Join(Tweens.To(m_OutLine, GetOutline, SetOutline, faded, Duration).SetEase(Ease.InQuint));
        }
        sequence.Join(m_RectTransform.AnchorPosYTo(_position.Y + Rise, Duration));
        if (m_Text is not null) sequence.Join(m_Text.FadeTo(0f, Duration).SetEase(Ease.InQuint));
        // The target is this component because ClearTexts kills the sequence by it before
        // destroying the entity.
        sequence.SetTarget(this).OnComplete(RemoveSelf);
    }

    private void RemoveSelf()
    {
        if (IsAlive(Entity)) Destroy(Entity);
    }
}
