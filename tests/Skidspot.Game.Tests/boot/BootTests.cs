/*
 * Loads the preload scene and follows PreloadSetUpper.Stage from the splash to loading, with the
 * wait for ads and the consent panel between them where they apply. Each test sets the network or
 * the simulated consent state before StartBoot, because StartBoot already runs a frame.
 * RunUntilGame then steps to the game scene, and the absence of "Boot:Consent" from Events shows
 * that no panel came up.
 */
using Skidspot.Engine.Ads;
using Skidspot.Engine.Core;
using Skidspot.Game.Boot;
using Skidspot.Game.Core;
using Skidspot.Game.Tests.Level;

namespace Skidspot.Game.Tests.Booting;

/// <summary>The boot scene: splash, the wait for the advertising service, consent where it applies, loading.</summary>
public sealed class BootTests : PlayFixture
{
    /// <summary>
    /// Searched for on each access, so no reference is kept across a scene load.
    /// </summary>
    private PreloadSetUpper Boot => Find<PreloadSetUpper>("Boot");

    private string Scene => Runtime.Scenes.ActiveScene.Name;

    private void StartBoot()
    {
        Runtime.Scenes.LoadNow(Constants.Scene_PreloadScene);
        Frame();
        Collect();
    }

    /// <summary>Runs until the game scene is active; returns the seconds it took (at most <paramref name="_limit"/>).</summary>
    private float RunUntilGame(float _limit)
    {
        // Time is counted in steps of a sixtieth, one for each Frame, and not read from a clock.
        // Reaching the limit does not fail here, so callers must assert the scene themselves.
        float t = 0f;
        while (Scene != Constants.Scene_GameScene && t < _limit)
        {
            Frame();
            t += 1f / 60f;
        }
        Collect();
        return t;
    }

    [Fact]
    public void Offline_the_splash_is_followed_at_once_by_loading_and_the_game_a_second_later()
    {
        Runtime.Device.IsNetworkReachable = false;
        StartBoot();
        Assert.Equal("Splash", Boot.Stage);
        Assert.NotEmpty(Runtime.Prefs.GetString(Constants.SkinsData, "")); // the first-run lists come first
        // The two runs bracket the end of the splash: still showing after 1.45 s, gone by 1.55 s.
        RunCollect(1.45f);
        Assert.Equal("Splash", Boot.Stage);
        Assert.False(Boot.m_LoadContainer!.ActiveSelf);
        RunCollect(0.1f);
        Assert.Equal("Loading", Boot.Stage);
        Assert.True(Boot.m_LoadContainer.ActiveSelf);
        float took = RunUntilGame(5f);
        Assert.Equal(Constants.Scene_GameScene, Scene);
        // Counting starts up to 0.1 s after loading began, so the lower bound sits just under a
        // second.
        Assert.InRange(took, 0.95f, 1.3f);
        Assert.DoesNotContain("Boot:Consent", Events);
    }

    [Fact]
    public void Where_consent_applies_the_panel_waits_for_the_accept_box_and_continue_gives_consent()
    {
        Runtime.Ads.Simulation.ConsentDialogState = ConsentDialogState.Applies;
        StartBoot();
        RunCollect(8f);
        Assert.Equal("Consent", Boot.Stage);
        Assert.Equal(Constants.Scene_PreloadScene, Scene);
        Assert.True(Boot.m_GDPRContainer!.ActiveSelf);
        Assert.False(Boot.m_ContinueButton!.Interactable);

        // On, off and on again shows that the button follows the box both ways, and leaves it
        // interactable for the press.
        Boot.m_AcceptToggle!.IsOn = true;
        Assert.True(Boot.m_ContinueButton.Interactable);
        Boot.m_AcceptToggle.IsOn = false;
        Assert.False(Boot.m_ContinueButton.Interactable);
        Boot.m_AcceptToggle.IsOn = true;
        Boot.m_ContinueButton.Press();
        Assert.True(Runtime.Ads.HasUserConsent());
        Assert.False(Boot.m_GDPRContainer.ActiveSelf);
        Assert.True(Boot.m_LoadContainer!.ActiveSelf);
        RunUntilGame(5f);
        Assert.Equal(Constants.Scene_GameScene, Scene);
    }

    [Theory]
    [InlineData(ConsentDialogState.Applies, true)]      // asked before and accepted
    [InlineData(ConsentDialogState.DoesNotApply, false)]
    public void No_panel_for_a_returning_player_or_where_consent_does_not_apply(ConsentDialogState _state, bool _consented)
    {
        Runtime.Ads.Simulation.ConsentDialogState = _state;
        // Consent stored before the boot is what makes a returning player. The other row stores
        // none, so there the state alone keeps the panel away.
        if (_consented) Runtime.Ads.SetHasUserConsent(true);
        StartBoot();
        RunUntilGame(12f);
        Assert.Equal(Constants.Scene_GameScene, Scene);
        Assert.DoesNotContain("Boot:Consent", Events);
    }

    [Fact]
    public void The_consent_decision_comes_within_a_frame_of_the_service_being_ready()
    {
        Runtime.Ads.Simulation.ConsentDialogState = ConsentDialogState.Applies;
        StartBoot();
        var ads = Game.Ads.AdsManager.Instance;
        int frames = 0;
        // The cap of 720 frames, 12 seconds, keeps a service that never gets ready from hanging
        // the test; the assertion after the loop tells the two endings apart.
        while (!ads.IsInitialize && frames < 12 * 60)
        {
            Frame();
            frames++;
        }
        Assert.True(ads.IsInitialize);
        // Readiness is first seen with the stage unchanged, so the boot reacts in a later frame;
        // two are allowed for it.
        Assert.Equal("WaitingForAds", Boot.Stage);
        Frame();
        Frame();
        Assert.Equal("Consent", Boot.Stage);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void The_bar_is_full_at_nine_tenths_of_the_load_and_never_moves_back(float _raw, float _shown)
    {
        Runtime.Device.IsNetworkReachable = false;
        StartBoot();
        // The fill is the raw value over 0.9, capped at 1: 0.45 gives 0.5, and 1 would give 1.11
        // but shows 1.
        Boot.ShowProgress(_raw);
        Assert.Equal(_shown, Boot.m_LoadProgress!.FillAmount, 4);
        Boot.ShowProgress(0.1f);
        // A later 0.1 is worth 0.111, which lifts the bar only in the row that began at 0; the
        // others keep 0.5 or 1.
        Assert.Equal(MathF.Max(_shown, 0.1f / 0.9f), Boot.m_LoadProgress.FillAmount, 4);
    }
}
