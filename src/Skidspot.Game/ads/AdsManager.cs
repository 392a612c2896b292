using System.Collections;
using Skidspot.Engine.Ads;
using Skidspot.Engine.Core;
using Skidspot.Engine.Scheduling;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;

namespace Skidspot.Game.Ads;

/// <summary>
/// The game's one gateway to the advertising service. Waits for a network, starts the service, keeps one
/// rewarded video and one interstitial loaded (reloading after every use, retrying after failures), paces
/// interstitials by level and time, keeps the banner's visibility in step with its flag, silences the game
/// while a full-screen ad is up, and hands each rewarded video's outcome to the screen that asked for it.
/// Made in the boot scene; it lives on across scene loads.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>
{
    public const string SdkKey = AdsAccount.SdkKey;

    /// <summary>Seconds between two checks for a network before the service starts.</summary>
    public const float NetworkCheckSeconds = 5f;
    public const float InterstitialRetrySeconds = 3f;
    public const float RewardedRetrySeconds = 10f;
    public const float BannerTickSeconds = 10f;

    /// <summary>The outcome of the current rewarded video: true when the reward was earned.</summary>
    public event Action<bool>? Action_RewardPlayer;

    public string InterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";
    public string BannerAdUnitId = "";

    // Pacing is fixed here, not authored: no interstitial before this level, nor within these seconds of
    // the last interstitial or the last reward.
    private readonly int m_LevelOfFirstInterstitial = 5;
    private readonly int m_InterstitialInterval = 30;
    private readonly int m_RewardInterval = 30;

    private double m_LastInterstitialTime;
    private double m_LastRewardTime;
    private bool m_IsShowBanner;
    private bool m_IsShowGDPR;
    private bool m_IsInitialize;
    private bool m_IsSandEvet;
    private string m_PendingPlacement = "";
    private bool m_BannerRecordedVisible;
    private HouseAdPresenter? m_Presenter;

    private static AdService Sdk => GameRuntime.Current.Ads;

    /// <summary>Whether a rewarded video is loaded and can be shown now.</summary>
    public bool IsRewardVideoReady => Sdk.IsRewardedAdReady(RewardedAdUnitId);

    /// <summary>Whether the banner should be visible; reaches the screen at the next banner tick.</summary>
    public bool SetBannerState
    {
        set => m_IsShowBanner = value;
    }

    /// <summary>The service reported at initialisation that consent rules apply to this player.</summary>
    public bool IsShowGDPR => m_IsShowGDPR;

    /// <summary>The service has finished initialising.</summary>
    public bool IsInitialize => m_IsInitialize;

    /// <summary>Whether the banner flag is set (the banner follows it at its next tick).</summary>
    public bool GetIsShowBanner => m_IsShowBanner;

    /// <summary>Game clock when the last interstitial closed.</summary>
    public double GetLastInterstitialTime => m_LastInterstitialTime;

    /// <summary>Game clock when the last rewarded video granted its reward.</summary>
    public double GetLastRewardTime => m_LastRewardTime;

    /// <summary>A rewarded video was asked for and its outcome has not been reported yet.</summary>
    public bool GetIsRewardPending => m_IsSandEvet;

    protected override void OnStart()
    {
        InterstitialAdUnitId = AdsAccount.InterstitialAdUnitId;
        RewardedAdUnitId = AdsAccount.RewardedAdUnitId;
        BannerAdUnitId = AdsAccount.BannerAdUnitId;
        // The house ad is what the service shows on screen.
        m_Presenter = new HouseAdPresenter();
        Sdk.Presenter = m_Presenter;
        StartTask(WaitForInternet());
        Entity.SurviveSceneChanges();
    }

    protected override void OnDestroy()
    {
        if (!GameRuntime.HasCurrent) return;
        var sdk = Sdk;
        if (sdk.Presenter == m_Presenter) sdk.Presenter = null;
        sdk.Initialized -= OnSdkInitialized;
        sdk.InterstitialLoaded -= OnInterstitialLoadedEvent;
        sdk.InterstitialLoadFailed -= OnInterstitialFailedEvent;
        sdk.InterstitialDisplayFailed -= InterstitialFailedToDisplayEvent;
        sdk.InterstitialHidden -= OnInterstitialDismissedEvent;
        sdk.RewardedAdLoaded -= OnRewardedAdLoadedEvent;
        sdk.RewardedAdLoadFailed -= OnRewardedAdFailedEvent;
        sdk.RewardedAdDisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        sdk.RewardedAdDisplayed -= OnRewardedAdDisplayedEvent;
        sdk.RewardedAdClicked -= OnRewardedAdClickedEvent;
        sdk.RewardedAdHidden -= OnRewardedAdDismissedEvent;
        sdk.RewardedAdReceivedReward -= OnRewardedAdReceivedRewardEvent;
        m_Presenter?.Dispose();
    }

    /// <summary>Marks a rewarded request pending, silences the game and shows the video. Readiness is the caller's check.</summary>
    public void ShowRewardedAd(string _placement)
    {
        m_IsSandEvet = true;
        m_PendingPlacement = _placement;
        SetAudioStateOnAds(true);
        Sdk.ShowRewardedAd(RewardedAdUnitId, _placement);
    }

    /// <summary>Shows an interstitial when one is ready and pacing allows; otherwise does nothing.</summary>
    public void ShowInterstitialVideo()
    {
        double t = Time.TimeSinceStart;
        int level = GameRuntime.Current.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 1);
        if (!Sdk.IsInterstitialReady(InterstitialAdUnitId)) return;
        if (!(t - m_LastInterstitialTime > m_InterstitialInterval)) return;
        if (!(t - m_LastRewardTime > m_RewardInterval)) return;
        if (level < m_LevelOfFirstInterstitial) return;
        SetAudioStateOnAds(true);
        GameEvents.Record("Interstitial");
        Sdk.ShowInterstitial(InterstitialAdUnitId);
    }

    /// <summary>Asks for the banner; it appears at the next banner tick.</summary>
    public void ShowBanner() => m_IsShowBanner = true;

    private IEnumerator WaitForInternet()
    {
        bool connected = false;
        while (true)
        {
            connected = StaticMethods.IsInternetConnected();
            yield return Wait.Seconds(NetworkCheckSeconds);
            if (connected) break;
        }
        InitAd();
    }

    private void InitAd()
    {
        var sdk = Sdk;
        sdk.Initialized += OnSdkInitialized;
        sdk.SetSdkKey(SdkKey);
        sdk.Initialize();
    }

    private void OnSdkInitialized(AdServiceConfiguration _configuration)
    {
        GameEvents.Record("Ad:initialized:" + _configuration.ConsentDialogState);
        m_IsInitialize = true;
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
        switch (_configuration.ConsentDialogState)
        {
            case ConsentDialogState.Applies: m_IsShowGDPR = true; break;
            case ConsentDialogState.DoesNotApply: m_IsShowGDPR = false; break;
        }
    }

    // ---- Interstitials ----

    private void InitializeInterstitialAds()
    {
        var sdk = Sdk;
        sdk.InterstitialLoaded += OnInterstitialLoadedEvent;
        sdk.InterstitialLoadFailed += OnInterstitialFailedEvent;
        sdk.InterstitialDisplayFailed += InterstitialFailedToDisplayEvent;
        sdk.InterstitialHidden += OnInterstitialDismissedEvent;
        LoadInterstitial();
    }

    private void LoadInterstitial() => Sdk.LoadInterstitial(InterstitialAdUnitId);

    private void OnInterstitialLoadedEvent(string _adUnitId) { }

    private void OnInterstitialFailedEvent(string _adUnitId, AdErrorCode _error) =>
        StartTask(RunAfter(InterstitialRetrySeconds, _isRewarded: false));

    private void InterstitialFailedToDisplayEvent(string _adUnitId, AdErrorCode _error)
    {
        // Nothing was on screen: give the game its sound back rather than leave it muted until some later ad.
        SetAudioStateOnAds(false);
        GameEvents.Record("Ad:interstitial:failed-show");
        LoadInterstitial();
    }

    private void OnInterstitialDismissedEvent(string _adUnitId)
    {
        m_LastInterstitialTime = Time.TimeSinceStart;
        SetAudioStateOnAds(false);
        LoadInterstitial();
    }

    // ---- Rewarded videos ----

    private void InitializeRewardedAds()
    {
        var sdk = Sdk;
        sdk.RewardedAdLoaded += OnRewardedAdLoadedEvent;
        sdk.RewardedAdLoadFailed += OnRewardedAdFailedEvent;
        sdk.RewardedAdDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        sdk.RewardedAdDisplayed += OnRewardedAdDisplayedEvent;
        sdk.RewardedAdClicked += OnRewardedAdClickedEvent;
        sdk.RewardedAdHidden += OnRewardedAdDismissedEvent;
        sdk.RewardedAdReceivedReward += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    private void LoadRewardedAd() => Sdk.LoadRewardedAd(RewardedAdUnitId);

    private void OnRewardedAdLoadedEvent(string _adUnitId) { }

    private void OnRewardedAdFailedEvent(string _adUnitId, AdErrorCode _error) =>
        StartTask(RunAfter(RewardedRetrySeconds, _isRewarded: true));

    private void OnRewardedAdFailedToDisplayEvent(string _adUnitId, AdErrorCode _error)
    {
        // The video never showed: restore the sound and tell the waiting screen "no reward", or the game
        // would stay muted and the screen would wait for an outcome that never comes.
        SetAudioStateOnAds(false);
        ReportReward(false);
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayedEvent(string _adUnitId) { }

    private void OnRewardedAdClickedEvent(string _adUnitId) => GameEvents.Record("Ad:clicked");

    private void OnRewardedAdDismissedEvent(string _adUnitId)
    {
        SetAudioStateOnAds(false);
        ReportReward(false);
        LoadRewardedAd();
    }

    private void OnRewardedAdReceivedRewardEvent(string _adUnitId, string _label, int _amount)
    {
        SetAudioStateOnAds(false);
        ReportReward(true);
        m_LastRewardTime = Time.TimeSinceStart;
        LoadRewardedAd();
    }

    /// <summary>Hands the pending request's outcome to the subscribers; the first report decides, later ones find nothing pending.</summary>
    private void ReportReward(bool _isRewarded)
    {
        if (!m_IsSandEvet) return;
        m_IsSandEvet = false;
        GameEvents.Record(_isRewarded ? "Ad:rewarded:" + m_PendingPlacement + ":true" : "Ad:rewarded:" + m_PendingPlacement + ":false");
        Action_RewardPlayer?.Invoke(_isRewarded);
    }

    private IEnumerator RunAfter(float _seconds, bool _isRewarded)
    {
        yield return Wait.Seconds(_seconds);
        if (_isRewarded) LoadRewardedAd();
        else LoadInterstitial();
    }

    // ---- Banner ----

    private void InitializeBannerAds()
    {
        Sdk.CreateBanner(BannerAdUnitId, BannerPosition.BottomCenter);
        StartTask(ChangeBannerState());
    }

    private IEnumerator ChangeBannerState()
    {
        while (true)
        {
            ToggleBannerVisibility();
            yield return Wait.Seconds(BannerTickSeconds);
        }
    }

    private void ToggleBannerVisibility()
    {
        if (m_IsShowBanner) Sdk.ShowBanner(BannerAdUnitId);
        else Sdk.HideBanner(BannerAdUnitId);
        // The banner is re-shown every tick; the dump hears only of changes.
        if (m_IsShowBanner == m_BannerRecordedVisible) return;
        m_BannerRecordedVisible = m_IsShowBanner;
        GameEvents.Record(m_IsShowBanner ? "Ad:banner:shown" : "Ad:banner:hidden");
    }

    private static void SetAudioStateOnAds(bool _isPause)
    {
        if (AudioManager.Exists) AudioManager.Instance.SetAudioStateOnAds(_isPause);
    }
}
