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
public sealed class PreferenceStore : IDisposable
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
    private FileStream? _lock;

    private PreferenceStore(string? filePath)
    {
        _filePath = filePath;
    }

    /// <summary>A store kept in memory only (tests, tools).</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>
    /// A store in memory standing in for the file at <paramref name="path"/>, which could not be used
    /// (<paramref name="reason"/>): the game plays on, <see cref="CannotSave"/> is true for the whole run, and
    /// the file itself is never touched.
    /// </summary>
    public static PreferenceStore InMemoryInstead(string path, Exception reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        return new PreferenceStore(null) { UnusablePath = path, LastWriteError = reason };
    }

    /// <summary>
    /// Opens the player's store as <see cref="Open(string, bool)"/> does; when the file or its folder cannot
    /// be used (no permission, read-only disk, a folder that cannot be made), an in-memory store instead,
    /// with the reason in <see cref="LastWriteError"/>. Refusals (<see cref="PreferenceStoreRefusedException"/>)
    /// still throw: they mean the path is wrong, not that the disk is failing.
    /// </summary>
    public static PreferenceStore OpenOrInMemory(string path, bool exclusive)
    {
        try
        {
            return Open(path, exclusive);
        }
        catch (Exception ex) when (ex is (IOException or UnauthorizedAccessException) and not PreferenceStoreRefusedException)
        {
            return InMemoryInstead(path, ex);
        }
    }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>, creating its folder when absent. A damaged
    /// file (truncated, not JSON, not UTF-8, values of the wrong type) keeps every entry that could be read;
    /// the rest falls back to defaults, and the damaged file is copied beside the store as
    /// <c>NAME.damaged-&lt;utc time&gt;</c> before the store is rewritten. An empty file is an empty store;
    /// a file saved with a byte-order mark or as UTF-16 reads as the same text.
    /// A symbolic link is followed: the store is read from and written to the file it names.
    /// With <paramref name="exclusive"/> the store is locked (<c>NAME.lock</c>) until <see cref="Dispose"/> or
    /// the end of the process, so that a second game on the same file cannot overwrite the first one's progress.
    /// </summary>
    /// <exception cref="PreferenceStoreRefusedException">The path is empty, names something other than a regular
    /// file, lies under a plain file, or (exclusive) the store is locked by another process.</exception>
    /// <exception cref="IOException">The file exists but cannot be read, or the folder cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission to read the file or make its folder.</exception>
    public static PreferenceStore Open(string path, bool exclusive = false)
    {
        if (string.IsNullOrWhiteSpace(path))
            throw new PreferenceStoreRefusedException("the preference file's path is empty.");
        string fullPath = ResolveStorePath(Path.GetFullPath(path));
        var store = new PreferenceStore(fullPath);
        string? directory = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        if (exclusive)
            store._lock = TakeLock(fullPath);
        try
        {
            store.Load(fullPath);
        }
        catch
        {
            store.Dispose();
            throw;
        }
        return store;
    }

    private void Load(string fullPath)
    {
        if (!File.Exists(fullPath))
        {
            Save();
            return;
        }

        byte[] bytes = File.ReadAllBytes(fullPath);
        byte[] text = AsUtf8(bytes);
        if (IsBlank(text))
            return;

        bool damaged = !PreferenceFileReader.Read(text, _entries);
        if (damaged)
        {
            // The original goes beside the store first, so that whatever happens next the player's data
            // exists somewhere: either the store is still the damaged original, or the copy is complete.
            try
            {
                _quarantinedPath = Quarantine(fullPath, bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Without a copy the damaged file stays as it is; the folder refuses writes, so the store's
                // own writes will fail (and be reported) too.
                LastWriteError = ex;
                return;
            }
            Save();
        }
    }

    /// <summary>
    /// The file the store lives in: the path itself, or the final target of a symbolic link. Anything but a
    /// regular file (or nothing yet) is refused, and so is a path under a plain file.
    /// </summary>
    private static string ResolveStorePath(string fullPath)
    {
        if (FileKinds.BlockingAncestor(fullPath) is { } blocker)
            throw new PreferenceStoreRefusedException($"the preference file \"{fullPath}\" cannot be made: \"{blocker}\" is a file, not a folder.");
        string target = fullPath;
        if (FileKinds.Of(fullPath) == FileKind.SymbolicLink)
        {
            var resolved = new FileInfo(fullPath).ResolveLinkTarget(returnFinalTarget: true)
                ?? throw new PreferenceStoreRefusedException($"the preference file \"{fullPath}\" is a link that leads nowhere.");
            target = Path.GetFullPath(resolved.FullName);
            if (FileKinds.BlockingAncestor(target) is { } linkBlocker)
                throw new PreferenceStoreRefusedException($"the preference file \"{fullPath}\" links to \"{target}\", which cannot be made: \"{linkBlocker}\" is a file.");
        }
        switch (FileKinds.Of(target))
        {
            case FileKind.Absent or FileKind.Regular:
                return target;
            case FileKind.Directory:
                throw new PreferenceStoreRefusedException($"the preference file \"{target}\" is a folder; name a file inside it instead.");
            case FileKind.SymbolicLink:
                throw new PreferenceStoreRefusedException($"the preference file \"{fullPath}\" is a link loop.");
            default:
                throw new PreferenceStoreRefusedException($"the preference file \"{target}\" is a device, pipe or socket, not a regular file.");
        }
    }

    private static FileStream? TakeLock(string fullPath)
    {
        string lockPath = fullPath + ".lock";
        try
        {
            // FileShare.None takes an exclusive advisory lock on POSIX systems and a share lock on Windows;
            // the system drops it when the process ends, however it ends.
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
        }
        catch (IOException ex) when (File.Exists(lockPath) && FileKinds.Of(lockPath) == FileKind.Regular && IsSharingViolation(ex))
        {
            throw new PreferenceStoreRefusedException($"another Skidspot is already playing on \"{fullPath}\"; close it first.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that refuses the lock file refuses the store's writes too; that is reported on its own.
            return null;
        }
    }

    private static bool IsSharingViolation(IOException ex) =>
        ex.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021) or 11 /* EAGAIN */ || ex.Message.Contains("used by another process", StringComparison.Ordinal);

    /// <summary>Releases the store's lock; the values stay readable, writes go on.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    /// <summary>Whether this store holds the lock on its file.</summary>
    public bool IsLocked => _lock is not null;

    /// <summary>
    /// The player's own store: <c>prefs.json</c> in the OS's per-user data folder, under
    /// <paramref name="appName"/> ($XDG_DATA_HOME or ~/.local/share on Linux, %APPDATA% on Windows,
    /// ~/Library/Application Support on macOS).
    /// </summary>
    /// <exception cref="IOException">There is no home folder to keep it in (HOME unset or relative).</exception>
    public static string DefaultPath(string appName)
    {
        ArgumentException.ThrowIfNullOrEmpty(appName);
        string folder = UserDataFolder();
        if (!Path.IsPathFullyQualified(folder))
            throw new IOException($"no per-user data folder (the home folder is \"{folder}\")");
        return Path.Combine(folder, appName, FileName);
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

    /// <summary>The player's file this store could not open and stands in for, or null.</summary>
    public string? UnusablePath { get; private init; }

    /// <summary>
    /// True while progress is not reaching the disk: the last write failed, or the file could not be opened
    /// at all and the store lives in memory instead of it.
    /// </summary>
    public bool CannotSave => LastWriteError is not null;

    /// <summary>
    /// Writes the whole store again after a failed write (a disk that was full, a folder that came back);
    /// nothing happens while writes succeed or for a store that has no file. True when the store is saved now.
    /// </summary>
    public bool RetrySave()
    {
        if (LastWriteError is null) return true;
        if (_filePath is null) return false;
        Save();
        return LastWriteError is null;
    }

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
            // A folder removed while the game runs is made again, so the next write brings the store back.
            string? directory = Path.GetDirectoryName(_filePath);
            if (!string.IsNullOrEmpty(directory) && !Directory.Exists(directory))
                Directory.CreateDirectory(directory);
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

    /// <summary>
    /// The file's bytes as UTF-8 without a byte-order mark: a UTF-8 mark is dropped, and UTF-16 text (with
    /// its mark, as some editors save) is converted. Anything else is passed as it is.
    /// </summary>
    private static byte[] AsUtf8(byte[] bytes)
    {
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            return bytes[3..];
        Encoding? wide = bytes.Length >= 2 && bytes[0] == 0xFF && bytes[1] == 0xFE ? Encoding.Unicode
            : bytes.Length >= 2 && bytes[0] == 0xFE && bytes[1] == 0xFF ? Encoding.BigEndianUnicode
            : null;
        if (wide is null)
            return bytes;
        return Encoding.UTF8.GetBytes(wide.GetString(bytes, 2, bytes.Length - 2));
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
        public static bool Read(ReadOnlySpan<byte> bytes, SortedDictionary<string, Entry> entries)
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
                    string member = TryGetString(ref reader) ?? "";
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
            catch (Exception ex) when (ex is JsonException or InvalidOperationException)
            {
                clean = false;
            }
            return clean;
        }

        /// <summary>The token's text, or null when its bytes are not valid UTF-8.</summary>
        private static string? TryGetString(ref Utf8JsonReader reader)
        {
            try
            {
                return reader.GetString();
            }
            catch (InvalidOperationException)
            {
                return null;
            }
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
                string? key = TryGetString(ref reader);
                reader.Read();
                if (key is null || !TryReadValue(ref reader, kind, out var entry))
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
                    if (reader.TokenType == JsonTokenType.String && TryGetString(ref reader) is { } named && TryParseNamedFloat(named, out f))
                    {
                        entry = new Entry(ValueKind.Float, 0, f, null);
                        return true;
                    }
                    return false;
                default:
                    if (reader.TokenType == JsonTokenType.String && TryGetString(ref reader) is { } text)
                    {
                        entry = new Entry(ValueKind.Text, 0, 0f, text);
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

/// <summary>The preference path cannot be a store at all (wrong kind of file, under a file, locked by another game).</summary>
public sealed class PreferenceStoreRefusedException(string message) : IOException(message);
