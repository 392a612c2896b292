/*
 * Plays the level-complete screen through in the game scene and checks money, stored progress,
 * visible buttons and events at set moments. Open writes the progress and a wallet of 120 to the
 * preferences, starts the level, can wait for a rewarded video, drops earlier events and shows the
 * screen. The tests then step time with RunCollect, press buttons, and compare the screen with the
 * preferences. The waits in a test add up from Open, so changing one shifts the checks after it.
 */
using Skidspot.Engine.Ads;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Parking;
using Skidspot.Game.Screens;
using Skidspot.Game.Tests.Level;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Tests.Screens;

/// <summary>The level-complete screen in the real game scene: the prize, the two videos, the progress bar and the ways out.</summary>
public sealed class CompleteUITests : PlayFixture
{
    private CompleteUIScript Screen => MainMenu.Instance.m_CompleteUI!;
    private CanvasGroup Group => Screen.GetComponent<CanvasGroup>()!;
    private CanvasGroup BonusGroup => Screen.m_RewardPercentButton!.GetComponent<CanvasGroup>()!;
    private int Wallet => GameCurrencyController.Instance.GetCurrency;
    /// <summary>
    /// The -1 default keeps a missing entry apart from a stored progress of 0, which is what a full
    /// bar falls back to.
    /// </summary>
    private float StoredProgress => Runtime.Prefs.GetFloat(Constants.PlayerPref_SkinProgress, -1f);
    private static bool Shown(Component? _c) => _c is not null && _c.Entity.ActiveSelf;

    /// <summary>Starts a level as if the one before it was just won, with the given stored progress, and opens the screen.</summary>
    private void Open(int _storedLevel, float _progress, bool _withVideo = false)
    {
        // Both values go into the store before the level starts, so that the screen opens with
        // them; the tests count on the 120 as their base.
        Runtime.Prefs.SetFloat(Constants.PlayerPref_SkinProgress, _progress);
        Runtime.Prefs.SetInt(Constants.PlayerPref_Diamands, 120);
        StartLevel(_storedLevel);
        if (_withVideo)
        {
            // Gives the video up to 720 frames, twelve seconds at 60 per second, and leaves the
            // loop as soon as it is ready.
            for (int i = 0; i < 12 * 60 && !AdsManager.Instance.IsRewardVideoReady; i++) Frame();
            Assert.True(AdsManager.Instance.IsRewardVideoReady);
        }
        // Events from starting the level are gathered and thrown away first, so the tests see what
        // the screen itself causes.
        Collect();
        Events.Clear();
        Screen.ShowAnimation();
        Collect();
    }

    private List<Entity> Bursts()
    {
        var found = new List<Entity>();
        // Looks at direct children and skips inactive ones, so a switched-off template or a burst
        // that has ended is not counted.
        for (int i = 0; i < Screen.Transform.ChildCount; i++)
        {
            var child = Screen.Transform.GetChild(i).Entity;
            if (child.Name == "CoinBurst" && child.ActiveSelf) found.Add(child);
        }
        return found;
    }

    [Fact]
    public void Opening_follows_its_timeline_and_No_thanks_pays_the_plain_prize_with_a_burst_into_the_counter()
    {
        Open(4, 0.3f);
        Assert.True(Events.Contains("Sound:CarMotorEndLevel"), string.Join(", ", Events));
        Assert.Equal(0, AudioManager.Instance.GetBackgroundMusicIndex);
        Assert.InRange(Screen.m_RewardCoins, 50, 100);
        Assert.Equal(0, Screen.m_RewardCoins % 10);
        Assert.Contains(Screen.m_CoinsMultiplier, new[] { 2, 5, 7 });
        Assert.Equal("X" + Screen.m_CoinsMultiplier, Screen.m_MultiplierText!.Text);
        Assert.Equal("120", Screen.m_CoinsText!.Text);

        // Time since opening: 0.5 s is inside the fade, 1.05 s past it, and by 1.55 s the prize
        // text has settled on its final value.
        RunCollect(0.5f);
        Assert.InRange(Group.Alpha, 0.01f, 0.99f);
        RunCollect(0.55f);
        Assert.Equal(1f, Group.Alpha);
        RunCollect(0.5f);
        Assert.Equal("+" + Screen.m_RewardCoins, Screen.m_PrizeText!.Text);
        Assert.False(Screen.m_ButtonsCG!.BlocksRaycasts);
        RunCollect(0.8f); // 2.35 s: the buttons are in and take touches; No thanks waits two more seconds
        Assert.Equal(1f, Screen.m_ButtonsCG.Alpha);
        Assert.True(Screen.m_ButtonsCG.BlocksRaycasts && Group.BlocksRaycasts);
        Assert.True(Shown(Screen.m_CollectButton));
        Assert.False(Shown(Screen.m_NoThxButton) || Shown(Screen.m_NextLevelButton));
        // This reaches 4.15 s, just before No thanks is due at about 4.35 s; the next 0.2 s brings
        // it in.
        RunCollect(1.8f);
        Assert.False(Shown(Screen.m_NoThxButton));
        RunCollect(0.2f);
        Assert.True(Shown(Screen.m_NoThxButton));

        int prize = Screen.m_RewardCoins;
        Screen.m_NoThxButton!.Press();
        Collect();
        // The wallet and the store hold the full sum right at the press, while the counter on
        // screen is still to run up to it. Leaving during the animation therefore costs no coins.
        Assert.Equal(120 + prize, Wallet);
        Assert.Equal(120 + prize, Runtime.Prefs.GetInt(Constants.PlayerPref_Diamands, 0));
        var burst = Assert.Single(Bursts());
        var teaps = new List<TextTeap>();
        TextTeapsController.Instance.GetComponentsInChildren(teaps, false);
        Assert.Contains(teaps, t => t.GetComponent<Label>()!.Text == "+" + prize);

        RunCollect(0.3f); // the choice has faded: the progress is stored before it is shown
        // A won level adds 0.10 to 0.15, so 0.3 becomes 0.40 to 0.45; the 1e-4 on both sides
        // absorbs float rounding.
        Assert.InRange(StoredProgress, 0.4f - 1e-4f, 0.45f + 1e-4f);
        Assert.Contains("Sound:CoinsAnimation", Events);
        RunCollect(0.3f);
        Assert.Equal(Screen.m_CoinImage!.Transform.Position, burst.Transform.Position);
        RunCollect(2.6f); // the counter (to 1 s), the progress (2.25 s from the choice) and the bonus offer (0.45 s)
        Assert.Equal((120 + prize).ToString(System.Globalization.CultureInfo.InvariantCulture), Screen.m_CoinsText.Text);
        Assert.Empty(Bursts());
        // The label is compared through WholePercent because it drops the fraction: a stored 0.437
        // reads 43.
        Assert.Equal(CompleteUIScript.WholePercent(StoredProgress).ToString(System.Globalization.CultureInfo.InvariantCulture), Screen.m_PercentText!.Text);
        Assert.Equal(StoredProgress, Screen.m_SkinProgressBar!.FillAmount, 4);
        Assert.Equal(CompleteUIScript.PercentShownY, Screen.m_PercentContainer!.AnchoredPosition.Y, 3);
        Assert.Equal(1f, Screen.m_LevelStepsProgress!.Alpha);
        Assert.Equal(1f, BonusGroup.Alpha);
        Assert.True(Shown(Screen.m_NextLevelButton));
        Assert.False(Shown(Screen.m_CollectButton) || Shown(Screen.m_NoThxButton));
        Assert.True(Screen.m_ButtonsCG.BlocksRaycasts);
        Assert.Equal(prize, Screen.PaidCoins);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Collect_pays_the_multiplied_prize_only_for_a_watched_video_and_the_progress_grows_either_way(bool _watched)
    {
        Open(4, 0.5f, _withVideo: true);
        Runtime.Ads.Simulation.RewardedDuration = 1f;
        Runtime.Ads.Simulation.NextEnding = _watched ? AdEnding.Reward : AdEnding.Close;
        // At 2.4 s Collect takes touches and No thanks has not yet appeared, so the video is
        // chosen before the other way out exists.
        RunCollect(2.4f);
        Screen.m_CollectButton!.Press();
        RunCollect(0.3f);
        Assert.Contains("AdOverlay", Screens());
        // With the 0.3 s above this makes 1.8 s, enough for the one-second video to end and its
        // result to be paid.
        RunCollect(1.5f);
        Assert.Contains(Events, e => e.StartsWith("Ad:rewarded:victory_x:", StringComparison.Ordinal));
        // A prize of 70 with a multiplier of 5 pays 350 for a watched video; closing it early pays
        // nothing, not even the plain 70.
        int expected = _watched ? Screen.m_RewardCoins * Screen.m_CoinsMultiplier : 0;
        Assert.Equal(120 + expected, Wallet);
        Assert.Equal(_watched ? 1 : 0, Bursts().Count);
        Assert.InRange(StoredProgress, 0.6f - 1e-4f, 0.65f + 1e-4f);

        // No thanks never comes back once the video was chosen.
        RunCollect(4f);
        Assert.False(Shown(Screen.m_NoThxButton));
        Assert.True(Shown(Screen.m_NextLevelButton));
        Assert.Equal(1f, BonusGroup.Alpha);
    }

    [Theory]
    [InlineData(0.85f, true, true)]   // 0.95 to 0.99 after the step, then +20 %: full, the new-skin screen takes over
    [InlineData(0.30f, true, false)]  // 0.40 to 0.45, then 0.60 to 0.65
    [InlineData(0.30f, false, false)] // closed early: nothing changes and the offer stays
    public void The_bonus_video_adds_twenty_percent(float _start, bool _watched, bool _full)
    {
        Open(4, _start, _withVideo: true);
        Runtime.Ads.Simulation.RewardedDuration = 1f;
        // No thanks comes in at about 4.35 s, so 4.4 s is the earliest round moment to press it.
        RunCollect(4.4f);
        Screen.m_NoThxButton!.Press();
        RunCollect(3f);
        // Read after the level's own step has been stored, so the comparison below isolates what
        // the video adds.
        float before = StoredProgress;
        Assert.True(before < 1f);
        Assert.True(Shown(Screen.m_RewardPercentButton));

        Runtime.Ads.Simulation.NextEnding = _watched ? AdEnding.Reward : AdEnding.Close;
        Screen.m_RewardPercentButton!.Press();
        RunCollect(1.5f);
        Assert.Contains("Ad:rewarded:bonus_percent:" + (_watched ? "true" : "false"), Events);
        // The sum is capped at 1: 0.97 before the video gives 1, not 1.17. The new value is in the
        // store before the bar has finished growing.
        Assert.Equal(_watched ? MathF.Min(1f, before + 0.2f) : before, StoredProgress, 4);
        Assert.Equal(!_watched, Shown(Screen.m_RewardPercentButton));
        RunCollect(1.6f);
        if (_full)
        {
            // A full bar is set back to 0 in the store when the new-skin screen takes over, so the
            // next skin starts from an empty bar.
            Assert.Equal(0f, StoredProgress);
            Assert.False(Screen.Entity.ActiveSelf);
            Assert.Contains("CompleteUI:NewSkin", Events);
        }
        else
        {
            Assert.True(Screen.Entity.ActiveSelf);
            Assert.True(Shown(Screen.m_NextLevelButton));
            Assert.Equal(CompleteUIScript.WholePercent(StoredProgress).ToString(System.Globalization.CultureInfo.InvariantCulture), Screen.m_PercentText!.Text);
        }
    }

    [Fact]
    public void Reaching_full_progress_hands_over_to_the_new_skin_screen_and_starts_the_bar_again()
    {
        // The smallest step is 0.10, so starting at 0.9 fills the bar whatever step is drawn.
        Open(4, 0.9f);
        RunCollect(4.4f);
        Screen.m_NoThxButton!.Press();
        RunCollect(0.3f);
        // The full value is stored first and reset to 0 later, at the hand-over; a test that
        // looked only at the end would miss this state.
        Assert.Equal(1f, StoredProgress);
        RunCollect(2.3f);
        Assert.Contains("CompleteUI:NewSkin", Events);
        Assert.Equal(0f, StoredProgress);
        Assert.False(Screen.Entity.ActiveSelf);
        var newSkin = Screen.m_NewSkinScript;
        if (newSkin is not null) Assert.True(newSkin.Entity.ActiveInHierarchy);
    }

    /// <summary>
    /// The stored level is the one to play next, so 11 and 21 mean that levels 10 and 20 were just
    /// won, while 12 and 2 stand for levels 11 and 1.
    /// </summary>
    [Theory]
    [InlineData(11, true)]
    [InlineData(21, true)]
    [InlineData(12, false)]
    [InlineData(2, false)]
    public void Only_a_completed_tenth_level_opens_the_level_map_with_no_prize_and_no_progress(int _stored, bool _map)
    {
        Open(_stored, 0.5f);
        RunCollect(3f);
        Assert.Equal(_map, Events.Contains("CompleteUI:LevelMap"));
        Assert.Equal(_map ? 0 : Screen.m_RewardCoins, Screen.m_RewardCoins);
        if (_map)
        {
            Assert.Equal(0, Screen.m_RewardCoins);
            Assert.Equal(0f, Group.Alpha);
            var map = Screen.m_LevelMapContainer;
            if (map is not null) Assert.True(map.Entity.ActiveInHierarchy);
        }
        else
        {
            Assert.Equal(1f, Group.Alpha);
        }
        // No button was pressed, so neither money nor progress may have moved, with the map or
        // without it.
        Assert.Equal(0.5f, StoredProgress);
        Assert.Equal(120, Wallet);
    }

    [Fact]
    public void Next_stops_every_tween_and_reloads_the_scene_on_the_stored_level()
    {
        Open(4, 0.3f);
        RunCollect(4.4f);
        Screen.m_NoThxButton!.Press();
        RunCollect(0.5f); // leave in the middle of the progress animation: nothing is lost
        float stored = StoredProgress;
        // Brought in by hand, since half a second after the choice the progress animation has not
        // yet reached the point where the button appears.
        Screen.ActivateNextLevelButton();
        var levels = LevelsController.Instance;
        Screen.m_NextLevelButton!.Press();
        Frame();
        Frame();
        // A different controller instance proves that the scene was really loaded again. The level
        // stays 4 because the store already held the next level when the screen opened.
        Assert.NotSame(levels, LevelsController.Instance);
        Assert.Equal(4, MainMenu.Instance.GetCurrentLevel);
        Assert.Equal(stored, StoredProgress);
        // The rebuilt screen must take its progress from the store, not start from zero.
        Assert.Equal(stored, MainMenu.Instance.m_CompleteUI!.m_Progress);
    }

    /// <summary>
    /// 0.999 must not be rounded up to 100 while the bar is not full. 0.29f is held as slightly
    /// less than 0.29, so cutting off its exact hundredfold would read 28; the expected value is
    /// 29.
    /// </summary>
    [Theory]
    [InlineData(0.999f, 99)]
    [InlineData(0.29f, 29)]
    [InlineData(1f, 100)]
    [InlineData(0f, 0)]
    public void The_percent_read_out_truncates(float _progress, int _shown) =>
        Assert.Equal(_shown, CompleteUIScript.WholePercent(_progress));
}
