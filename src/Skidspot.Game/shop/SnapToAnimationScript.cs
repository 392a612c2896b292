using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Shop;

/// <summary>
/// Turns a horizontal scroll view into whole pages, one viewport wide, that snap into place after a
/// swipe; a fast swipe skips pages. Reports the page it snaps to.
/// </summary>
public sealed class SnapToAnimationScript : Component
{
    public const float PageHeight = 540f;
    public const float FastSwipe = 1500f;
    public const float PageSpeed = 250f;
    public const float SnapSeconds = 0.35f;

    public event Action<int>? Action_SwitchPage;

    public ScrollRect? m_SkinsScrollView;
    [NonSerialized] public Sequence m_SnapToSequence;
    [NonSerialized] public RectTransform? m_Content;
    public float m_CellStep;
    public int m_ElementsCount;
    public int m_CurrentPage;

    private Action? m_OnSnapped;

    protected override void OnStart()
    {
        m_OnSnapped = StopScroll;
        m_Content = m_SkinsScrollView?.Content;
        float width = m_SkinsScrollView is null ? 0f : m_SkinsScrollView.ViewRect.Rect.Width;
        var grid = m_Content?.Entity.GetComponent<GridLayoutGroup>();
        if (grid is not null) grid.CellSize = new Vector2(width, PageHeight);
        m_CellStep = grid?.CellSize.X ?? width;
        m_ElementsCount = (m_Content?.Transform.ChildCount ?? 1) - 1;
        Action_SwitchPage?.Invoke(0);
    }

    public void OnDragBegin()
    {
        if (m_SnapToSequence.IsActive) m_SnapToSequence.Kill();
    }

    public void OnDragEnd()
    {
        float v = m_SkinsScrollView?.Velocity.X ?? 0f;
        int target, timeCoef;
        if (MathF.Abs(v) < FastSwipe)
        {
            // Sign of zero counts as positive: a release without motion goes one page back.
            target = m_CurrentPage - (v >= 0f ? 1 : -1);
            timeCoef = 1;
        }
        else
        {
            int a = (int)(v / PageSpeed);
            timeCoef = Math.Clamp(Math.Abs(m_CurrentPage + a), 1, Math.Max(1, m_ElementsCount));
            target = m_CurrentPage - a;
        }
        m_CurrentPage = Math.Clamp(target, 0, Math.Max(0, m_ElementsCount));
        SnapTo(new Vector2(PagePosition(m_CurrentPage), 0f), timeCoef);
    }

    /// <summary>The mouse wheel over the pages: a notch towards the player turns to the next page, away to the one before.</summary>
    public void OnWheel(float _notches)
    {
        if (_notches == 0f) return;
        SnapToPage(m_CurrentPage + (_notches < 0f ? 1 : -1));
    }

    /// <summary>Goes straight to a page (the category tabs).</summary>
    public void SnapToPage(int _page)
    {
        if (m_SnapToSequence.IsActive) m_SnapToSequence.Kill();
        m_CurrentPage = Math.Clamp(_page, 0, Math.Max(0, m_ElementsCount));
        SnapTo(new Vector2(PagePosition(m_CurrentPage), 0f), 1);
    }

    /// <summary>The content's x that shows <paramref name="_page"/>.</summary>
    public float PagePosition(int _page) => Math.Clamp(-(m_CellStep * _page), -(m_CellStep * m_ElementsCount), 0f);

    public void SnapTo(Vector2 _position, int _timeCoef)
    {
        StopScroll();
        int page = m_CellStep > 0f ? (int)(MathF.Abs(_position.X) / m_CellStep) : 0;
        Action_SwitchPage?.Invoke(Math.Clamp(page, 0, Math.Max(0, m_ElementsCount)));
        if (m_Content is null) return;
        m_OnSnapped ??= StopScroll;
        m_SnapToSequence = Tweens.Sequence()
            .Append(m_Content.AnchorPosTo(_position, SnapSeconds * _timeCoef).SetEase(Ease.Linear))
            .OnComplete(m_OnSnapped)
            .SetTarget(this);
    }

    private void StopScroll()
    {
        if (m_SkinsScrollView is not null) m_SkinsScrollView.Velocity = Vector2.Zero;
    }

    protected override void OnDestroy()
    {
        if (m_SnapToSequence.IsActive) m_SnapToSequence.Kill();
    }
}
