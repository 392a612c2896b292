/*
 * Puts damaged bytes, unusable paths, symbolic links and failing writes in front of
 * PreferenceStore and checks what is kept, refused or reported. The tests work inside a temporary
 * folder held by the test instance; xUnit makes a new instance for each case, so no files carry
 * over between rows. WriteFile and Link build the obstacles, such as a plain file where a folder
 * is needed. Whether a value was really stored is checked by opening another store on the same
 * path, since the first would also answer from memory. Some cases name /dev/zero and /proc and so
 * depend on Linux.
 */
using System.Text;
using Skidspot.Engine.Services;

namespace Skidspot.Engine.Tests.Services;

/// <summary>What a damaged file, a wrong path or a failing disk does to the store: it never stops the game and never loses what it could read.</summary>
public sealed class PreferenceFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string StorePath => _folder.File("prefs.json");

    /// <summary>
    /// Holds one value per section, so a test can tell which section survived. Encodings cuts into
    /// this text by replacing "Skin_3" and "Currency"; if either substring goes, Replace changes
    /// nothing and that row silently tests an undamaged file.
    /// </summary>
    private const string Sound = "{\"version\":1,\"ints\":{\"Currency\":5},\"floats\":{\"SkinProgress\":0.5},\"texts\":{\"CurrentSkin\":\"Skin_3\"}}";

    /// <summary>
    /// The invalid rows first put U+0001 in the text, which UTF-8 encodes as the single byte 1
    /// found nowhere else in it, then swap that byte. 0xB6 is a continuation byte with no lead byte
    /// before it, and 0xC3 is a lead byte followed by "n" instead of a continuation, so both break
    /// UTF-8 at exactly one place.
    /// </summary>
    public static TheoryData<string, byte[], bool> Encodings() => new()
    {
        // name, bytes, set aside as damaged
        { "invalid byte in a text", Encoding.UTF8.GetBytes(Sound.Replace("Skin_3", "Skin_\u0001")).Select(b => b == 1 ? (byte)0xB6 : b).ToArray(), true },
        { "invalid byte in a key", Encoding.UTF8.GetBytes(Sound.Replace("Currency", "Curr\u0001ncy")).Select(b => b == 1 ? (byte)0xC3 : b).ToArray(), true },
        { "UTF-8 byte-order mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Sound)], false },
        { "UTF-16 little-endian", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(Sound)], false },
        { "UTF-16 big-endian", [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes(Sound)], false },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Bytes_that_are_not_plain_UTF8_open_with_every_readable_value(string _case, byte[] _bytes, bool _damaged)
    {
        File.WriteAllBytes(StorePath, _bytes);
        var store = PreferenceStore.Open(StorePath);
        Assert.Equal(_damaged, store.QuarantinedPath is not null);
        // The copy set aside must match byte for byte, because it is the sole record of what could
        // not be read.
        if (_damaged) Assert.Equal(_bytes, File.ReadAllBytes(store.QuarantinedPath!));
        Assert.Equal(0.5f, store.GetFloat("SkinProgress"));
        // With a broken byte in its key, the value 5 can no longer be found under "Currency", so
        // that row makes no claim about it.
        if (_case != "invalid byte in a key") Assert.Equal(5, store.GetInt("Currency"));
        // The default "Skin_1" differs from the stored "Skin_3", which shows that a text with an
        // invalid byte is dropped whole and not returned with a substituted character.
        Assert.Equal(_case == "invalid byte in a text" ? "Skin_1" : "Skin_3", store.GetString("CurrentSkin", "Skin_1"));
        // What was read is stored again in plain UTF-8, which the next start reads cleanly.
        Assert.Null(PreferenceStore.Open(StorePath).QuarantinedPath);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("folder")]
    [InlineData("device")]
    [InlineData("under a file")]
    [InlineData("dangling link under a file")]
    public void A_path_that_cannot_be_a_store_is_refused_and_left_as_it_is(string _case)
    {
        // The last two cases place a plain file where a parent folder would have to be, so
        // prefs.json can be neither found nor created. The default arm reaches such a path through
        // a link, which the store has to follow before it can tell.
        string path = _case switch
        {
            "empty" => "",
            "folder" => Directory.CreateDirectory(_folder.File("dir")).FullName,
            "device" => "/dev/zero",
            "under a file" => Path.Combine(WriteFile("plain", "x"), "prefs.json"),
            _ => Link("link.json", Path.Combine(WriteFile("plain2", "x"), "p.json")),
        };
        var e = Assert.Throws<PreferenceStoreRefusedException>(() => PreferenceStore.Open(path));
        Assert.DoesNotContain("\n", e.Message);
        if (_case == "device") Assert.Equal(FileKind.Special, FileKinds.Of("/dev/zero"));
        // Refusing a folder must leave nothing behind in it, not even a temporary or lock file.
        if (_case == "folder") Assert.Empty(Directory.GetFileSystemEntries(path));
    }

    [Fact]
    public void A_linked_store_is_read_and_written_through_the_link()
    {
        string target = WriteFile("real.json", Sound);
        string link = Link("prefs.json", target);
        var store = PreferenceStore.Open(link);
        Assert.Equal(5, store.GetInt("Currency"));
        store.SetInt("Currency", 9);
        // Replacing the file at the link's own path would turn the link into a regular file and
        // leave the target stale. This check and the reopening by target path rule that out
        // together.
        Assert.Equal(FileKind.SymbolicLink, FileKinds.Of(link));
        Assert.Equal(9, PreferenceStore.Open(target).GetInt("Currency"));
    }

    [Theory]
    [InlineData("store replaced by a folder")]
    [InlineData("folder removed")]
    [InlineData("leftover temporary folder")]
    public void A_write_that_fails_is_reported_and_the_next_one_that_can_stores_everything(string _case)
    {
        var store = PreferenceStore.Open(StorePath);
        store.SetInt("Currency", 1234);
        // Only the first case leaves the switch and reaches the retry checks below it. The other
        // two expect the write itself to succeed in spite of the obstacle, so they assert that and
        // return.
        switch (_case)
        {
            case "store replaced by a folder":
                // A folder at the store's path cannot be replaced by a file, so 1314 stays in
                // memory until the folder is deleted and RetrySave writes it out.
                File.Delete(StorePath);
                Directory.CreateDirectory(StorePath);
                store.SetInt("Currency", 1314);
                Assert.True(store.CannotSave);
                Assert.False(store.RetrySave()); // still a folder
                Directory.Delete(StorePath);
                break;
            case "folder removed":
                var sub = PreferenceStore.Open(_folder.File("sub/prefs.json"));
                Directory.Delete(_folder.File("sub"), recursive: true);
                sub.SetInt("Currency", 1314);
                Assert.False(sub.CannotSave); // the folder is made again
                Assert.Equal(1314, PreferenceStore.Open(_folder.File("sub/prefs.json")).GetInt("Currency"));
                return;
            default:
                // A folder occupies the name prefs.json.tmp, so a write that insisted on that one
                // name would fail. The later check lists files only, so this folder does not count
                // as a leftover.
                Directory.CreateDirectory(StorePath + ".tmp");
                store.SetInt("Currency", 1314);
                Assert.False(store.CannotSave);
                Assert.Equal(1314, PreferenceStore.Open(StorePath).GetInt("Currency"));
                Assert.DoesNotContain(Directory.GetFiles(_folder.Path), f => f.EndsWith(".tmp", StringComparison.Ordinal));
                return;
        }
        Assert.True(store.RetrySave());
        Assert.False(store.CannotSave);
        Assert.Null(store.LastWriteError);
        Assert.Equal(1314, PreferenceStore.Open(StorePath).GetInt("Currency"));
    }

    [Fact]
    public void A_store_that_cannot_be_opened_plays_on_in_memory_and_says_it_cannot_save()
    {
        // Nothing can be made under /proc, not even by root.
        var store = PreferenceStore.OpenOrInMemory("/proc/skidspot-test/prefs.json", exclusive: true);
        Assert.True(store.CannotSave);
        Assert.Equal("/proc/skidspot-test/prefs.json", store.UnusablePath);
        store.SetInt("Currency", 80);
        Assert.Equal(80, store.GetInt("Currency"));
        Assert.False(store.RetrySave());
        // The fallback to memory does not cover an empty path, which is still refused with an
        // exception.
        Assert.Throws<PreferenceStoreRefusedException>(() => PreferenceStore.OpenOrInMemory("", exclusive: true));
    }

    [Fact]
    public void One_game_at_a_time_holds_a_store()
    {
        // The block's end disposes the first store and so releases its hold; the exclusive open
        // after it would otherwise be refused like the one inside.
        using (var first = PreferenceStore.Open(StorePath, exclusive: true))
        {
            Assert.True(first.IsLocked);
            first.SetInt("Currency", 80);
            var e = Assert.Throws<PreferenceStoreRefusedException>(() => PreferenceStore.Open(StorePath, exclusive: true));
            Assert.Contains("another Skidspot", e.Message);
            // Only exclusive opens compete: a plain open still reads the file while the lock is
            // held.
            Assert.Equal(80, PreferenceStore.Open(StorePath).GetInt("Currency"));
        }
        using var second = PreferenceStore.Open(StorePath, exclusive: true);
        Assert.Equal(80, second.GetInt("Currency"));
    }

    private string WriteFile(string _name, string _text)
    {
        string path = _folder.File(_name);
        File.WriteAllText(path, _text);
        return path;
    }

    private string Link(string _name, string _target)
    {
        string path = _folder.File(_name);
        // The target need not exist when the link is made, which the dangling case relies on.
        File.CreateSymbolicLink(path, _target);
        return path;
    }
}
