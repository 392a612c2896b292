/*
 * Plays a three-spot boss arena whose template is the JSON in Boss, served from a temporary
 * resource folder. The constructor links the game's content into that folder, writes the template
 * and the boss's clip, and points Runtime.Resources at the result, so the swap is in place before
 * a test calls StartLevel(10). The tests then call LevelEnd themselves instead of driving a car
 * into a bay, so their outcome depends on neither aim nor physics. Dispose runs the fixture's own
 * clean-up first and deletes the folder after it.
 */
using Skidspot.Engine.Animation;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Game.Automation;
using Skidspot.Game.Boot;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Level;

namespace Skidspot.Game.Tests.Level;

/// <summary>
/// A boss arena and a multi-step strip from small fixture templates, in a resource folder that holds the
/// game's own content beside them.
/// </summary>
public sealed class BossLevelTests : PlayFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no two tests share a folder.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("skidspot-levels-").FullName;

    // Level 10 plays "Velna_BossLevel": three spots in a row, a boss that cheers on "WIN".
    private const string Boss = """
    {
      "name": "Velna_BossLevel",
      "components": [ { "type": "LevelScript", "m_LevelType": "Boss", "m_LevelIndex": "boss",
        "m_Parkings": [ { "ref": "Spot1" }, { "ref": "Spot2" }, { "ref": "Spot3" } ],
        "m_BossAnimator": { "ref": "Boss" } } ],
      "children": [
        { "name": "Ground", "layer": "Ground", "position": [0, -0.25, 10], "components": [ { "type": "BoxCollider", "Size": [30, 0.5, 40] } ] },
        { "name": "Spot1", "position": [-6, 0, 20], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [2, 2, 2] }, { "type": "ParckingScript" } ] },
        { "name": "Spot2", "position": [0, 0, 20], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [2, 2, 2] }, { "type": "ParckingScript" } ] },
        { "name": "Spot3", "position": [6, 0, 20], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [2, 2, 2] }, { "type": "ParckingScript" } ] },
        { "name": "Boss", "position": [0, 0, 30], "components": [ { "type": "Animator", "Triggers": [ { "Name": "WIN", "Clip": { "res": "Animations/BossWin" } } ] } ] }
      ]
    }
    """;

    public BossLevelTests()
    {
        // Only the top-level directories are linked; files lying directly in the resource root are
        // not carried over.
        foreach (var dir in Directory.GetDirectories(GameLauncher.ResourceRoot))
            Directory.CreateSymbolicLink(Path.Combine(_root, Path.GetFileName(dir)), dir);
        // Levels is a link to the game's own directory at this point. Removing the link first
        // makes the next line create a real directory, so the fixture template is not written into
        // the game's content.
        File.Delete(Path.Combine(_root, "Levels"));
        Directory.CreateDirectory(Path.Combine(_root, "Levels"));
        Directory.CreateDirectory(Path.Combine(_root, "Animations"));
        File.WriteAllText(Path.Combine(_root, "Levels", "Velna_BossLevel.json"), Boss);
        File.WriteAllText(Path.Combine(_root, "Animations", "BossWin.json"), """{ "length": 1, "loop": false, "tracks": [] }""");
        Runtime.Resources = new ResourceStore(_root);
    }

    public override void Dispose()
    {
        base.Dispose();
        // A recursive delete removes links without following them, so the directories they point
        // to keep their files.
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Boss_level_reveals_the_next_car_after_each_park_and_cheers_at_the_last()
    {
        var levels = StartLevel(10);
        Assert.Equal(3, levels.GetPartsCount);
        Assert.Equal(3, levels.GetSteps.Length);
        var cars = new List<PlayerController>();
        // The template contains no car, so the three found here were made while the level started.
        // Inactive ones must be included, because the second and third stay hidden until their
        // turn.
        levels.GetLevel!.GetComponentsInChildren(cars, includeInactive: true);
        Assert.Equal(3, cars.Count);
        Assert.Equal(new[] { true, false, false }, cars.Select(c => c.Entity.ActiveSelf).ToArray());
        Assert.All(cars, c => Assert.Same(levels.GetLevel.Transform, c.Transform.Parent));

        levels.LevelEnd(true);
        Collect();
        Assert.Equal(1, levels.GetSubLevelIndex);
        // A parked car stays visible but its controller is switched off, so only the newly
        // revealed car is left to play.
        Assert.False(cars[0].Enabled);
        Assert.True(cars[0].Entity.ActiveSelf);
        Assert.True(cars[1].Entity.ActiveSelf);
        Assert.Same(cars[1].Entity, levels.GetCurrentPlayer);
        Assert.Equal(GameState.Game, GameController.Instance.CurrentGameState);
        Assert.True(levels.GetSteps[0]!.IsComplete);
        Assert.True(levels.GetSteps[1]!.IsInProgress);
        // No slide in an arena.
        Assert.Equal(System.Numerics.Vector3.Zero, levels.Transform.Position);

        // This second park moves the index from 1 to 2, the last step. The boss must still be idle
        // then, which ties the cheer to the third park.
        levels.LevelEnd(true);
        var boss = levels.GetLevelScript!.m_BossAnimator!;
        Assert.False(boss.IsPlaying);
        levels.LevelEnd(true);
        Frame();
        Collect();
        Assert.Equal("BossWin", Path.GetFileName(boss.CurrentClip!.Path));
        Assert.Equal(11, Runtime.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 1));
        Assert.Equal(3, Events.Count(e => e == "Sound:Park"));
        Assert.Contains("GameEnd(true)", Events);
        Assert.All(levels.GetSteps, s => Assert.True(s!.IsComplete));
        Assert.Equal("Boss", ((StateDump.ISource)levels).LevelType);
    }

    [Fact]
    public void Continue_in_an_arena_remakes_the_current_car_at_the_start()
    {
        var levels = StartLevel(10);
        levels.LevelEnd(true);
        var second = levels.GetCurrentPlayer!;
        levels.LevelEnd(false);
        MainMenu.Instance.Restart();
        var fresh = levels.GetCurrentPlayer!;
        Assert.Same(levels.GetLevel!.Transform, fresh.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(0f, 0.5f, 0f), fresh.Transform.LocalPosition);
        // The replaced car is checked only after a frame has passed, which gives its removal time
        // to take effect.
        Frame();
        Assert.False(EngineObject.IsAlive(second));
        // The loss costs only the attempt: the park in step 0 still counts, so play stays at index
        // 1.
        Assert.Equal(1, levels.GetSubLevelIndex);
    }
}
