/*
 * Plays small preview levels and compares the running scene with the look stored in each theme's
 * prototype. A test picks its preview through a static template path, starts level 1, and then
 * reads the shared render settings, the ground and the level's own lamps, bays and coins. Some
 * tests launch a car to reach the slide between sub-levels or to knock a lamp, and two measure
 * allocations on the current thread. The template path is static, so it must be set before a level
 * starts and cleared when a test ends.
 */
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Game.Level;
using Skidspot.Game.Level.Themes;
using Skidspot.Game.Objects;
using Skidspot.Game.Parking;
using Skidspot.Game.Tests.Level;

namespace Skidspot.Game.Tests.Themes;

/// <summary>
/// Themes in play: each test sub-level dresses its stretch and lights the scene with its look, a night
/// makes bays, coins and lamps glow, the light eases with the slide from one sub-level to the next, and
/// none of it allocates once the level runs.
/// </summary>
public sealed class ThemeTests : PlayFixture
{
    public override void Dispose()
    {
        // The static path outlives this fixture; left set, it would still name a preview when a
        // later test starts its level.
        LevelsController.TestLevelTemplate = null;
        base.Dispose();
    }

    private LevelsController StartTest(string _name)
    {
        // The path must be in place before StartLevel, which is given level 1 whichever preview is
        // wanted.
        LevelsController.TestLevelTemplate = "Themes/Preview/" + _name;
        return StartLevel(1);
    }

    private static EnvironmentLook ThemeLook(string _theme, bool _night = false)
    {
        // Read from the loaded prototype rather than the scene, so expected values do not depend
        // on what the running level applied.
        var look = GameRuntime.Current.Resources.Load<Engine.Content.Template>(ThemeScript.ThemesFolder + _theme)!.Prototype.GetComponent<ThemeLook>()!;
        // A night look authored on the theme wins; without one, the night is derived from the day
        // look.
        return _night ? look.m_NightLook ?? look.m_Look.AtNight() : look.m_Look;
    }

    private Entity Countryside() => Find<ThemeController>("Surroundings").m_CountrysideProps!;

    private static MeshRenderer Ground() => GameRuntime.Current.FindComponent<ThemeController>()!.m_Ground!.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// Preview and theme names differ only in the night rows: WinterNight is the level to load,
    /// while its scenery is still found under the name Winter.
    /// </summary>
    [Theory]
    [InlineData("Countryside", "Countryside", false)]
    [InlineData("Winter", "Winter", false)]
    [InlineData("NightCity", "NightCity", false)]
    [InlineData("Port", "Port", false)]
    [InlineData("Desert", "Desert", false)]
    [InlineData("Fairground", "Fairground", false)]
    [InlineData("Mountain", "Mountain", false)]
    [InlineData("Stadium", "Stadium", false)]
    [InlineData("WinterNight", "Winter", true)]
    [InlineData("FairgroundNight", "Fairground", true)]
    public void A_test_sub_level_is_dressed_and_lit_by_its_theme_and_still_parks(string _preview, string _theme, bool _night)
    {
        var levels = StartTest(_preview);
        var look = ThemeLook(_theme, _night);
        var part = levels.GetLevelScript!.GetLevelParts[0];

        // The theme's scenery stands under the sub-level, and the scene's own countryside props give way.
        Assert.NotNull(part.Transform.Find(_theme));
        Assert.True(part.Transform.Find(_theme)!.ChildCount > 20);
        Assert.False(Countryside().ActiveSelf);

        var settings = RenderSettings.Current;
        Assert.Equal(look.m_SkyTop, settings.SkyTopColor);
        Assert.Equal(look.m_Fog, settings.FogColor);
        Assert.Equal(look.m_Ambient, settings.AmbientColor);
        Assert.Equal(look.m_Ground, Ground().Material.Color);
        // The screens' car on its podium keeps the day's light, whatever the hour on the road.
        var day = EnvironmentLook.Countryside();
        // The interface sun is a single colour with the intensity already multiplied in, so the
        // expected value is too.
        Assert.Equal(day.m_Sun * day.m_SunIntensity, settings.InterfaceSunColor);
        Assert.Equal(day.m_Ambient, settings.InterfaceAmbientColor);

        var kerbs = new List<MeshRenderer>();
        part.Transform.Find("Borders/LeftBorder")!.Entity.GetComponentsInChildren(kerbs);
        // A colour with zero alpha sets no expectation here, so a look may leave kerbs or road
        // unpainted. The first renderer under the border is checked against colour A and the
        // second against B.
        if (look.m_KerbA.A > 0f) Assert.Equal(look.m_KerbA, kerbs[0].Material.Color);
        if (look.m_KerbB.A > 0f) Assert.Equal(look.m_KerbB, kerbs[1].Material.Color);
        if (look.m_Road.A > 0f) Assert.Equal(look.m_Road, Find<MeshRenderer>("Part1/Road/Asphalt").Material.Color);

        // A night look makes the bay give off light and puts a pool under every lamp; a day adds neither.
        var fill = Find<MeshRenderer>("Part1/Parking/Fill").Material;
        var lamps = new List<LampPostScript>();
        part.Entity.GetComponentsInChildren(lamps);
        Assert.NotEmpty(lamps);
        // Comparing two booleans checks both directions: a glowing look must add a pool to each
        // lamp, and a look without glow must add none.
        foreach (var lamp in lamps)
            Assert.Equal(look.m_Glow > 0f, lamp.m_LightObject!.Transform.Find(LampPool.PoolName) is not null);
        Assert.Equal(look.m_Glow > 0f, fill.Emission.R + fill.Emission.G > 0.5f);

        Launch(0f);
        Assert.True(RunUntilLevelEnd(), string.Join(" ", Events));
    }

    [Fact]
    public void A_level_naming_no_theme_keeps_the_scene_s_day_and_props()
    {
        // With no template set, StartLevel(1) plays the level itself instead of a preview.
        LevelsController.TestLevelTemplate = null;
        StartLevel(1);
        Assert.True(Countryside().ActiveSelf);
        var day = EnvironmentLook.Countryside();
        Assert.Equal(day.m_SkyTop, RenderSettings.Current.SkyTopColor);
        Assert.Equal(day.m_Ground, Ground().Material.Color);
        // Level 1's lamps get no pools by day.
        Assert.Null(Find<LampPostScript>("Part1/Lamp1").m_LightObject!.Transform.Find(LampPool.PoolName));
    }

    [Fact]
    public void The_light_eases_from_one_sub_level_s_theme_to_the_next_with_the_slide()
    {
        // This preview has two sub-levels, Countryside by day and then NightCity, so each colour
        // checked has a distinct start and end.
        var levels = StartTest("HandOver");
        var day = ThemeLook("Countryside");
        var night = ThemeLook("NightCity");
        var settings = RenderSettings.Current;
        Assert.Equal(day.m_SkyTop, settings.SkyTopColor);

        Launch(0f);
        Assert.True(RunUntilLevelEnd());
        // Still the day while the parked car waits for the slide.
        Run(1.2f);
        Assert.Equal(day.m_SkyTop, settings.SkyTopColor);
        Assert.Equal(day.m_SunIntensity, Find<Light>("Sun").Intensity, 3);

        // Part way through the slide the light is part way between, as far as the road has moved.
        Run(0.3f + 0.4f);
        // The level's root slides towards negative z, so the share covered is -z over the pitch; a
        // quarter of the pitch gives 0.25. The expected blend uses this measured share, not
        // elapsed time, so the check holds whatever the slide's easing curve.
        float along = -levels.Transform.Position.Z / LevelsController.SubLevelPitch;
        // Near 0 or 1 the blend would match one of the two looks and prove little, so the sample
        // must fall inside the slide.
        Assert.InRange(along, 0.1f, 0.95f);
        var expected = new EnvironmentLook();
        expected.Blend(day, night, along);
        Assert.Equal(expected.m_SkyTop.R, settings.SkyTopColor.R, 3);
        Assert.Equal(expected.m_Ambient.G, settings.AmbientColor.G, 3);
        // The margin keeps fog clear of both ends. It needs the two themes' fog to differ by at
        // least 0.02 in blue, or no value could pass.
        Assert.InRange(settings.FogColor.B, Math.Min(day.m_Fog.B, night.m_Fog.B) + 0.01f, Math.Max(day.m_Fog.B, night.m_Fog.B) - 0.01f);

        // Once the second stretch is in place its night holds.
        Run(1f);
        Assert.Equal(1, levels.GetSubLevelIndex);
        Assert.Equal(night.m_SkyTop, settings.SkyTopColor);
        Assert.Equal(night.m_Ground, Ground().Material.Color);
        Assert.Equal(night.m_SunIntensity, Find<Light>("Sun").Intensity, 3);
    }

    [Fact]
    public void A_knocked_lamp_puts_its_pool_out_and_the_others_stay_lit()
    {
        var levels = StartTest("WinterNight");
        var lamp = Find<LampPostScript>("Part1/Lamp1");
        var pool = lamp.m_LightObject!.Transform.Find(LampPool.PoolName)!.Entity;
        Assert.True(pool.ActiveInHierarchy);
        var other = Find<LampPostScript>("Part1/Lamp2");

        // Moved only after its lit pool has been found, the lamp now stands on the centre line, 9
        // along, where the launched car meets it.
        lamp.Transform.Position = new System.Numerics.Vector3(0f, 0f, 9f);
        Launch(0f);
        Run(2f);
        Assert.False(lamp.IsLit);
        // Checked through the hierarchy, so the pool counts as out whether it or a parent was
        // switched off.
        Assert.False(pool.ActiveInHierarchy);
        Assert.True(other.m_LightObject!.Transform.Find(LampPool.PoolName)!.Entity.ActiveInHierarchy);
    }

    [Fact]
    public void Coins_glow_at_night_and_not_by_day()
    {
        StartTest("NightCity");
        var coin = Find<PickUpObjectScript>("Part1/Coin1");
        var face = coin.Transform.Find("Face")!.Entity.GetComponent<MeshRenderer>()!.Material;
        Assert.True(face.Emission.R > 0.5f);

        StartTest("Port");
        // Starting another level leaves the earlier variable on the night coin's material, so the
        // coin is looked up afresh.
        face = Find<PickUpObjectScript>("Part1/Coin1").Transform.Find("Face")!.Entity.GetComponent<MeshRenderer>()!.Material;
        Assert.Equal(Color.Black, face.Emission);
    }

    [Theory]
    [InlineData("NightCity")]
    [InlineData("Port")]      // the most props
    public void Aiming_on_a_themed_road_allocates_nothing_per_frame(string _preview)
    {
        StartTest(_preview);
        // The level settles and the pointer is held for 30 frames before counting starts, which
        // keeps start-up and first-use allocations out of the measurement.
        Run(8f);
        var screen = Runtime.Input.ScreenSize;
        var at = new System.Numerics.Vector2(0.5f * screen.X, 0.3f * screen.Y);
        for (int i = 0; i < 30; i++)
        {
            Runtime.Input.SetPointer(at, true);
            Frame();
        }
        Collect();
        Events.Clear();
        // A second of aiming, the finger sliding to and fro and the dots following it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // The finger swings between 0.3 and 0.7 of the screen's width. Over 60 frames the
            // angle reaches 11.8 radians, nearly two full sweeps, so the aim keeps changing.
            at.X = (0.5f + 0.2f * MathF.Sin(i * 0.2f)) * screen.X;
            Runtime.Input.SetPointer(at, true);
            Frame();
        }
        // Read before the failure message is built, since formatting that string allocates as
        // well.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes");
    }

    [Fact]
    public void Easing_the_look_through_a_slide_allocates_nothing()
    {
        var levels = StartTest("HandOver");
        var themes = GameRuntime.Current.FindComponent<ThemeController>()!;
        var start = levels.Transform.Position;
        // One refresh before the count keeps any first-call cost out of it.
        themes.Refresh();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i <= 60; i++)
        {
            // The root is placed by hand and no frames run, so only the move and the refresh are
            // measured. Each position is taken from the start, so step 30 is half a pitch and step
            // 60 exactly one, with no rounding built up.
            levels.Transform.Position = start - new System.Numerics.Vector3(0f, 0f, LevelsController.SubLevelPitch * i / 60f);
            themes.Refresh();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // Shows that the refreshes really carried the look across to the second theme, since calls
        // that did nothing would also allocate nothing.
        Assert.Equal(ThemeLook("NightCity").m_SkyTop, RenderSettings.Current.SkyTopColor);
    }
}
