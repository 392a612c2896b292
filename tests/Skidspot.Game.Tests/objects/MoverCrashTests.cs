using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Game.Car;
using Skidspot.Game.Level;
using Skidspot.Game.Objects;
using Skidspot.Game.Tests.Level;

namespace Skidspot.Game.Tests.Objects;

/// <summary>
/// A crash into each kind of mover, on the levels that use them: the attempt is lost with a haptic and a hit
/// effect, the mover that was hit stops, and a continue puts every mover of the level back where it started
/// so that a good aim parks again.
/// </summary>
public sealed class MoverCrashTests : PlayFixture
{
    public enum Mover { Train, Traffic, Drift, Block }

    // Level, sub-level, wait before the press, aim into the mover, the mover's path in the template, and an
    // aim that parks when launched at once after a continue (docs/LEVELS.md).
    public static TheoryData<Mover, int, int, float, float, string, float> Crashes => new()
    {
        { Mover.Train, 7, 0, 1.0f, 0f, "Part1/Train", 0f },
        { Mover.Traffic, 8, 0, 1.25f, 0.5f, "Part1/TrafficCar", 0.5f },
        { Mover.Drift, 9, 0, 0f, 0f, "Part1/RoundCar", -0.6f },
        { Mover.Block, 8, 2, 1.25f, 0f, "Part3/Block", 0f },
    };

    [Theory]
    [MemberData(nameof(Crashes))]
    public void A_crash_into_a_mover_loses_the_attempt_and_a_continue_puts_the_movers_back(
        Mover kind, int level, int subLevel, float wait, float aim, string path, float winningAim)
    {
        var levels = StartLevel(level);
        levels.PlayFrom(subLevel);
        var starts = StartPoses(levels);
        var hit = Find<IntractObjectScript>(path);

        Run(wait);
        Launch(aim);
        Assert.False(RunUntilLevelEnd());
        Assert.Contains("Haptic:LightImpact", Events);
        Assert.True(Events.IndexOf("LevelEnd(false)") < Events.IndexOf("GameEnd(false)"));
        var car = levels.GetCurrentPlayer!.GetComponent<PlayerController>()!;
        Assert.True(car.IsStopped);
        Assert.False(hit.IsArmed);
        // The hit effect burst at the contact, which is on the mover.
        var effect = FindEffect();
        Assert.True(Vector3.Distance(effect.Transform.Position, hit.Transform.Position) < 6f,
            $"hit effect at {effect.Transform.Position}, {kind} at {hit.Transform.Position}");
        Assert.False(MoveSequenceActive(hit) ?? false);

        // The struck mover stays where it was hit (the struck traffic car is left to physics).
        var hitPose = hit.Transform.Position;
        Run(0.5f);
        if (kind != Mover.Traffic) Assert.True(Vector3.Distance(hitPose, hit.Transform.Position) < 0.01f);

        MainMenu.Instance.Restart();
        foreach (var (mover, position, rotation) in starts)
        {
            Assert.True(mover.IsArmed, mover.Entity.Name);
            Assert.True(Vector3.Distance(position, mover.Transform.Position) < 0.3f,
                $"{mover.Entity.Name} at {mover.Transform.Position}, started at {position}");
            Assert.True(MathF.Abs(Quaternion.Dot(rotation, mover.Transform.Rotation)) > 0.999f, mover.Entity.Name);
            Assert.NotEqual(false, MoveSequenceActive(mover));
        }
        if (hit is InteractMoveCar)
        {
            var body = hit.GetComponent<Skidspot.Engine.Physics.RigidBody>()!;
            Assert.True(body.IsKinematic);
            Assert.False(body.UseGravity);
        }

        Events.Clear();
        Launch(winningAim);
        Assert.True(RunUntilLevelEnd());
    }

    /// <summary>Every mover of the level's current sub-level and where it stands after the first frame.</summary>
    private static List<(IntractObjectScript Mover, Vector3 Position, Quaternion Rotation)> StartPoses(LevelsController _levels)
    {
        var all = new List<IntractObjectScript>();
        _levels.GetLevel!.GetComponentsInChildren(all);
        var poses = new List<(IntractObjectScript, Vector3, Quaternion)>();
        foreach (var o in all)
            if (o.GetType() != typeof(IntractObjectScript)) poses.Add((o, o.Transform.Position, o.Transform.Rotation));
        Assert.NotEmpty(poses);
        return poses;
    }

    private static bool? MoveSequenceActive(IntractObjectScript _mover) => _mover switch
    {
        IntractTrainScript t => t.GetMoveSequence.IsActive,
        InteractMoveCar m => m.GetMoveSequence.IsActive,
        IntractCubeMoveScript c => c.GetMoveSequence.IsActive,
        _ => null,
    };

    private Entity FindEffect()
    {
        foreach (var root in Runtime.Scenes.ActiveScene.Roots)
            if (root.Name.StartsWith("HitEffect", StringComparison.Ordinal)) return root;
        throw new InvalidOperationException("no hit effect in the scene");
    }
}
