/*
 * Drives the start overlay inside the running game scene and checks what it shows and what its
 * skip button does. Each test starts a level with StartLevel, reads MainMenu.Instance and moves
 * time on with Frame, Run or RunCollect. The rewarded skip tests share one path: wait for a video,
 * press the button, let the simulated video run out, then compare Events and the stored level.
 * WaitForVideo empties Events, so it has to come before the press whose events are checked.
 */
using Skidspot.Engine.Ads;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Tests.Level;

namespace Skidspot.Game.Tests.Menu;

/// <summary>The start overlay of the real game scene: its caption, and skipping the level for a rewarded video.</summary>
public sealed class MainMenuTests : PlayFixture
{
    /// <summary>
    /// Read from the preferences at each use, so it tells what was saved, not what the overlay
    /// displays; 1 when nothing is stored.
    /// </summary>
    private int StoredLevel => Runtime.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 1);

    /// <summary>
    /// Looked up through the current overlay each time, because a scene reload replaces the
    /// instance.
    /// </summary>
    private static Button SkipButton => MainMenu.Instance.m_SkipLevelButton!.GetComponent<Button>()!;

    private void WaitForVideo()
    {
        // Gives up after 720 frames without failing by itself; the assertion after the loop turns
        // a timeout into a failure.
        for (int i = 0; i < 12 * 60 && !AdsManager.Instance.IsRewardVideoReady; i++) Frame();
        Assert.True(AdsManager.Instance.IsRewardVideoReady);
        Collect();
        Events.Clear();
    }

    [Fact]
    public void The_caption_shows_the_stored_level_and_the_finger_sweeps_every_three_seconds()
    {
        StartLevel(12);
        var menu = MainMenu.Instance;
        Assert.Equal(12, menu.GetCurrentLevel);
        Assert.Equal(Runtime.Localization.Get("level", "12"), menu.m_Currentlevel!.Text);
        Assert.Contains("12", menu.m_Currentlevel.Text);

        // Starts a quarter of the interface to the right, reaches the mirrored spot after one sweep and comes back.
        var finger = menu.m_FingerRect!;
        float start = finger.AnchoredPosition.X;
        Assert.True(start > 100f, $"finger starts at {start}");
        Run(MainMenu.FingerSweepSeconds / 2f);
        Assert.InRange(finger.AnchoredPosition.X, -20f, 20f);
        Run(MainMenu.FingerSweepSeconds / 2f);
        // The range is lopsided: the finger may be up to 8 units short of the mirrored spot, but
        // only 1 beyond it.
        Assert.InRange(finger.AnchoredPosition.X, -start - 1f, -start + 8f);
        Run(MainMenu.FingerSweepSeconds);
        Assert.InRange(finger.AnchoredPosition.X, start - 8f, start + 1f);
    }

    [Fact]
    public void Skip_without_a_ready_video_only_plays_the_tap()
    {
        StartLevel(3);
        Assert.False(AdsManager.Instance.IsRewardVideoReady);
        var menu = MainMenu.Instance;

        SkipButton.Press();
        RunCollect(0.5f);

        // The whole list is compared, so an ad or a SkipLevel event would fail here too.
        Assert.Equal(new[] { "Sound:MenuTap" }, Events);
        Assert.False(menu.IsWaitingSkipReward);
        Assert.Equal(3, StoredLevel);
        Assert.Same(menu, MainMenu.Instance);
    }

    [Fact]
    public void A_video_closed_without_reward_keeps_the_level_and_lets_go_of_the_reward_event()
    {
        StartLevel(3);
        var menu = MainMenu.Instance;
        WaitForVideo();
        // Holds for one video only: the later one in this test ends with true without a reset.
        Runtime.Ads.Simulation.NextEnding = AdEnding.Close;

        SkipButton.Press();
        Assert.True(menu.IsWaitingSkipReward);
        RunCollect(Runtime.Ads.Simulation.RewardedDuration + 1f);

        Assert.Equal("Sound:MenuTap", Events[0]);
        Assert.Contains("Ad:rewarded:skip_Level:false", Events);
        Assert.False(menu.IsWaitingSkipReward);
        Assert.Equal(3, StoredLevel);
        Assert.Same(menu, MainMenu.Instance);

        // A later rewarded video watched for someone else skips nothing.
        WaitForVideo();
        // If the menu's handler from the closed video were still attached, the true result of this
        // one would reach it and skip the level.
        AdsManager.Instance.Action_RewardPlayer += Ignore;
        AdsManager.Instance.ShowRewardedAd("other");
        RunCollect(Runtime.Ads.Simulation.RewardedDuration + 1f);
        AdsManager.Instance.Action_RewardPlayer -= Ignore;
        Assert.Contains("Ad:rewarded:other:true", Events);
        Assert.DoesNotContain("SkipLevel", Events);
        Assert.Equal(3, StoredLevel);
        Assert.Same(menu, MainMenu.Instance);
    }

    private static void Ignore(bool _) { }

    [Fact]
    public void A_completed_skip_advances_the_level_by_one_and_reloads_the_scene()
    {
        StartLevel(7);
        var menu = MainMenu.Instance;
        var levels = LevelsController.Instance;
        WaitForVideo();

        SkipButton.Press();
        RunCollect(Runtime.Ads.Simulation.RewardedDuration + 1f);

        Assert.Contains("Ad:rewarded:skip_Level:true", Events);
        Assert.Single(Events, e => e == "SkipLevel");
        Assert.Equal(8, StoredLevel);
        // The scene name is the same before and after, so the reload shows only in the dead
        // overlay and the replaced controller.
        Assert.False(EngineObject.IsAlive(menu));
        Assert.NotSame(levels, LevelsController.Instance);
        Assert.Equal(Constants.Scene_GameScene, Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(8, MainMenu.Instance.GetCurrentLevel);
        Assert.Equal(Runtime.Localization.Get("level", "8"), MainMenu.Instance.m_Currentlevel!.Text);
        // No end screen and no win for a skipped level.
        Assert.DoesNotContain("EndMenu(true)", Events);
        Assert.DoesNotContain("LoseUI:Show", Events);
    }
}
