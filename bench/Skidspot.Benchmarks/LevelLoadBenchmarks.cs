using BenchmarkDotNet.Attributes;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Game.Boot;
using Skidspot.Game.Core;

namespace Skidspot.Benchmarks;

/// <summary>
/// The game's heaviest level template as the game loads it: read and built from the resource folder by a
/// fresh store (as the first load in a process does), and cloned into the scene and destroyed again.
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBenchmarks
{
    private const string HeaviestLevel = "Levels/Velna_CoinLevel";
    private GameRuntime _runtime = null!;
    private Template _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime { Resources = new ResourceStore(GameLauncher.ResourceRoot) };
        GameLayers.Define();
        _template = _runtime.Resources.Load<Template>(HeaviestLevel)!;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public Template LoadHeaviestLevel() => new ResourceStore(GameLauncher.ResourceRoot).Load<Template>(HeaviestLevel)!;

    /// <summary>Destroyed entities are let go at the next frame, as in play; without frames the clones pile up.</summary>
    [IterationCleanup(Target = nameof(CloneHeaviestLevel))]
    public void RunOneFrame() => _runtime.RunFrame(1f / 60f);

    [Benchmark]
    public Entity CloneHeaviestLevel()
    {
        var clone = _template.Instantiate();
        EngineObject.DestroyImmediate(clone);
        return clone;
    }
}
