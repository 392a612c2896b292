/*
 * Drives the simulated ad service of a GameRuntime and checks which reports it raises, in which
 * order and on which frame. The constructor subscribes handlers that turn the service's events
 * into short strings in one shared list; tests call the service, run time forward with Step or
 * single frames, and compare the list through Drain, which also empties it. Most ad tests start
 * from InitializeAndLoad. Where a presenter is set, the test itself ends the ad instead of letting
 * the simulated duration run out.
 */
using Skidspot.Engine.Ads;
using Skidspot.Engine.Core;
using Skidspot.Engine.Services;

namespace Skidspot.Engine.Tests.Ads;

/// <summary>The simulated advertising service, stepped frame by frame with an exact frame time.</summary>
public sealed class AdServiceTests : IDisposable
{
    private const float Frame = 1f / 16f; // exact in binary, so clock readings are exact
    private const string Rewarded = "rewarded-unit";
    private const string Interstitial = "interstitial-unit";

    private readonly GameRuntime _runtime = new();
    private readonly AdService _ads;
    /// <summary>
    /// Reports in order of arrival: "r." marks the rewarded format, "i." the interstitial, and
    /// failures carry their error after a colon.
    /// </summary>
    private readonly List<string> _reports = new();

    /// <summary>
    /// Subscribes before a test makes its first call, so no early report is missed. No handler here
    /// records an interstitial being displayed, so a successful ShowInterstitial leaves nothing in
    /// the list until it is hidden.
    /// </summary>
    public AdServiceTests()
    {
        _runtime.Device = new DeviceServices { LaunchBrowser = false, IsNetworkReachable = true };
        _ads = _runtime.Ads;
        _ads.Initialized += c => _reports.Add("initialized:" + c.ConsentDialogState);
        _ads.RewardedAdLoaded += u => _reports.Add("r.loaded");
        _ads.RewardedAdLoadFailed += (u, e) => _reports.Add("r.loadFailed:" + e);
        _ads.RewardedAdDisplayFailed += (u, e) => _reports.Add("r.displayFailed:" + e);
        _ads.RewardedAdDisplayed += u => _reports.Add("r.displayed");
        _ads.RewardedAdClicked += u => _reports.Add("r.clicked");
        _ads.RewardedAdHidden += u => _reports.Add("r.hidden");
        _ads.RewardedAdReceivedReward += (u, label, amount) => _reports.Add("r.reward");
        _ads.InterstitialLoaded += u => _reports.Add("i.loaded");
        _ads.InterstitialLoadFailed += (u, e) => _reports.Add("i.loadFailed:" + e);
        _ads.InterstitialDisplayFailed += (u, e) => _reports.Add("i.displayFailed:" + e);
        _ads.InterstitialHidden += u => _reports.Add("i.hidden");
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Runs the span as a whole number of frames: 1 s is 16 frames. A span that is not a multiple
    /// of 1/16 s is rounded to the nearest frame, so tests that probe the last frame before a
    /// latency depend on that latency being a multiple of Frame.
    /// </summary>
    private void Step(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) _runtime.RunFrame(Frame);
    }

    /// <summary>
    /// Empties the list as it reads it, so an assertion sees just what arrived since the previous
    /// Drain. The copy is needed because Clear would otherwise empty the returned value too.
    /// </summary>
    private string[] Drain()
    {
        var all = _reports.ToArray();
        _reports.Clear();
        return all;
    }

    /// <summary>
    /// Leaves one rewarded and one interstitial ad ready and the report list empty. The order
    /// matters: Initialize throws without a key, and a load asked for before initialisation has
    /// finished is refused. Both loads start together, so one LoadLatency covers both.
    /// </summary>
    private void InitializeAndLoad()
    {
        _ads.SetSdkKey("key");
        _ads.Initialize();
        Step(_ads.Simulation.InitializationLatency);
        _ads.LoadRewardedAd(Rewarded);
        _ads.LoadInterstitial(Interstitial);
        Step(_ads.Simulation.LoadLatency);
        Drain();
    }

    [Fact]
    public void Initialisation_reports_once_after_its_latency_with_the_consent_state()
    {
        Assert.Throws<InvalidOperationException>(() => _ads.Initialize()); // no key yet
        _ads.Simulation.ConsentDialogState = ConsentDialogState.DoesNotApply;
        _ads.SetSdkKey("key");
        _ads.Initialize();
        // A second call while the first is pending must not lead to a second report; the single
        // entry at the end proves it.
        _ads.Initialize();
        Step(_ads.Simulation.InitializationLatency - Frame);
        Assert.False(_ads.IsInitialized);
        Assert.Empty(Drain());
        Step(Frame);
        Assert.True(_ads.IsInitialized);
        // Extra time in which a duplicate report would show up.
        Step(3f);
        Assert.Equal(new[] { "initialized:DoesNotApply" }, Drain());
    }

    [Fact]
    public void Loads_arrive_after_their_latency_and_fail_as_the_settings_and_the_network_say()
    {
        _ads.SetSdkKey("key");
        _ads.LoadRewardedAd(Rewarded); // before initialising
        _runtime.RunFrame(Frame);
        Assert.Equal(new[] { "r.loadFailed:NotInitialized" }, Drain());

        _ads.Initialize();
        Step(1f);
        Drain();
        // The two failures are spent by the two joined rewarded requests, which count as one load,
        // and by the interstitial load after them. That is why the rewarded load made once the
        // network is back succeeds.
        _ads.Simulation.FailingLoads = 2;
        _ads.LoadRewardedAd(Rewarded);
        _ads.LoadRewardedAd(Rewarded); // joins the load under way
        // Stops one frame short of the latency: no report yet and nothing ready. The next single
        // frame must bring the result, which pins the latency to the frame.
        Step(_ads.Simulation.LoadLatency - Frame);
        Assert.Empty(Drain());
        Assert.False(_ads.IsRewardedAdReady(Rewarded));
        Step(Frame);
        Assert.Equal(new[] { "r.loadFailed:LoadFailed" }, Drain());

        _ads.LoadInterstitial(Interstitial);
        Step(1f);
        Assert.Equal(new[] { "i.loadFailed:LoadFailed" }, Drain());

        _runtime.Device.IsNetworkReachable = false;
        _ads.LoadRewardedAd(Rewarded);
        Step(1f);
        Assert.Equal(new[] { "r.loadFailed:NoNetwork" }, Drain());

        _runtime.Device.IsNetworkReachable = true;
        _ads.LoadRewardedAd(Rewarded);
        Step(1f);
        Assert.Equal(new[] { "r.loaded" }, Drain());
        Assert.True(_ads.IsRewardedAdReady(Rewarded));
        Assert.False(_ads.IsInterstitialReady(Rewarded)); // a unit answers for its own format only
        Assert.False(_ads.IsInterstitialReady(Interstitial));
    }

    [Fact]
    public void Fill_off_drops_loaded_ads_and_fill_on_loads_every_asked_unit_at_once()
    {
        InitializeAndLoad();
        Assert.True(_ads.IsRewardedAdReady(Rewarded));
        // Takes effect inside the call: both units stop being ready before another frame runs.
        // Dropping them raises no report, since the next Drain holds just the failed load.
        _ads.SetFill(false);
        Assert.False(_ads.IsRewardedAdReady(Rewarded));
        Assert.False(_ads.IsInterstitialReady(Interstitial));
        _ads.LoadRewardedAd(Rewarded);
        Step(1f);
        Assert.Equal(new[] { "r.loadFailed:NoFill" }, Drain());

        // Both units were asked for earlier, the interstitial in InitializeAndLoad, and the failed
        // request above does not cancel that. They are ready as soon as the call returns, while
        // the loaded reports wait for the next frame.
        _ads.SetFill(true);
        Assert.True(_ads.IsRewardedAdReady(Rewarded));
        Assert.True(_ads.IsInterstitialReady(Interstitial));
        _runtime.RunFrame(Frame);
        Assert.Equal(new[] { "r.loaded", "i.loaded" }, Drain());
    }

    /// <summary>
    /// Rows give the scripted ending, whether the reward is reported before the hidden event, and
    /// the expected reports. The first two differ just in that order, which game code has to cope
    /// with both ways. Close drops the reward, and FailShow gives neither a displayed nor a hidden
    /// report.
    /// </summary>
    [Theory]
    [InlineData(AdEnding.Reward, true, new[] { "r.displayed", "r.reward", "r.hidden" })]
    [InlineData(AdEnding.Reward, false, new[] { "r.displayed", "r.hidden", "r.reward" })]
    [InlineData(AdEnding.Close, true, new[] { "r.displayed", "r.hidden" })]
    [InlineData(AdEnding.FailShow, true, new[] { "r.displayFailed:DisplayFailed" })]
    public void An_unseen_rewarded_video_runs_its_duration_and_ends_as_it_was_told(AdEnding ending, bool rewardFirst, string[] expected)
    {
        InitializeAndLoad();
        _ads.Simulation.NextEnding = ending;
        _ads.Simulation.RewardReportedBeforeHidden = rewardFirst;
        // No presenter is set, so the simulated duration ends the video. The loaded ad is used up
        // at once, in the FailShow row as well.
        _ads.ShowRewardedAd(Rewarded, "continue");
        Assert.Empty(Drain()); // reports never arrive inside the call
        Assert.False(_ads.IsRewardedAdReady(Rewarded)); // used by the show
        // The three steps add up to one frame more than the duration, enough for the ending and
        // its reports to have come through in every row.
        Step(_ads.Simulation.RewardedDuration - Frame);
        Step(Frame);
        Step(Frame);
        Assert.Equal(expected, Drain());
        Assert.Null(_ads.Showing);
        Assert.Equal(AdEnding.Reward, _ads.Simulation.NextEnding); // the scripted ending is used once
    }

    [Fact]
    public void Showing_what_is_not_loaded_or_over_another_ad_fails_to_display()
    {
        InitializeAndLoad();
        _ads.ShowInterstitial(Interstitial);
        _ads.ShowRewardedAd(Rewarded, "continue"); // the interstitial is still up
        _runtime.RunFrame(Frame);
        Assert.Equal(new[] { "r.displayFailed:AlreadyShowing" }, Drain());
        Assert.True(_ads.IsRewardedAdReady(Rewarded)); // a refused show leaves the video loaded
        // One frame has already run since the show, so this reaches past the interstitial's end.
        Step(_ads.Simulation.InterstitialDuration);
        Assert.Equal(new[] { "i.hidden" }, Drain());

        _ads.ShowInterstitial(Interstitial); // nothing loaded since
        _runtime.RunFrame(Frame);
        Assert.Equal(new[] { "i.displayFailed:NotReady" }, Drain());
    }

    /// <summary>
    /// Notes what the service hands over and ends nothing by itself, so a test decides when an ad
    /// closes by calling the AdPresentation it received. The banner's position is not kept.
    /// </summary>
    private sealed class RecordingPresenter : IAdPresenter
    {
        public readonly List<AdPresentation> Presented = new();
        public readonly List<bool> Banner = new();
        public void Present(AdPresentation presentation) => Presented.Add(presentation);
        public void SetBannerVisible(bool visible, BannerPosition position) => Banner.Add(visible);
    }

    [Fact]
    public void A_presenter_ends_the_ad_once_and_closing_early_earns_nothing()
    {
        var presenter = new RecordingPresenter();
        _ads.Presenter = presenter;
        InitializeAndLoad();
        _ads.ShowRewardedAd(Rewarded, "new_skin");
        // No frame has run since the show: the presenter is called inside ShowRewardedAd, unlike
        // the reports, which wait for a frame.
        var shown = Assert.Single(presenter.Presented);
        Assert.Equal("new_skin", shown.Placement);
        Assert.Equal(_ads.Simulation.RewardedDuration, shown.Duration);
        Step(30f); // the presenter decides the end, not the clock
        Assert.Same(shown, _ads.Showing);
        // A click leaves the ad up. CloseEarly is the first ending and settles the result, so the
        // CountdownEnded after it must neither earn the reward nor report a second hidden.
        shown.Click();
        shown.CloseEarly();
        shown.CountdownEnded();
        _runtime.RunFrame(Frame);
        Assert.Equal(new[] { "r.displayed", "r.clicked", "r.hidden" }, Drain());
        Assert.False(shown.RewardEarned);

        // The first show used up the video, so another must be loaded. This time the countdown is
        // the first ending, and the reward is reported before hidden, which is the order the
        // simulation starts with.
        _ads.LoadRewardedAd(Rewarded);
        Step(1f);
        Drain();
        _ads.ShowRewardedAd(Rewarded, "continue");
        presenter.Presented[1].CountdownEnded();
        _runtime.RunFrame(Frame);
        Assert.Equal(new[] { "r.displayed", "r.reward", "r.hidden" }, Drain());
    }

    [Fact]
    public void The_banner_shows_and_hides_only_once_created_for_its_unit()
    {
        var presenter = new RecordingPresenter();
        _ads.Presenter = presenter;
        var changes = new List<bool>();
        _ads.BannerVisibilityChanged += changes.Add;
        // Showing a banner that does not exist yet is not remembered: it stays hidden when it is
        // created below.
        _ads.ShowBanner("banner");
        Assert.False(_ads.IsBannerVisible);
        _ads.CreateBanner("banner", BannerPosition.BottomCenter);
        Assert.False(_ads.IsBannerVisible); // created hidden
        _ads.ShowBanner("other");
        Assert.False(_ads.IsBannerVisible);
        _ads.ShowBanner("banner");
        // Repeating the call changes nothing. Both lists at the end hold one true and one false,
        // so the event and the presenter hear of changes, not of calls, and creating the hidden
        // banner tells neither.
        _ads.ShowBanner("banner");
        Assert.True(_ads.IsBannerVisible);
        _ads.HideBanner("banner");
        Assert.Equal(new[] { true, false }, changes);
        Assert.Equal(new[] { true, false }, presenter.Banner);
    }

    [Fact]
    public void The_consent_flag_outlives_the_runtime_in_the_preference_file()
    {
        var dir = Directory.CreateTempSubdirectory("skidspot-ads-");
        try
        {
            var path = Path.Combine(dir.FullName, "prefs.json");
            // The store is replaced after the constructor took _ads, so the service must use the
            // runtime's current store for the flag to reach this file.
            _runtime.Prefs = PreferenceStore.Open(path);
            Assert.False(_ads.HasUserConsent());
            _ads.SetHasUserConsent(true);
            Assert.True(_ads.HasUserConsent());

            // Opened while the first runtime is still alive: the flag must already be in the file
            // without waiting for that runtime to be disposed.
            using (var next = new GameRuntime())
            {
                next.Prefs = PreferenceStore.Open(path);
                Assert.True(next.Ads.HasUserConsent());
                next.Ads.SetHasUserConsent(false); // withdrawn from the settings
            }
            using (var third = new GameRuntime())
            {
                third.Prefs = PreferenceStore.Open(path);
                Assert.False(third.Ads.HasUserConsent());
                // The default of -1 tells a stored 0 from a missing key: withdrawing consent must
                // write a value, not remove the entry.
                Assert.Equal(0, third.Prefs.GetInt(AdService.UserConsentKey, -1));
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
