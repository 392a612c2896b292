/*
 * Opens the new-skin and legendary screens in the fixture's small scene and checks their timing,
 * the stored ownership record, the current skin and the skin progress after each way out. A test
 * writes the ownership record, calls Start to load the scene, opens a screen and then lets time
 * pass with RunCollect. Leaving a screen reloads the scene, which replaces the NewSkin and
 * Legendary properties; a test that needs the old screen afterwards keeps its own reference. Start
 * accounts for one of the counted Loads, so 2 means exactly one reload.
 */
using System.Numerics;
using Skidspot.Engine.Ads;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Screens;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Tests.Screens;

/// <summary>The new-skin and legendary-skin screens: how they open, what each way out writes, and that every one reloads the scene.</summary>
public sealed class SkinRewardScreenTests : SkinRewardFixture
{
    /// <summary>
    /// Has to be a rare id: OwnAllRareBut then leaves it as the only locked skin of the pool, and
    /// the random pick has a single possible result.
    /// </summary>
    private const string Locked = "Skin_25";

    /// <summary>
    /// The fallbacks, -1 here and "(none)" below, are values a test can tell apart from a stored 0
    /// or a stored skin id.
    /// </summary>
    private float Progress => Runtime.Prefs.GetFloat(Constants.PlayerPref_SkinProgress, -1f);
    private string CurrentSkin => Runtime.Prefs.GetString(Constants.PlayerPref_CurrentSkin, "(none)");

    [Fact]
    public void The_builder_puts_each_screen_on_its_own_canvas_above_the_end_screens_with_the_catalogue_pools()
    {
        Start();
        foreach (var screen in new Component[] { NewSkin, Legendary })
        {
            var canvas = screen.Transform.Parent!.Entity.GetComponent<Canvas>()!;
            Assert.Equal(SkinRewardBuilder.SortOrder, canvas.SortOrder);
            // Must sort above the end stage, or the level-end screens would cover the reward.
            Assert.True(canvas.SortOrder > Scenes.GameSceneBuilder.EndStageSortOrder);
            Assert.Equal(CanvasRenderMode.ScreenSpaceCamera, canvas.RenderMode);
            var camera = Assert.IsType<Camera>(canvas.WorldCamera);
            Assert.Equal("RewardCamera", camera.Name);
            Assert.Equal(2f, camera.Depth);
            Assert.Equal(0.5f, canvas.Entity.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
            Assert.False(screen.Entity.ActiveSelf);
        }
        Assert.Equal("NewSkinUI", NewSkin.Name);
        Assert.Equal("NewLegendarySkinUI", Legendary.Name);
        Assert.Equal(RareIds, NewSkin.m_RareSkinsId);
        Assert.Equal(LegendaryIds, Legendary.m_LegendarySkinsId);
        Assert.Equal(12, RareIds.Length);
        Assert.Empty(VisibleScreens());

        // The flash is on a canvas of its own just above, so it whites out the car as well.
        var flashCanvas = NewSkin.m_Flash!.Entity.GetComponentInParent<Canvas>()!;
        // The nearest canvas above the flash counts as a root with its own sort order, yet the
        // flash still sits under the screen in the hierarchy.
        Assert.True(flashCanvas.IsRootCanvas);
        Assert.Equal(SkinRewardBuilder.SortOrder + 1, flashCanvas.SortOrder);
        Assert.True(NewSkin.m_Flash.Transform.IsChildOf(NewSkin.Transform));

        // The names the scripts tap.
        OwnAllRareBut(Locked);
        OpenNewSkin();
        OpenLegendary();
        // 3.6 s is just past the moment Lose it appears, so the three buttons are all active when
        // they are looked up by path.
        RunCollect(3.6f);
        var found = new List<RectTransform>();
        foreach (var path in new[] { "NewSkinUI/GotItButton", "NewSkinUI/LoseItButton", "NewLegendarySkinUI/CollectButton" })
        {
            UiRaycaster.FindByPathSuffix(path, found);
            Assert.Single(found);
        }
    }

    /// <summary>
    /// Timeline from opening: flash still rising at 0.2 s, past its peak with the contents shown at
    /// 0.3 s, gone with the burst out at 0.55 s, label and button pulsing at 0.85 s, Lose it absent
    /// at 3.4 s and present at 3.6 s.
    /// </summary>
    [Fact]
    public void Opening_shows_the_locked_skin_with_a_flash_then_the_burst_and_Lose_it_after_three_and_a_half_seconds()
    {
        OwnAllRareBut(Locked);
        Start();
        OpenNewSkin();
        Assert.Equal(Locked, NewSkin.m_RewardSkinId);
        // Start emptied the list, so these two events must be the only ones that opening records.
        Assert.Equal(new[] { "NewSkin:Show:" + Locked, "Sound:NewSkin" }, Events);
        Assert.Equal(new[] { "NewSkinUI" }, VisibleScreens());

        // The car: a copy of the skin on the turntable, drawn by the interface camera, wheels still.
        var car = NewSkin.GetSkinObject!;
        Assert.Equal(Locked, car.Name);
        Assert.Same(NewSkin.m_SkinParentRect!.Transform, car.Transform.Parent);
        var parts = new List<MeshRenderer>();
        car.GetComponentsInChildren(parts, includeInactive: true);
        Assert.NotEmpty(parts);
        // Inactive parts are included, since a part left on another layer would be missed by the
        // camera that draws the interface.
        Assert.All(parts, p => Assert.Equal(Layers.UI, p.Entity.Layer));
        var wheels = new List<WheelScript>();
        car.GetComponentsInChildren(wheels, includeInactive: true);
        Assert.NotEmpty(wheels);
        Assert.All(wheels, w => Assert.False(w.Enabled));

        // Nothing but the picture until the flash peaks.
        Assert.False(NewSkin.m_MainContainer!.Entity.ActiveSelf);
        Assert.False(NewSkin.m_GotItButton!.Entity.ActiveSelf);
        Assert.False(NewSkin.m_LoseItButton!.Entity.ActiveSelf);
        RunCollect(0.2f);
        Assert.InRange(NewSkin.m_Flash!.Color.A, 0.5f, 0.999f);
        Assert.False(NewSkin.m_MainContainer.Entity.ActiveSelf);
        RunCollect(0.1f);
        Assert.True(NewSkin.m_MainContainer.Entity.ActiveSelf);
        Assert.True(NewSkin.m_GotItButton.Entity.ActiveSelf);
        Assert.InRange(NewSkin.m_Flash.Color.A, 0.001f, 0.99f);
        // The contents appear at the peak of the flash, but the particles come later, as it fades.
        Assert.Equal(0, NewSkin.m_Effect!.ParticleCount);
        RunCollect(0.25f);
        Assert.Equal(0f, NewSkin.m_Flash.Color.A);
        Assert.True(NewSkin.m_Effect.ParticleCount > 0);
        var confetti = NewSkin.m_Effect.Transform.GetChild(0).Entity.GetComponent<ParticleSystem>()!;
        Assert.True(confetti.ParticleCount > 0);

        // The label pulses and the button rocks meanwhile.
        RunCollect(0.3f);
        Assert.NotEqual(1f, NewSkin.m_GotItText!.Transform.LocalScale.X);
        Assert.NotEqual(0f, NewSkin.m_GotItButton.Transform.LocalEulerAngles.Z);

        // The waits so far add up to 0.2 + 0.1 + 0.25 + 0.3 = 0.85 s, so this one ends at 3.4 s.
        RunCollect(3.4f - 0.85f);
        Assert.False(NewSkin.m_LoseItButton.Entity.ActiveSelf);
        RunCollect(0.2f);
        Assert.True(NewSkin.m_LoseItButton.Entity.ActiveSelf);
        // Start's own load is subtracted: showing the screen must not reload anything.
        Assert.Equal(0, Loads - 1);
    }

    [Fact]
    public void The_sunburst_and_the_car_turn_at_fifteen_degrees_a_second_and_a_shown_screen_allocates_nothing()
    {
        OwnAllRareBut(Locked);
        Start();
        OpenNewSkin();
        var sun = NewSkin.m_SunRect!.Transform;
        var table = NewSkin.m_SkinParentRect!.Transform;
        var sunStart = sun.LocalRotation;
        var tableStart = table.LocalRotation;
        Run(2f);
        // Multiplying by the inverse of the starting rotation leaves only the turn made since
        // then. Two seconds at 15 degrees a second give 30, negative because of the direction of
        // the turn.
        float sunTurned = MathUtil.DeltaAngle(0f, AngleAbout(Quaternion.Inverse(sunStart) * sun.LocalRotation, Vector3.UnitZ));
        float tableTurned = MathUtil.DeltaAngle(0f, AngleAbout(Quaternion.Inverse(tableStart) * table.LocalRotation, Vector3.UnitY));
        Assert.InRange(sunTurned, -30.5f, -29.5f);
        Assert.InRange(tableTurned, -30.5f, -29.5f);
        // The turntable keeps its tilt: it turns about its own tilted vertical axis.
        Assert.InRange(Vector3.Transform(Vector3.UnitY, table.LocalRotation).Z, -0.5f, -0.2f);

        // A whole frame of the open screen (turning, the pulse, the confetti, Lose it shown) allocates nothing.
        Run(4f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The pulse rocks the button about its rest angle and never winds it further.
        for (int i = 0; i < 40; i++)
        {
            Run(0.25f);
            // Euler angles may be reported as 355 instead of -5; DeltaAngle brings them to the
            // signed form the range needs. Forty steps of 0.25 s watch ten seconds of pulsing for
            // drift.
            float z = MathUtil.DeltaAngle(0f, NewSkin.m_GotItButton!.Transform.LocalEulerAngles.Z);
            Assert.InRange(z, -NewSkinUI.PulseAngle - 0.5f, NewSkinUI.PulseAngle + 0.5f);
        }
    }

    /// <summary>
    /// A rotation by a holds sin(a/2) along its axis and cos(a/2) in W. For -30 degrees these are
    /// about -0.259 and 0.966, so Atan2 gives -15 and doubling gives -30. The same rotation with
    /// its signs flipped comes out as 330, which is why callers pass the result through DeltaAngle.
    /// </summary>
    private static float AngleAbout(Quaternion _q, Vector3 _axis)
    {
        // The signed angle of a rotation about a known axis.
        float s = Vector3.Dot(new Vector3(_q.X, _q.Y, _q.Z), _axis);
        return 2f * MathF.Atan2(s, _q.W) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void Got_it_with_a_reward_makes_the_skin_owned_and_current_and_reloads()
    {
        OwnAllRareBut(Locked);
        Runtime.Prefs.SetFloat(Constants.PlayerPref_SkinProgress, 1f);
        Start();
        WaitForVideo();
        OpenNewSkin();
        RunCollect(0.6f);
        var before = StoredSkins;
        // Kept because the reload assigns a new object to NewSkin, and the check that the old
        // screen is gone needs the old one.
        var screen = NewSkin;
        Events.Clear();

        screen.m_GotItButton!.Press();
        Collect();
        Assert.Equal("Sound:MenuTap", Events[0]);
        Assert.True(screen.IsWaitingForVideo);
        // Covers the whole video plus 0.3 s for the reward to be handled and the scene to reload.
        RunCollect(Runtime.Ads.Simulation.RewardedDuration + 0.3f);
        Assert.Contains("Ad:rewarded:new_skin:true", Events);
        Assert.Contains("NewSkin:Got:" + Locked, Events);

        Assert.Equal(Locked, CurrentSkin);
        Assert.True(IsOwned(Locked));
        // Only that entry changed.
        Assert.Equal(before.Replace("\"" + Locked + "\",\"IsOpen\":false", "\"" + Locked + "\",\"IsOpen\":true"), StoredSkins);
        // Taking the skin leaves the progress at 1; only losing it sets the value back to 0.
        Assert.Equal(1f, Progress);
        Assert.False(EngineObject.IsAlive(screen));
        Assert.Equal(2, Loads);
        Assert.False(AdsManager.Instance.GetIsRewardPending);
    }

    [Fact]
    public void Every_rare_skin_owned_one_is_offered_and_taking_it_rewrites_the_record_unchanged()
    {
        // Called without ids, this leaves no rare skin locked, so the pick falls back to the owned
        // ones.
        OwnAllRareBut();
        var before = StoredSkins;
        Start();
        WaitForVideo();
        OpenNewSkin();
        string offered = NewSkin.m_RewardSkinId;
        Assert.Contains(offered, RareIds);
        RunCollect(0.6f);
        NewSkin.m_GotItButton!.Press();
        RunCollect(Runtime.Ads.Simulation.RewardedDuration + 0.3f);
        Assert.Equal(offered, CurrentSkin);
        // Compared as raw text, so even a change in the order or format of the saved record would
        // fail.
        Assert.Equal(before, StoredSkins);
        Assert.Equal(2, Loads);
    }

    [Fact]
    public void A_skin_granted_elsewhere_while_the_screen_is_open_stays_owned()
    {
        OwnAllRareBut(Locked);
        Start();
        WaitForVideo();
        OpenNewSkin();
        RunCollect(0.6f);
        // The daily gift hands over a common skin meanwhile.
        Assert.True(SkinsModel.Unlock(Constants.SkinsData, "Skin_7"));
        NewSkin.m_GotItButton!.Press();
        RunCollect(Runtime.Ads.Simulation.RewardedDuration + 0.3f);
        // Both can be owned only if the grant works on the record as stored at that moment. Saving
        // a copy read when the screen opened would lock Skin_7 again.
        Assert.True(IsOwned(Locked));
        Assert.True(IsOwned("Skin_7"));
    }

    /// <summary>
    /// Both ways out must leave the same state, so they share the assertions: false presses Lose
    /// it, true closes the video before its reward.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lose_it_or_a_video_closed_early_restarts_the_progress_and_keeps_the_skin_locked(bool _viaVideo)
    {
        OwnAllRareBut(Locked);
        // A known current skin and a full progress are stored first, so the checks can tell a
        // value left alone from one that was reset.
        Runtime.Prefs.SetString(Constants.PlayerPref_CurrentSkin, "Skin_1");
        Runtime.Prefs.SetFloat(Constants.PlayerPref_SkinProgress, 1f);
        Start();
        WaitForVideo();
        OpenNewSkin();
        var before = StoredSkins;
        var screen = NewSkin;
        if (_viaVideo)
        {
            RunCollect(0.6f);
            Runtime.Ads.Simulation.NextEnding = AdEnding.Close;
            screen.m_GotItButton!.Press();
            RunCollect(Runtime.Ads.Simulation.RewardedDuration + 0.3f);
            Assert.Contains("Ad:rewarded:new_skin:false", Events);
        }
        else
        {
            RunCollect(3.6f);
            screen.m_LoseItButton!.Press();
            Frame();
            Collect();
        }
        Assert.Contains("NewSkin:Lose", Events);
        Assert.DoesNotContain(Events, e => e.StartsWith("NewSkin:Got", StringComparison.Ordinal));
        // The progress starts over, while the current skin and the ownership record stay exactly
        // as they were.
        Assert.Equal(0f, Progress);
        Assert.Equal("Skin_1", CurrentSkin);
        Assert.Equal(before, StoredSkins);
        Assert.False(EngineObject.IsAlive(screen));
        Assert.Equal(2, Loads);
    }

    [Fact]
    public void Got_it_without_a_video_ready_only_taps()
    {
        OwnAllRareBut(Locked);
        Runtime.Prefs.SetFloat(Constants.PlayerPref_SkinProgress, 1f);
        // Set before the scene loads, so no video can become ready during the test.
        Runtime.Ads.SetFill(false);
        Start();
        OpenNewSkin();
        RunCollect(0.6f);
        Events.Clear();
        var before = StoredSkins;
        NewSkin.m_GotItButton!.Press();
        RunCollect(3f);
        // Ad events are filtered out, which leaves the tap sound as the only thing the press may
        // cause.
        Assert.Equal(new[] { "Sound:MenuTap" }, Events.Where(e => !e.StartsWith("Ad:", StringComparison.Ordinal)));
        Assert.False(NewSkin.IsWaitingForVideo);
        Assert.True(EngineObject.IsAlive(NewSkin));
        Assert.Equal(1, Loads);
        Assert.Equal(before, StoredSkins);
        Assert.Equal(1f, Progress);
    }

    [Fact]
    public void A_screen_torn_down_while_its_video_plays_is_not_called_back()
    {
        OwnAllRareBut(Locked);
        Start();
        WaitForVideo();
        OpenNewSkin();
        RunCollect(0.6f);
        NewSkin.m_GotItButton!.Press();
        // Hides the screen while its video is still running. The video goes on to pay out, but the
        // skin stays locked and the scene is not reloaded, so the hidden screen did not act on the
        // reward.
        NewSkin.Entity.SetActive(false);
        RunCollect(Runtime.Ads.Simulation.RewardedDuration + 0.3f);
        Assert.Contains("Ad:rewarded:new_skin:true", Events);
        Assert.False(IsOwned(Locked));
        Assert.Equal(1, Loads);
    }

    [Fact]
    public void Legendary_Collect_grants_the_skin_for_free_and_reloads()
    {
        // Leaves Skin_34 as the only locked legendary skin, which makes the offer predictable.
        Own("Skin_1", "Skin_31", "Skin_32", "Skin_33", "Skin_35", "Skin_36");
        Start();
        OpenLegendary();
        Assert.Equal("Skin_34", Legendary.m_RewardSkinId);
        Assert.Equal(new[] { "Legendary:Show:Skin_34", "Sound:NewSkin" }, Events);
        Assert.Equal("Skin_34", Legendary.GetSkinObject!.Name);
        // As on the other screen, the button is missing at first; here it is checked again after
        // 0.6 s.
        Assert.False(Legendary.m_CollectButton!.Entity.ActiveSelf);
        RunCollect(0.6f);
        Assert.True(Legendary.m_CollectButton.Entity.ActiveSelf);
        Assert.True(Legendary.m_Effect!.ParticleCount > 0);
        var screen = Legendary;
        Events.Clear();

        screen.m_CollectButton.Press();
        Frame();
        Collect();
        // Only the first two events are compared, because the reload in the same frame may add
        // more after them.
        Assert.Equal(new[] { "Sound:MenuTap", "Legendary:Collect:Skin_34" }, Events.Take(2));
        // No video is involved in Collect, so no ad event may appear and no reward may be left
        // pending.
        Assert.DoesNotContain(Events, e => e.StartsWith("Ad:", StringComparison.Ordinal));
        Assert.False(AdsManager.Instance.GetIsRewardPending);
        Assert.Equal("Skin_34", CurrentSkin);
        Assert.True(IsOwned("Skin_34"));
        Assert.False(EngineObject.IsAlive(screen));
        Assert.Equal(2, Loads);
    }

    [Fact]
    public void Legendary_with_every_skin_owned_still_gives_one_and_writes_the_record_unchanged()
    {
        // With the whole pool owned, the pick falls back to an owned skin; collecting it changes
        // the current skin but not the record.
        Own(["Skin_1", .. LegendaryIds]);
        var before = StoredSkins;
        Start();
        OpenLegendary();
        string offered = Legendary.m_RewardSkinId;
        Assert.Contains(offered, LegendaryIds);
        RunCollect(0.6f);
        Legendary.m_CollectButton!.Press();
        Frame();
        Assert.Equal(offered, CurrentSkin);
        Assert.Equal(before, StoredSkins);
    }

    [Fact]
    public void A_record_without_any_id_of_the_pool_closes_the_screens_at_once()
    {
        // An old record that stops before the rare and legendary skins.
        var model = SkinsCatalogue.NewList(SkinsCatalogue.SkinPrefix, 12);
        model.Save(Constants.SkinsData);
        var before = StoredSkins;
        Runtime.Prefs.SetFloat(Constants.PlayerPref_SkinProgress, 1f);
        Start();
        OpenNewSkin();
        Frame();
        Collect();
        // With nothing to offer, the new-skin screen takes the same way out as Lose it: the
        // progress returns to 0 and the scene reloads within a frame.
        Assert.Equal(new[] { "NewSkin:Empty", "NewSkin:Lose" }, Events);
        Assert.Equal(0f, Progress);
        Assert.Equal(2, Loads);

        Events.Clear();
        // Legendary now refers to the screen built by that reload. It records only its own empty
        // event and causes the third load.
        OpenLegendary();
        Frame();
        Collect();
        Assert.Equal(new[] { "Legendary:Empty" }, Events);
        Assert.Equal(3, Loads);
        // Neither empty screen may touch the ownership record or choose a current skin.
        Assert.Equal(before, StoredSkins);
        Assert.Equal("(none)", CurrentSkin);
    }
}
