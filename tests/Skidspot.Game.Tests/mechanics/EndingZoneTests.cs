using System.Numerics;
using Skidspot.Engine.Rendering;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Objects;
using Skidspot.Game.Parking;

namespace Skidspot.Game.Tests.Mechanics;

/// <summary>
/// Water, ditch, cliff edge and decoy bays: each ends the attempt as a miss with its own event and text,
/// the car goes down into the hole (or brakes in the wrong bay), nothing else counts afterwards, and a
/// continue arms the zone again.
/// </summary>
public sealed class EndingZoneTests : MechanicFixture
{
    // Test sub-level, the zone, an aim into it, its event, its English text, whether the car falls, an aim that parks.
    public static TheoryData<string, string, float, string, string, bool, float> Endings => new()
    {
        { "Water", "Part1/Pond", -0.5f, "Splash", "SPLASH!", true, 0.5f },
        { "Ditch", "Part1/DitchZone", -0.5f, "Fall:Ditch", "INTO THE DITCH!", true, 0.6f },
        { "CliffEdge", "Part1/DropEnd", -0.5f, "Fall:Cliff", "OVER THE EDGE!", true, 0.5f },
        { "DecoyBays", "Part1/DecoyLeft", -0.5f, "WrongSpot", "WRONG SPOT!", false, 0f },
        { "DecoyBays", "Part1/DecoyRight", 0.5f, "WrongSpot", "WRONG SPOT!", false, 0f },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Entering_the_zone_ends_the_attempt_with_its_own_ending_and_a_continue_arms_it_again(
        string mechanic, string path, float aim, string ending, string text, bool falls, float winningAim)
    {
        var levels = StartMechanic(mechanic);
        var zone = Find<EndingZone>(path);
        var spot = Find<ParckingScript>("Parking");

        Assert.False(Try(0f, aim));
        int at = Events.IndexOf(ending);
        Assert.True(at >= 0, string.Join(" ", Events));
        Assert.True(at < Events.IndexOf("LevelEnd(false)"));
        Assert.Contains("GameEnd(false)", Events);
        Assert.Single(Events, e => e is "Splash" or "Fall:Ditch" or "Fall:Cliff" or "WrongSpot");
        Assert.Contains(text, FloatingTexts());
        Assert.DoesNotContain(Events, e => e.StartsWith("HitEffect", StringComparison.Ordinal));
        Assert.False(zone.IsArmed);
        Assert.False(spot.IsArmed);

        var car = Car;
        Assert.True(car.IsStopped);
        float y = car.Transform.Position.Y;
        Run(0.8f);
        Collect();
        if (falls)
        {
            Assert.True(car.Transform.Position.Y < y - 1f, $"the car stayed at {car.Transform.Position.Y}");
            var effect = ((HazardZoneScript)zone).m_Effect!;
            Assert.True(effect.IsEmittingOrShowing, "the effect plays");
            // Where the car went in: over the hole.
            Assert.True(((HazardZoneScript)zone).Contains(effect.Transform.Position), $"effect at {effect.Transform.Position}");
        }
        else
        {
            // The car brakes in the wrong bay and stays on the road.
            Assert.True(MathF.Abs(car.Transform.Position.Y - y) < 0.3f);
            Assert.True(Vector3.Distance(zone.Transform.Position, car.Transform.Position) < 5f);
        }
        Assert.DoesNotContain("LevelEnd(true)", Events);

        MainMenu.Instance.Restart();
        Assert.True(zone.IsArmed);
        Assert.True(spot.IsArmed);
        Events.Clear();
        Assert.True(Try(0f, winningAim), "a good aim parks after the continue");
        Assert.NotSame(car, levels.GetCurrentPlayer!.GetComponent<Skidspot.Game.Car.PlayerController>());
    }

    [Fact]
    public void After_a_park_a_zone_no_longer_counts()
    {
        StartMechanic("DecoyBays");
        var decoy = Find<DecoyBayScript>("Part1/DecoyBehind");
        Assert.True(Try(0f, 0f));
        Assert.False(decoy.IsArmed);
        // The parked car pushed on into the bay behind: still a win.
        var car = Car;
        car.Transform.Position = decoy.Transform.Position + new Vector3(0f, 0.5f, 0f);
        RunCollect(0.3f);
        Assert.DoesNotContain("WrongSpot", Events);
        Assert.DoesNotContain("LevelEnd(false)", Events);
    }

    [Theory]
    [InlineData(-2.5f, 13f, true)]   // the centre just over the bank
    [InlineData(-1.5f, 13f, false)]  // on the road beside the pond: only the nose or a wheel hangs over
    [InlineData(-6f, 7.5f, false)]   // on the road before it
    [InlineData(-6f, 17.9f, true)]
    [InlineData(-23f, 13f, true)]
    public void A_car_is_in_the_water_once_its_centre_is_over_it(float x, float z, bool inside)
    {
        StartMechanic("Water");
        Assert.Equal(inside, Find<HazardZoneScript>("Part1/Pond").Contains(new Vector3(x, 0.5f, z)));
    }

    [Fact]
    public void Hazards_set_up_their_own_effects()
    {
        StartMechanic("Water");
        var splash = Find<HazardZoneScript>("Part1/Pond").m_Effect!;
        Assert.False(splash.Looping);
        Assert.False(splash.IsPlaying);
        Assert.True(splash.Bursts.Length > 0);
        Assert.True(splash.GravityModifier > 0f);

        StartMechanic("CliffEdge");
        var dust = Find<HazardZoneScript>("Part1/DropEnd").m_Effect!;
        Assert.False(dust.IsPlaying);
        Assert.True(dust.GravityModifier <= 0f);
        // The two cliff zones, the side and the end, share one dust cloud.
        Assert.Same(dust, Find<HazardZoneScript>("Part1/DropRight").m_Effect);
    }

    [Theory]
    [InlineData("English", "end_splash", "SPLASH!")]
    [InlineData("English", "end_wrong_spot", "WRONG SPOT!")]
    [InlineData("Russian", "end_splash", "ПЛЮХ!")]
    [InlineData("Russian", "end_ditch", "В КЮВЕТ!")]
    [InlineData("Russian", "end_cliff", "ЗА КРАЙ!")]
    [InlineData("Russian", "end_wrong_spot", "НЕ ТО МЕСТО!")]
    public void The_ending_texts_are_in_both_languages(string language, string key, string expected)
    {
        StartMechanic("Water"); // the game scene reads the text tables
        Runtime.Localization.SetLanguage(language);
        Assert.Equal(expected, Runtime.Localization.Get(key));
    }

    [Fact]
    public void The_sub_levels_with_their_own_ground_hide_the_scene_grass_only_while_they_play()
    {
        StartMechanic("Ditch");
        var grass = FindRoot("Surroundings").Transform.Find("Grass")!.Entity;
        Assert.False(grass.ActiveSelf);
        StartMechanic("CliffEdge");
        Assert.False(FindRoot("Surroundings").ActiveSelf);
        StartMechanic("Water");
        Assert.True(FindRoot("Surroundings").ActiveSelf);
        Assert.True(FindRoot("Surroundings").Transform.Find("Grass")!.Entity.ActiveSelf);
        // The sub-level going away gives the grass back.
        StartMechanic("Ditch");
        var own = Find<OwnGroundScript>("Part1/OwnGround");
        own.Entity.SetActive(false);
        Assert.True(FindRoot("Surroundings").Transform.Find("Grass")!.Entity.ActiveSelf);
    }

    [Fact]
    public void A_level_whose_sub_levels_each_bring_their_own_ground_keeps_the_scene_ground_hidden_until_the_last_goes()
    {
        // Level 49: three stretches on a canyon's rim, each with its own ground; the two still waiting are
        // switched off at the start, which must not bring the scene's ground back over the canyon.
        var levels = StartLevel(49);
        var surroundings = FindRoot("Surroundings");
        Assert.False(surroundings.ActiveSelf);
        var grounds = new List<OwnGroundScript>();
        levels.Entity.GetComponentsInChildren(grounds, includeInactive: true);
        Assert.Equal(3, grounds.Count);
        levels.PlayFrom(1);
        Assert.False(surroundings.ActiveSelf);
        foreach (var g in grounds) g.Entity.SetActive(false);
        Assert.True(surroundings.ActiveSelf);
    }

    private Skidspot.Engine.Core.Entity FindRoot(string _name) =>
        Runtime.Scenes.ActiveScene.Roots.First(r => r.Name == _name);
}
