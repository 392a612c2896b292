/*
 * Plays levels in the game scene until the car crashes, then checks the fail screen's alpha,
 * buttons, countdown, looping sounds and recorded events as simulated time passes. A test starts
 * with StartLevel, or with StartWithVideo when a rewarded video has to be loaded first, and
 * CrashAndOpen then brings it to a fully faded-in screen. RunCollect advances time and gathers
 * events into Events, so the list is cleared just before an action whose events matter. Waits add
 * up: each one continues from where the previous one stopped, and many are set just short of or
 * just past a change.
 */
using Skidspot.Engine.Ads;
using Skidspot.Engine.Animation;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Screens;
using Skidspot.Game.Tests.Level;

namespace Skidspot.Game.Tests.Screens;

/// <summary>The fail screen in the real game scene: opened by a crash, left by a rewarded continue or a restart.</summary>
public sealed class LoseUITests : PlayFixture
{
    /// <summary>
    /// These shortcuts go through MainMenu.Instance on each use instead of keeping a reference, so
    /// after Restart they reach the menu that is current then.
    /// </summary>
    private LoseUIScript Screen => MainMenu.Instance.m_LoseUI!;
    private UiAnimation Stage => MainMenu.Instance.m_AnimationScript!;
    private CanvasGroup Group => Screen.GetComponent<CanvasGroup>()!;
    /// <summary>
    /// Reads the button's own active flag and ignores the group's alpha, so it can be true while
    /// the screen is faded out.
    /// </summary>
    private bool RestartShown => Screen.m_RestartButton!.Entity.ActiveSelf;

    /// <summary>
    /// The first entry of the given type decides. A type without an entry throws, so a missing
    /// sound cannot pass for a silent one.
    /// </summary>
    private static bool Playing(SoundType _type)
    {
        foreach (var s in AudioManager.Instance.Sounds)
            if (s.m_Type == _type) return s.m_Source!.IsPlaying;
        throw new InvalidOperationException($"no {_type} sound");
    }

    /// <summary>Starts a level and waits on its start overlay until the rewarded video has loaded.</summary>
    private LevelsController StartWithVideo(int _level)
    {
        var levels = StartLevel(_level);
        // Bounded at 720 frames, so a video that does not load fails the assertion below instead
        // of hanging the run.
        for (int i = 0; i < 12 * 60 && !AdsManager.Instance.IsRewardVideoReady; i++) Frame();
        Assert.True(AdsManager.Instance.IsRewardVideoReady);
        // Pending events are gathered before the clear; left in the queue, they would turn up in
        // the next collection as if the test had caused them.
        Collect();
        Events.Clear();
        return levels;
    }

    /// <summary>Crashes into the right border and waits until the screen has faded in.</summary>
    private void CrashAndOpen()
    {
        // A launch value of 1.5 ends in a crash, for which RunUntilLevelEnd returns false; the
        // tests use 0 for a run that wins and returns true.
        Launch(1.5f);
        Assert.False(RunUntilLevelEnd());
        // The wait covers the delay before the screen opens, then its fade, plus 0.1 s of margin.
        // The countdown is therefore already about 0.1 s old when this method returns, which later
        // waits have to allow for.
        RunCollect(MainMenu.FailDelay + LoseUIScript.FadeSeconds + 0.1f);
        Assert.Equal(1f, Group.Alpha);
    }

    /// <summary>
    /// Timeline from the crash: nothing at 0.95 s, opened by 1.05 s, in mid-fade at 1.3 s, fully
    /// shown at 1.6 s, countdown about half gone at 4.1 s and run out by 6.7 s.
    /// </summary>
    [Fact]
    public void Crash_opens_the_screen_a_second_later_and_the_countdown_only_adds_restart()
    {
        var levels = StartLevel(1);
        Launch(1.5f);
        Assert.False(RunUntilLevelEnd());
        Assert.Equal(0f, Group.Alpha);
        Assert.False(Group.BlocksRaycasts);

        RunCollect(0.95f);
        Assert.DoesNotContain("LoseUI:Show", Events);
        Assert.False(Stage.m_SkinParent!.ActiveSelf);
        RunCollect(0.1f);
        // Events recorded before the opening are dropped, so the four that follow must come in
        // exactly this order.
        var opened = Events.SkipWhile(e => e != "LoseUI:Show").ToArray();
        Assert.Equal(new[] { "LoseUI:Show", "Music:0", "Sound:CarBurn", "Sound:PoliceLoop" }, opened.Take(4));
        Assert.True(Stage.m_SkinParent.ActiveSelf);
        Assert.True(Stage.m_LoseContainer!.ActiveSelf);

        // Half a second of fade, then touches are taken and the countdown runs from full.
        RunCollect(0.25f);
        // About 0.3 s into the half-second fade: partly visible, but not yet taking touches.
        Assert.InRange(Group.Alpha, 0.01f, 0.99f);
        Assert.False(Group.BlocksRaycasts);
        Assert.Same(Runtime.Resources.Load<AnimationClip>("Animations/LOSE"), Stage.m_Animator!.CurrentClip);
        RunCollect(0.3f);
        Assert.Equal(1f, Group.Alpha);
        Assert.True(Group.BlocksRaycasts && Group.Interactable);
        Assert.Contains("LoseUI", Screens());
        Assert.False(RestartShown);
        Assert.Equal("5", Screen.m_CountdownLabel!.Text);
        Assert.False(Screen.m_TimeUp!.ActiveSelf);
        Assert.Equal(Runtime.Localization.Get("lose_continue_hint"), Screen.m_ContinueHint!.Text);
        RunCollect(2.5f);
        // About 2.6 s of the five have passed, so the fill is near 2.4 / 5 = 0.48. The label
        // rounds the remaining 2.4 s up to 3, just as it showed 5 with about 4.9 s left.
        Assert.InRange(Screen.m_ContinueTimerImage!.FillAmount, 0.45f, 0.55f);
        Assert.Equal("3", Screen.m_CountdownLabel.Text);
        Assert.False(RestartShown);
        Assert.True(Stage.m_LoseParticle!.ActiveSelf);

        // Run out with no choice made: Restart appears, Continue stays usable, nothing else happens.
        RunCollect(2.6f);
        // Another 2.6 s brings the countdown to about 5.2 s, just past its end.
        Assert.Equal(0f, Screen.m_ContinueTimerImage.FillAmount);
        Assert.True(RestartShown);
        Assert.True(Screen.m_ContinueButton!.IsInteractable());
        // The screen says why Restart appeared and that Continue still works.
        Assert.True(Screen.m_TimeUp!.ActiveSelf);
        Assert.False(Screen.m_CountdownLabel.Entity.ActiveSelf);
        Assert.Equal(Runtime.Localization.Get("lose_still_continue"), Screen.m_ContinueHint!.Text);
        // Three idle seconds show that running out triggers no restart by itself: the level
        // controller is the same object and the wreck sounds still play.
        RunCollect(3f);
        Assert.Same(levels, LevelsController.Instance);
        Assert.Equal(1f, Group.Alpha);
        Assert.True(Playing(SoundType.CarBurn) && Playing(SoundType.PoliceLoop));
        Assert.DoesNotContain("RestartLevel", Events);
    }

    /// <summary>
    /// Level 4 is used because winning its first sub-level leads to a second one. Crashing there
    /// shows that a continue returns to index 1 and does not go back to the start of the level.
    /// </summary>
    [Fact]
    public void Rewarded_continue_replays_the_crashed_sub_level_in_place_and_keeps_the_parked_ones()
    {
        var levels = StartWithVideo(4);
        Launch(0f);
        Assert.True(RunUntilLevelEnd());
        // Gives the game time to move on to the next sub-level before its index is read.
        RunCollect(2.8f);
        Assert.Equal(1, levels.GetSubLevelIndex);
        var firstCar = Stage.GetSkinObject;
        CrashAndOpen();
        // Letting the countdown end first proves that Continue still works afterwards, and leaves
        // Restart shown for the second crash below.
        RunCollect(LoseUIScript.CountdownSeconds + 0.1f); // the countdown runs out first
        Assert.True(RestartShown);
        Events.Clear();

        Screen.m_ContinueButton!.Press();
        Collect();
        Assert.Equal("Sound:MenuTap", Events[0]);
        // The extra 0.2 s is shorter than the fade, so the reward has been reported while the
        // screen is still fading out. RestartLevel is recorded only once the fade is over.
        RunCollect(Runtime.Ads.Simulation.RewardedDuration + 0.2f);
        Assert.Contains("Ad:rewarded:continue:true", Events);
        Assert.DoesNotContain("RestartLevel", Events); // still fading out
        RunCollect(LoseUIScript.FadeSeconds);
        Assert.Contains("RestartLevel", Events);

        // The same controller object means the level was not rebuilt; the index, the finished
        // first step and the stored level number must survive as well.
        Assert.Same(levels, LevelsController.Instance);
        Assert.Equal(1, levels.GetSubLevelIndex);
        Assert.True(levels.GetSteps[0]!.IsComplete);
        Assert.True(levels.GetSteps[1]!.IsInProgress);
        Assert.Equal(4, Runtime.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 1));
        Assert.Equal(GameState.Default, GameController.Instance.CurrentGameState);
        Assert.Equal(0f, Group.Alpha);
        Assert.False(Group.BlocksRaycasts || Group.Interactable);
        Assert.False(Playing(SoundType.CarBurn) || Playing(SoundType.PoliceLoop));
        Assert.Equal(1, AudioManager.Instance.GetBackgroundMusicIndex);
        Assert.DoesNotContain("LoseUI", Screens());

        // The stage is hidden again with a fresh car and no wreck props.
        Assert.False(Stage.m_SkinParent!.ActiveSelf);
        Assert.False(Stage.m_LoseContainer!.ActiveSelf || Stage.m_LoseParticle!.ActiveSelf);
        // The stage gets a new car object, and the old one must be destroyed, not merely hidden.
        Assert.NotSame(firstCar, Stage.GetSkinObject);
        Assert.False(EngineObject.IsAlive(firstCar));

        // A second crash: a fresh countdown, with the Restart button already shown by the first one.
        CrashAndOpen();
        // Continuing does not hide Restart again once a countdown has revealed it, whereas the
        // countdown itself starts over from nearly full.
        Assert.True(RestartShown);
        Assert.True(Screen.IsCountingDown);
        Assert.InRange(Screen.m_ContinueTimerImage!.FillAmount, 0.95f, 1f);
        Assert.True(Playing(SoundType.PoliceLoop));
    }

    /// <summary>
    /// Here the continue comes before the countdown ends, so Restart has not been revealed when the
    /// second crash happens.
    /// </summary>
    [Fact]
    public void Continue_within_the_countdown_then_a_second_crash_shows_restart_only_when_it_ends()
    {
        var levels = StartWithVideo(1);
        // A short video, so the continue lands while the countdown still runs.
        Runtime.Ads.Simulation.RewardedDuration = 1f;
        CrashAndOpen();
        Screen.m_ContinueButton!.Press();
        // One second of video, the half-second fade and 0.3 s of margin come to about 1.8 s, well
        // inside the five-second countdown.
        RunCollect(Runtime.Ads.Simulation.RewardedDuration + LoseUIScript.FadeSeconds + 0.3f);
        Assert.Contains("RestartLevel", Events);
        Assert.False(RestartShown);
        // The old countdown was stopped: it never completes behind the player's back.
        RunCollect(LoseUIScript.CountdownSeconds);
        Assert.False(RestartShown);

        CrashAndOpen();
        Assert.False(RestartShown);
        // CrashAndOpen returns about 0.1 s into the countdown, so this stops near 4.8 s, just
        // before the end; the next 0.5 s crosses it.
        RunCollect(LoseUIScript.CountdownSeconds - 0.3f);
        Assert.False(RestartShown);
        RunCollect(0.5f);
        Assert.True(RestartShown);
        Assert.Same(levels, LevelsController.Instance);
    }

    [Fact]
    public void Continue_without_a_reward_or_without_a_video_changes_nothing()
    {
        // Starts without waiting for a video, so the first press finds none ready.
        StartLevel(1);
        CrashAndOpen();
        // No video loaded yet: the tap sound and nothing else.
        Assert.False(AdsManager.Instance.IsRewardVideoReady);
        Events.Clear();
        Screen.m_ContinueButton!.Press();
        RunCollect(0.1f);
        Assert.Equal(new[] { "Sound:MenuTap" }, Events);

        for (int i = 0; i < 12 * 60 && !AdsManager.Instance.IsRewardVideoReady; i++) Frame();
        // The video is closed early, which reports false to the screen. The setting applies to one
        // video only: the later one ends with true although nothing resets it.
        Runtime.Ads.Simulation.NextEnding = AdEnding.Close;
        Events.Clear();
        Screen.m_ContinueButton.Press();
        RunCollect(Runtime.Ads.Simulation.RewardedDuration + 1f);
        Assert.Contains("Ad:rewarded:continue:false", Events);
        Assert.DoesNotContain("RestartLevel", Events);
        Assert.Equal(1f, Group.Alpha);
        Assert.True(Group.BlocksRaycasts);
        Assert.True(Playing(SoundType.CarBurn) && Playing(SoundType.PoliceLoop));

        // The handler let go: a later video watched for someone else does not restart this screen's level.
        for (int i = 0; i < 12 * 60 && !AdsManager.Instance.IsRewardVideoReady; i++) Frame();
        // The empty handler plays the part of another requester. That video does pay out, so an
        // unchanged alpha and no RestartLevel show that the screen stopped listening after its own
        // failed attempt.
        AdsManager.Instance.Action_RewardPlayer += Ignore;
        AdsManager.Instance.ShowRewardedAd("other");
        RunCollect(Runtime.Ads.Simulation.RewardedDuration + 1f);
        AdsManager.Instance.Action_RewardPlayer -= Ignore;
        Assert.Contains("Ad:rewarded:other:true", Events);
        Assert.DoesNotContain("RestartLevel", Events);
        Assert.Equal(1f, Group.Alpha);
    }

    private static void Ignore(bool _) { }

    /// <summary>
    /// Unlike a continue, Restart swaps the level controller for a new one and goes back to
    /// sub-level 0, while the stored level number stays 4.
    /// </summary>
    [Fact]
    public void Restart_reloads_the_level_at_its_first_sub_level_and_silences_the_wreck()
    {
        var levels = StartLevel(4);
        Launch(0f);
        Assert.True(RunUntilLevelEnd());
        RunCollect(2.8f);
        Assert.Equal(1, levels.GetSubLevelIndex);
        CrashAndOpen();
        Assert.False(RestartShown);
        RunCollect(LoseUIScript.CountdownSeconds + 0.1f);
        Assert.True(Playing(SoundType.CarBurn) && Playing(SoundType.PoliceLoop));
        Events.Clear();

        Screen.m_RestartButton!.Press();
        Frame();
        Collect();
        Assert.Contains("Sound:MenuTap", Events);
        Assert.False(Playing(SoundType.CarBurn) || Playing(SoundType.PoliceLoop));
        Assert.NotSame(levels, LevelsController.Instance);
        Assert.Equal(0, LevelsController.Instance.GetSubLevelIndex);
        Assert.Equal(4, Runtime.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 1));
        Frame();
        // Screen is looked up again here, so this checks the screen that is current after the
        // reload: transparent, and with Restart hidden again.
        Assert.Equal(0f, Screen.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(Screen.m_RestartButton!.Entity.ActiveSelf);
    }
}
