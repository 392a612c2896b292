namespace Skidspot.Engine.Services;

/// <summary>
/// Integers, floats and texts under text keys. Every write is durable when the call returns
/// (written to a temporary file, flushed, then atomically renamed over the store). A read names the
/// default returned when the key is absent or holds another type.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>A store kept in memory only (tests, tools).</summary>
    public static PreferenceStore InMemory() => throw new NotImplementedException();

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; a damaged file is set aside and the store starts empty for what could not be read.</summary>
    public static PreferenceStore Open(string path) => throw new NotImplementedException();

    /// <summary>The player's own store: the OS's per-user data folder, under <paramref name="appName"/>.</summary>
    public static string DefaultPath(string appName) => throw new NotImplementedException();

    /// <summary>File backing the store, or null in memory.</summary>
    public string? FilePath => throw new NotImplementedException();

    /// <summary>Where a damaged file found at open was moved, or null.</summary>
    public string? QuarantinedPath => throw new NotImplementedException();

    public bool HasKey(string key) => throw new NotImplementedException();
    public int GetInt(string key, int defaultValue = 0) => throw new NotImplementedException();
    public float GetFloat(string key, float defaultValue = 0f) => throw new NotImplementedException();
    public string GetString(string key, string defaultValue = "") => throw new NotImplementedException();
    public void SetInt(string key, int value) => throw new NotImplementedException();
    public void SetFloat(string key, float value) => throw new NotImplementedException();
    public void SetString(string key, string value) => throw new NotImplementedException();

    /// <summary>Every key with its value (int, float or string), sorted by key.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Entries() => throw new NotImplementedException();
}
