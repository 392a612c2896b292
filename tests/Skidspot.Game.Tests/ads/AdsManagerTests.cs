/*
 * Drives the advertising manager, its house ad overlay and the ad button disabler through
 * simulated time, and checks what a screen, the sound and the event log get from them. The classes
 * share AdsFixture, and xUnit builds a new one for each case, so clock, settings and subscriptions
 * start afresh. Tests first script the simulated service, then ask for an ad, then step frames and
 * assert. That order matters, because the script has to be in place before the show or load it is
 * meant to affect. Draining the event log empties it, so each check sees only what came since the
 * last drain.
 */
using Skidspot.Engine.Ads;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Tests.Ads;

/// <summary>
/// Most of these tests start from a service that is not yet up, so they step the start-up
/// themselves instead of calling RunUntilReady in a constructor.
/// </summary>
public sealed class AdsManagerStartTests : AdsFixture
{
    /// <summary>
    /// Two waits add up here: up to 5 s until the next network check, then 5 s before the start.
    /// With the network back at 40 s, the service must still be idle at 45 s and must have begun by
    /// 50 s plus one frame.
    /// </summary>
    [Fact]
    public void The_service_starts_five_seconds_after_a_network_is_first_found_and_never_offline()
    {
        Runtime.Device.IsNetworkReachable = false;
        RunTo(40f);
        Assert.False(Manager.IsInitialize);
        Assert.False(Sdk.IsInitializing);
        Assert.False(Manager.IsRewardVideoReady);

        Runtime.Device.IsNetworkReachable = true;
        double found = Now; // seen at the next 5-second check at the latest
        RunTo(found + 5f);
        Assert.False(Sdk.IsInitializing);
        RunTo(found + 10f + Step);
        Assert.True(Sdk.IsInitializing || Sdk.IsInitialized);
        Assert.Equal(AdsAccount.SdkKey, Sdk.SdkKey);
        RunUntilReady();
        Assert.Equal(AdsAccount.RewardedAdUnitId, Manager.RewardedAdUnitId);
        // The whole log is compared, so a second initialisation would fail here as well as a
        // missing one.
        Assert.Equal(new[] { "Ad:initialized:Applies" }, AdEvents());
    }

    /// <summary>
    /// The scene is replaced while the start is still pending, so reaching the ready state shows
    /// that the wait goes on across the load. The manager must be the same instance and live in the
    /// persistent scene.
    /// </summary>
    [Fact]
    public void It_outlives_scene_loads()
    {
        Tick();
        Runtime.Scenes.LoadNow("Empty");
        RunUntilReady();
        Assert.True(AdsManager.Exists);
        Assert.Same(Manager, AdsManager.Instance);
        Assert.Same(Runtime.Scenes.PersistentScene, Manager.Entity.Scene);
    }

    /// <summary>
    /// Only Applies turns the flag on; Undetermined counts as no. The state is set before any
    /// waiting, since it is taken over when the service initialises.
    /// </summary>
    [Theory]
    [InlineData(ConsentDialogState.Applies, true)]
    [InlineData(ConsentDialogState.DoesNotApply, false)]
    [InlineData(ConsentDialogState.Undetermined, false)]
    public void The_consent_state_at_initialisation_sets_IsShowGDPR(ConsentDialogState state, bool expected)
    {
        Sdk.Simulation.ConsentDialogState = state;
        RunUntilReady();
        Assert.True(Manager.IsInitialize);
        Assert.Equal(expected, Manager.IsShowGDPR);
    }

    [Fact]
    public void Failed_loads_are_retried_after_three_seconds_for_interstitials_and_ten_for_videos()
    {
        // Each failing load uses up one of the count, so the two first loads take both and the
        // retries succeed.
        Sdk.Simulation.FailingLoads = 2; // the first interstitial load and the first video load
        while (!Sdk.IsInitialized) Tick();
        double start = Now; // both loads asked for now, both fail a second later
        // The interstitial fails at start + 1, is asked for again at + 4 and arrives at + 5.
        // Checking one frame on either side pins the three-second delay.
        RunTo(start + 1f + 3f + 1f - Step);
        Assert.False(Sdk.IsInterstitialReady(Manager.InterstitialAdUnitId));
        RunTo(start + 1f + 3f + 1f + Step);
        Assert.True(Sdk.IsInterstitialReady(Manager.InterstitialAdUnitId));
        // The video fails at start + 1 too, but is asked for again only at + 11 and arrives at +
        // 12.
        RunTo(start + 1f + 10f + 1f - Step);
        Assert.False(Manager.IsRewardVideoReady);
        RunTo(start + 1f + 10f + 1f + Step);
        Assert.True(Manager.IsRewardVideoReady);

        // Retries go on as long as loads keep failing: ten failed reloads after a video, then one that works.
        Sdk.Simulation.FailingLoads = 10;
        // The interstitial is loaded and stays unused, so all ten failures fall on the video's
        // reloads.
        ShowRewarded("continue");
        while (Outcomes.Count == 0) Tick();
        // One failed round is 1 s of loading and 10 s of waiting, so ten take 110 s. Half a second
        // earlier the tenth failure, at 100 s, is past and the eleventh load has not begun.
        RunFor(10 * (1f + 10f) - 0.5f);
        Assert.False(Manager.IsRewardVideoReady);
        Assert.Equal(0, Sdk.Simulation.FailingLoads);
        RunFor(2f); // the eleventh load starts ten seconds after the tenth failure and takes one
        Assert.True(Manager.IsRewardVideoReady);
    }

    /// <summary>
    /// ShowBanner and SetBannerState only change a wish; the service acts on it at the next tick. A
    /// wish made at + 1 s shows at + 10 s, and one withdrawn just after that holds until + 20 s.
    /// </summary>
    [Fact]
    public void The_banner_follows_its_flag_at_the_ten_second_tick_only()
    {
        while (!Sdk.IsInitialized) Tick();
        double tick = Now; // the first tick runs at initialisation
        Assert.True(Sdk.IsBannerCreated);
        Assert.False(Sdk.IsBannerVisible);
        RunTo(tick + 1f);
        Manager.ShowBanner();
        RunTo(tick + 10f - Step);
        Assert.False(Sdk.IsBannerVisible);
        RunTo(tick + 10f + Step);
        Assert.True(Sdk.IsBannerVisible);
        // Taken while the banner is shown, so the same entity can be checked again once it is
        // hidden.
        var banner = ((HouseAdPresenter)Sdk.Presenter!).GetBanner!;
        Assert.True(banner.ActiveInHierarchy);

        Manager.SetBannerState = false;
        RunTo(tick + 20f - Step);
        Assert.True(Sdk.IsBannerVisible);
        RunTo(tick + 20f + Step);
        Assert.False(Sdk.IsBannerVisible);
        Assert.False(banner.ActiveInHierarchy);
        Assert.Equal(new[] { "Ad:initialized:Applies", "Ad:banner:shown", "Ad:banner:hidden" }, AdEvents());
    }
}

public sealed class RewardedVideoTests : AdsFixture
{
    /// <summary>
    /// Clearing the log drops the initialisation event, so the tests below can compare the complete
    /// list of ad events.
    /// </summary>
    public RewardedVideoTests()
    {
        RunUntilReady();
        GameEvents.Clear();
    }

    [Fact]
    public void Watched_to_the_end_the_screen_gets_true_once_with_the_sound_off_meanwhile()
    {
        Assert.Equal(AudioManager.OnDb, MasterDb);
        ShowRewarded("continue");
        // No frame has run yet: the sound goes off within the call itself, not when the overlay
        // appears.
        Assert.Equal(AudioManager.OffDb, MasterDb);
        Tick();
        var overlay = Assert.IsType<HouseAdOverlay>(Overlay);
        Assert.Equal(HouseAdOverlay.OverlayName, overlay.Name);
        var screens = new List<string>();
        ScreenMarker.VisibleScreens(screens);
        Assert.Contains("AdOverlay", screens);

        RunFor(Sdk.Simulation.RewardedDuration + 2 * Step); // the reward and the hidden report both arrive
        Assert.Equal(new[] { true }, Outcomes);
        Assert.Null(Overlay);
        Assert.Equal(AudioManager.OnDb, MasterDb);
        Assert.True(Manager.GetLastRewardTime > 0f);
        Assert.False(Manager.GetIsRewardPending);
        Assert.Equal(new[] { "Ad:rewarded:continue:true" }, AdEvents());
        // A load takes one second, so the next video is ready by now if the reload began when this
        // one ended.
        RunFor(1f + Step);
        Assert.True(Manager.IsRewardVideoReady); // loaded again after use
    }

    public enum Ending
    {
        /// <summary>
        /// The player presses the overlay's close button partway through.
        /// </summary>
        CloseButton,
        /// <summary>
        /// The simulation closes the video itself, without a press.
        /// </summary>
        ScriptedClose,
        /// <summary>
        /// The hidden report comes ahead of the reward. The screen has its false by then, yet the
        /// late reward still moves the last reward time.
        /// </summary>
        HiddenBeforeReward,
        /// <summary>
        /// The show is accepted but fails, so no video plays.
        /// </summary>
        FailShow,
        /// <summary>
        /// The service has no ad to give when the show is asked for.
        /// </summary>
        NothingLoaded,
    }

    /// <summary>
    /// The second value says whether the last reward time moves, which happens only where a reward
    /// is reported at all, even too late to count for the screen.
    /// </summary>
    [Theory]
    [InlineData(Ending.CloseButton, false)]
    [InlineData(Ending.ScriptedClose, false)]
    [InlineData(Ending.HiddenBeforeReward, true)]
    [InlineData(Ending.FailShow, false)]
    [InlineData(Ending.NothingLoaded, false)]
    public void Every_other_end_reports_false_once_and_gives_the_sound_back(Ending ending, bool rewardTimeMoves)
    {
        // The ending has to be set before the show. CloseButton needs no setting, as it is played
        // by hand further down.
        switch (ending)
        {
            case Ending.ScriptedClose: Sdk.Simulation.NextEnding = AdEnding.Close; break;
            case Ending.HiddenBeforeReward: Sdk.Simulation.RewardReportedBeforeHidden = false; break;
            case Ending.FailShow: Sdk.Simulation.NextEnding = AdEnding.FailShow; break;
            case Ending.NothingLoaded: Sdk.SetFill(false); break;
        }
        ShowRewarded("skip_Level");
        Tick();
        if (ending == Ending.CloseButton)
        {
            RunFor(2f);
            Assert.Equal(AudioManager.OffDb, MasterDb);
            Overlay!.CloseButtonClick();
        }
        // Runs past the full length even for endings that come early, so a late second report
        // would show up as an extra outcome.
        RunFor(Sdk.Simulation.RewardedDuration + 1f);
        Assert.Equal(new[] { false }, Outcomes);
        Assert.Null(Overlay);
        Assert.Equal(AudioManager.OnDb, MasterDb);
        Assert.Equal(rewardTimeMoves, Manager.GetLastRewardTime > 0f);
        Assert.Equal(new[] { "Ad:rewarded:skip_Level:false" }, AdEvents());
    }

    /// <summary>
    /// The scripted failure covers one show only, so the second video plays through without a
    /// reset. A first handler still subscribed would add a third outcome.
    /// </summary>
    [Fact]
    public void A_later_video_after_a_failed_one_works_and_unsubscribed_screens_hear_nothing()
    {
        Sdk.Simulation.NextEnding = AdEnding.FailShow;
        ShowRewarded("chests");
        RunFor(1f + 2 * Step); // reloaded at once after the failure
        Assert.True(Manager.IsRewardVideoReady);
        ShowRewarded("chests_next");
        RunFor(Sdk.Simulation.RewardedDuration + 2 * Step);
        Assert.Equal(new[] { false, true }, Outcomes);
        Assert.Equal(new[] { "Ad:rewarded:chests:false", "Ad:rewarded:chests_next:true" }, AdEvents());
    }
}

public sealed class InterstitialPacingTests : AdsFixture
{
    /// <summary>
    /// Level 5 is the lowest that gets interstitials, so in the other tests the level never stands
    /// in the way.
    /// </summary>
    public InterstitialPacingTests()
    {
        Runtime.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, 5);
        RunUntilReady();
    }

    /// <summary>
    /// The answer is whether a show was started, not whether the ad was seen: a show that fails
    /// later still gives true. Clearing first keeps an earlier show from counting, and the drain
    /// takes away what the call logged.
    /// </summary>
    private bool TryInterstitial()
    {
        GameEvents.Clear();
        Manager.ShowInterstitialVideo();
        return Array.IndexOf(GameEvents.Drain(), "Interstitial") >= 0;
    }

    /// <summary>Shows one and closes it so the close lands on the frame at <paramref name="closeAt"/>.</summary>
    private void ShowAndCloseAt(float closeAt)
    {
        // Far longer than any test runs, so only the close button can end the ad.
        Sdk.Simulation.InterstitialDuration = 1000f;
        Assert.True(TryInterstitial());
        // The click is made one frame early because the close is recorded on the next. For 100 s
        // it comes at 99.9375 s, and the frame of 1/16 s lands on exactly 100, so the times can be
        // compared without tolerance.
        RunTo(closeAt - Step);
        Overlay!.CloseButtonClick();
        Tick();
        Assert.Equal(closeAt, Manager.GetLastInterstitialTime);
        Assert.Equal(AudioManager.OnDb, MasterDb);
    }

    /// <summary>
    /// At 60 s the opening thirty seconds are over and no ad has been closed, which leaves the
    /// level as the only thing that decides.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(12, true)]
    public void None_before_level_five(int level, bool shows)
    {
        Runtime.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, level);
        RunTo(60f);
        Assert.Equal(shows, TryInterstitial());
        Assert.Equal(shows, Overlay is not null);
        Assert.Equal(shows ? AudioManager.OffDb : AudioManager.OnDb, MasterDb);
    }

    /// <summary>
    /// The limit is strict on both counts: at 130 s exactly 30 s have passed since the close at 100
    /// s and nothing shows, while 130.5 s is enough.
    /// </summary>
    [Fact]
    public void None_in_the_first_thirty_seconds_nor_within_thirty_of_the_last_close()
    {
        RunTo(30f);
        Assert.False(TryInterstitial()); // 30 is not more than 30
        RunTo(40f);
        ShowAndCloseAt(100f);
        RunTo(130f);
        Assert.False(TryInterstitial());
        RunTo(130.5f);
        Assert.True(TryInterstitial());
    }

    /// <summary>
    /// The interstitial closed at 50 s is long past by 230 s, so only the reward at 200 s can block
    /// that try.
    /// </summary>
    [Fact]
    public void A_reward_blocks_interstitials_for_thirty_seconds()
    {
        RunTo(40f);
        // Must come before the presenter is removed, as it closes the ad through the overlay.
        ShowAndCloseAt(50f);
        Sdk.Presenter = null; // an unseen video ends exactly after its duration
        Sdk.Simulation.RewardedDuration = 50f;
        RunTo(150f);
        ShowRewarded("victory_x");
        RunTo(200f);
        Assert.Equal(new[] { true }, Outcomes);
        Assert.Equal(200f, Manager.GetLastRewardTime);
        RunTo(230f);
        Assert.False(TryInterstitial());
        RunTo(230.5f);
        Assert.True(TryInterstitial());
    }

    [Fact]
    public void Nothing_shows_without_a_loaded_interstitial_and_a_failed_show_gives_the_sound_back()
    {
        // Past the opening thirty seconds, so the missing fill alone explains the refusal.
        RunTo(60f);
        Sdk.SetFill(false);
        Assert.False(TryInterstitial());
        Sdk.SetFill(true);
        Sdk.Simulation.NextEnding = AdEnding.FailShow;
        Assert.True(TryInterstitial());
        Assert.Equal(AudioManager.OffDb, MasterDb);
        // The failure arrives a frame after the show, so the mute lasts until then and the
        // failed-show event is still in the log after TryInterstitial has drained it.
        Tick();
        Assert.Equal(AudioManager.OnDb, MasterDb);
        Assert.Equal(0f, Manager.GetLastInterstitialTime); // nothing was seen, so pacing does not move
        Assert.Contains("Ad:interstitial:failed-show", GameEvents.Drain());
        RunFor(1f + Step);
        Assert.True(TryInterstitial()); // loaded again at once
    }
}

public sealed class HouseAdOverlayTests : AdsFixture
{
    public HouseAdOverlayTests() => RunUntilReady();

    [Fact]
    public void The_overlay_covers_the_screen_counts_down_and_its_close_button_is_reachable_by_path()
    {
        ShowRewarded("bonus_percent");
        Tick();
        var overlay = Overlay!;
        // A corner and the centre of the 540 by 960 screen stand for full cover.
        Assert.True(UiRaycaster.IsPointerOverUi(new System.Numerics.Vector2(5, 5)));
        Assert.True(UiRaycaster.IsPointerOverUi(new System.Numerics.Vector2(270, 480)));
        var matches = new List<RectTransform>();
        UiRaycaster.FindByPathSuffix("AdOverlay/CloseButton", matches);
        Assert.Single(matches);
        Assert.Equal("5", overlay.m_CountdownLabel!.Text);
        RunFor(2f);
        Assert.Equal("3", overlay.m_CountdownLabel.Text);
        // The fill shows the share that is left: about 3 of 5 seconds, or 0.6.
        Assert.InRange(overlay.m_CountdownFill!.FillAmount, 0.55f, 0.65f);
        Assert.Empty(Outcomes);
        RunFor(3f + Step);
        Assert.Equal(new[] { true }, Outcomes);
        Assert.False(UiRaycaster.IsPointerOverUi(new System.Numerics.Vector2(270, 480)));
    }

    [Fact]
    public void The_close_button_tapped_through_the_interface_ends_the_video_without_reward()
    {
        ShowRewarded("coins_plus");
        RunFor(1f);
        var matches = new List<RectTransform>();
        UiRaycaster.FindByPathSuffix("AdOverlay/CloseButton", matches);
        var at = matches[0].ScreenCenter;
        // Press and release each need a frame of their own to be seen as a tap; one more frame
        // passes before the result is checked.
        Runtime.Input.SetPointer(at, left: true);
        Tick();
        Runtime.Input.SetPointer(at, left: false);
        Tick();
        Tick();
        Assert.Equal(new[] { false }, Outcomes);
        Assert.Null(Overlay);
    }
}

public sealed class AdButtonDisablerTests : AdsFixture
{
    [Fact]
    public void Offline_the_button_is_dimmed_and_touches_pass_it_by_and_it_returns_the_next_frame_online()
    {
        var canvas = new Engine.Core.Entity("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var button = new Engine.Core.Entity("SkipLevelButton", canvas.Transform).AddComponent<RectTransform>();
        button.Place(new(0.5f, 0.5f), new(200, 100), System.Numerics.Vector2.Zero);
        button.Entity.AddComponent<Image>();
        int clicks = 0;
        button.Entity.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var group = button.Entity.AddComponent<CanvasGroup>();
        // A value that is neither full nor left alone: reading 1 after one online frame shows that
        // the component sets the alpha itself.
        group.Alpha = 0.2f;
        button.Entity.AddComponent<AdButtonDisabler>();
        Tick();
        Assert.Equal(1f, group.Alpha);
        var centre = button.ScreenCenter;
        Assert.True(UiRaycaster.IsPointerOverUi(centre));

        Runtime.Device.IsNetworkReachable = false;
        Tick();
        Assert.Equal(AdButtonDisabler.OfflineAlpha, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        // The same tap at the same point is made offline and online, so the count of 0 and then 1
        // comes from the disabler, not from a missed button.
        Runtime.Input.SetPointer(centre, left: true);
        Tick();
        Runtime.Input.SetPointer(centre, left: false);
        Tick();
        Assert.Equal(0, clicks);

        Runtime.Device.IsNetworkReachable = true;
        Tick();
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksRaycasts);
        Runtime.Input.SetPointer(centre, left: true);
        Tick();
        Runtime.Input.SetPointer(centre, left: false);
        Tick();
        Assert.Equal(1, clicks);
    }
}
