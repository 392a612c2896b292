using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Shop;

/// <summary>
/// Swaps the page-specific parts of the garage (the bottom panel's part for each page, and other
/// per-page entities) with a short pop: the panel swells and shrinks away while the group fades, the
/// new page's parts switch on, then the group fades back and the panel pops up again.
/// </summary>
public sealed class SwitchPageAnimations : Component
{
    public RectTransform? m_BotContainer;
    public Entity[] m_Pages = [];
    public SnapToAnimationScript? m_SnapToScript;
    [NonSerialized] public List<Entity> m_BottomPages = new();
    [NonSerialized] public CanvasGroup? m_InterfaceGroup;
    [NonSerialized] public Sequence m_Sequence;
    public float m_AnimateTime = 0.05f;

    private Action<int>? m_OnSwitchPage;
    private Action? m_OnFadedOut;
    private Action? m_OnFadedIn;
    private bool m_IsPrepared;
    private int m_PendingPage;

    /// <summary>The page whose parts are shown now.</summary>
    public int GetShownPage { get; private set; } = -1;

    protected override void OnStart() => Prepare();

    // The snap script reports its first page when it starts, which may come before this one starts.
    private void Prepare()
    {
        if (m_IsPrepared) return;
        m_IsPrepared = true;
        m_InterfaceGroup = GetComponent<CanvasGroup>();
        m_BottomPages.Clear();
        if (m_BotContainer is not null)
            for (int i = 0; i < m_BotContainer.Transform.ChildCount; i++) m_BottomPages.Add(m_BotContainer.Transform.GetChild(i).Entity);
        m_OnFadedOut = ActivatePending;
        m_OnFadedIn = Unlock;
    }

    protected override void OnEnable()
    {
        m_OnSwitchPage ??= SwitchAnimation;
        if (m_SnapToScript is not null) m_SnapToScript.Action_SwitchPage += m_OnSwitchPage;
    }

    protected override void OnDisable()
    {
        if (m_SnapToScript is not null) m_SnapToScript.Action_SwitchPage -= m_OnSwitchPage;
        StopAnimations();
    }

    public void SwitchAnimation(int _currentPage)
    {
        Prepare();
        float t = m_AnimateTime;
        // A new switch replaces one still running; it ends in the same resting state.
        StopAnimations();
        m_PendingPage = _currentPage;
        if (m_InterfaceGroup is not null)
        {
            m_InterfaceGroup.BlocksRaycasts = false;
            m_InterfaceGroup.Interactable = false;
        }
        var sequence = Tweens.Sequence().SetTarget(this);
        if (m_BotContainer is not null)
        {
            var bottom = m_BotContainer.Transform;
            sequence.Insert(0f, bottom.ScaleTo(1.1f, t));
            sequence.Insert(t, bottom.ScaleTo(0f, t));
            sequence.Insert(4f * t, bottom.ScaleTo(1.1f, t));
            sequence.Insert(5f * t, bottom.ScaleTo(1f, t));
        }
        if (m_InterfaceGroup is not null)
        {
            sequence.Insert(0f, m_InterfaceGroup.FadeTo(0f, t));
            sequence.Insert(2f * t, m_InterfaceGroup.FadeTo(1f, t));
        }
        sequence.InsertCallback(t, m_OnFadedOut!);
        sequence.InsertCallback(3f * t, m_OnFadedIn!);
        if (sequence.Duration < 6f * t) sequence.AppendInterval(6f * t - sequence.Duration);
        m_Sequence = sequence;
    }

    private void ActivatePending() => ActivateCurrentPage(m_PendingPage);

    private void Unlock()
    {
        if (m_InterfaceGroup is null) return;
        m_InterfaceGroup.BlocksRaycasts = true;
        m_InterfaceGroup.Interactable = true;
    }

    public void ActivateCurrentPage(int _index)
    {
        GetShownPage = _index;
        for (int i = 0; i < m_Pages.Length; i++) m_Pages[i]?.SetActive(i == _index);
        for (int i = 0; i < m_BottomPages.Count; i++) m_BottomPages[i].SetActive(i == _index);
    }

    public void StopAnimations()
    {
        if (!m_Sequence.IsActive) return;
        m_Sequence.Kill();
        // Whatever was cut short, the group takes touches again and the panel stands at its size.
        if (m_InterfaceGroup is not null)
        {
            m_InterfaceGroup.Alpha = 1f;
            Unlock();
        }
        if (m_BotContainer is not null) m_BotContainer.Transform.LocalScale = System.Numerics.Vector3.One;
    }
}
