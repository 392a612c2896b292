using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Objects;
using Skidspot.Game.Tests.Level;

namespace Skidspot.Game.Tests.Objects;

/// <summary>The winter level (11): the car ploughs its snow, and play allocates nothing (its winning aims are in <see cref="WinningAimsTests"/>).</summary>
public sealed class SnowLevelTests : PlayFixture
{
    private const int WinterLevel = 11;

    private SnowGroundScript Ground(string _part) => Find<SnowGroundScript>(_part + "/SnowGround");

    [Fact]
    public void The_drift_leaves_a_furrow_under_its_path_and_lumps_beside_it()
    {
        StartLevel(WinterLevel);
        var ground = Ground("Part1");
        var untouched = (Vector3[])ground.GetVertices.Clone();
        var field = ground.Entity.Transform.Find("Field")!;
        var car = LevelsController.Instance.GetCurrentPlayer!;
        var path = new List<Vector3> { car.Transform.Position };
        Launch(0.55f);
        for (int i = 0; i < 150; i++)
        {
            Frame();
            path.Add(car.Transform.Position);
        }
        Collect();

        int pressed = 0;
        var toWorld = field.LocalToWorld;
        for (int i = 0; i < untouched.Length; i++)
        {
            var v = ground.GetVertices[i];
            Assert.Equal(untouched[i].X, v.X);
            Assert.Equal(untouched[i].Z, v.Z);
            float near = Nearest(path, Vector3.Transform(untouched[i], toWorld));
            if (v.Y == SnowGroundScript.PressedHeight)
            {
                pressed++;
                // The reach is 0.85 of half the car's box across the world x, which grows as the car turns.
                Assert.True(near < 1.85f, $"pressed vertex {untouched[i]} {near} from the path");
            }
            else
            {
                Assert.Equal(untouched[i].Y, v.Y);
                // Straight under the car's centre the snow always goes down.
                Assert.False(near < 0.1f, $"vertex {untouched[i]} under the path not pressed");
            }
        }
        Assert.True(pressed > 100, $"{pressed} pressed");

        // The lumps lie on both sides of the path, about a road size out, and rise above the snow.
        Assert.True(ground.GetActivePiles > 10, $"{ground.GetActivePiles} lumps");
        float surface = field.Position.Y;
        for (int i = 0; i < ground.GetActivePiles; i++)
        {
            var at = ground.GetPile(i).Transform.Position;
            float off = Nearest(path, at);
            Assert.InRange(off, 0.5f, 2f);
            Assert.True(at.Y > surface, $"lump at {at}");
        }
    }

    [Fact]
    public void A_continue_in_place_keeps_the_tracks_and_hands_the_new_car_to_the_snow()
    {
        StartLevel(WinterLevel);
        var ground = Ground("Part1");
        Launch(1.5f);
        Assert.False(RunUntilLevelEnd());
        var tracks = (Vector3[])ground.GetVertices.Clone();
        int piles = ground.GetActivePiles;
        Assert.Contains(tracks, v => v.Y == SnowGroundScript.PressedHeight);

        MainMenu.Instance.Restart();
        RunCollect(0.5f);
        var car = LevelsController.Instance.GetCurrentPlayer!;
        Assert.Same(car, ground.m_Target);
        for (int i = 0; i < tracks.Length; i++)
            if (tracks[i].Y == SnowGroundScript.PressedHeight) Assert.Equal(SnowGroundScript.PressedHeight, ground.GetVertices[i].Y);
        Assert.True(ground.GetActivePiles >= piles);
        Launch(0.55f);
        Assert.True(RunUntilLevelEnd());
    }

    [Fact]
    public void Only_the_sub_level_in_play_runs_its_snow()
    {
        StartLevel(WinterLevel);
        Assert.True(Ground("Part1").Enabled);
        Assert.False(Ground("Part2").Enabled);
        Assert.NotNull(Ground("Part2").m_Target);
    }

    [Fact]
    public void Drifting_over_the_snow_allocates_nothing()
    {
        StartLevel(WinterLevel);
        // Past the ad service's first loads, as the other allocation checks wait.
        Run(10f);
        Launch(0.55f);
        Frame();
        Collect();
        Events.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Most of the way to the bay: the park itself (the next frames) is an event frame that may allocate.
        Run(0.8f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Collect();
        Assert.True(bytes == 0, $"{bytes} bytes; events {string.Join(" ", Events)}");
        Assert.True(Ground("Part1").GetActivePiles > 4);

        // The second sub-level's snow wakes when play moves on (the hand-over itself is the level controller's
        // and allocates on its own); its field then ploughs for free too.
        Assert.True(RunUntilLevelEnd());
        RunCollect(3f);
        Assert.True(Ground("Part2").Enabled);
        Launch(-0.65f);
        Frame();
        Collect();
        Events.Clear();
        before = GC.GetAllocatedBytesForCurrentThread();
        Run(0.8f);
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes on the second field");
        Assert.True(Ground("Part2").GetActivePiles > 4);
    }

    private static float Nearest(List<Vector3> _path, Vector3 _point)
    {
        float best = float.MaxValue;
        foreach (var p in _path)
        {
            var d = p - _point;
            best = MathF.Min(best, MathF.Sqrt(d.X * d.X + d.Z * d.Z));
        }
        return best;
    }
}
