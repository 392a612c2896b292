using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Game.Boot;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Objects;
using Skidspot.Game.Parking;

namespace Skidspot.Game.Tests.Level;

/// <summary>
/// Every template in "Levels/": it builds exactly the entity tree recorded for it, and it keeps the layout
/// rules play relies on (a spot per sub-level, sub-levels 60 apart, movers clear of the waiting cars,
/// movers' jump-back marks off the road). Loads only; nothing is played, so it runs with every test run.
/// </summary>
public sealed class LevelTemplateTests : IDisposable
{
    private const float SubLevelSpacing = 60f;
    private const float MoverClearance = 7f;
    private const float MarkBeyondRoad = 8f;

    private readonly GameRuntime _runtime = new() { Resources = new ResourceStore(GameLauncher.ResourceRoot) };

    public LevelTemplateTests() => GameLayers.Define();

    public void Dispose() => _runtime.Dispose();

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameLauncher.ResourceRoot, "Levels"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    private static Dictionary<string, string> RecordedDigests() =>
        File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "level", "LevelDigests.txt"))
            .Where(l => l.Length > 0)
            .Select(l => l.Split(' '))
            .ToDictionary(p => p[0], p => p[1]);

    private Template Load(string level) => _runtime.Resources.Load<Template>("Levels/" + level)!;

    /// <summary>
    /// The recorded digest is the one the level had when it was written out in full, before it was rewritten
    /// from parts. A deliberate change to a level (or to a part it uses) changes it: check the new tree with
    /// `Skidspot.Tools level-flatten LEVEL` (diff it against the old one), then record
    /// `Skidspot.Tools level-flatten --digests` in level/LevelDigests.txt in the same commit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_builds_the_recorded_entity_tree(string level)
    {
        var digests = RecordedDigests();
        Assert.True(digests.TryGetValue(level, out var recorded), $"{level} has no recorded digest in level/LevelDigests.txt");
        Assert.True(recorded == TemplateFlattening.Digest(Load(level).Prototype),
            $"{level} builds a different tree than recorded. See what changed with `level-flatten {level}`; if it was meant, record `level-flatten --digests`.");
    }

    [Fact]
    public void Every_recorded_level_still_exists()
    {
        var present = Directory.EnumerateFiles(Path.Combine(GameLauncher.ResourceRoot, "Levels"), "*.json").Select(Path.GetFileNameWithoutExtension).ToHashSet();
        var gone = RecordedDigests().Keys.Where(k => !present.Contains(k)).ToList();
        Assert.True(gone.Count == 0, "recorded levels without a template: " + string.Join(", ", gone));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_keeps_the_layout_rules(string level)
    {
        var problems = LayoutProblems(Load(level).Prototype);
        Assert.True(problems.Count == 0, $"{level}:\n  " + string.Join("\n  ", problems));
    }

    /// <summary>Each rule, broken on a real level (this test's own store, so its prototypes may be changed), is named.</summary>
    [Theory]
    [InlineData("Velna_level_2", "move Part2 0 0 59", "sub-level 2 \"Part2\" stands at")]
    [InlineData("Velna_level_2", "drop Part1/Parking", "sub-level 1 \"Part1\" has no parking spot")]
    [InlineData("Tarn_lvl10", "move Part1/TrainStart -12 0 12", "Part1/Train: its mark at")]
    [InlineData("Level_6", "move Part2/LaneBEnd 0 0 2", "Part2/CarB: its path passes 2.0 from where the car of sub-level 2 waits")]
    [InlineData("Tarn_lvl2", "move Part1/RoundCentre 2 0 3", "Part1/RoundCar: its path passes")]
    [InlineData("Level_6", "corner Part3/Block 3 0 3", "Part3/Block: its path passes")]
    public void A_broken_rule_is_named(string level, string change, string problem)
    {
        var root = Load(level).Prototype;
        var words = change.Split(' ');
        var target = root.Transform.Find(words[1])!;
        if (words[0] == "drop") target.SetParent(null);
        else if (words[0] == "corner") target.Entity.GetComponent<IntractCubeMoveScript>()!.m_Positions[0] = new Vector3(float.Parse(words[2]), float.Parse(words[3]), float.Parse(words[4]));
        else target.LocalPosition = new Vector3(float.Parse(words[2]), float.Parse(words[3]), float.Parse(words[4]));
        Assert.Contains(LayoutProblems(root), p => p.Contains(problem));
    }

    /// <summary>
    /// Every name of the level list has its own template in the content: a missing one would send the player
    /// to a stand-in (an earlier level played again) instead of the level the list promises.
    /// </summary>
    [Fact]
    public void Every_name_of_the_level_list_has_its_template()
    {
        var missing = Constants.LevelsArray
            .Select((name, index) => (Name: name, Level: index + 1))
            .Where(l => !File.Exists(Path.Combine(GameLauncher.ResourceRoot, "Levels", l.Name + ".json")))
            .GroupBy(l => l.Name)
            .Select(g => $"{g.Key} (level {string.Join(", ", g.Select(l => l.Level))})")
            .ToList();
        Assert.True(missing.Count == 0,
            $"{missing.Count} of {Constants.LevelsArray.Distinct().Count()} names of the level list have no template in Levels/: {string.Join("; ", missing)}");
    }

    /// <summary>The rules broken by a level's tree, one line each; empty when it keeps them all.</summary>
    internal static List<string> LayoutProblems(Entity root)
    {
        var problems = new List<string>();
        var script = root.GetComponent<LevelScript>();
        if (script is null) return ["the root has no LevelScript"];

        var starts = new List<(string Name, Transform Sub)>();
        if (script.m_LevelType == LevelType.Boss)
        {
            if (script.m_Parkings.Length == 0) problems.Add("a boss level with no parking spot in m_Parkings");
            for (int i = 0; i < script.m_Parkings.Length; i++)
                if (script.m_Parkings[i] is null) problems.Add($"m_Parkings[{i}] is empty");
            starts.Add(("the arena", root.Transform));
        }
        else
        {
            if (script.m_LevelParts.Length == 0) problems.Add("a standard level with no sub-level in m_LevelParts");
            for (int i = 0; i < script.m_LevelParts.Length; i++)
            {
                var part = script.m_LevelParts[i];
                if (part is null) { problems.Add($"m_LevelParts[{i}] is empty"); continue; }
                var at = root.Transform.InverseTransformPoint(part.Transform.Position);
                if (Vector3.Distance(at, new Vector3(0, 0, SubLevelSpacing * i)) > 1e-3f)
                    problems.Add($"sub-level {i + 1} \"{part.Entity.Name}\" stands at {at}, not 60 × {i} along z");
                if (part.Entity.GetComponentInChildren<ParckingScript>(includeInactive: true) is null)
                    problems.Add($"sub-level {i + 1} \"{part.Entity.Name}\" has no parking spot");
                starts.Add(($"sub-level {i + 1}", part.Transform));
            }
        }

        var movers = new List<IntractObjectScript>();
        root.GetComponentsInChildren(movers, includeInactive: true);
        foreach (var mover in movers)
        {
            var where = mover.Transform.Path;
            var path = MoverPath(mover);
            if (path is null) { problems.Add($"{where}: the {mover.GetType().Name} has no path (its marks or target are not set)"); continue; }
            foreach (var (name, sub) in starts)
            {
                var start = sub.Position;
                float nearest = path.Points.Count == 1 ? MathF.Abs(Flat(path.Points[0] - start).Length() - path.Radius) : float.MaxValue;
                for (int k = 0; k + 1 < path.Points.Count; k++) nearest = MathF.Min(nearest, SegmentDistance(start, path.Points[k], path.Points[k + 1]));
                if (nearest < MoverClearance)
                    problems.Add($"{where}: its path passes {nearest:0.0} from where the car of {name} waits (keep {MoverClearance})");
            }
            if (mover is IntractTrainScript or InteractMoveCar)
            {
                var sub = SubLevelOf(mover.Transform, starts) ?? root.Transform;
                var road = RoadFootprint(sub);
                foreach (var mark in path.Points)
                {
                    var local = sub.InverseTransformPoint(mark);
                    foreach (var (min, max) in road)
                        if (local.X > min.X - MarkBeyondRoad && local.X < max.X + MarkBeyondRoad && local.Z > min.Y - MarkBeyondRoad && local.Z < max.Y + MarkBeyondRoad)
                        {
                            problems.Add($"{where}: its mark at {local} is within {MarkBeyondRoad} of the road, where the jump back would show");
                            break;
                        }
                }
            }
        }
        return problems;
    }

    private sealed record MoverRoute(List<Vector3> Points, float Radius);

    /// <summary>A mover's path in world space: its two marks, its loop of corners, or (drift car) a circle around its target.</summary>
    private static MoverRoute? MoverPath(IntractObjectScript mover) => mover switch
    {
        IntractTrainScript t when t.m_StartPosition is { } a && t.m_EndPosition is { } b => new([a.Transform.Position, b.Transform.Position], 0),
        IntractTrainScript => null,
        InteractMoveCar c when c.m_StartPosition is { } a && c.m_EndPosition is { } b => new([a.Transform.Position, b.Transform.Position], 0),
        InteractMoveCar => null,
        InteractDriftCar d when d.m_Target is { } target => new([target.Transform.Position], Flat(d.Transform.Position - target.Transform.Position).Length()),
        InteractDriftCar => null,
        IntractCubeMoveScript b when b.m_Positions.Length > 0 => Loop(b),
        IntractCubeMoveScript => null,
        _ => new([mover.Transform.Position], 0),
    };

    private static MoverRoute Loop(IntractCubeMoveScript block)
    {
        var parent = block.Transform.Parent;
        var points = block.m_Positions.Select(p => parent is null ? p : parent.TransformPoint(p)).ToList();
        points.Add(points[0]);
        return new(points, 0);
    }

    private static Transform? SubLevelOf(Transform t, List<(string Name, Transform Sub)> starts)
    {
        foreach (var (_, sub) in starts)
            if (t.IsChildOf(sub)) return sub;
        return null;
    }

    /// <summary>The xz rectangles (in the sub-level's frame) of its ground colliders: the road and lots.</summary>
    private static List<(Vector2 Min, Vector2 Max)> RoadFootprint(Transform sub)
    {
        var boxes = new List<BoxCollider>();
        sub.Entity.GetComponentsInChildren(boxes, includeInactive: true);
        var result = new List<(Vector2, Vector2)>();
        foreach (var box in boxes)
        {
            if (box.Entity.Layer != GameLayers.Ground) continue;
            var c = sub.InverseTransformPoint(box.Transform.TransformPoint(box.Center));
            var half = box.Size * box.Transform.LossyScale / 2;
            result.Add((new Vector2(c.X - half.X, c.Z - half.Z), new Vector2(c.X + half.X, c.Z + half.Z)));
        }
        return result;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = Flat(b - a);
        var ap = Flat(p - a);
        float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0, 1);
        return (ap - ab * t).Length();
    }
}
