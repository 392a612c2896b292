/*
 * Drives the lucky wheel in a loaded garage and checks its angle rule, payouts, bonuses and stored
 * chances. Most cases store chances or ownership, call OpenRoll, fix the random source by seed or
 * through SteerNextSpin, press the spin button, then run frames until an event or until the panel
 * is no longer busy. The order matters: stored values have to be in place before the garage loads,
 * and seeding has to come after loading so that the spin's turn count is the next draw. Results
 * are read from the panel's fields, the stored preferences and the recorded events.
 */
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Services;
using Skidspot.Game.Core;
using Skidspot.Game.Screens;
using Skidspot.Game.Shop;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Tests.Shop;

/// <summary>The lucky wheel over the garage: the angle rule, misses and hits, the won car, the kept chances.</summary>
public sealed class RewardRollTests : RewardRollFixture
{
    /// <summary>
    /// With nothing stored, each ring falls back to 10%. That is an arc of 3.6 × 10 = 36°, and a
    /// ring angle of 18° puts its middle under the pointer. The missing keys show that opening the
    /// panel only displays the default and does not write it.
    /// </summary>
    [Fact]
    public void A_first_visit_shows_every_ring_at_ten_percent_centred_under_the_pointer_with_nothing_stored()
    {
        OpenRoll();
        var screens = new List<string>();
        ScreenMarker.VisibleScreens(screens);
        Assert.Contains("RewardRollMenu", screens);
        for (int i = 0; i < RewardRollMenu.RingCount; i++)
        {
            Assert.Equal("10%", Roll.m_ChanceTexts[i]!.Text);
            Assert.Equal(0.1f, Roll.m_RingImages[i]!.FillAmount, 4);
            Assert.Equal(18f, RingAngle(i), 2);
            Assert.False(Runtime.Prefs.HasKey(RewardRollMenu.DropChanceKey + i));
            float alpha = i == 0 ? 1f : RewardRollMenu.InactiveAlpha;
            Assert.Equal(alpha, Roll.m_RingImages[i]!.Color.A, 3);
            Assert.Equal(alpha, Roll.m_TopContainers[i]!.Alpha, 3);
        }
        // The arrow borrows the active ring's colour. Alpha is forced to 1 on the expected side so
        // that the comparison does not depend on how faded the ring is.
        Assert.Equal(Roll.m_RingImages[0]!.Color.WithAlpha(1f), Roll.m_ArrowImage!.Color);
        Assert.True(Roll.CanSpin);
        Assert.True(Roll.m_RollButton!.IsInteractable());
        Assert.Equal(RewardRollMenu.AttemptsPerVisit, Roll.m_AttemptCount);
    }

    /// <summary>
    /// The arc spans 3.6° per percent, so 10% ends at 36°, 50% at 180° and 99% at 356.4°. Both ends
    /// are exclusive: 0° and 36° miss at 10%. A chance of 0 leaves no angle that can hit.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false)] // exactly on the arc's start: the rule wants strictly more
    [InlineData(0.01f, 10f, true)]
    [InlineData(18f, 10f, true)]
    [InlineData(35.99f, 10f, true)]
    [InlineData(36f, 10f, false)]
    [InlineData(200f, 10f, false)]
    [InlineData(179.9f, 50f, true)]
    [InlineData(180.1f, 50f, false)]
    [InlineData(356.3f, 99f, true)]
    [InlineData(356.5f, 99f, false)]
    [InlineData(10f, 0f, false)]
    public void The_pointer_hits_while_the_ring_angle_lies_inside_the_arc(float _angle, float _chance, bool _hit)
    {
        Assert.Equal(_hit, RewardRollMenu.IsHit(_angle, _chance));
    }

    /// <summary>
    /// Each row can be checked by hand: the ring starts at 1.8 × chance and gains 10° per turn.
    /// Seed 4 at 40% starts at 72°, draws 187 turns and reaches 1942°, which is 142° after whole
    /// circles; the arc ends at 144°, so it hits. Seed 3 draws 244, giving 2512° or 352°, a miss. A
    /// change to the generator or to the order of draws breaks these rows.
    /// </summary>
    [Theory]
    [InlineData(10, 10f, 324, 18f, true)]
    [InlineData(1, 10f, 228, 138f, false)]
    [InlineData(4, 40f, 187, 142f, true)]
    [InlineData(3, 40f, 244, 352f, false)]
    [InlineData(1, 75f, 228, 255f, true)]
    [InlineData(12, 75f, 274, 355f, false)]
    public void A_seeded_spin_turns_the_ring_ten_degrees_per_drawn_turn_and_the_angle_decides(int _seed, float _chance, int _turns, float _angle, bool _hit)
    {
        SetChance(0, _chance);
        OpenRoll();
        // Replaced only once the panel is open, so nothing drawn during loading can use up the
        // first number of this seed.
        Runtime.Random = new RandomSource(_seed);
        Press(Roll.m_RollButton);
        Assert.Equal(_turns, Roll.LastTurns);
        RunUntilEvent(_hit ? "Roll:Hit:0" : "Roll:Miss:0");
        // Where the ring stopped, read as the result is known (before its chance animation turns it again).
        Assert.Equal(_angle, RingAngle(0), 1);
        RunUntilSettled();
        Assert.Equal(new[] { "Roll:Spin:0", _hit ? "Roll:Hit:0" : "Roll:Miss:0" }, RollEvents());
    }

    [Fact]
    public void The_ring_stops_where_the_turn_count_says_and_the_pointer_dips_and_comes_back()
    {
        // At 40% the ring starts at 72°, and seed 3 draws 244 turns, so the end angle is 352° as
        // in the seeded cases above.
        SetChance(0, 40f);
        OpenRoll();
        float arrowY = Roll.m_ArrowRect!.AnchoredPosition.Y;
        Runtime.Random = new RandomSource(3);
        Press(Roll.m_RollButton);
        Run(RewardRollMenu.SpinSeconds - 0.02f);
        // Almost stopped: the cubic ease-out has it within a hair of the end.
        Assert.Equal(352f, RingAngle(0), 0);
        // The spin had 0.02 s left, so this lands about 0.1 s after the stop, while the arrow is
        // still down. The next run outlasts the arrow's way up, after which it must be back at its
        // starting height.
        Run(0.12f);
        Assert.True(Roll.m_ArrowRect.AnchoredPosition.Y < arrowY - 40f);
        Run(RewardRollMenu.ArrowUpSeconds + 0.05f);
        Assert.Equal(arrowY, Roll.m_ArrowRect.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// Rings 0, 1 and 2 each have their own bonus range, read from the panel's arrays. The last two
    /// rows start so high that even the smallest bonus passes 99: 95 + 25 and 97 + 2.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(1, 10f)]
    [InlineData(2, 10f)]
    [InlineData(0, 60f)]
    [InlineData(0, 95f)] // any bonus of 25..50 stops at 99
    [InlineData(2, 97f)] // any bonus of 2..6 stops at 99
    public void A_miss_adds_a_bonus_in_the_rings_range_clamped_to_99_saves_it_and_goes_back_to_the_first_ring(int _ring, float _start)
    {
        SetChance(_ring, _start);
        OpenRoll();
        // Sets the active ring directly instead of winning the way inwards. It has to happen
        // before Spin, because SteerNextSpin reads the angle and chance of whichever ring is
        // active.
        Roll.m_RollIndex = _ring;
        // Half the arc is 1.8° per percent, so subtracting it from the ring angle gives the arc's
        // middle. It is taken before the spin because the bonus changes both the angle and the
        // chance.
        float arcCentre = Mod(RingAngle(_ring) - 1.8f * _start);
        Spin(_hit: false);

        float bonus = Roll.LastBonus;
        Assert.InRange(bonus, Roll.m_MinBonus[_ring], Roll.m_MaxBonus[_ring]);
        // The raised chance must agree in four places: the panel's array, the stored preference,
        // the ring's fill and the label. The cap is 99, so a ring never reaches certainty through
        // misses.
        float expected = MathF.Min(_start + bonus, 99f);
        Assert.Equal(expected, Roll.m_DropChance[_ring], 3);
        Assert.Equal(expected, StoredChance(_ring), 3);
        Assert.Equal(expected / 100f, Roll.m_RingImages[_ring]!.FillAmount, 4);
        Assert.Equal(RewardRollMenu.ChanceText(expected), Roll.m_ChanceTexts[_ring]!.Text);
        // The arc grew evenly about the same middle (moved only by the spin's whole turns of 10°).
        float centre = Mod(RingAngle(_ring) - 1.8f * expected);
        // What remains after removing the spin's own rotation should be zero. Rounding can leave
        // it slightly negative, which Mod turns into a value just under 360, so both ends of the
        // circle are accepted.
        float shift = Mod(centre - arcCentre - 10f * Roll.LastTurns);
        Assert.True(shift < 0.05f || shift > 359.95f, "arc centre moved by " + shift);
        Assert.Equal(0, Roll.m_RollIndex);
        Assert.Equal(1, Roll.m_AttemptCount);
        Assert.True(Roll.m_RollButton!.IsInteractable());
        Assert.Equal(Roll.m_RingImages[0]!.Color.WithAlpha(1f), Roll.m_ArrowImage!.Color);
    }

    [Fact]
    public void Two_misses_end_the_visit_and_a_reload_brings_the_misses_back_with_the_chances_kept()
    {
        OpenRoll();
        Spin(_hit: false);
        Spin(_hit: false);
        float kept = Roll.m_DropChance[0];
        // The first ring's smallest bonus is 25, so two misses from 10 give at least 60. The 99
        // cap cannot undercut that bound.
        Assert.True(kept >= 10f + 2 * 25f);
        Assert.Equal(0, Roll.m_AttemptCount);
        Assert.False(Roll.CanSpin);
        Assert.False(Roll.m_RollButton!.Interactable);
        Assert.Equal("Close", Roll.m_NoThxText!.Text);
        // The resting spin button comes with the reason.
        Assert.Equal(Runtime.Localization.Get("roll_no_spins"), Roll.m_TriesText!.Text);
        // A press that slips past the switched-off button changes nothing.
        Roll.RollButtonClick();
        Run(0.2f);
        Collect();
        Assert.Equal(2, RollEvents().Count(e => e == "Roll:Spin:0"));
        Assert.False(Roll.IsBusy);

        // Leaving reloads the scene, so the old panel is gone and has to be looked up again.
        // FindInScene also searches inactive objects, which is how the closed panel is found.
        Press(Roll.m_NoThxButton);
        Frame();
        Frame();
        Assert.Equal(0, GameSceneLoads); // "No thanks" reloads the garage, not the road
        Assert.False(FindInScene<RewardRollMenu>().Entity.ActiveSelf);

        OpenRoll();
        Assert.Equal(RewardRollMenu.AttemptsPerVisit, Roll.m_AttemptCount);
        Assert.True(Roll.CanSpin);
        Assert.Equal(kept, Roll.m_DropChance[0], 3);
        Assert.Equal(RewardRollMenu.ChanceText(kept), Roll.m_ChanceTexts[0]!.Text);
        Assert.Equal(kept / 100f, Roll.m_RingImages[0]!.FillAmount, 4);
        // The reopened ring is centred again: its angle is half of the arc for the kept chance,
        // whatever angle the last spin left it at.
        Assert.Equal(1.8f * kept, RingAngle(0), 2);
    }

    /// <summary>
    /// Different starting chances make it visible which ring was reset. A hit costs no attempt, so
    /// the count stays at 2 through both wins, and only the miss on the last ring lowers it to 1
    /// and sends play back to ring 0.
    /// </summary>
    [Fact]
    public void Hits_pay_their_ring_reset_only_that_chance_and_move_inwards_and_a_miss_on_the_last_ring_starts_over()
    {
        SetChance(0, 40f);
        SetChance(1, 30f);
        SetChance(2, 20f);
        Coins = 500;
        OpenRoll();

        Spin(_hit: true);
        Assert.Equal(500 + RewardRollBuilder.RingCoins[0], Coins);
        Assert.Equal(10f, StoredChance(0));
        Assert.Equal(30f, StoredChance(1));
        Assert.Equal(20f, StoredChance(2));
        Assert.Equal("10%", Roll.m_ChanceTexts[0]!.Text);
        Assert.Equal(0.1f, Roll.m_RingImages[0]!.FillAmount, 4);
        Assert.Equal(1, Roll.m_RollIndex);
        Assert.Equal(2, Roll.m_AttemptCount);
        Assert.True(Roll.m_RollButton!.IsInteractable());
        // Spin returns when the panel stops being busy, but the coin counter may still be
        // counting. This runs the rest of its time, less the pause and chance animation already
        // spent, plus a small margin.
        Run(RewardRollMenu.CurrencySeconds - RewardRollMenu.HitPauseSeconds - RewardRollMenu.ChanceSeconds + 0.1f);
        Assert.Equal(ShopPalette.Format(Coins), Roll.m_CurrencyText!.Text);
        Assert.Equal(Roll.m_RingImages[1]!.Color.WithAlpha(1f), Roll.m_ArrowImage!.Color);
        Assert.Equal(1f, Roll.m_TopContainers[1]!.Alpha, 3);
        Assert.Equal(RewardRollMenu.InactiveAlpha, Roll.m_TopContainers[0]!.Alpha, 3);

        Spin(_hit: true);
        Assert.Equal(500 + RewardRollBuilder.RingCoins[0] + RewardRollBuilder.RingCoins[1], Coins);
        Assert.Equal(10f, StoredChance(1));
        Assert.Equal(2, Roll.m_RollIndex);

        Spin(_hit: false);
        Assert.Equal(0, Roll.m_RollIndex);
        Assert.Equal(1, Roll.m_AttemptCount);
        // Ring 2 started at 20 and its bonus is 2 to 6, hence 22 to 26. The two rings won earlier
        // must keep their reset 10.
        Assert.InRange(StoredChance(2), 22f, 26f);
        Assert.Equal(10f, StoredChance(0));
        Assert.Equal(10f, StoredChance(1));
        Assert.Equal(new[] { "Roll:Spin:0", "Roll:Hit:0", "Roll:Spin:1", "Roll:Hit:1", "Roll:Spin:2", "Roll:Miss:2" }, RollEvents());
    }

    [Theory]
    [InlineData(5)]
    [InlineData(77)]
    [InlineData(901)]
    public void A_hit_on_the_last_ring_grants_a_locked_car_numbered_ten_or_more_chooses_it_and_shows_it(int _seed)
    {
        // Locked: 3 and 9 (too low to win), 12, 27 and 33.
        var owned = new List<string>();
        for (int n = 1; n <= Constants.PlayerPref_SkinsCount; n++)
            if (n is not (3 or 9 or 12 or 27 or 33)) owned.Add("Skin_" + n);
        Own(owned.ToArray());
        Coins = 40;
        OpenRoll();
        Roll.m_RollIndex = 2;
        Assert.Equal(ScreenArt.CarIcon, Roll.m_PrizeIcons[2]!.Sprite);
        // Steering has to come before the press, since the turn count is drawn by the press. The
        // source is then swapped, so the seed of the case decides the car without touching the
        // outcome of the spin.
        SteerNextSpin(true);
        Press(Roll.m_RollButton);
        // The turn count is drawn; the car is drawn at the hit, from a source the case chooses.
        Runtime.Random = new RandomSource(_seed);
        RunUntilEvent("Roll:Hit:2");

        string won = Roll.LastSkin!;
        Assert.Contains(won, new[] { "Skin_12", "Skin_27", "Skin_33" });
        Assert.Contains("Roll:Skin:" + won, Events);
        Assert.Contains("Sound:NewSkin", Events);
        Assert.True(IsOwned(won));
        Assert.False(IsOwned("Skin_3"));
        Assert.False(IsOwned("Skin_9"));
        Assert.Equal(won, CurrentSkin);
        Assert.Equal(40, Coins); // the car is the prize
        var popup = FindInScene<SkinPreview>();
        Assert.True(popup.Entity.ActiveSelf);
        Assert.Same(SkinData.Find(Roll.m_SkinsData, won)!.GetSkinSprite, popup.m_PreviewImage!.Sprite);
        Assert.False(Roll.m_NoThxButton!.Entity.ActiveSelf);
        Run(RewardRollMenu.PopupSeconds + 0.05f);
        Assert.Equal(1f, popup.Transform.LocalScale.X, 3);
        RunUntilSettled();
        // Ring indices are 0 to 2, so 3 means that the last ring has been won and no ring is left
        // to spin.
        Assert.Equal(3, Roll.m_RollIndex);
        Assert.False(Roll.CanSpin);
        Assert.False(Roll.m_RollButton!.Interactable);
        Assert.Equal(10f, StoredChance(2));

        // The pop-up is the way out: the garage comes back with the car owned and chosen.
        Press(popup.m_CloseButton);
        Frame();
        Frame();
        var skins = FindInScene<SkinsMenuScript>();
        // Skins was captured by Start from the first load, so a different instance proves that the
        // garage really was loaded again.
        Assert.NotSame(Skins, skins);
        Assert.True(skins.FindItem(won)!.GetIsOpen);
        Assert.Same(skins.FindItem(won), skins.m_CurrentItem);
    }

    [Fact]
    public void With_every_car_from_ten_up_owned_the_last_ring_pays_its_coins_instead_and_shows_nothing()
    {
        // Skins 2 to 9 stay locked on purpose: they are below ten, so the wheel may not grant them
        // and has to fall back to coins.
        var owned = new List<string> { "Skin_1" };
        for (int n = 10; n <= Constants.PlayerPref_SkinsCount; n++) owned.Add("Skin_" + n);
        Own(owned.ToArray());
        string stored = Runtime.Prefs.GetString(Constants.SkinsData, "");
        Coins = 40;
        OpenRoll();
        Assert.Equal(ScreenArt.Coin, Roll.m_PrizeIcons[2]!.Sprite);
        Assert.Equal("+" + RewardRollBuilder.RingCoins[2], Roll.m_PrizeTexts[2]!.Text);
        Roll.m_RollIndex = 2;
        Spin(_hit: true);

        Assert.Null(Roll.LastSkin);
        Assert.Contains("Roll:NoSkin", Events);
        Assert.DoesNotContain(Events, e => e.StartsWith("Roll:Skin:", StringComparison.Ordinal));
        Assert.Equal(stored, Runtime.Prefs.GetString(Constants.SkinsData, ""));
        // The "(none)" text is the fixture's fallback for a missing key, so this shows that no
        // skin was chosen. The raw stored string is compared above for the same reason: ownership
        // must not change at all.
        Assert.Equal("(none)", CurrentSkin);
        Assert.Equal(40 + RewardRollBuilder.RingCoins[2], Coins);
        Assert.False(FindInScene<SkinPreview>().Entity.ActiveSelf);
        // Finished as after any last-ring hit, and the way out is still there.
        Assert.Equal(3, Roll.m_RollIndex);
        Assert.False(Roll.CanSpin);
        Assert.True(Roll.m_NoThxButton!.Entity.ActiveSelf);
        Assert.True(Roll.m_NoThxButton.IsInteractable());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_while_the_result_still_animates_keeps_the_result(bool _hit)
    {
        SetChance(0, 60f);
        OpenRoll();
        SteerNextSpin(_hit);
        Press(Roll.m_RollButton);
        RunUntilEvent(_hit ? "Roll:Hit:0" : "Roll:Miss:0");
        // By the time the event is seen, the new chance is already in the panel's array although
        // its animation has just begun. On a miss that raised value must survive leaving; on a hit
        // the stored chance must be 10.
        float raised = Roll.m_DropChance[0];
        Press(Roll.m_NoThxButton);
        Frame();
        Frame();
        if (_hit) Assert.Equal(10f, StoredChance(0));
        else Assert.Equal(raised, StoredChance(0), 3);
        Assert.False(FindInScene<RewardRollMenu>().Entity.ActiveSelf);
    }

    /// <summary>
    /// Finite values are clamped to 0 to 99, while NaN and infinity fall back to the default 10.
    /// Infinity therefore does not become 99 as 250 does.
    /// </summary>
    [Theory]
    [InlineData(250f, 99f)]
    [InlineData(-5f, 0f)]
    [InlineData(float.NaN, 10f)]
    [InlineData(float.PositiveInfinity, 10f)]
    [InlineData(42.5f, 42.5f)]
    public void A_damaged_stored_chance_is_brought_back_into_range(float _stored, float _shown)
    {
        SetChance(1, _stored);
        OpenRoll();
        Assert.Equal(_shown, Roll.m_DropChance[1], 3);
        Assert.Equal(_shown / 100f, Roll.m_RingImages[1]!.FillAmount, 4);
    }

    [Theory]
    [InlineData(42.5f, "42%")] // halves go to the even neighbour
    [InlineData(43.5f, "44%")]
    [InlineData(99f, "99%")]
    [InlineData(9.49f, "9%")]
    public void Chance_labels_round_half_to_even(float _chance, string _text)
    {
        Assert.Equal(_text, RewardRollMenu.ChanceText(_chance));
    }

    /// <summary>
    /// Only plain digits after the underscore count. An empty remainder, a letter or a minus sign
    /// gives -1, which can never pass the "ten or more" rule.
    /// </summary>
    [Theory]
    [InlineData("Skin_10", 10)]
    [InlineData("Skin_9", 9)]
    [InlineData("Skin_", -1)]
    [InlineData("Skin_x2", -1)]
    [InlineData("Skin_-12", -1)]
    [InlineData("", -1)]
    public void A_skins_number_is_what_follows_its_underscore(string _id, int _number)
    {
        Assert.Equal(_number, RewardRollMenu.SkinNumber(_id));
    }

    [Fact]
    public void The_open_panel_allocates_nothing_per_frame_while_it_idles()
    {
        OpenRoll();
        // Past the opening fades, the advertising start-up and the first video load.
        Run(3f);
        Frame();
        var frames = new FrameBytes();
        // Warm-up frames come first so that one-off allocations are not counted. The failure text
        // is built only after the measurement and so cannot disturb it.
        long allocated = frames.RunMany(Frame, 60, Runtime.Clock.Frame + 1);
        Assert.True(allocated == 0, $"{allocated} B; {frames}");
    }

    /// <summary>
    /// The effect is started directly, without a spin. After one frame the burst still stands at
    /// the effect's own position, and once the flight time has passed it must sit exactly on the
    /// counter's end point.
    /// </summary>
    [Fact]
    public void The_rings_coin_burst_flies_to_the_panels_counter()
    {
        OpenRoll();
        var effect = Roll.m_RewardEffects[0]!;
        effect.CreateCoinsEffect();
        Frame();
        Assert.Equal(1, effect.m_CoinParent!.ChildCount);
        var burst = effect.m_CoinParent.GetChild(0);
        Assert.True(burst.Entity.ActiveInHierarchy);
        Assert.Equal(effect.Transform.Position, burst.Position);
        Run(RewardUserEffect.FlySeconds + 0.05f);
        Assert.Equal(effect.m_EndCointPosition!.Transform.Position, burst.Position);
        Assert.True(effect.m_ParticleEffect!.IsShowing);
    }

    /// <summary>
    /// The remainder operator keeps the sign of its left side, so -30 stays -30 and needs 360 added
    /// to become 330.
    /// </summary>
    private static float Mod(float _degrees)
    {
        float m = _degrees % 360f;
        return m < 0f ? m + 360f : m;
    }
}
