/*
 * Times a single integer write to a file-backed preference store that already holds a realistic
 * set of values. Setup opens the store in a new temporary folder and fills it with 20 keys, and
 * the benchmark then overwrites one of them again and again, so the number of keys stays the same
 * throughout. Cleanup removes the folder with everything in it.
 */
using BenchmarkDotNet.Attributes;
using Skidspot.Engine.Services;

namespace Skidspot.Benchmarks;

/// <summary>
/// One preference write as the game makes it (the wallet saving after a coin credit): a SetInt on a
/// store of about twenty keys, which rewrites the file through a flushed temporary file and a rename.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PreferenceWriteBenchmark
{
    private string _folder = null!;
    private PreferenceStore _store = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("skidspot-bench-").FullName;
        _store = PreferenceStore.Open(Path.Combine(_folder, PreferenceStore.FileName));
        _store.SetInt("CurrentLevel", 37);
        _store.SetInt("Currency", 1250);
        _store.SetInt("Keys", 2);
        _store.SetInt("SkinPrice", 700);
        _store.SetInt("CurrentGift", 3);
        _store.SetInt("IsAudioOn", 1);
        _store.SetInt("IsVibrationOn", 1);
        _store.SetInt("DefaultInput", 1);
        _store.SetFloat("SkinProgress", 0.35f);
        _store.SetFloat("Sensitivity", 0f);
        _store.SetFloat("DropChance_0", 10f);
        _store.SetFloat("DropChance_1", 20f);
        _store.SetFloat("DropChance_2", 30f);
        _store.SetString("CurrentSkin", "Skin_7");
        _store.SetString("CurrentTrail", "Trail_2");
        _store.SetString("LastDate", "2026-12-24T20:00:00");
        _store.SetString("LastAppOpenDate", "2026-12-01T09:30:00");
        // These two lists, 45 entries together, make up the bulk of the stored text and so of what
        // a write has to put out.
        _store.SetString("SkinsData", SkinsList(36, "Skin_"));
        _store.SetString("TrailsData", SkinsList(9, "Trail_"));
        _store.SetInt("Unused", 0);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The counter makes each value differ from the one before, so no call repeats the stored
    /// number.
    /// </summary>
    [Benchmark]
    public void SetInt() => _store.SetInt("Currency", ++_value);

    /// <summary>
    /// Builds the list as JSON text with ids counted from 1 and the first three entries open:
    /// Skin_1 to Skin_3 are true, Skin_4 onwards false.
    /// </summary>
    private static string SkinsList(int count, string prefix)
    {
        var parts = new string[count];
        for (int i = 0; i < count; i++)
            parts[i] = $"{{\"SkinId\":\"{prefix}{i + 1}\",\"IsOpen\":{(i < 3 ? "true" : "false")}}}";
        return "{\"SkinsList\":[" + string.Join(",", parts) + "]}";
    }
}
