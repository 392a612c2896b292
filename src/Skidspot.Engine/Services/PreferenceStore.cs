using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Skidspot.Engine.Services;

/// <summary>
/// Integers, floats and texts under text keys. Every write is durable when the call returns
/// (written to a temporary file, flushed, then atomically renamed over the store). A read names the
/// default returned when the key is absent or holds another type.
/// </summary>
/// <remarks>
/// The file is a JSON object with one section per value type, keys sorted:
/// <code>{"version":1,"ints":{"Currency":120},"floats":{"SkinProgress":0.35},"texts":{"CurrentSkin":"Skin_1"}}</code>
/// (written indented). Floats are written in their shortest round-trip form, so they read back bit for bit;
/// NaN and infinities are written as the strings "NaN", "Infinity" and "-Infinity".
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>File name used under the per-user data folder.</summary>
    public const string FileName = "prefs.json";

    private const int FormatVersion = 1;
    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string TextsSection = "texts";
    private const string VersionMember = "version";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keep Cyrillic and other text readable in the file; it is never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly SortedDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly string? _filePath;
    private string? _quarantinedPath;

    private PreferenceStore(string? filePath)
    {
        _filePath = filePath;
    }

    /// <summary>A store kept in memory only (tests, tools).</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>, creating its folder when absent. A damaged
    /// file (truncated, not JSON, values of the wrong type) keeps every entry that could be read; the rest
    /// falls back to defaults, and the damaged file is copied beside the store as
    /// <c>NAME.damaged-&lt;utc time&gt;</c> before the store is rewritten. An empty file is an empty store.
    /// </summary>
    /// <exception cref="IOException">The file exists but cannot be read, or the folder cannot be created.</exception>
    public static PreferenceStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string fullPath = Path.GetFullPath(path);
        var store = new PreferenceStore(fullPath);
        string? directory = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);

        if (!File.Exists(fullPath))
        {
            store.Save();
            return store;
        }

        byte[] bytes = File.ReadAllBytes(fullPath);
        if (IsBlank(bytes))
            return store;

        bool damaged = !PreferenceFileReader.Read(bytes, store._entries);
        if (damaged)
        {
            // The original goes beside the store first, so that whatever happens next the player's data
            // exists somewhere: either the store is still the damaged original, or the copy is complete.
            try
            {
                store._quarantinedPath = Quarantine(fullPath, bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Without a copy the damaged file stays as it is; the folder refuses writes, so the store's
                // own writes will fail (and be reported) too.
                store.LastWriteError = ex;
                return store;
            }
            store.Save();
        }
        return store;
    }

    /// <summary>
    /// The player's own store: <c>prefs.json</c> in the OS's per-user data folder, under
    /// <paramref name="appName"/> ($XDG_DATA_HOME or ~/.local/share on Linux, %APPDATA% on Windows,
    /// ~/Library/Application Support on macOS).
    /// </summary>
    public static string DefaultPath(string appName)
    {
        ArgumentException.ThrowIfNullOrEmpty(appName);
        return Path.Combine(UserDataFolder(), appName, FileName);
    }

    /// <summary>File backing the store, or null in memory.</summary>
    public string? FilePath => _filePath;

    /// <summary>Where a damaged file found at open was copied, or null.</summary>
    public string? QuarantinedPath => _quarantinedPath;

    /// <summary>
    /// The error of the last write that could not reach the disk (disk full, folder removed), or null once a
    /// write succeeds. Values stay in memory, and the next successful write stores all of them.
    /// </summary>
    public Exception? LastWriteError { get; private set; }

    /// <summary>Number of keys held.</summary>
    public int Count => _entries.Count;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var e) && e.Kind == ValueKind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var e) && e.Kind == ValueKind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var e) && e.Kind == ValueKind.Text ? e.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(ValueKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(ValueKind.Float, 0, value, null));

    /// <summary>Stores <paramref name="value"/>; null is stored as empty text.</summary>
    public void SetString(string key, string value) => Set(key, new Entry(ValueKind.Text, 0, 0f, value ?? string.Empty));

    /// <summary>Every key with its value (int, float or string), sorted by key.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Entries()
    {
        var list = new List<KeyValuePair<string, object>>(_entries.Count);
        foreach (var (key, e) in _entries)
        {
            object value = e.Kind switch
            {
                ValueKind.Int => e.Int,
                ValueKind.Float => e.Float,
                _ => e.Text!,
            };
            list.Add(new KeyValuePair<string, object>(key, value));
        }
        return list;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = entry;
        Save();
    }

    private void Save()
    {
        if (_filePath is null)
            return;
        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer, WriterOptions))
            WriteDocument(writer);
        _buffer.Write("\n"u8);
        try
        {
            DurableFile.Replace(_filePath, _buffer.WrittenSpan);
            LastWriteError = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk or a vanished folder must not take the game down; the values stay in memory and
            // the next write, which rewrites the whole file, tries again.
            LastWriteError = ex;
        }
    }

    private void WriteDocument(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber(VersionMember, FormatVersion);
        WriteSection(writer, IntsSection, ValueKind.Int);
        WriteSection(writer, FloatsSection, ValueKind.Float);
        WriteSection(writer, TextsSection, ValueKind.Text);
        writer.WriteEndObject();
    }

    private void WriteSection(Utf8JsonWriter writer, string name, ValueKind kind)
    {
        writer.WriteStartObject(name);
        foreach (var (key, e) in _entries)
        {
            if (e.Kind != kind)
                continue;
            switch (kind)
            {
                case ValueKind.Int:
                    writer.WriteNumber(key, e.Int);
                    break;
                case ValueKind.Float:
                    if (float.IsFinite(e.Float))
                        writer.WriteNumber(key, e.Float);
                    else
                        writer.WriteString(key, e.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString(key, e.Text);
                    break;
            }
        }
        writer.WriteEndObject();
    }

    private static bool IsBlank(byte[] bytes)
    {
        foreach (byte b in bytes)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
                return false;
        }
        return true;
    }

    private static string Quarantine(string path, byte[] bytes)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++)
            target = $"{path}.damaged-{stamp}-{n}";
        DurableFile.Replace(target, bytes);
        return target;
    }

    private static string UserDataFolder()
    {
        if (OperatingSystem.IsWindows())
            return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support");
        // The XDG rules ignore a relative value.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return xdg;
        return Path.Combine(home, ".local", "share");
    }

    internal enum ValueKind : byte
    {
        Int,
        Float,
        Text,
    }

    internal readonly record struct Entry(ValueKind Kind, int Int, float Float, string? Text);

    /// <summary>
    /// Reads the store's file token by token, so that a truncated or partly wrong file still yields every
    /// entry before (and, for wrong values, after) the damage.
    /// </summary>
    private static class PreferenceFileReader
    {
        /// <summary>Fills <paramref name="entries"/>; false when anything had to be dropped.</summary>
        public static bool Read(byte[] bytes, SortedDictionary<string, Entry> entries)
        {
            bool clean = true;
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            try
            {
                if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                    return false;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string member = reader.GetString()!;
                    reader.Read();
                    ValueKind? kind = member switch
                    {
                        IntsSection => ValueKind.Int,
                        FloatsSection => ValueKind.Float,
                        TextsSection => ValueKind.Text,
                        _ => null,
                    };
                    if (kind is null)
                    {
                        if (member != VersionMember)
                            clean = false;
                        reader.Skip();
                    }
                    else if (reader.TokenType != JsonTokenType.StartObject)
                    {
                        clean = false;
                        reader.Skip();
                    }
                    else
                    {
                        clean &= ReadSection(ref reader, kind.Value, entries);
                    }
                }
                if (reader.TokenType != JsonTokenType.EndObject)
                    clean = false;
                // Anything after the closing brace is damage too (two writes run together, for instance).
                if (reader.Read())
                    clean = false;
            }
            catch (JsonException)
            {
                clean = false;
            }
            return clean;
        }

        private static bool ReadSection(ref Utf8JsonReader reader, ValueKind kind, SortedDictionary<string, Entry> entries)
        {
            bool clean = true;
            string? pendingKey = null;
            Entry pending = default;
            while (true)
            {
                // A number counts only once the token after it reads: a file cut inside "12345" ends in a
                // well-formed "123", which must not be taken for the stored value. A text is whole at its
                // closing quote.
                bool more = reader.Read();
                if (pendingKey is not null)
                {
                    clean &= Commit(entries, pendingKey, pending);
                    pendingKey = null;
                }
                if (!more || reader.TokenType != JsonTokenType.PropertyName)
                    break;
                string key = reader.GetString()!;
                reader.Read();
                if (!TryReadValue(ref reader, kind, out var entry))
                {
                    clean = false;
                    reader.Skip();
                }
                else if (kind == ValueKind.Text)
                {
                    clean &= Commit(entries, key, entry);
                }
                else
                {
                    pendingKey = key;
                    pending = entry;
                }
            }
            return clean && reader.TokenType == JsonTokenType.EndObject;
        }

        /// <summary>Adds the entry; false when the key was already read (our writer never puts one key in two places).</summary>
        private static bool Commit(SortedDictionary<string, Entry> entries, string key, Entry entry)
        {
            if (entries.TryAdd(key, entry))
                return true;
            entries[key] = entry;
            return false;
        }

        private static bool TryReadValue(ref Utf8JsonReader reader, ValueKind kind, out Entry entry)
        {
            entry = default;
            switch (kind)
            {
                case ValueKind.Int:
                    if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i))
                    {
                        entry = new Entry(ValueKind.Int, i, 0f, null);
                        return true;
                    }
                    return false;
                case ValueKind.Float:
                    if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float f) && float.IsFinite(f))
                    {
                        entry = new Entry(ValueKind.Float, 0, f, null);
                        return true;
                    }
                    if (reader.TokenType == JsonTokenType.String && TryParseNamedFloat(reader.GetString()!, out f))
                    {
                        entry = new Entry(ValueKind.Float, 0, f, null);
                        return true;
                    }
                    return false;
                default:
                    if (reader.TokenType == JsonTokenType.String)
                    {
                        entry = new Entry(ValueKind.Text, 0, 0f, reader.GetString()!);
                        return true;
                    }
                    return false;
            }
        }

        private static bool TryParseNamedFloat(string text, out float value)
        {
            value = text switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => 0f,
            };
            return text is "NaN" or "Infinity" or "-Infinity";
        }
    }
}
