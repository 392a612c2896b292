using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Screens;

/// <summary>
/// One milestone of the level map: a ten-level block with a done mark and a highlight. Both pictures are
/// drawn in their own colours and shown or hidden by their colour alone (transparent white to opaque white).
/// </summary>
public sealed class LevelMapStep : Component
{
    public const float CompleteWait = 1f;
    public const float CurrentWait = 1.75f;
    public const float FadeSeconds = 0.25f;
    public const float DoneAlpha = 0.5f;

    public static readonly Color Hidden = new(1f, 1f, 1f, 0f);

    public Image? m_CheckmarkImage;
    public Image? m_CurrentImage;
    public CanvasGroup? m_CG;

    protected override void OnCreate()
    {
        Prepare(m_CheckmarkImage);
        Prepare(m_CurrentImage);
    }

    private static void Prepare(Image? _image)
    {
        if (_image is null) return;
        _image.Entity.SetActive(true);
        _image.Color = Hidden;
    }

    /// <summary>A block finished before: dimmed, its done mark left unshown.</summary>
    public void SetCompleteState()
    {
        if (m_CG is not null) m_CG.Alpha = DoneAlpha;
    }

    /// <summary>The block being played: its highlight shown.</summary>
    public void SetCurrentState()
    {
        if (m_CurrentImage is null) return;
        m_CurrentImage.Color = Color.White;
        m_CurrentImage.Entity.SetActive(true);
    }

    /// <summary>The block just finished: the highlight goes, the done mark comes, then the card dims (1.75 s).</summary>
    public void CompleteAnimation()
    {
        var sequence = Tweens.Sequence().SetTarget(this).AppendInterval(CompleteWait);
        if (m_CurrentImage is not null) sequence.Append(m_CurrentImage.ColorTo(Hidden, FadeSeconds));
        if (m_CheckmarkImage is not null) sequence.Append(m_CheckmarkImage.ColorTo(Color.White, FadeSeconds));
        if (m_CG is not null) sequence.Append(m_CG.FadeTo(DoneAlpha, FadeSeconds));
    }

    /// <summary>The next block lights up, ending 2 s after the call, when Play appears.</summary>
    public void CurrentAnimation()
    {
        var sequence = Tweens.Sequence().SetTarget(this).AppendInterval(CurrentWait);
        if (m_CurrentImage is not null) sequence.Append(m_CurrentImage.ColorTo(Color.White, FadeSeconds));
    }

    /// <summary>Whether the done mark shows now.</summary>
    public bool IsChecked => m_CheckmarkImage is not null && m_CheckmarkImage.Color.A > 0.99f;

    /// <summary>Whether the highlight shows now.</summary>
    public bool IsHighlighted => m_CurrentImage is not null && m_CurrentImage.Entity.ActiveSelf && m_CurrentImage.Color.A > 0.99f;
}
