using Skidspot.Engine.Core;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;

namespace Skidspot.Game.Boot;

/// <summary>
/// The in-game consent panel, opened from the settings drawer: the player reads the terms and the privacy
/// policy, ticks the accept box and continues. Opening it has withdrawn consent and hidden the banner;
/// continuing gives consent as ticked and lets the banner back. Continue can be pressed only while the box
/// is ticked, and every opening starts unticked.
/// </summary>
public sealed class GdprUI : Component
{
    public Button? m_ContinueButton;
    public Button? m_TermsOfUseButton;
    public Button? m_PrivacyPolicyButton;
    public Toggle? m_AcceptToggle;

    /// <summary>Builds the panel on its own canvas, above the game's screens and below the ads; see <see cref="GdprUILayout"/>.</summary>
    public static GdprUI Build()
    {
        GdprUI ui;
        using (GameRuntime.Current.BeginBuild()) ui = GdprUILayout.Build();
        // Built closed: the settings drawer opens it. Left open until its first frame, it would show over
        // the road for that frame whether or not consent applies.
        ui.Entity.SetActive(false);
        return ui;
    }

    protected override void OnCreate()
    {
        if (m_AcceptToggle is not null) m_AcceptToggle.OnValueChanged.AddListener(AcceptToggleChanged);
        m_ContinueButton?.OnClick.AddListener(ContinueButtonClick);
        m_TermsOfUseButton?.OnClick.AddListener(TermsOfUseButtonClick);
        m_PrivacyPolicyButton?.OnClick.AddListener(PrivacyPolicyButtonClick);
        // Its texts are set now: the labels themselves will not start until the panel is first opened.
        var labels = new List<LocalizedLabel>();
        Entity.GetComponentsInChildren(labels, includeInactive: true);
        foreach (var label in labels) label.Refresh();
    }

    protected override void OnEnable()
    {
        if (m_AcceptToggle is null) return;
        m_AcceptToggle.SetIsOnWithoutNotify(false);
        ToggleValueChanged(m_AcceptToggle);
    }

    /// <summary>Confirms: the banner may show again, consent is what the box says, and the panel closes.</summary>
    public void ContinueButtonClick()
    {
        PlayTap();
        if (AdsManager.Exists) AdsManager.Instance.SetBannerState = true;
        GameRuntime.Current.Ads.SetHasUserConsent(m_AcceptToggle is not null && m_AcceptToggle.IsOn);
        Entity.SetActive(false);
    }

    /// <summary>Continue is pressable exactly while <paramref name="_change"/> is on.</summary>
    public void ToggleValueChanged(Toggle _change)
    {
        if (m_ContinueButton is not null) m_ContinueButton.Interactable = _change.IsOn;
    }

    private void AcceptToggleChanged(bool _isOn)
    {
        PlayTap();
        ToggleValueChanged(m_AcceptToggle!);
    }

    private void TermsOfUseButtonClick()
    {
        PlayTap();
        ConsentPages.OpenTermsOfUse();
    }

    private void PrivacyPolicyButtonClick()
    {
        PlayTap();
        ConsentPages.OpenPrivacyPolicy();
    }

    private static void PlayTap()
    {
        if (AudioManager.Exists) AudioManager.Instance.PlaySoundEffect(SoundType.MenuTap);
    }
}
