using System.Text.Json;

namespace Skidspot.EndToEnd.Tests;

/// <summary>
/// What every test that starts the built game shares: a private folder for its preference file, scripts,
/// pictures and reports, removed when the test ends; a headless script run on that preference file; and
/// the dump's lists read as arrays. A test that opens a window also joins <see cref="WindowCollection"/>.
/// </summary>
public abstract class GameTest : IDisposable
{
    protected GameTest() => Dir = Directory.CreateTempSubdirectory("skidspot-" + GetType().Name + "-").FullName;

    /// <summary>The test's own folder; nothing else writes there.</summary>
    protected string Dir { get; }

    /// <summary>A file in the test's folder.</summary>
    protected string PathOf(string _name) => Path.Combine(Dir, _name);

    /// <summary>The test's preference file (absent until a game writes it).</summary>
    protected string Prefs => PathOf("prefs.json");

    /// <summary>Runs <paramref name="_script"/> headless on the test's preference file.</summary>
    protected (GameProcess.Result Result, List<JsonElement> Dumps) RunScript(string _script, params string[] _extra) =>
        GameProcess.RunScript(_script, Prefs, _extra);

    /// <summary>The dump's events, in order.</summary>
    protected static string[] Events(JsonElement _dump) =>
        _dump.GetProperty("events").EnumerateArray().Select(e => e.GetString()!).ToArray();

    /// <summary>The screens the dump saw on display.</summary>
    protected static string[] Screens(JsonElement _dump) =>
        _dump.GetProperty("screens").EnumerateArray().Select(e => e.GetString()!).ToArray();

    /// <summary>The stored wallet.</summary>
    protected static int Coins(JsonElement _dump) => _dump.GetProperty("prefs").GetProperty("Currency").GetInt32();

    public void Dispose()
    {
        // A game killed by a timeout may still hold a file for a moment; a leftover temp folder is no failure.
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
