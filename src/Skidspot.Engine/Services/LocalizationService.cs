namespace Skidspot.Engine.Services;

/// <summary>Keyed text tables by language name ("English", "Russian"), with numbered placeholders {0}, {1}, ...</summary>
public sealed class LocalizationService
{
    /// <summary>Reads every table in the resource folder <paramref name="resourceFolder"/> (for instance "Localization").</summary>
    public void LoadTables(string resourceFolder) => throw new NotImplementedException();

    public IReadOnlyList<string> Languages => throw new NotImplementedException();

    public string CurrentLanguage { get; private set; } = "English";

    /// <summary>Selects a loaded language by name.</summary>
    public void SetLanguage(string language) => throw new NotImplementedException();

    public bool HasKey(string key) => throw new NotImplementedException();

    /// <summary>The text for <paramref name="key"/> in the current language; a missing key gives the key itself.</summary>
    public string Get(string key) => throw new NotImplementedException();

    /// <summary>The text with {0}, {1}, ... filled from <paramref name="args"/> (formatted in the invariant culture).</summary>
    public string Get(string key, params object[] args) => throw new NotImplementedException();
}
