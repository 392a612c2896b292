/*
 * Plays the chest room through its buttons in the running game scene and reads the outcome from
 * the event log, the wallet, the stored trails and the visible parts. A test opens the room, opens
 * one chest free and further ones by video, then lets the room close, which is what ends the
 * level. Collect and RunCollect bring logged events into Events, so an event can be checked only
 * after one of them. Many checks come in pairs just before and just after a delay, so changing a
 * run time in one step shifts the later ones.
 */
using System.Globalization;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Parking;
using Skidspot.Game.Screens;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Tests.Screens;

/// <summary>The chest room in the game scene: its timeline, the free and the video chests, the trail, and the way out to the complete screen.</summary>
public sealed class ChestUITests : ChestRoomFixture
{
    private static string Text(int _value) => _value.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void The_free_chest_pays_coins_at_once_shows_them_later_and_Continue_ends_the_level_as_won()
    {
        // Stored before the scene starts, so that the trail on offer is chosen with only Trail_1
        // owned.
        OwnTrails("Trail_1");
        OpenRoom(_coins: 100);
        string trailsBefore = StoredTrails;
        Assert.Contains("Chest:Show", Events);
        RunCollect(0.5f);
        Assert.Contains("ChestUI", Screens());
        Assert.Equal("100", Room.m_CoinsText!.Text);
        Assert.NotNull(Room.m_RewardTrail);
        Assert.Same(Room.m_RewardTrail!.m_SkinSprite, Room.m_RewardPreview!.Sprite);
        Assert.False(SkinsModel.Load(Constants.TrailsData).Find(Room.m_RewardTrail.m_SkinId)!.IsOpen);

        // Continue shows 3.5 s after the room opened, not before.
        RunCollect(2.9f);
        // 0.5 + 2.9 = 3.4 s have run, just short of the delay; the next 0.2 s carry it past.
        Assert.False(Shown(Room.m_CloseButton));
        RunCollect(0.2f);
        Assert.True(Shown(Room.m_CloseButton));

        Chest(1).m_OpenButton!.Press();
        Collect();
        var opening = Assert.Single(Openings());
        // Chest indexes count from 0 but the event counts from 1, so Chest(1) logs as 2.
        Assert.StartsWith("Chest:Open:2:", opening);
        int coins = int.Parse(Prize(opening), CultureInfo.InvariantCulture);
        Assert.InRange(coins, 150, 300);
        Assert.Equal(0, coins % 10);
        Assert.Contains("Sound:MenuTap", Events);
        // The wallet and the stored balance change on the press itself; the label and the counter
        // only catch up later, so leaving early loses no coins.
        Assert.Equal(100 + coins, Wallet);
        Assert.Equal(100 + coins, Runtime.Prefs.GetInt(Constants.PlayerPref_Diamands, 0));
        Assert.Equal(coins, Room.PaidCoins);
        // The attempt index counts down the chests still shut: three at first, two after this
        // opening.
        Assert.Equal(2, Room.GetAttemptIndex);
        // Only the first chest opened is free: the others now want a video.
        foreach (int other in new[] { 0, 2 })
        {
            Assert.False(Shown(Chest(other).m_OpenButton));
            Assert.True(Shown(Chest(other).m_RewardOpenButton));
        }
        Assert.False(Shown(Chest(1).m_OpenButton) || Shown(Chest(1).m_RewardOpenButton));

        // The label waits 1.5 s; the counter has scrambled to the balance by then.
        RunCollect(1.4f);
        Assert.False(Shown(Chest(1).m_CoinsText));
        Assert.Contains("Sound:CoinsAnimation", Events);
        Assert.Equal(Text(100 + coins), Room.m_CoinsText.Text);
        RunCollect(0.2f);
        Assert.True(Shown(Chest(1).m_CoinsText));
        Assert.Equal("+" + Text(coins), Chest(1).m_CoinsText!.Text);
        Assert.Same(Room.m_CoinSprite, Chest(1).m_RewardIcon!.Sprite);
        Assert.True(Shown(Chest(1).m_RewardIcon));
        Assert.Equal(trailsBefore, StoredTrails);

        Room.m_CloseButton!.Press();
        Collect();
        Assert.Contains("Chest:Close", Events);
        // The press only starts the closing; the level ends when the closing is over, within the
        // next 0.6 s.
        Assert.DoesNotContain("GameEnd(true)", Events);
        RunCollect(0.6f);
        Assert.Contains("GameEnd(true)", Events);
        Assert.False(Room.Entity.ActiveSelf);
        Assert.DoesNotContain("ChestUI", Screens());
        // The complete screen follows two seconds after the level's end, as after any won level.
        RunCollect(1.8f);
        Assert.DoesNotContain("CompleteUI", Screens());
        RunCollect(0.4f);
        Assert.Contains("CompleteUI", Screens());
        Assert.Equal(trailsBefore, StoredTrails);
        // The room was opened with 9 already stored, and closing it must not move the player on a
        // second time.
        Assert.Equal(9, Runtime.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 0));
        Assert.Single(Events, "GameEnd(true)");
    }

    [Fact]
    public void Three_chests_give_the_trail_once_keep_an_unlock_made_elsewhere_and_close_three_seconds_after_the_last()
    {
        OwnTrails("Trail_1");
        Runtime.Prefs.SetString(Constants.PlayerPref_CurrentTrail, "Trail_1");
        OpenRoom(_withVideo: true, _coins: 0);
        // The trail on offer is locked, so it cannot be Trail_1. The other trail is picked to
        // differ from it: Trail_3 if the prize is Trail_2, otherwise Trail_2.
        string prize = Room.m_RewardTrail!.m_SkinId;
        // Another screen unlocks a trail while the room is open: the room's grant must not undo it.
        string other = prize == "Trail_2" ? "Trail_3" : "Trail_2";
        SkinsModel.Unlock(Constants.TrailsData, other);

        Chest(2).m_OpenButton!.Press();
        RunCollect(2.5f);
        OpenWithVideo(0);
        Assert.Contains("Ad:rewarded:chests:true", Events);
        Assert.Equal(1, Room.GetAttemptIndex);

        // OpenWithVideo is not used for the last chest, as its fixed 1.6 s would eat into the
        // three-second wait measured below. Stepping frame by frame stops right at the third
        // opening; if that never comes, the loop gives up after 180 frames and the count check
        // fails.
        WaitForVideo();
        Chest(1).m_RewardOpenButton!.Press();
        Collect();
        int waited = 0;
        while (Openings().Count < 3 && waited++ < 3 * 60) { Frame(); Collect(); }
        Assert.Contains("Ad:rewarded:chests_next:true", Events);
        // Already logged with the last opening, although the level ends only after the wait and
        // the closing clip.
        Assert.Contains("Chest:Close", Events);

        var openings = Openings();
        Assert.Equal(3, openings.Count);
        Assert.StartsWith("Chest:Open:3:", openings[0]);
        Assert.True(int.TryParse(Prize(openings[0]), out _), "the first chest opened always holds coins");
        Assert.Single(openings, o => Prize(o) == prize);
        // Only coin prizes parse as numbers, so the trail is left out of the sum. The wallet began
        // at 0 and must equal the sum exactly.
        int paid = 0;
        foreach (var o in openings)
            if (int.TryParse(Prize(o), out int c)) { Assert.InRange(c, 150, 300); paid += c; }
        Assert.Equal(paid, Wallet);

        var record = SkinsModel.Load(Constants.TrailsData);
        Assert.True(record.Find(prize)!.IsOpen);
        Assert.True(record.Find(other)!.IsOpen);
        Assert.True(record.Find("Trail_1")!.IsOpen);
        // Trail_1, the one unlocked from elsewhere and the prize make three. A grant that saved a
        // copy of the record taken when the room opened would lose the second.
        Assert.Equal(3, record.SkinsList.Count(t => t.IsOpen));
        Assert.Equal(prize, Runtime.Prefs.GetString(Constants.PlayerPref_CurrentTrail, ""));
        Assert.Contains("Sound:NewSkin", Events);
        Assert.True(Room.m_IsBestPrizeGetted);
        Assert.True(Room.m_PrizeWonMark!.ActiveInHierarchy);

        // The room lingers three seconds on the last prize, then plays its closing clip.
        RunCollect(2.9f);
        Assert.DoesNotContain("GameEnd(true)", Events);
        Assert.True(Room.Entity.ActiveSelf);
        // 2.9 + 0.7 = 3.6 s covers the three-second wait and the closing clip, which takes less
        // than 0.6 s.
        RunCollect(0.7f);
        Assert.Contains("GameEnd(true)", Events);
        Assert.False(Room.Entity.ActiveSelf);
    }

    [Fact]
    public void A_video_closed_early_leaves_the_chest_shut_and_it_may_be_tried_again()
    {
        OpenRoom(_withVideo: true);
        Chest(0).m_OpenButton!.Press();
        RunCollect(2f);

        // The video ends without a reward, so the room has to release its lock on video chests and
        // leave the count of shut chests at 2.
        OpenWithVideo(1, _watched: false);
        Assert.Contains("Ad:rewarded:chests:false", Events);
        Assert.False(Chest(1).IsChestOpened);
        Assert.True(Shown(Chest(1).m_RewardOpenButton));
        Assert.True(Room.IsCanRewardOpen);
        Assert.Equal(2, Room.GetAttemptIndex);
        Assert.Single(Openings());

        // The second chest opened is still the "chests" placement.
        OpenWithVideo(1);
        // The placement goes by chests opened, not by videos shown; the failed try did not count,
        // so this is not yet "chests_next".
        Assert.Contains("Ad:rewarded:chests:true", Events);
        Assert.True(Chest(1).IsChestOpened);
        Assert.False(Shown(Chest(1).m_RewardOpenButton));
        Assert.Equal(2, Openings().Count);
    }

    [Fact]
    public void A_press_on_a_second_video_chest_while_a_video_is_pending_is_ignored_without_a_sound()
    {
        OpenRoom(_withVideo: true);
        Chest(0).m_OpenButton!.Press();
        RunCollect(2f);
        WaitForVideo();
        Events.Clear();

        Chest(1).m_RewardOpenButton!.Press();
        Collect();
        // Two flags work together here: the room's flag blocks video presses on the other chests,
        // while the chest's own flag marks which one awaits the reward.
        Assert.False(Room.IsCanRewardOpen);
        Assert.True(Chest(1).IsWaitingForVideo);
        // Counted after the first press, so that its own tap does not hide one from the second.
        int taps = Events.Count(e => e == "Sound:MenuTap");
        Chest(2).m_RewardOpenButton!.Press();
        Collect();
        Assert.Equal(taps, Events.Count(e => e == "Sound:MenuTap"));
        Assert.False(Chest(2).IsWaitingForVideo);

        RunCollect(1.6f);
        // A single advertisement result shows that the second press was dropped, not queued for
        // later.
        Assert.Single(Events, e => e.StartsWith("Ad:rewarded:", StringComparison.Ordinal));
        Assert.True(Chest(1).IsChestOpened);
        Assert.False(Chest(2).IsChestOpened);
        Assert.True(Room.IsCanRewardOpen);
    }

    [Fact]
    public void With_no_video_to_show_a_video_chest_only_taps()
    {
        // Set before the room opens so that no video loads. The helpers that wait for a video
        // cannot be used here, since they would fail their own check.
        Runtime.Ads.Simulation.HasFill = false;
        OpenRoom();
        Chest(0).m_OpenButton!.Press();
        RunCollect(2f);
        Events.Clear();

        Chest(1).m_RewardOpenButton!.Press();
        RunCollect(1.5f);
        Assert.Contains("Sound:MenuTap", Events);
        Assert.DoesNotContain(Events, e => e.StartsWith("Ad:rewarded:", StringComparison.Ordinal));
        Assert.DoesNotContain("AdOverlay", Screens());
        // The lock must not be taken when no video starts, or no reward would come to release it
        // and the video chests would stay blocked.
        Assert.True(Room.IsCanRewardOpen);
        Assert.False(Chest(1).IsChestOpened);
    }

    [Fact]
    public void With_every_trail_owned_another_owned_trail_is_offered_and_winning_it_equips_it()
    {
        OwnTrails(Enumerable.Range(1, 9).Select(n => "Trail_" + Text(n)).ToArray());
        Runtime.Prefs.SetString(Constants.PlayerPref_CurrentTrail, "Trail_4");
        OpenRoom(_withVideo: true);
        string before = StoredTrails;
        string prize = Room.m_RewardTrail!.m_SkinId;
        Assert.NotEqual("Trail_4", prize);

        Chest(0).m_OpenButton!.Press();
        RunCollect(2f);
        OpenWithVideo(1);
        // The trail is in the second or the third chest, depending on the draw, so the third is
        // opened too if it still offers a video.
        if (Chest(2).m_RewardOpenButton!.Entity.ActiveSelf) OpenWithVideo(2);
        Assert.Single(Openings(), o => Prize(o) == prize);
        Assert.Equal(prize, Runtime.Prefs.GetString(Constants.PlayerPref_CurrentTrail, ""));
        // The prize was owned already, so winning it changes the worn trail and leaves the record
        // as it was.
        Assert.Equal(before, StoredTrails);
    }

    [Fact]
    public void Continue_pressed_again_while_the_room_closes_ends_the_level_once()
    {
        OpenRoom();
        RunCollect(3.6f);
        Room.m_CloseButton!.Press();
        Room.m_CloseButton.Press();
        // This call goes past the button, so the room itself has to ignore a repeated close, not
        // just its button.
        Room.CloseButtonClick();
        // Long enough for the closing clip and the two seconds before the complete screen, so a
        // second ending would have shown up in the log.
        RunCollect(3.5f);
        Assert.Single(Events, "Chest:Close");
        Assert.Single(Events, "GameEnd(true)");
        Assert.Single(Events, "EndMenu(true)");
    }

    [Fact]
    public void The_best_prize_pulses_when_the_room_opens_even_after_a_continue_stopped_every_tween()
    {
        StartLevel(9);
        // OpenRoom is not used because the continue has to fall between the scene's start and the
        // room's opening.
        MainMenu.Instance.Restart();
        Room.Entity.SetActive(true);
        Room.ShowAnimation();
        var preview = Room.m_RewardPreview!.Transform;
        RunCollect(0.5f);
        // The scale is read at 0.5 s on its way, at 1 s at the turn and at 2 s back at full size;
        // a pulse stopped with the other tweens would miss the first two.
        Assert.InRange(preview.LocalScale.X, 0.7f, 0.9f);
        RunCollect(0.5f);
        Assert.Equal(ChestUIScript.PreviewPulseScale, preview.LocalScale.X, 2);
        RunCollect(1f);
        Assert.Equal(1f, preview.LocalScale.X, 2);
    }

    [Fact]
    public void The_praise_over_the_last_park_is_gone_when_the_room_opens()
    {
        var levels = StartLevel(48);
        var teaps = TextTeapsController.Instance.Transform;
        // The number of sub-levels is not assumed: parks are ended until the room shows, at most
        // six, with 2.6 s between them for the next sub-level to start.
        for (int i = 0; i < 6 && !Events.Contains("Chest:Show"); i++)
        {
            // Each park pops its praise the frame it ends the sub-level, as the spot does.
            var praise = TextTeapsController.Instance.CreateTextTeap();
            Assert.True(Shown(praise));
            levels.LevelEnd(true);
            if (!Events.Contains("Chest:Show")) Collect();
            if (!Events.Contains("Chest:Show")) RunCollect(2.6f);
        }
        Assert.Contains("Chest:Show", Events);
        // No frame is run once the room's event has been collected, so the texts must be hidden by
        // then, though they may still be children; the next frame has to remove them.
        Assert.Equal(0, Enumerable.Range(0, teaps.ChildCount).Count(i => teaps.GetChild(i).Entity.ActiveSelf));
        Frame();
        Assert.Equal(0, teaps.ChildCount);

        // The texts of later screens still float as before.
        Assert.True(Shown(TextTeapsController.Instance.BotBonusCoins(50)));
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    [InlineData(9, false)]
    [InlineData(18, true)]
    public void Completing_a_level_ending_in_8_opens_the_chest_room_instead_of_ending_it(int _level, bool _chests)
    {
        var levels = StartLevel(_level);
        // Stops at whichever ending comes first, the room or the level's end, so that no park is
        // ended after it.
        for (int i = 0; i < 6 && !Events.Contains("Chest:Show") && !Events.Contains("GameEnd(true)"); i++)
        {
            levels.LevelEnd(true);
            RunCollect(2.6f);
        }
        // The next level is stored in both cases, so a player who quits inside the chest room
        // keeps the win.
        Assert.Equal(_level + 1, Runtime.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 0));
        Assert.Equal(_chests, Events.Contains("Chest:Show"));
        // For a level such as 18 the end is held back until the room closes, so it must not be
        // logged yet.
        Assert.Equal(!_chests, Events.Contains("GameEnd(true)"));
        Assert.Equal(_chests, levels.m_Chests!.Entity.ActiveSelf);
        if (_chests) Assert.Contains("ChestUI", Screens());
    }
}
