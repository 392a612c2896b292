using System.Collections;
using Skidspot.Engine.Core;
using Skidspot.Engine.Scheduling;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Boot;

/// <summary>
/// Boot: the stored ownership lists, a short splash, a few seconds for the advertising service to say
/// whether the player must be asked for consent, the consent panel where it applies (and was not given
/// before), then the game scene loaded behind a progress bar.
/// </summary>
public sealed class PreloadSetUpper : Component
{
    /// <summary>How long the advertising service is given to come up, in seconds.</summary>
    public const float AdsWaitSeconds = 5f;

    /// <summary>The pause on the loading screen before the game scene starts loading.</summary>
    public const float LoadDelaySeconds = 1f;

    public CanvasGroup? m_SplashPreview;
    public Entity? m_LoadContainer;
    public Entity? m_GDPRContainer;
    public Image? m_LoadProgress;
    public Button? m_ContinueButton;
    public Button? m_TermsOfUseButton;
    public Button? m_PrivacyPolicyButton;
    public Toggle? m_AcceptToggle;

    private Engine.Scenes.SceneLoad? m_Load;

    /// <summary>Where the boot is, for scripts and tests.</summary>
    public string Stage { get; private set; } = "Splash";

    protected override void OnStart()
    {
        SkinsCatalogue.SetUpSkinsData();
        GameEvents.Record("Boot:Splash");
        if (m_SplashPreview is null)
        {
            AfterSplash();
            return;
        }
        Tweens.Sequence()
            .Append(m_SplashPreview.FadeTo(1f, 0.5f))
            .AppendInterval(0.5f)
            .Append(m_SplashPreview.FadeTo(0f, 0.5f))
            .OnComplete(AfterSplash)
            .SetTarget(this);
    }

    private void AfterSplash()
    {
        if (!StaticMethods.IsInternetConnected())
        {
            LoadGame();
            return;
        }
        Stage = "WaitingForAds";
        StartTask(WaitForAds());
    }

    private IEnumerator WaitForAds()
    {
        float countdown = AdsWaitSeconds;
        while (true)
        {
            if (Initialized) countdown = 0f;
            yield return Wait.Seconds(Time.DeltaTime);
            countdown -= Time.DeltaTime;
            if (countdown <= 0f) break;
        }
        if (Initialized) CheckGDPR(AdsManager.Instance.IsShowGDPR);
        else LoadGame();
    }

    private static bool Initialized => AdsManager.Exists && AdsManager.Instance.IsInitialize;

    /// <summary>Asks for consent where it applies and was not given before; otherwise goes on to load.</summary>
    public void CheckGDPR(bool _isFromEurope)
    {
        if (GameRuntime.Current.Ads.HasUserConsent() || !_isFromEurope || m_GDPRContainer is null)
        {
            LoadGame();
            return;
        }
        Stage = "Consent";
        GameEvents.Record("Boot:Consent");
        m_GDPRContainer.SetActive(true);
        m_ContinueButton?.OnClick.AddListener(ContinueButtonClick);
        m_AcceptToggle?.OnValueChanged.AddListener(AcceptToggleChanged);
        m_TermsOfUseButton?.OnClick.AddListener(ConsentPages.OpenTermsOfUse);
        m_PrivacyPolicyButton?.OnClick.AddListener(ConsentPages.OpenPrivacyPolicy);
    }

    private void AcceptToggleChanged(bool _isOn)
    {
        if (m_ContinueButton is not null) m_ContinueButton.Interactable = _isOn;
    }

    private void ContinueButtonClick()
    {
        m_GDPRContainer?.SetActive(false);
        m_LoadContainer?.SetActive(true);
        GameRuntime.Current.Ads.SetHasUserConsent(true);
        GameEvents.Record("Boot:Consented");
        StartTask(LoadScene());
    }

    private void LoadGame()
    {
        m_LoadContainer?.SetActive(true);
        StartTask(LoadScene());
    }

    private IEnumerator LoadScene()
    {
        Stage = "Loading";
        GameEvents.Record("Boot:Loading");
        yield return Wait.Seconds(LoadDelaySeconds);
        m_Load = GameRuntime.Current.Scenes.LoadAsync(Constants.Scene_GameScene);
        while (!m_Load.IsDone)
        {
            ShowProgress(m_Load.Progress);
            yield return null;
        }
        ShowProgress(1f);
    }

    /// <summary>Moves the bar to the load's progress (which reaches 0.9 when the scene is ready), never backwards.</summary>
    public void ShowProgress(float _loadProgress)
    {
        if (m_LoadProgress is null) return;
        float progress = Math.Clamp(_loadProgress / 0.9f, 0f, 1f);
        if (progress > m_LoadProgress.FillAmount) m_LoadProgress.FillAmount = progress;
    }
}
