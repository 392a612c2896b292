/*
 * Plays the first level through the fixture and checks how the spot, texts, borders, lamp posts
 * and a ramp react to the car and to other bodies. Most tests start the level, find a prop by its
 * path, launch or drop something, then read the prop's state and the recorded Events. Two tests
 * call the spot's static settling maths directly and need no level. Armed flags carry much of the
 * meaning: they tell whether a prop can still react in the current attempt.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Engine.Rendering;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Objects;
using Skidspot.Game.Parking;

namespace Skidspot.Game.Tests.Level;

/// <summary>Parking spots, floating texts, borders, lamp posts and ramps, on the real first level.</summary>
public sealed class ParkingAndHazardTests : PlayFixture
{
    /// <summary>
    /// In these rows d is spot minus car, wrapped to ±180, and a is spot - 90 when d is positive,
    /// otherwise spot + 90. For car 340 and spot 90, 90 - 340 = -250 wraps to 110, so a = 0. Being
    /// 5, 10 or 20 degrees off turns the car to a; 30, 80 or 90 leaves its yaw alone.
    /// </summary>
    [Theory]
    [InlineData(80f, 0f, 90f)]     // d = -80: the far square side, 10° off
    [InlineData(120f, 0f, 120f)]   // 30° off square: keeps its heading
    [InlineData(340f, 90f, 0f)]    // d = 110 > 0: a = 0, 20° off
    [InlineData(100f, 90f, 100f)]  // d = -10: a = 180, 80° off: keeps its heading
    [InlineData(265f, 0f, 270f)]   // d = 95 > 0: a = -90 + 360 = 270
    [InlineData(0f, 0f, 0f)]       // d = 0 is not positive: a = 90, 90° off: keeps its heading
    public void Settling_yaw_turns_square_only_within_25_degrees(float car, float spot, float expected)
    {
        Assert.Equal(expected, ParckingScript.SettlingYaw(car, spot), 3);
    }

    [Fact]
    public void Settling_glides_yaw_as_a_plain_number_but_levels_pitch_and_roll_the_short_way()
    {
        // Half a step from the first angles to the second: pitch goes from 359 up through 360,
        // giving 359.5, and roll halves from 2 to 1. Yaw is blended as a bare number, so 340
        // towards 0 gives 170, the long way round.
        var e = ParckingScript.SettleStep(new Vector3(359f, 340f, 2f), new Vector3(0f, 0f, 0f), 0.5f);
        Assert.Equal(359.5f, e.X, 3);
        Assert.Equal(170f, e.Y, 3);
        Assert.Equal(1f, e.Z, 3);
    }

    [Fact]
    public void After_a_crash_a_car_sliding_into_the_spot_is_ignored()
    {
        var levels = StartLevel(1);
        var spot = Find<ParckingScript>("Part1/Parking");
        Launch(0f);
        // The attempt ends before the car reaches the bay (as a crash elsewhere would).
        levels.LevelEnd(false);
        Collect();
        Assert.False(spot.IsArmed);
        // Gives the car, still sliding, time to get into the bay; a spot that reacted now would
        // turn a lost attempt into a win.
        RunCollect(0.9f);
        Assert.DoesNotContain("LevelEnd(true)", Events);
        Assert.False(spot.HasCar);
    }

    [Fact]
    public void A_spot_holding_a_car_stays_taken_after_a_restart()
    {
        StartLevel(1);
        var spot = Find<ParckingScript>("Part1/Parking");
        var marker = spot.m_RectangleEffect!;
        // The marker and the effect parent are checked before the launch as well as after parking,
        // so the later asserts prove a change and not just a resting state.
        Assert.True(marker.IsPlaying);
        Assert.False(spot.m_EffectParent!.ActiveSelf);
        Launch(0f);
        Assert.True(RunUntilLevelEnd());
        Assert.True(spot.HasCar);
        Assert.False(marker.IsPlaying);
        Assert.True(spot.m_EffectParent.ActiveSelf);
        Assert.True(spot.m_WinEffect!.IsEmittingOrShowing);
        // With its trigger box off, the taken spot gets no further contacts from that collider.
        Assert.False(spot.GetComponent<BoxCollider>()!.Enabled);
        // The car now belongs to the spot's part of the level.
        Assert.Same(spot.Transform.Parent, LevelsController.Instance.GetCurrentPlayer!.Transform.Parent);

        MainMenu.Instance.Restart();
        // A restart leaves this spot disarmed because a car stands in it, unlike the ramp in the
        // last test, which the same call arms again.
        Assert.False(spot.IsArmed);
    }

    [Fact]
    public void The_reward_badge_pops_and_fades_over_the_spot()
    {
        StartLevel(1);
        var spot = Find<ParckingScript>("Part1/Parking");
        var badge = spot.m_CoinEffect!;
        // Read before the launch because the badge animates its own scale; the peak is checked as
        // 1.25 times this size.
        var scale = badge.Transform.LocalScale;
        Launch(0f);
        Assert.True(RunUntilLevelEnd());
        // The badge is still invisible at the moment the level ends. It is at full alpha 0.35
        // seconds later, and by 0.95 seconds it has faded out and shrunk to nothing.
        Assert.Equal(0f, badge.Alpha, 3);
        Run(0.35f);
        Assert.Equal(1f, badge.Alpha, 2);
        Assert.Equal(scale.X * 1.25f, badge.Transform.LocalScale.X, 2);
        Run(0.6f);
        Assert.Equal(0f, badge.Alpha, 3);
        Assert.Equal(0f, badge.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Praise_texts_come_from_the_localized_list_and_bonus_texts_rise_and_fade()
    {
        StartLevel(1);
        var teaps = TextTeapsController.Instance;
        var praise = teaps.CreateTextTeap()!;
        var praiseTexts = teaps.m_TeapTexts.Select(k => Runtime.Localization.Get(k)).ToArray();
        Assert.Contains(praise.GetText!.Text, praiseTexts);
        // A text that still starts with "praise_" would be an untranslated key. The check above
        // cannot notice that, since it compares the praise with the same lookups.
        Assert.DoesNotContain(praiseTexts, t => t.StartsWith("praise_", StringComparison.Ordinal));

        var bonus = teaps.BotBonusCoins(25)!;
        var rect = bonus.GetComponent<Engine.UI.RectTransform>()!;
        Assert.Equal("+25", bonus.GetText!.Text);
        Assert.Equal(new Vector2(0f, -250f), rect.AnchoredPosition);
        // In 0.95 seconds the text climbs 90 to 100 units from -250 while it nearly fades out. It
        // is gone by 1.05 seconds, so its life ends between those two times.
        Run(0.95f);
        Assert.InRange(rect.AnchoredPosition.Y, -160f, -150f);
        Assert.InRange(bonus.GetText.Color.A, 0f, 0.3f);
        Assert.InRange(bonus.Transform.LocalScale.X, 1.1f, 1.25f);
        Run(0.1f);
        Assert.False(EngineObject.IsAlive(bonus.Entity));
        Assert.False(EngineObject.IsAlive(praise.Entity));
    }

    /// <summary>
    /// Makes a one-unit physics box with no car component, which is what the hazards have to tell
    /// apart from the player.
    /// </summary>
    private Entity Body(string _name, Vector3 _position)
    {
        var e = new Entity(_name);
        e.Transform.Position = _position;
        e.AddComponent<RigidBody>();
        e.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        return e;
    }

    [Fact]
    public void Borders_and_lamp_posts_ignore_anything_but_the_car()
    {
        var levels = StartLevel(1);
        var lamp = Find<LampPostScript>("Part1/Lamp1");
        var border = Find<BorderScript>("Part1/Borders/LeftBorder");
        Assert.Equal(GameLayers.Border, border.Entity.Layer);
        // Crates dropped onto the lamp post and the kerb.
        Body("Crate", lamp.Transform.Position + new Vector3(0f, 6f, 0f));
        Body("Crate", border.Transform.Position + new Vector3(0f, 2f, 5f));
        RunCollect(1.5f);
        Assert.True(lamp.IsLit);
        Assert.True(lamp.m_LightObject!.ActiveSelf);
        Assert.True(border.IsArmed);
        Assert.DoesNotContain("LevelEnd(false)", Events);
        // Still the state the scene settled in once no daily gift was due: nothing ended the attempt.
        Assert.Equal(GameState.Default, GameController.Instance.CurrentGameState);
        Assert.NotNull(levels.GetCurrentPlayer);
    }

    [Fact]
    public void A_car_knocking_a_lamp_post_puts_its_light_out_and_plays_on()
    {
        var levels = StartLevel(1);
        var lamp = Find<LampPostScript>("Part1/Lamp1");
        // Stand the lamp post in the car's straight path.
        lamp.Transform.Position = new Vector3(0f, 0f, 9f);
        Launch(0f);
        // The knock itself ends nothing: the car slides on, and at most runs out of speed afterwards.
        if (RunUntilLevelEnd(3f) is false) Assert.Contains("Stall", Events);
        Assert.False(lamp.IsLit);
        Assert.False(lamp.m_LightObject!.ActiveSelf);
        Assert.DoesNotContain("Sound:Crash", Events);
        Assert.NotNull(levels.GetCurrentPlayer);
    }

    [Fact]
    public void A_ramp_throws_the_car_once_per_attempt_and_arms_again_on_a_continue()
    {
        var levels = StartLevel(1);
        var part = levels.GetLevelScript!.GetLevelParts[0];
        var rampEntity = new Entity("Ramp", part.Transform);
        // The wedge is 1.1 high and 4.5 long, so a centre at y 0.55 puts its base at 0, and z runs
        // from 5.75 to 10.25 in the part's frame.
        rampEntity.Transform.LocalPosition = new Vector3(0f, 0.55f, 8f);
        var mesh = rampEntity.AddComponent<PrimitiveMesh>();
        mesh.Shape = PrimitiveShape.Wedge;
        mesh.Size = new Vector3(4f, 1.1f, 4.5f);
        var collider = rampEntity.AddComponent<MeshCollider>();
        // The corners repeat the mesh's half sizes (2, 0.55, 2.25). The two upper ones lie at +z,
        // so the car, driving towards +z, meets the low edge first.
        collider.Vertices = [new(-2f, -0.55f, -2.25f), new(2f, -0.55f, -2.25f), new(-2f, -0.55f, 2.25f), new(2f, -0.55f, 2.25f), new(-2f, 0.55f, 2.25f), new(2f, 0.55f, 2.25f)];
        var ramp = rampEntity.AddComponent<RampScript>();
        Frame();

        Launch(0f);
        var car = levels.GetCurrentPlayer!.GetComponent<PlayerController>()!;
        float highest = 0f;
        // Stops at the frame in which the ramp fires. The loop can also end by running out of
        // frames, so the assert after it is what proves the contact.
        for (int i = 0; i < 60 && ramp.IsArmed; i++) Frame();
        Assert.False(ramp.IsArmed);
        Assert.True(car.GetRigidBody!.UseGravity);
        Assert.False(car.IsStopped);
        for (int i = 0; i < 40; i++)
        {
            Frame();
            // The peak is kept because the car may be on its way down by the last frame; the limit
            // of 1.2 lies just above the ramp's 1.1 lip.
            highest = MathF.Max(highest, car.Transform.Position.Y);
        }
        Assert.True(highest > 1.2f, $"the car should leave the road, got {highest}");

        MainMenu.Instance.Restart();
        Assert.True(ramp.IsArmed);
    }
}
