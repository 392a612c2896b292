/*
 * Measures three costs over content written to a temporary folder: one frame of playing animators,
 * a clone and destroy of a template, and a load from disk. Setup writes a level and a clip as
 * JSON, loads both through the runtime's store, builds 20 animated entities and runs them before
 * timing starts. The frame and clone benchmarks reuse the runtime and template held in fields,
 * while the load benchmark makes its own store over the same folder. That folder must therefore
 * outlive every measured call.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Skidspot.Engine.Animation;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;

namespace Skidspot.Benchmarks;

/// <summary>A component shaped like a level object: plain values, references into its tree, a list of records.</summary>
public sealed class BenchMover : Component
{
    /// <summary>
    /// LevelJson writes these field names as text, so renaming a field here means changing the JSON
    /// there too.
    /// </summary>
    public float m_Speed = 1f;
    public Vector3 m_Offset;
    public Transform? m_Target;
    public List<BenchWaypoint> m_Points = new();
}

/// <summary>
/// The second record of each prop's list gives only a Position, so loading also covers records with
/// keys left out.
/// </summary>
public sealed class BenchWaypoint
{
    public Vector3 Position;
    public float Wait;
    public Transform? Anchor;
}

/// <summary>
/// Template loading and cloning (a 61-entity tree with a component each), and one frame of 20
/// animators playing a looping clip with five tracks and two events (allocations should be zero).
/// </summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    private string _root = "";
    private GameRuntime _runtime = null!;
    private Template _template = null!;
    private readonly List<Entity> _clones = new();

    [GlobalSetup]
    public void Setup()
    {
        // The GUID gives each run its own folder, so benchmark processes do not overwrite or
        // delete one another's files.
        _root = Path.Combine(Path.GetTempPath(), "skidspot-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "Levels"));
        Directory.CreateDirectory(Path.Combine(_root, "Animations"));
        File.WriteAllText(Path.Combine(_root, "Levels", "Level.json"), LevelJson());
        // The track paths A and B match the child entities created below, and the event function
        // Ping matches the method on Pinger; these names must change together.
        File.WriteAllText(Path.Combine(_root, "Animations", "Loop.json"), """
            { "length": 1, "loop": true,
              "tracks": [
                { "path": "A", "property": "position", "keys": [ { "time": 0, "value": [0,0,0] }, { "time": 0.5, "value": [1,2,3], "interpolation": "smooth" }, { "time": 1, "value": [0,0,0] } ] },
                { "path": "A", "property": "rotation", "keys": [ { "time": 0, "value": [0,0,0] }, { "time": 1, "value": [0,360,0] } ] },
                { "path": "A", "property": "scale", "keys": [ { "time": 0, "value": [1,1,1] }, { "time": 1, "value": [2,2,2] } ] },
                { "path": "B", "property": "active", "keys": [ { "time": 0, "value": true }, { "time": 0.5, "value": false } ] },
                { "path": ".", "property": "position", "keys": [ { "time": 0, "value": [0,0,0] }, { "time": 1, "value": [0,1,0] } ] }
              ],
              "events": [ { "time": 0.25, "function": "Ping" }, { "time": 0.75, "function": "Ping" } ] }
            """);

        _runtime = new GameRuntime { Resources = new ResourceStore(_root) };
        _template = _runtime.Resources.Load<Template>("Levels/Level")!;
        var clip = _runtime.Resources.Load<AnimationClip>("Animations/Loop")!;
        for (int i = 0; i < 20; i++)
        {
            var e = new Entity("Animated" + i);
            new Entity("A", e.Transform);
            new Entity("B", e.Transform);
            e.AddComponent<Pinger>();
            var animator = e.AddComponent<Animator>();
            animator.Play(clip);
        }
        // 120 frames at 1/60 s are two seconds, about two passes of the one-second clip, so the
        // loop point and both events are reached before measuring.
        for (int i = 0; i < 120; i++) _runtime.RunFrame(1f / 60f); // bind and warm up
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    public sealed class Pinger : Component
    {
        public int Pings;
        public void Ping() => Pings++;
    }

    [Benchmark]
    public void AnimatorFrame() => _runtime.RunFrame(1f / 60f);

    /// <summary>
    /// The clone is destroyed inside the measured call, so the figure covers both halves; the
    /// returned reference is to an already destroyed entity and only gives the benchmark a result.
    /// </summary>
    [Benchmark]
    public Entity CloneLevel()
    {
        var clone = _template.Instantiate();
        EngineObject.DestroyImmediate(clone);
        return clone;
    }

    /// <summary>
    /// A new store per call keeps the template already loaded by the runtime's store out of the
    /// measurement.
    /// </summary>
    [Benchmark]
    public Template LoadLevel() => new ResourceStore(_root).Load<Template>("Levels/Level")!;

    /// <summary>
    /// Builds one root, 6 parts and 6 x 9 = 54 props, 61 entities in all. The root and the props
    /// carry a BenchMover.
    /// </summary>
    private static string LevelJson()
    {
        var sb = new StringBuilder();
        sb.Append("""{ "name": "Level", "components": [ { "type": "BenchMover", "m_Target": { "ref": "Part0/Prop0" } } ], "children": [""");
        for (int p = 0; p < 6; p++)
        {
            if (p > 0) sb.Append(',');
            sb.Append($$"""{ "name": "Part{{p}}", "position": [0, 0, {{p * 60}}], "children": [""");
            for (int i = 0; i < 9; i++)
            {
                if (i > 0) sb.Append(',');
                // With two dollar signs, single braces are literal JSON and double braces hold
                // values. Each prop targets the next one in its part, and the modulo closes the
                // ring: prop 3 points to Prop4, prop 8 to Prop0.
                sb.Append($$"""
                    { "name": "Prop{{i}}", "position": [{{i}}, 0, 2], "rotation": [0, {{i * 10}}, 0],
                      "components": [ { "type": "BenchMover", "m_Speed": {{i}}, "m_Offset": [1, 2, 3], "m_Target": { "ref": "Part{{p}}/Prop{{(i + 1) % 9}}" },
                        "m_Points": [ { "Position": [0, 0, 1], "Wait": 0.5, "Anchor": { "ref": "Part{{p}}" } }, { "Position": [0, 0, 2] } ] } ] }
                    """);
            }
            sb.Append("]}");
        }
        sb.Append("]}");
        return sb.ToString();
    }
}
