/*
 * Plays the game's own levels from launch to result: StartLevel loads one, Launch aims and
 * releases the car, and RunUntilLevelEnd tells whether the attempt was won. Outcomes are read from
 * the Events list, from LevelsController and its steps, and from the stored preference that names
 * the level to play next. RunCollect lets time pass and gathers events, and the seconds given to
 * it are part of what is tested, since they sit just before or after the delays of the end screens
 * and the slide. A few tests call LevelEnd directly where only the bookkeeping matters.
 */
using System.Numerics;
using System.Text.Json;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Game.Automation;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Objects;
using Skidspot.Game.Parking;

namespace Skidspot.Game.Tests.Level;

/// <summary>Whole attempts on the real levels: park, move on, complete, crash, continue.</summary>
public sealed class LevelFlowTests : PlayFixture
{
    [Fact]
    public void One_sub_level_completes_on_the_first_park_and_the_complete_screen_opens_two_seconds_later()
    {
        var levels = StartLevel(1);
        var step = Assert.Single(levels.GetSteps);
        Assert.True(step!.IsInProgress);

        // The dump sees the level and, while aiming, the drawn path up to its end marker.
        Launch(0f);
        Assert.True(RunUntilLevelEnd());
        // The whole sequence is compared, so an extra or reordered event fails as well. Haptics
        // are filtered out here and checked separately below.
        Assert.Equal(new[] { "LevelEnd(true)", "Sound:Park", "GameEnd(true)", "EndMenu(true)" },
            Events.SkipWhile(e => e != "LevelEnd(true)").Where(e => !e.StartsWith("Haptic")).ToArray());
        Assert.Contains("Haptic:LightImpact", Events);
        // The next level is stored at the moment of the park, before the complete screen opens.
        // The scene reload at the end of this test depends on it.
        Assert.Equal(2, Runtime.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 1));
        Assert.True(step.IsComplete);
        Assert.False(step.IsInProgress);
        Assert.Equal(GameState.Default, GameController.Instance.CurrentGameState);

        // The parked car is frozen inside the bay, level.
        RunCollect(1f);
        var car = levels.GetCurrentPlayer!;
        var spot = Find<ParckingScript>("Part1/Parking");
        Assert.True(car.GetComponent<PlayerController>()!.GetRigidBody!.IsKinematic);
        // Measured in the bay's own coordinates, so the limits on x and z hold whichever way the
        // bay is turned.
        var inSpot = spot.Transform.InverseTransformPoint(car.Transform.Position);
        Assert.InRange(MathF.Abs(inSpot.X), 0f, 2.6f);
        Assert.InRange(MathF.Abs(inSpot.Z), 0f, 1.7f);
        var tilt = car.Transform.EulerAngles;
        // DeltaAngle handles the wrap at 360: a tilt of 359.5 counts as half a degree, not as
        // almost a full turn.
        Assert.InRange(MathF.Abs(Engine.Mathematics.MathUtil.DeltaAngle(0f, tilt.X)), 0f, 1f);
        Assert.InRange(MathF.Abs(Engine.Mathematics.MathUtil.DeltaAngle(0f, tilt.Z)), 0f, 1f);

        // Together with the second above, this makes 2.1 s since the park, just past the
        // two-second delay.
        RunCollect(1.1f);
        Assert.Contains(Events, e => e.StartsWith("CompleteUI:Show:", StringComparison.Ordinal));
        Assert.Same(levels, LevelsController.Instance);

        // The screen's way out reloads the scene, which plays the level stored as next.
        RunCollect(2.4f); // the screen takes touches once it has faded in
        MainMenu.Instance.m_CompleteUI!.ActivateNextLevelButton();
        MainMenu.Instance.m_CompleteUI.m_NextLevelButton!.Press();
        Frame();
        Frame();
        // The instance is fetched again because the reload replaced the controller; the local
        // variable still refers to the old one.
        Assert.Equal("Velna_level_2", ((StateDump.ISource)LevelsController.Instance).Template);
        Assert.Equal(2, LevelsController.Instance.GetPartsCount);
    }

    /// <summary>
    /// Every level of the list has its template, so the stand-in never plays in the game; it is the safety net
    /// for content that goes missing (a file lost in an install). Level 12's template is taken out of a copy of
    /// the content here, and level 12 and the same level a lap later must still play a template that is there.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(12 + 60)]
    public void A_level_whose_template_is_missing_plays_one_that_is_there(int _level)
    {
        string missing = Constants.LevelTemplateName(_level);
        string content = Directory.CreateTempSubdirectory("skidspot-content-").FullName;
        try
        {
            // Real copies are made instead of links, so that a single file can be left out without
            // touching the game's content.
            CopyContent(Skidspot.Game.Boot.GameLauncher.ResourceRoot, content, Path.Combine("Levels", missing + ".json"));
            // The store must be replaced before StartLevel, which picks the template from whatever
            // content is there.
            Runtime.Resources = new ResourceStore(content);
            var levels = StartLevel(_level);
            string? played = ((StateDump.ISource)levels).Template;
            Assert.NotNull(played);
            Assert.NotEqual(missing, played);
            // The substitute has to be a listed level whose file is present in the copy; a name
            // alone would not prove that it can be loaded.
            Assert.Contains(played, Constants.LevelsArray);
            Assert.True(File.Exists(Path.Combine(content, "Levels", played + ".json")));
            Assert.True(levels.GetPartsCount > 0);
        }
        finally
        {
            // The game scene is left before its content is deleted. Both steps stand in the
            // finally block so that a failed assertion does not leave the copy behind.
            Runtime.Scenes.LoadNow(Constants.Scene_PreloadScene);
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// Copies a directory tree except for one file. The path to leave out must be relative to the
    /// source and use the platform's separators, since it is compared as plain text. Directories
    /// are created only for files that are copied, so empty ones do not appear in the target. The
    /// target must not hold the same files already, because File.Copy refuses to overwrite.
    /// </summary>
    private static void CopyContent(string _from, string _to, string _leaveOut)
    {
        foreach (var file in Directory.EnumerateFiles(_from, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(_from, file);
            if (relative == _leaveOut) continue;
            string target = Path.Combine(_to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void The_list_wraps_round_after_its_last_level()
    {
        // The list has 60 levels, so level 62 is the second one of the next lap.
        var levels = StartLevel(62);
        Assert.Equal("Velna_level_2", ((StateDump.ISource)levels).Template);
        Assert.True(levels.GetPartsCount > 0);
    }

    [Fact]
    public void Dump_reports_the_level_the_car_and_the_path_while_aiming()
    {
        StartLevel(2);
        var screen = Runtime.Input.ScreenSize;
        for (int i = 0; i < 30; i++)
        {
            // The finger slides right by 4 pixels a frame, 116 in all, and is never lifted. The
            // car therefore keeps aiming and its path is still drawn when the dump is taken.
            Runtime.Input.SetPointer(new Vector2(0.5f * screen.X + i * 4, 0.3f * screen.Y), true);
            Frame();
        }
        using var dump = JsonDocument.Parse(StateDump.Write(Runtime));
        var root = dump.RootElement;
        Assert.Equal("Velna_level_2", root.GetProperty("template").GetString());
        Assert.Equal("Standart", root.GetProperty("levelType").GetString());
        Assert.Equal(0, root.GetProperty("subLevel").GetInt32());
        Assert.Equal(2, root.GetProperty("parts").GetInt32());
        var car = root.GetProperty("car");
        Assert.False(car.GetProperty("launched").GetBoolean());
        Assert.Equal(0.5, car.GetProperty("position")[1].GetDouble(), 3);
        var points = root.GetProperty("trajectory");
        Assert.InRange(points.GetArrayLength(), 10, PlayerController.DotCount);
        // Unused trajectory entries are zero vectors, so a point with both x and z at zero would
        // mean the dump ran past the end of the path.
        foreach (var p in points.EnumerateArray()) Assert.NotEqual(0.0, Math.Abs(p[0].GetDouble()) + Math.Abs(p[2].GetDouble()));
        // Dot i stands on predicted point i; the last point before the end marker is never a dot.
        var physics = LevelsController.Instance.GetCurrentPlayer!.GetComponent<PhysicsScript>()!;
        // The first zero vector marks the end of the path. If it is at index 15, 15 points are in
        // use and at most 14 become dots. IndexOf returns -1 when the array is completely filled,
        // and then its full length counts.
        int used = Array.IndexOf(physics.GetTrajectoryPositions, Vector3.Zero);
        if (used < 0) used = physics.GetTrajectoryPositions.Length;
        Assert.Equal(Math.Min(PlayerController.DotCount, used - 1), points.GetArrayLength());
        // (The dots may trail the model by the frame in which the aim last moved.)
        var first = physics.GetTrajectoryPositions[0];
        Assert.Equal(first.X, points[0][0].GetDouble(), 0.1);
        Assert.Equal(first.Z, points[0][2].GetDouble(), 0.1);
    }

    [Fact]
    public void Park_in_the_first_of_three_slides_the_next_sub_level_into_place()
    {
        var levels = StartLevel(4);
        var level = levels.Transform;
        var part1 = levels.GetLevelScript!.GetLevelParts[0];
        var part2 = levels.GetLevelScript!.GetLevelParts[1];
        var car2 = part2.m_Player!.GetComponent<PlayerController>()!;
        Assert.False(car2.Enabled);

        Launch(0f);
        Assert.True(RunUntilLevelEnd());
        Assert.Contains("Sound:Park", Events);
        // Cleared so that the checks below see only what happens after the park.
        Events.Clear();

        RunCollect(1.4f);
        Assert.DoesNotContain("Sound:SwitchLevel", Events);
        // The switch sound must fall between 1.4 and 1.6 s after the park. The first part is still
        // visible then, because it is hidden only once the slide is over.
        RunCollect(0.2f);
        Assert.Contains("Sound:SwitchLevel", Events);
        Assert.True(part1.Entity.ActiveSelf);

        RunCollect(1f);
        // The level moves, not the cars: it shifts 60 units towards -z, which brings the second
        // part's car to the world position (0, 0.5, 0) checked below.
        Assert.Equal(new Vector3(0f, 0f, -60f), level.Position);
        Assert.False(part1.Entity.ActiveSelf);
        Assert.Equal(1, levels.GetSubLevelIndex);
        Assert.True(levels.GetSteps[0]!.IsComplete);
        Assert.True(levels.GetSteps[1]!.IsInProgress);
        Assert.False(levels.GetSteps[2]!.IsInProgress);
        Assert.True(MainMenu.Instance.m_SkipLevelButton!.ActiveSelf);
        Assert.Equal(GameState.Game, GameController.Instance.CurrentGameState);
        Assert.True(car2.Enabled);
        // Two of the three parts are still to be played, so the stored level stays at 4.
        Assert.Equal(4, Runtime.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 1));

        // The state is already Game, so the next touch aims and launches at once: a short slide and release.
        Assert.Same(car2.Entity, levels.GetCurrentPlayer);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), car2.Transform.Position);
        Launch(0.8f);
        Assert.True(car2.IsLaunched);
        Assert.True(RunUntilLevelEnd());
    }

    [Fact]
    public void Crash_into_a_border_fails_and_opens_the_fail_screen_a_second_later()
    {
        var levels = StartLevel(1);
        Launch(1.5f);
        Assert.False(RunUntilLevelEnd());
        RunCollect(0.05f);
        var tail = Events.SkipWhile(e => e != "LevelEnd(false)").Where(e => !e.StartsWith("Haptic")).ToArray();
        Assert.Equal(new[] { "LevelEnd(false)", "Sound:Crash", "GameEnd(false)", "Hit", "EndMenu(false)" }, tail.Take(5));
        Assert.Equal(0, levels.GetSubLevelIndex);
        Assert.True(levels.GetCurrentPlayer!.GetComponent<PlayerController>()!.IsStopped);
        Assert.Equal(1, Runtime.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 1));

        // With the 0.05 s above this makes 1.01 s since the crash, just past the delay of the fail
        // screen.
        RunCollect(0.96f);
        Assert.Contains("LoseUI:Show", Events);
        Assert.Same(levels, LevelsController.Instance);
    }

    [Fact]
    public void Continue_after_a_crash_remakes_only_the_car_and_rearms_what_the_attempt_used()
    {
        var levels = StartLevel(1);
        var crashed = levels.GetCurrentPlayer!;
        var spot = Find<ParckingScript>("Part1/Parking");
        Launch(1.5f);
        Assert.False(RunUntilLevelEnd());
        // The lost attempt leaves the bay disarmed and at least one border used up. Without
        // rearming them, the next car could not be judged properly.
        Assert.False(spot.IsArmed);
        var borders = new List<BorderScript>();
        // The borders are collected before the restart and the same objects are checked after it,
        // which shows that the level itself was kept.
        levels.GetLevel!.GetComponentsInChildren(borders);
        Assert.Contains(borders, b => !b.IsArmed);

        MainMenu.Instance.Restart();
        Frame();
        Collect();
        Assert.Contains("RestartLevel", Events);
        Assert.False(EngineObject.IsAlive(crashed));
        var fresh = levels.GetCurrentPlayer!;
        Assert.NotSame(crashed, fresh);
        Assert.Same(levels.GetLevelScript!.GetLevelParts[0].Transform, fresh.Transform.Parent);
        // The new car must be both a child of the part and the part's m_Player.
        Assert.Same(fresh, levels.GetLevelScript!.GetLevelParts[0].m_Player);
        Assert.True(spot.IsArmed);
        Assert.All(borders, b => Assert.True(b.IsArmed));
        Assert.Equal(GameState.Default, GameController.Instance.CurrentGameState);
        Assert.True(MainMenu.Instance.m_SkipLevelButton!.ActiveSelf);

        // The end-screen delay was stopped with every tween: no reload comes, and the new car can win.
        RunCollect(1.5f);
        Assert.Same(levels, LevelsController.Instance);
        Launch(0f);
        Assert.True(RunUntilLevelEnd());
    }

    [Fact]
    public void A_park_stays_a_park_when_the_braking_car_then_brushes_a_border()
    {
        var levels = StartLevel(4);
        levels.LevelEnd(true);
        // The loss arrives right after the win, before the next sub-level has begun, and must be
        // ignored completely: no crash sound and no lost game.
        levels.LevelEnd(false);
        Collect();
        Assert.DoesNotContain("Sound:Crash", Events);
        Assert.DoesNotContain("GameEnd(false)", Events);
        // The next sub-level's attempt counts again once it begins.
        RunCollect(2.6f);
        Assert.Equal(1, levels.GetSubLevelIndex);
        levels.LevelEnd(false);
        Collect();
        Assert.Contains("GameEnd(false)", Events);
    }

    [Fact]
    public void Stored_switches_reach_the_audio_and_haptics_services_when_the_scene_starts()
    {
        // The two switches get opposite values, and the second round flips both, so a mix-up
        // between them or a value left over from the first start would show. They are written
        // before StartLevel because they are applied when the scene starts.
        Runtime.Prefs.SetInt(Constants.PlayerPref_IsAudioOn, 0);
        Runtime.Prefs.SetInt(Constants.PlayerPref_IsVibrationOn, 1);
        StartLevel(1);
        Assert.False(Game.Audio.AudioManager.Instance.GetIsEnabled);
        Assert.True(Game.Audio.VibrationController.Instance.GetIsEnabled);

        Runtime.Prefs.SetInt(Constants.PlayerPref_IsAudioOn, 1);
        Runtime.Prefs.SetInt(Constants.PlayerPref_IsVibrationOn, 0);
        StartLevel(1);
        Assert.True(Game.Audio.AudioManager.Instance.GetIsEnabled);
        Assert.False(Game.Audio.VibrationController.Instance.GetIsEnabled);
    }

    [Fact]
    public void Level_caption_names_the_stored_level()
    {
        StartLevel(12);
        Assert.Equal("LEVEL 12", MainMenu.Instance.m_Currentlevel!.Text);
    }
}
