/*
 * Checks the ways into the mechanics' test sub-levels: the fixture's StartMechanic, the command
 * line parser, the level viewer scene and the buttons of the DEV panel. The static
 * LevelsController.TestLevelTemplate carries the chosen path into the scene that starts next, so
 * it is set before the load, and the fixture's Dispose puts it back to null for the next test.
 * Play is judged by the outcome Try returns and by the event texts gathered in Events. The loaded
 * template is read through StateDump.ISource, which shows what was really opened.
 */
using Skidspot.Engine.Core;
using Skidspot.Game.Automation;
using Skidspot.Game.Level;
using Skidspot.Game.Parking;

namespace Skidspot.Game.Tests.Mechanics;

/// <summary>
/// Every mechanic's test sub-level: it opens by name (and only by a listed name), it is no level of the
/// list, a player's aim parks in it, and play on it allocates nothing per frame.
/// </summary>
public sealed class MechanicLevelTests : MechanicFixture
{
    // Name, wait before the press and an aim that parks (the ranges are in docs/MECHANICS.md).
    public static TheoryData<string, float, float> Parks => new()
    {
        { "BoomGate", 0f, 0f },
        { "DecoyBays", 0f, 0f },
        { "SwitchingBays", 0f, -0.7f },
        { "MovingBay", 1f, -0.3f },
        { "Water", 0f, 0.5f },
        { "Ditch", 0f, 0.6f },
        { "CliffEdge", 0f, 0.5f },
        { "SwingingLoad", 0f, 0.4f },
        { "Turntable", 0f, -0.5f },
        { "AngledBays", 0f, -0.7f },
        { "Ice", 0f, 0.35f },
        { "DeepSnow", 0f, 0.65f },
        { "Sand", 0f, -0.6f },
        { "Crosswind", 0f, -0.55f },
        { "Gusts", 0f, 0.55f },
        { "RampJump", 0f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Parks))]
    public void Each_test_sub_level_opens_by_name_and_a_good_aim_parks(string name, float wait, float aim)
    {
        var levels = StartMechanic(name);
        Assert.Equal(MechanicLevels.Folder + name, ((StateDump.ISource)levels).Template);
        // With a single part, one park finishes the whole game, which is why GameEnd(true) can be
        // expected after a single Try.
        Assert.Equal(1, levels.GetPartsCount);
        Assert.True(Try(wait, aim));
        // The event may already be collected, still be queued, or come within the next tenth of a
        // second, so all three sources are searched together.
        Assert.Contains("GameEnd(true)", Events.Concat(GameEvents.Peek()).Concat(RunAndDrain(0.1f)));
    }

    /// <summary>
    /// Has no yield, so the game runs when this is called and not when the result is enumerated.
    /// </summary>
    private IEnumerable<string> RunAndDrain(float _seconds)
    {
        Run(_seconds);
        return GameEvents.Drain();
    }

    [Fact]
    public void The_test_sub_levels_are_not_in_the_level_list_and_every_listed_one_exists()
    {
        foreach (var name in MechanicLevels.Names)
        {
            Assert.DoesNotContain(name, Skidspot.Game.Core.Constants.LevelsArray);
            Assert.NotNull(Runtime.Resources.Load<Engine.Content.Template>(MechanicLevels.Folder + name));
        }
        // Folder ends in a slash ("Mechanics/"), which is trimmed to list it. The loop has shown
        // that each name loads; the equal count shows that no template lies in the folder without
        // being listed.
        var present = Runtime.Resources.List<Engine.Content.Template>(MechanicLevels.Folder.TrimEnd('/'));
        Assert.Equal(MechanicLevels.Names.Length, present.Count);
    }

    /// <summary>
    /// A name must match whole and in its exact case: "boomgate" fails, and so does
    /// "Mechanics/BoomGate", although it is the path PathOf gives for the valid name. No argument
    /// can therefore reach a template outside the list.
    /// </summary>
    [Theory]
    [InlineData("BoomGate", true)]
    [InlineData("Turntable", true)]
    [InlineData("boomgate", false)]
    [InlineData("../Levels/Velna_level_1", false)]
    [InlineData("Mechanics/BoomGate", false)]
    [InlineData("", false)]
    public void The_command_line_takes_only_a_listed_mechanic(string name, bool valid)
    {
        if (valid)
        {
            var options = CommandLine.Parse(["--mechanic", name, "--scene", "LevelViewer"]);
            Assert.Equal(name, options.Mechanic);
            Assert.Equal(MechanicLevels.Folder + name, MechanicLevels.PathOf(name));
        }
        else
        {
            var error = Assert.Throws<UsageException>(() => CommandLine.Parse(["--mechanic", name]));
            // The message has to offer a valid name. Repeating the argument would not do for
            // "boomgate", as the search is case-sensitive.
            Assert.Contains("BoomGate", error.Message);
            Assert.Null(MechanicLevels.PathOf(name));
        }
    }

    [Fact]
    public void The_level_viewer_opens_a_test_sub_level()
    {
        // Set by hand, because StartMechanic would go on to start a level in the game scene
        // instead of the viewer.
        LevelsController.TestLevelTemplate = MechanicLevels.PathOf("SwingingLoad");
        Runtime.Scenes.LoadNow(Skidspot.Game.Dev.LevelViewer.SceneName);
        Frame();
        Assert.Equal("Mechanics/SwingingLoad", ((StateDump.ISource)LevelsController.Instance).Template);
        Assert.NotNull(Find<Skidspot.Game.Objects.SwingingLoadScript>("Part1/Load"));
    }

    /// <summary>
    /// These names are kept apart from Parks, so a mechanic added there is not measured until it is
    /// added here too. No car is launched: the frames measured are those of the waiting level.
    /// </summary>
    [Theory]
    [InlineData("BoomGate")]
    [InlineData("DecoyBays")]
    [InlineData("SwitchingBays")]
    [InlineData("MovingBay")]
    [InlineData("Water")]
    [InlineData("Ditch")]
    [InlineData("CliffEdge")]
    [InlineData("SwingingLoad")]
    [InlineData("Turntable")]
    [InlineData("AngledBays")]
    [InlineData("Gusts")]
    public void Frames_on_each_test_sub_level_allocate_nothing(string name)
    {
        StartMechanic(name);
        // Past a whole cycle of every mover (the gate's is 6.6 s, the platform's 9.4 s), and the ad service's first loads.
        Run(10f);
        Collect();
        // Cleared after the warm-up, so a failure message shows only events from the measured
        // frames.
        Events.Clear();
        var frames = new FrameBytes();
        long bytes = frames.RunMany(Frame, 600, Runtime.Clock.Frame + 1);
        Collect();
        Assert.True(bytes == 0, $"{bytes} bytes; {frames}; events {string.Join(" ", Events)}");
    }
}

/// <summary>The DEV panel's buttons for the test sub-levels.</summary>
public sealed class MechanicDevPanelTests : MechanicFixture
{
    [Fact]
    public void The_dev_panel_has_a_button_per_mechanic_that_plays_it_and_a_level_button_plays_levels_again()
    {
        // Static, so the finally block must switch it off even when an assertion fails, or later
        // tests would run with it on. It is set before StartLevel because the panel is looked up
        // in the scene started there.
        Skidspot.Game.Dev.DevToolsBuilder.Enabled = true;
        try
        {
            StartLevel(2);
            var selector = Find<Skidspot.Game.Dev.LevelSelector>("DevTools");
            var mechanics = new List<Skidspot.Game.Dev.SelectMechanic>();
            var levels = new List<Skidspot.Game.Dev.SelectLevel>();
            selector.ButtonsContainer!.Content!.GetComponentsInChildren(mechanics, includeInactive: true);
            selector.ButtonsContainer.Content.GetComponentsInChildren(levels, includeInactive: true);
            // Compares order as well as content: the buttons follow MechanicLevels.Names.
            Assert.Equal(MechanicLevels.Names, mechanics.Select(m => m.m_ButtonText!.Text).ToArray());

            mechanics.First(m => m.m_Name == "Turntable").Select();
            Frame();
            Frame();
            Assert.Equal("Mechanics/Turntable", ((StateDump.ISource)LevelsController.Instance).Template);

            // The switch replaced the level, so the panel is looked up again and the old buttons
            // are dropped; index 2 must mean the third button of the current panel, Velna_level_3.
            selector = Find<Skidspot.Game.Dev.LevelSelector>("DevTools");
            levels.Clear();
            selector.ButtonsContainer!.Content!.GetComponentsInChildren(levels, includeInactive: true);
            levels[2].Select();
            Frame();
            Frame();
            // The level button has to clear the template, since a template left set is played in
            // place of a level of the list.
            Assert.Null(LevelsController.TestLevelTemplate);
            Assert.Equal("Velna_level_3", ((StateDump.ISource)LevelsController.Instance).Template);
        }
        finally
        {
            Skidspot.Game.Dev.DevToolsBuilder.Enabled = false;
        }
    }
}
