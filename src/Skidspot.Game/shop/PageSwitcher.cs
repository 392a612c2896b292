/*
 * Turns toggle changes into cross-fades between two canvas groups. A toggle going on passes
 * through Switch, which drops requests for the panel already shown or on its way, to SwitchPage,
 * which starts the fade; Done then settles the state. During a fade m_Target names the incoming
 * panel and neither panel takes touches.
 */
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Shop;

/// <summary>Fades between the skins panel and the trails panel when one of the two toggles is switched on.</summary>
public sealed class PageSwitcher : Component
{
    public const float FadeSeconds = 0.25f;

    public Toggle? m_SkinsToggle;
    public Toggle? m_TrailsToggle;
    public CanvasGroup? m_SkinsContainer;
    public CanvasGroup? m_TrailsContainer;
    [NonSerialized] public CanvasGroup? m_CurrentCG;

    /// <summary>
    /// Null except during a fade; Done moves it into m_CurrentCG, which until then still names the
    /// panel last settled on.
    /// </summary>
    private CanvasGroup? m_Target;
    private Sequence m_Sequence;
    private Action<bool>? m_OnSkins;
    private Action<bool>? m_OnTrails;
    private Action? m_OnDone;

    /// <summary>The panel shown now, or being faded in.</summary>
    public CanvasGroup? GetTarget => m_Target ?? m_CurrentCG;

    protected override void OnStart()
    {
        m_OnSkins = SkinsToggled;
        m_OnTrails = TrailsToggled;
        m_OnDone = Done;
        m_SkinsToggle?.OnValueChanged.AddListener(m_OnSkins);
        m_TrailsToggle?.OnValueChanged.AddListener(m_OnTrails);
        // Makes the skins panel the starting point, so a first skins toggle starts no fade.
        m_CurrentCG = m_SkinsContainer;
    }

    private void SkinsToggled(bool _isOn)
    {
        if (_isOn && m_SkinsContainer is not null) Switch(m_SkinsContainer);
    }

    private void TrailsToggled(bool _isOn)
    {
        if (_isOn && m_TrailsContainer is not null) Switch(m_TrailsContainer);
    }

    // Measured against where the panels are heading: a toggle switched back during a fade turns it round.
    private void Switch(CanvasGroup _panel)
    {
        if (_panel == GetTarget) return;
        SwitchPage(_panel);
    }

    public void SwitchPage(CanvasGroup _panel)
    {
        // The old fade must stop first, or its Done could settle the new target early.
        if (m_Sequence.IsActive) m_Sequence.Kill();
        var other = _panel == m_SkinsContainer ? m_TrailsContainer : m_SkinsContainer;
        _panel.BlocksRaycasts = false;
        m_Target = _panel;
        var sequence = Tweens.Sequence().SetTarget(this);
        if (other is not null)
        {
            other.BlocksRaycasts = false;
            sequence.Append(other.FadeTo(0f, FadeSeconds));
        }
        // Follows the fade-out, so a full switch takes 0.25 + 0.25 = 0.5 seconds.
        sequence.Append(_panel.FadeTo(1f, FadeSeconds));
        sequence.OnComplete(m_OnDone!);
        m_Sequence = sequence;
    }

    private void Done()
    {
        m_CurrentCG = m_Target;
        m_Target = null;
        if (m_CurrentCG is not null) m_CurrentCG.BlocksRaycasts = true;
    }

    protected override void OnDestroy()
    {
        // Keeps a running fade from calling Done after this component is gone.
        if (m_Sequence.IsActive) m_Sequence.Kill();
    }
}
