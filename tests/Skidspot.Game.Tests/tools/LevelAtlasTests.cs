using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Game.Core;
using Skidspot.Game.Objects;
using Skidspot.Game.Objects.Surfaces;
using Skidspot.Tools.LevelCheck;

namespace Skidspot.Game.Tests.Tools;

/// <summary>
/// The atlas draws what the checker played: each attempt's path runs from the car's start to where the
/// attempt ended, in the sub-level's own coordinates, survives the trip from a worker, and lands on the
/// map where the road's plane puts it, beside colliders drawn where they stand.
/// </summary>
public sealed class LevelAtlasTests
{
    [Fact]
    public void Paths_run_from_the_start_to_where_each_attempt_ended_and_cost_nothing_unasked()
    {
        // A stall, a crash and a park on the first sub-level; a park on the second, which stands 60 further on;
        // a park in the arena, where the next car takes over play the moment one parks.
        var cases = new (string Level, int SubLevel, float Aim, Outcome Outcome)[]
        {
            ("Velna_level_2", 0, 0f, Outcome.Stall), ("Velna_level_2", 0, 1.5f, Outcome.Crash), ("Velna_level_2", 0, 0.5f, Outcome.Park),
            ("Velna_level_2", 1, -0.5f, Outcome.Park), ("Velna_BossLevel", 0, 0f, Outcome.Park),
        };
        using var checker = new LevelChecker();
        foreach (var (level, sub, aim, outcome) in cases)
        {
            checker.CapturePaths = true;
            var r = checker.Attempt(level, sub, aim, LevelChecker.DefaultHold, []);
            Assert.Equal(outcome, r.Outcome);
            var path = Assert.IsType<Vector2[]>(r.Path);
            Assert.True(path.Length > 10, $"{sub}/{aim}: {path.Length} points");
            Assert.True(Vector2.Distance(path[0], Vector2.Zero) < 0.05f, $"{sub}/{aim} starts at {path[0]}");
            if (r.At is { } at)
                Assert.True(Vector2.Distance(path[^1], new Vector2(at.X, at.Z)) < 0.01f, $"{sub}/{aim} ends at {path[^1]}, the attempt at {at}");
            else
            {
                // The arena's parks carry no place of their own: the path must end in one of its bays.
                var bays = AtlasScene.Read(checker.LoadSubLevel(level, sub)!).Bays;
                Assert.Contains(bays, b => AtlasScene.Distance(path[^1], b.Corners()) == 0f);
            }
            // The car went somewhere: a path that never left the start would draw nothing.
            Assert.True(path[^1].Length() > 5f, $"{level} {sub}/{aim} ends at {path[^1]}, by the start");

            checker.CapturePaths = false;
            var unasked = checker.Attempt(level, sub, aim, LevelChecker.DefaultHold, []);
            Assert.Null(unasked.Path);
            Assert.Equal(unasked, r with { Path = null });
        }
    }

    [Fact]
    public void Report_lines_carry_paths_when_present_and_read_lines_without_them()
    {
        var report = new SubLevelReport("Tarn_lvl10", 0, 2) { Moments = 8, Cycle = 3.75f };
        var path = new[] { new Vector2(0f, 0f), new Vector2(-0.125f, 3.5f), new Vector2(-2.3456f, 12.0004f) };
        report.Results.Add(new AttemptResult(0.25f, Outcome.Crash, 1.2f, 0f, 0f, new Vector3(-2.3456f, 0f, 12.0004f), 3, Path: path));
        report.Results.Add(new AttemptResult(0.3f, Outcome.Stall, 2f, 0f, 0f, null, 3, Path: []));
        report.Results.Add(new AttemptResult(0.35f, Outcome.Park, 1f, 0f, 0f, null, 3));
        var lines = report.Write().ToList();

        var back = Assert.Single(SubLevelReport.Parse(lines)).Results;
        Assert.Equal(3, back.Count);
        Assert.Equal(path.Length, back[0].Path!.Length);
        for (int i = 0; i < path.Length; i++) Assert.True(Vector2.Distance(path[i], back[0].Path![i]) < 1e-3f, $"point {i}: {back[0].Path![i]}");
        Assert.Empty(back[1].Path!);
        Assert.Null(back[2].Path);
        Assert.Equal(report.Results.Select(r => r with { Path = null }), back.Select(r => r with { Path = null }));
        Assert.Throws<FormatException>(() => SubLevelReport.Parse([lines[0], "0.25 Crash 1.2 0 0 - - 3 1 0,0;1.5"]));
    }

    [Theory]
    // plane point → pixel, on a view of x -10..10, z -5..35 at 14 px a unit, drawn from (20, 30)
    [InlineData(-10f, 35f, 20f, 30f)]
    [InlineData(10f, -5f, 300f, 590f)]
    [InlineData(0f, 0f, 160f, 520f)]
    [InlineData(2.5f, 20f, 195f, 240f)]
    public void The_map_puts_plus_z_up_and_plus_x_right_to_scale(float x, float z, float px, float py)
    {
        var view = new AtlasView(new Vector2(-10f, -5f), new Vector2(10f, 35f), 14f, 20, 30);
        Assert.Equal((280, 560), (view.Width, view.Height));
        var pixel = view.ToPixel(new Vector2(x, z));
        Assert.Equal(new Vector2(px, py), pixel);
        Assert.True(Vector2.Distance(new Vector2(x, z), view.ToPlane(pixel)) < 1e-4f);
    }

    [Fact]
    public void Colliders_are_read_from_the_scene_and_drawn_where_they_stand()
    {
        using var fixture = new GameFixture();
        // A sub-level root 60 along, as the second stretch of a level stands.
        var root = new Entity("Part2");
        root.Transform.LocalPosition = new Vector3(0f, 0f, 60f);
        Entity Child(string _name, Vector3 _at, float _yaw = 0f)
        {
            var e = new Entity(_name, root.Transform);
            e.Transform.LocalPosition = _at;
            e.Transform.LocalEulerAngles = new Vector3(0f, _yaw, 0f);
            return e;
        }
        var road = Child("Asphalt", new Vector3(0f, -0.5f, 15f));
        road.Layer = GameLayers.Ground;
        road.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 44f);
        var kerb = Child("Kerb", new Vector3(4f, 0.5f, 10f), 90f);
        kerb.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 6f);
        kerb.AddComponent<BorderScript>();
        Child("Post", new Vector3(-3f, 1f, 2f)).AddComponent<SphereCollider>().Radius = 0.5f;
        var coin = Child("Coin", new Vector3(-6f, 1f, 20f)).AddComponent<BoxCollider>();
        coin.IsTrigger = true;
        var crate = Child("Crate", new Vector3(6f, 0.5f, 25f), 45f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<IntractObjectScript>();

        // Areas that are no colliders: a patch of ice, turned a quarter, and a crosswind.
        var ice = Child("Ice", new Vector3(-5f, 0f, 30f), 90f).AddComponent<SurfaceZone>();
        ice.m_Kind = SurfaceKind.Ice;
        ice.m_Size = new Vector2(4f, 2f);
        Child("Gust", new Vector3(0f, 0f, 15f)).AddComponent<WindBand>().m_Size = new Vector2(20f, 4f);

        var scene = AtlasScene.Read(root);
        var kinds = scene.Footprints.ToDictionary(f => f.Name, f => f.Kind);
        Assert.Equal(new Dictionary<string, FootprintKind>
        {
            ["Asphalt"] = FootprintKind.Ground, ["Kerb"] = FootprintKind.Border, ["Post"] = FootprintKind.Prop,
            ["Coin"] = FootprintKind.Trigger, ["Crate"] = FootprintKind.Obstacle, ["Ice"] = FootprintKind.Surface, ["Gust"] = FootprintKind.Wind,
        }, kinds);
        var patch = scene.Footprints.Single(f => f.Name == "Ice").Outline;
        Assert.Equal((-6f, -4f, 28f, 32f), (Round(patch.Min(p => p.X)), Round(patch.Max(p => p.X)), Round(patch.Min(p => p.Y)), Round(patch.Max(p => p.Y))));
        Assert.Equal(Vector2.UnitX, scene.Footprints.Single(f => f.Name == "Gust").Direction);
        // The kerb, turned a quarter, lies across: 6 along x, 2 along z, in the root's coordinates.
        var outline = scene.Footprints.Single(f => f.Name == "Kerb").Outline;
        Assert.Equal(4, outline.Length);
        Assert.Equal((1f, 7f, 9f, 11f), (Round(outline.Min(p => p.X)), Round(outline.Max(p => p.X)), Round(outline.Min(p => p.Y)), Round(outline.Max(p => p.Y))));

        var report = new SubLevelReport("Test", 0, 1);
        report.Results.Add(new AttemptResult(0f, Outcome.Crash, 1f, 0f, 0f, null, Path: [new Vector2(0f, 0f), new Vector2(0f, 8f)]));
        var map = LevelAtlas.DrawMap(scene, report, out _);
        var view = LevelAtlas.ViewOf(scene);
        foreach (var (at, colour, what) in new (Vector2, Rgba, string)[]
                 {
                     (new Vector2(4.3f, 9.6f), LevelAtlas.Fill(FootprintKind.Border), "inside the kerb"),
                     (new Vector2(6.6f, 9.6f), LevelAtlas.Fill(FootprintKind.Border), "the kerb's far end"),
                     (new Vector2(7.4f, 9.6f), LevelAtlas.Asphalt, "just past the kerb"),
                     (new Vector2(4.3f, 11.4f), LevelAtlas.Asphalt, "just beside the kerb"),
                     (new Vector2(-3.1f, 2.1f), LevelAtlas.Fill(FootprintKind.Prop), "the post"),
                     (new Vector2(0.05f, 4.1f), LevelAtlas.CrashColour, "the crash's path"),
                 })
        {
            var p = view.ToPixel(at);
            var pixel = map[(int)p.X, (int)p.Y];
            Assert.True(pixel == colour, $"{what} at {at}: {pixel}, expected {colour}");
        }
    }

    [Fact]
    public void A_near_miss_is_a_park_that_brushed_a_border_on_its_way_not_in_its_bay()
    {
        var scene = new AtlasScene();
        scene.Footprints.Add(new Footprint(FootprintKind.Ground, [new(-10f, -7f), new(10f, -7f), new(10f, 37f), new(-10f, 37f)], "Road"));
        scene.Footprints.Add(new Footprint(FootprintKind.Border, [new(10f, -7f), new(11f, -7f), new(11f, 37f), new(10f, 37f)], "RightBorder"));
        // A bay against the right border: resting in it is no near miss.
        scene.Bays.Add(new PaintedBay(new Vector2(8f, 25f), 0f, new Vector2(3.6f, 4.2f)));
        var report = new SubLevelReport("Test", 0, 1);
        Vector2[] brushing = [new(0f, 0f), new(8.5f, 12f), new(8.5f, 25f)];
        Vector2[] wide = [new(0f, 0f), new(3f, 12f), new(8.5f, 25f)];
        Vector2[] crashing = [new(0f, 0f), new(9.5f, 12f)];
        report.Results.Add(new AttemptResult(0.5f, Outcome.Park, 1f, 0f, 0f, null, Path: brushing));
        report.Results.Add(new AttemptResult(0.3f, Outcome.Park, 1f, 0f, 0f, null, Path: wide));
        report.Results.Add(new AttemptResult(0.9f, Outcome.Crash, 1f, 0f, 0f, null, Path: crashing));

        LevelAtlas.DrawMap(scene, report, out int nearMisses);

        Assert.Equal(1, nearMisses);
        var near = LevelAtlas.NearestApproach(brushing, scene.Footprints.Where(f => f.Kind == FootprintKind.Border).ToList());
        Assert.Equal((1.5f, new Vector2(8.5f, 12f)), (MathF.Round(near!.Value.Distance, 3), near.Value.At));
    }

    private static float Round(float _v) => MathF.Round(_v, 3);
}
