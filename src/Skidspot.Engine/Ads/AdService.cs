using Skidspot.Engine.Core;

namespace Skidspot.Engine.Ads;

/// <summary>
/// The advertising service: a simulated ad network that never goes on the network. It initialises
/// asynchronously and reports a consent state, loads rewarded videos and interstitials with a latency and
/// the failures its settings ask for, shows them through the game's <see cref="IAdPresenter"/>, keeps a
/// banner and the player's consent flag (stored in the preference store under <see cref="UserConsentKey"/>).
///
/// Every report is delivered from <see cref="Update"/>, which the runtime calls once per frame after timed
/// tasks: reports always arrive on the main thread, never inside the call that caused them.
/// </summary>
public sealed class AdService
{
    /// <summary>The preference key of the player's consent (int 1 given, 0 refused or withdrawn).</summary>
    public const string UserConsentKey = "Ads.UserConsent";

    private enum ReportKind
    {
        Loaded,
        LoadFailed,
        DisplayFailed,
        Displayed,
        Clicked,
        Hidden,
        ReceivedReward,
    }

    private struct Report
    {
        public ReportKind Kind;
        public AdFormat Format;
        public string Unit;
        public AdErrorCode Error;
    }

    private sealed class AdUnit
    {
        public AdFormat Format;
        public bool Loaded;
        public bool Loading;
        public double LoadDoneAt;
    }

    private readonly GameRuntime _runtime;
    private readonly Dictionary<string, AdUnit> _units = new();
    private List<Report> _reports = new(16);
    private List<Report> _delivering = new(16);
    private double _initializeAt = double.NaN;
    private AdPresentation? _showing;
    private double _showingEndsAt = double.NaN;
    private string? _bannerUnit;
    private BannerPosition _bannerPosition;

    public AdService(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Latencies, durations, fill and scripted endings of the simulation.</summary>
    public AdSimulationSettings Simulation { get; set; } = new();

    /// <summary>Draws full-screen ads and the banner; null runs full-screen ads unseen for their duration.</summary>
    public IAdPresenter? Presenter { get; set; }

    /// <summary>The account key given before initialising.</summary>
    public string? SdkKey { get; private set; }

    public bool IsInitializing => !double.IsNaN(_initializeAt);
    public bool IsInitialized { get; private set; }

    /// <summary>The full-screen ad on screen now, or null.</summary>
    public AdPresentation? Showing => _showing;

    public bool IsBannerCreated => _bannerUnit is not null;
    public bool IsBannerVisible { get; private set; }

    /// <summary>Initialisation finished; the configuration carries the consent-dialog state. Raised once.</summary>
    public event Action<AdServiceConfiguration>? Initialized;

    public event Action<string>? RewardedAdLoaded;
    public event Action<string, AdErrorCode>? RewardedAdLoadFailed;
    public event Action<string, AdErrorCode>? RewardedAdDisplayFailed;
    public event Action<string>? RewardedAdDisplayed;
    public event Action<string>? RewardedAdClicked;
    public event Action<string>? RewardedAdHidden;
    /// <summary>Unit, reward label, reward amount.</summary>
    public event Action<string, string, int>? RewardedAdReceivedReward;

    public event Action<string>? InterstitialLoaded;
    public event Action<string, AdErrorCode>? InterstitialLoadFailed;
    public event Action<string, AdErrorCode>? InterstitialDisplayFailed;
    public event Action<string>? InterstitialHidden;

    /// <summary>The banner's visibility changed (created banners only).</summary>
    public event Action<bool>? BannerVisibilityChanged;

    public void SetSdkKey(string sdkKey)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(sdkKey);
        SdkKey = sdkKey;
    }

    /// <summary>Starts initialising; the initialised report follows after the simulated latency. Later calls do nothing.</summary>
    public void Initialize()
    {
        if (SdkKey is null) throw new InvalidOperationException("Set the SDK key before initialising the advertising service.");
        if (IsInitialized || IsInitializing) return;
        _initializeAt = _runtime.Clock.Elapsed + Math.Max(0f, Simulation.InitializationLatency);
    }

    // ---- Rewarded videos ----

    public void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);

    /// <summary>Shows the loaded rewarded video; the end comes as hidden and, if earned, received reward.</summary>
    public void ShowRewardedAd(string adUnitId, string placement) => Show(AdFormat.Rewarded, adUnitId, placement);

    // ---- Interstitials ----

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);

    /// <summary>Shows the loaded interstitial; the end comes as hidden.</summary>
    public void ShowInterstitial(string adUnitId) => Show(AdFormat.Interstitial, adUnitId, null);

    // ---- Banner ----

    /// <summary>Creates the banner, hidden until <see cref="ShowBanner"/>.</summary>
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        _bannerUnit = adUnitId;
        _bannerPosition = position;
    }

    public void ShowBanner(string adUnitId) => SetBanner(adUnitId, true);

    public void HideBanner(string adUnitId) => SetBanner(adUnitId, false);

    // ---- Consent ----

    /// <summary>Whether the player has given consent; kept across runs in the preference store.</summary>
    public bool HasUserConsent() => _runtime.Prefs.GetInt(UserConsentKey, 0) == 1;

    public void SetHasUserConsent(bool hasUserConsent) => _runtime.Prefs.SetInt(UserConsentKey, hasUserConsent ? 1 : 0);

    // ---- Automation ----

    /// <summary>
    /// Turns the fill on or off at once: off drops every loaded ad (loads then fail with no fill); on gives
    /// every unit that has been asked for a loaded ad now.
    /// </summary>
    public void SetFill(bool hasFill)
    {
        Simulation.HasFill = hasFill;
        foreach (var (id, unit) in _units)
        {
            if (!hasFill)
            {
                unit.Loaded = false;
                continue;
            }
            if (unit.Loaded || !IsInitialized) continue;
            unit.Loaded = true;
            unit.Loading = false;
            Queue(ReportKind.Loaded, unit.Format, id);
        }
    }

    /// <summary>Delivers what is due: the initialised report, finished loads, the end of an unseen ad, queued reports.</summary>
    public void Update()
    {
        double now = _runtime.Clock.Elapsed;
        if (!double.IsNaN(_initializeAt) && now + 1e-5 >= _initializeAt)
        {
            _initializeAt = double.NaN;
            IsInitialized = true;
            Initialized?.Invoke(new AdServiceConfiguration(Simulation.ConsentDialogState));
        }

        foreach (var (id, unit) in _units)
        {
            if (!unit.Loading || now + 1e-5f < unit.LoadDoneAt) continue;
            unit.Loading = false;
            CompleteLoad(id, unit);
        }

        if (_showing is not null && !double.IsNaN(_showingEndsAt) && now + 1e-5 >= _showingEndsAt)
            _showing.CountdownEnded();

        // Handlers may ask for more (a reload after a failure); what they queue is delivered next frame.
        (_reports, _delivering) = (_delivering, _reports);
        for (int i = 0; i < _delivering.Count; i++) Deliver(_delivering[i]);
        _delivering.Clear();
    }

    internal void OnPresentationFinished(AdPresentation p)
    {
        if (_showing != p) return;
        _showing = null;
        _showingEndsAt = double.NaN;
        if (p.Format == AdFormat.Interstitial)
        {
            Queue(ReportKind.Hidden, AdFormat.Interstitial, p.AdUnitId);
            return;
        }
        if (p.RewardEarned && Simulation.RewardReportedBeforeHidden) Queue(ReportKind.ReceivedReward, AdFormat.Rewarded, p.AdUnitId);
        Queue(ReportKind.Hidden, AdFormat.Rewarded, p.AdUnitId);
        if (p.RewardEarned && !Simulation.RewardReportedBeforeHidden) Queue(ReportKind.ReceivedReward, AdFormat.Rewarded, p.AdUnitId);
    }

    internal void OnPresentationClicked(AdPresentation p)
    {
        if (p.Format == AdFormat.Rewarded) Queue(ReportKind.Clicked, AdFormat.Rewarded, p.AdUnitId);
    }

    private AdUnit Unit(AdFormat format, string adUnitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        if (!_units.TryGetValue(adUnitId, out var unit))
        {
            unit = new AdUnit { Format = format };
            _units.Add(adUnitId, unit);
        }
        return unit;
    }

    private bool IsReady(AdFormat format, string adUnitId) =>
        IsInitialized && _units.TryGetValue(adUnitId, out var unit) && unit.Format == format && unit.Loaded;

    private void Load(AdFormat format, string adUnitId)
    {
        var unit = Unit(format, adUnitId);
        if (!IsInitialized)
        {
            Queue(ReportKind.LoadFailed, format, adUnitId, AdErrorCode.NotInitialized);
            return;
        }
        if (unit.Loaded)
        {
            Queue(ReportKind.Loaded, format, adUnitId);
            return;
        }
        if (unit.Loading) return; // the load under way reports for this request too
        unit.Loading = true;
        unit.LoadDoneAt = _runtime.Clock.Elapsed + Math.Max(0f, Simulation.LoadLatency);
    }

    private void CompleteLoad(string id, AdUnit unit)
    {
        AdErrorCode? error = null;
        if (!_runtime.Device.IsNetworkReachable) error = AdErrorCode.NoNetwork;
        else if (Simulation.FailingLoads > 0)
        {
            Simulation.FailingLoads--;
            error = AdErrorCode.LoadFailed;
        }
        else if (!Simulation.HasFill) error = AdErrorCode.NoFill;

        if (error is { } code)
        {
            Queue(ReportKind.LoadFailed, unit.Format, id, code);
            return;
        }
        unit.Loaded = true;
        Queue(ReportKind.Loaded, unit.Format, id);
    }

    private void Show(AdFormat format, string adUnitId, string? placement)
    {
        var unit = Unit(format, adUnitId);
        AdErrorCode? error = null;
        if (!IsInitialized) error = AdErrorCode.NotInitialized;
        else if (_showing is not null) error = AdErrorCode.AlreadyShowing;
        else if (!unit.Loaded) error = AdErrorCode.NotReady;
        if (error is { } refused)
        {
            Queue(ReportKind.DisplayFailed, format, adUnitId, refused);
            return;
        }

        // A loaded ad is used by one show, displayed or not.
        unit.Loaded = false;
        var ending = Simulation.NextEnding;
        Simulation.NextEnding = AdEnding.Reward;
        if (ending == AdEnding.FailShow)
        {
            Queue(ReportKind.DisplayFailed, format, adUnitId, AdErrorCode.DisplayFailed);
            return;
        }

        float duration = format == AdFormat.Rewarded ? Simulation.RewardedDuration : Simulation.InterstitialDuration;
        var p = new AdPresentation(this, format, adUnitId, placement, Math.Max(0f, duration), ending);
        _showing = p;
        if (format == AdFormat.Rewarded) Queue(ReportKind.Displayed, format, adUnitId);
        if (Presenter is { } presenter)
        {
            _showingEndsAt = double.NaN;
            presenter.Present(p);
        }
        else
        {
            _showingEndsAt = _runtime.Clock.Elapsed + p.Duration;
        }
    }

    private void SetBanner(string adUnitId, bool visible)
    {
        if (_bannerUnit is null || _bannerUnit != adUnitId) return; // no banner made for that unit
        if (IsBannerVisible == visible) return;
        IsBannerVisible = visible;
        Presenter?.SetBannerVisible(visible, _bannerPosition);
        BannerVisibilityChanged?.Invoke(visible);
    }

    private void Queue(ReportKind kind, AdFormat format, string unit, AdErrorCode error = 0) =>
        _reports.Add(new Report { Kind = kind, Format = format, Unit = unit, Error = error });

    private void Deliver(in Report r)
    {
        if (r.Format == AdFormat.Rewarded)
        {
            switch (r.Kind)
            {
                case ReportKind.Loaded: RewardedAdLoaded?.Invoke(r.Unit); break;
                case ReportKind.LoadFailed: RewardedAdLoadFailed?.Invoke(r.Unit, r.Error); break;
                case ReportKind.DisplayFailed: RewardedAdDisplayFailed?.Invoke(r.Unit, r.Error); break;
                case ReportKind.Displayed: RewardedAdDisplayed?.Invoke(r.Unit); break;
                case ReportKind.Clicked: RewardedAdClicked?.Invoke(r.Unit); break;
                case ReportKind.Hidden: RewardedAdHidden?.Invoke(r.Unit); break;
                case ReportKind.ReceivedReward: RewardedAdReceivedReward?.Invoke(r.Unit, "coins", 1); break;
            }
            return;
        }
        switch (r.Kind)
        {
            case ReportKind.Loaded: InterstitialLoaded?.Invoke(r.Unit); break;
            case ReportKind.LoadFailed: InterstitialLoadFailed?.Invoke(r.Unit, r.Error); break;
            case ReportKind.DisplayFailed: InterstitialDisplayFailed?.Invoke(r.Unit, r.Error); break;
            case ReportKind.Hidden: InterstitialHidden?.Invoke(r.Unit); break;
        }
    }
}
