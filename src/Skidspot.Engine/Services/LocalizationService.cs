using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Skidspot.Engine.Services;

/// <summary>
/// Keyed text tables by language name ("English", "Russian"), with numbered placeholders {0}, {1}, ...
/// A table is a JSON file named after its language (<c>English.json</c>) holding one object of key → text.
/// Lookups fall back from the current language to English, then to the key itself.
/// </summary>
public sealed class LocalizationService
{
    /// <summary>The language used when the asked one has no table, and for keys a table lacks.</summary>
    public const string FallbackLanguage = "English";

    private static readonly JsonDocumentOptions TableOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _languages = new();
    private Dictionary<string, string>? _current;
    private Dictionary<string, string>? _fallback;

    /// <summary>
    /// Reads every table (<c>*.json</c>) in the folder at <paramref name="directory"/>, a directory path (the
    /// game passes <c>Path.Combine(resourceRoot, "Localization")</c>), replacing the tables held before.
    /// The current language is kept when it is still loaded, otherwise it falls back to English.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    /// <exception cref="InvalidDataException">A table is not a JSON object of texts; the message names the file.</exception>
    public void LoadTables(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        if (!Directory.Exists(directory))
            throw new DirectoryNotFoundException($"Localization folder not found: {directory}");

        var files = Directory.GetFiles(directory, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var tables = new Dictionary<string, Dictionary<string, string>>(StringComparer.OrdinalIgnoreCase);
        foreach (string file in files)
            tables[Path.GetFileNameWithoutExtension(file)] = ReadTable(file);

        _tables.Clear();
        _languages.Clear();
        foreach (var (language, table) in tables)
        {
            _tables[language] = table;
            _languages.Add(language);
        }
        _languages.Sort(StringComparer.Ordinal);
        SetLanguage(CurrentLanguage);
    }

    /// <summary>Adds or replaces one language's table (tests, tools).</summary>
    public void AddTable(string language, IReadOnlyDictionary<string, string> texts)
    {
        ArgumentException.ThrowIfNullOrEmpty(language);
        ArgumentNullException.ThrowIfNull(texts);
        var table = new Dictionary<string, string>(texts, StringComparer.Ordinal);
        if (!_tables.ContainsKey(language))
        {
            _languages.Add(language);
            _languages.Sort(StringComparer.Ordinal);
        }
        _tables[language] = table;
        SetLanguage(CurrentLanguage);
    }

    /// <summary>Names of the loaded languages, sorted.</summary>
    public IReadOnlyList<string> Languages => _languages;

    public string CurrentLanguage { get; private set; } = FallbackLanguage;

    /// <summary>Selects a loaded language by name; a language without a table selects English.</summary>
    public void SetLanguage(string language)
    {
        ArgumentNullException.ThrowIfNull(language);
        _fallback = _tables.GetValueOrDefault(FallbackLanguage);
        if (_tables.TryGetValue(language, out var table))
        {
            _current = table;
            CurrentLanguage = CanonicalName(language);
        }
        else
        {
            _current = _fallback;
            CurrentLanguage = FallbackLanguage;
        }
    }

    /// <summary>Whether the current language, or English, has a text for <paramref name="key"/>.</summary>
    public bool HasKey(string key) => TryGet(key, out _);

    /// <summary>The text for <paramref name="key"/> in the current language; a missing key gives the key itself.</summary>
    public string Get(string key) => TryGet(key, out var text) ? text : key;

    /// <summary>The text with {0}, {1}, ... filled from <paramref name="args"/> (formatted in the invariant culture).</summary>
    public string Get(string key, params object[] args)
    {
        string text = Get(key);
        return args is null || args.Length == 0 ? text : Fill(text, args);
    }

    /// <summary>
    /// Fills {n} with argument n in the invariant culture. A placeholder without an argument, and any other
    /// brace, is left as written, so a slip in a table shows up on screen instead of stopping the game.
    /// </summary>
    internal static string Fill(string text, object?[] args)
    {
        if (text.IndexOf('{') < 0)
            return text;
        var sb = new StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '{')
            {
                int j = i + 1;
                int index = 0;
                while (j < text.Length && char.IsAsciiDigit(text[j]) && j - i <= 4)
                {
                    index = index * 10 + (text[j] - '0');
                    j++;
                }
                if (j > i + 1 && j < text.Length && text[j] == '}' && index < args.Length)
                {
                    sb.Append(FormatArgument(args[index]));
                    i = j + 1;
                    continue;
                }
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    private static string FormatArgument(object? value) => value switch
    {
        null => string.Empty,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    private bool TryGet(string key, out string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_current is not null && _current.TryGetValue(key, out text!))
            return true;
        if (_fallback is not null && _fallback.TryGetValue(key, out text!))
            return true;
        text = key;
        return false;
    }

    private string CanonicalName(string language)
    {
        foreach (string name in _languages)
        {
            if (string.Equals(name, language, StringComparison.OrdinalIgnoreCase))
                return name;
        }
        return language;
    }

    private static Dictionary<string, string> ReadTable(string file)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file), TableOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{file}: a text table must be one JSON object of key → text.");
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"{file}: the value of \"{member.Name}\" is not a text.");
                if (!table.TryAdd(member.Name, member.Value.GetString()!))
                    throw new InvalidDataException($"{file}: the key \"{member.Name}\" appears twice.");
            }
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{file}: not valid JSON ({ex.Message})", ex);
        }
        return table;
    }
}
