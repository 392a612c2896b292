using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Core;
using Skidspot.Game.Audio;

namespace Skidspot.Game.Settings;

/// <summary>
/// The game scene's settings drawer: the gear slides a column of buttons in and out; they switch sound and
/// vibration (stored at once) and, for players to whom consent applies, reopen the consent panel. It is
/// also what loads the two stored switches when the scene starts and hands them to the audio manager and
/// the vibration controller, which keep no settings of their own.
/// </summary>
public sealed class SettingsMenu : Component
{
    /// <summary>The drawer's open x, in its anchored coordinates.</summary>
    public const float OpenX = 15f;
    public const float SlideSeconds = 0.5f;

    public Button? m_SettingButton;
    public Button? m_SoundButton;
    public Button? m_VibrationButton;
    public Button? m_GDPRButton;
    public RectTransform? m_ButtonsContainer;
    public Entity? m_GDPRContainer;
    public Image? m_SoundIcon;
    public Image? m_VibroIcon;
    public Sprite? m_SoundOffSprite;
    public Sprite? m_SoundOnSprite;
    public Sprite? m_VibroOffSprite;
    public Sprite? m_VibroOnSprite;

    /// <summary>Spins with every slide; optional.</summary>
    public Transform? m_GearIcon;

    private CanvasGroup? m_ButtonsCG;
    private bool m_IsAudioOn;
    private bool m_IsVibrationOn;
    private bool m_IsSettingsOpen;
    private Vector3 m_DefaultPosition;
    private Vector3 m_OpenPosition;
    private Action? m_SlideDone;

    /// <summary>Builds the whole drawer (and the consent panel it opens) under <paramref name="_canvasRoot"/>; see <see cref="SettingsMenuLayout"/>.</summary>
    public static SettingsMenu Build(Transform _canvasRoot)
    {
        // The whole tree exists before anything in it wakes, also when built during play.
        using (GameRuntime.Current.BeginBuild()) return SettingsMenuLayout.Build(_canvasRoot);
    }

    public bool GetIsAudioOn => m_IsAudioOn;
    public bool GetIsVibrationOn => m_IsVibrationOn;
    public bool GetIsSettingsOpen => m_IsSettingsOpen;
    public Vector3 GetDefaultPosition => m_DefaultPosition;
    public Vector3 GetOpenPosition => m_OpenPosition;
    public CanvasGroup? GetButtonsGroup => m_ButtonsCG;

    protected override void OnStart()
    {
        var prefs = GameRuntime.Current.Prefs;
        // Only a stored 1 means on: anything else a damaged or foreign file holds reads as off.
        m_IsAudioOn = prefs.GetInt(Constants.PlayerPref_IsAudioOn, 1) == 1;
        m_IsVibrationOn = prefs.GetInt(Constants.PlayerPref_IsVibrationOn, 1) == 1;
        if (VibrationController.Exists) VibrationController.Instance.SetState = m_IsVibrationOn;
        if (AudioManager.Exists) AudioManager.Instance.SetState = m_IsAudioOn;
        ShowSoundIcon();
        ShowVibrationIcon();

        m_SettingButton?.OnClick.AddListener(SettingButtonClick);
        m_SoundButton?.OnClick.AddListener(SoundButtonClick);
        m_VibrationButton?.OnClick.AddListener(VibrationButtonClick);
        m_GDPRButton?.OnClick.AddListener(GDPRButtonClick);

        if (m_ButtonsContainer is not null)
        {
            var p = m_ButtonsContainer.AnchoredPosition;
            m_DefaultPosition = new Vector3(p.X, p.Y, 0f);
            m_OpenPosition = new Vector3(OpenX, p.Y, 0f);
            m_ButtonsCG = m_ButtonsContainer.GetComponent<CanvasGroup>();
        }
        m_SlideDone = SlideDone;

        m_GDPRButton?.Entity.SetActive(AdsManager.Exists && AdsManager.Instance.IsShowGDPR);
    }

    /// <summary>The gear: slides the drawer open or closed; the gear itself takes no press until the slide ends.</summary>
    public void SettingButtonClick()
    {
        PlayTap();
        m_IsSettingsOpen = !m_IsSettingsOpen;
        if (m_SettingButton is not null) m_SettingButton.Interactable = false;
        var target = m_IsSettingsOpen ? m_OpenPosition : m_DefaultPosition;
        if (m_ButtonsContainer is null)
        {
            SlideDone();
            return;
        }
        m_ButtonsContainer.AnchorPosTo(new Vector2(target.X, target.Y), SlideSeconds).OnComplete(m_SlideDone!);
        m_GearIcon?.RotateBy(new Vector3(0, 0, m_IsSettingsOpen ? -90f : 90f), SlideSeconds);
    }

    /// <summary>Switches sound. The tap plays first, under the old setting, so switching sound off still clicks.</summary>
    public void SoundButtonClick()
    {
        PlayTap();
        m_IsAudioOn = !m_IsAudioOn;
        GameRuntime.Current.Prefs.SetInt(Constants.PlayerPref_IsAudioOn, m_IsAudioOn ? 1 : 0);
        if (AudioManager.Exists) AudioManager.Instance.SetState = m_IsAudioOn;
        ShowSoundIcon();
    }

    /// <summary>Switches vibration; the switch itself gives no haptic.</summary>
    public void VibrationButtonClick()
    {
        PlayTap();
        m_IsVibrationOn = !m_IsVibrationOn;
        GameRuntime.Current.Prefs.SetInt(Constants.PlayerPref_IsVibrationOn, m_IsVibrationOn ? 1 : 0);
        if (VibrationController.Exists) VibrationController.Instance.SetState = m_IsVibrationOn;
        ShowVibrationIcon();
    }

    /// <summary>Reopens the consent question: consent is withdrawn and the banner hidden until the panel is confirmed.</summary>
    public void GDPRButtonClick()
    {
        PlayTap();
        GameRuntime.Current.Ads.SetHasUserConsent(false);
        m_GDPRContainer?.SetActive(true);
        if (AdsManager.Exists) AdsManager.Instance.SetBannerState = false;
    }

    private void SlideDone()
    {
        if (m_ButtonsCG is not null)
        {
            m_ButtonsCG.BlocksRaycasts = m_IsSettingsOpen;
            m_ButtonsCG.Interactable = m_IsSettingsOpen;
        }
        if (m_SettingButton is not null) m_SettingButton.Interactable = true;
    }

    private void ShowSoundIcon()
    {
        if (m_SoundIcon is not null) m_SoundIcon.Sprite = m_IsAudioOn ? m_SoundOnSprite : m_SoundOffSprite;
    }

    private void ShowVibrationIcon()
    {
        if (m_VibroIcon is not null) m_VibroIcon.Sprite = m_IsVibrationOn ? m_VibroOnSprite : m_VibroOffSprite;
    }

    private static void PlayTap()
    {
        if (AudioManager.Exists) AudioManager.Instance.PlaySoundEffect(SoundType.MenuTap);
    }
}
