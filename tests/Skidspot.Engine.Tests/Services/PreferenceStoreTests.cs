/*
 * Checks the normal contract of PreferenceStore: exact round trips, typed reads with defaults,
 * recovery from damaged files, writes that fail and later catch up, and the default location. Most
 * tests write through one store and then open a second on the same path, so the comparison goes
 * through the file and not through memory. Damage tests put raw content at StorePath before
 * opening and compare the surviving entries as one line of text made by Describe. The runtime and
 * the temporary folder belong to the test instance and are disposed after each case.
 */
using System.Text;
using System.Text.Json;
using Skidspot.Engine.Core;
using Skidspot.Engine.Services;

namespace Skidspot.Engine.Tests.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly GameRuntime _runtime = new();
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _runtime.Dispose();
        _folder.Dispose();
    }

    private string StorePath => _folder.File("prefs.json");

    /// <summary>
    /// Values that a careless text form would change: negative zero, subnormals, the extremes, and
    /// 0.35000002f, the float right next to 0.35f. The literal 16777217f is 2^24 + 1, which a float
    /// cannot hold, so it is already 16777216 here. NaN and the infinities have no number form in
    /// JSON and need some other one.
    /// </summary>
    private static readonly float[] TrickyFloats =
    [
        0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 16777217f, 1e-38f,
        0.35000002f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    ];

    [Fact]
    public void Every_value_reads_back_exactly_from_a_reopened_file()
    {
        var store = PreferenceStore.Open(StorePath);
        store.SetInt("Currency", int.MinValue);
        store.SetInt("Keys", int.MaxValue);
        store.SetInt("CurrentLevel", 61);
        for (int i = 0; i < TrickyFloats.Length; i++)
            store.SetFloat("f" + i, TrickyFloats[i]);
        string[] texts = ["", "Skin_1", "кавычки \" и \\ обратная черта", "line\nbreak\ttab", "🚗 emoji", "{\"SkinsList\":[]}"];
        for (int i = 0; i < texts.Length; i++)
            store.SetString("t" + i, texts[i]);

        var back = PreferenceStore.Open(StorePath);

        Assert.Null(back.QuarantinedPath);
        Assert.Equal(int.MinValue, back.GetInt("Currency"));
        Assert.Equal(int.MaxValue, back.GetInt("Keys"));
        Assert.Equal(61, back.GetInt("CurrentLevel"));
        // Bit patterns are compared because -0f and 0f are equal as numbers, so a lost sign would
        // go unnoticed.
        for (int i = 0; i < TrickyFloats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(TrickyFloats[i]), BitConverter.SingleToInt32Bits(back.GetFloat("f" + i)));
        for (int i = 0; i < texts.Length; i++)
            Assert.Equal(texts[i], back.GetString("t" + i));
        // Comparing the whole sequences also catches extra or missing keys and a different order,
        // which the lookups above cannot see.
        Assert.Equal(store.Entries(), back.Entries());
    }

    [Fact]
    public void A_value_of_another_type_reads_as_the_callers_default_and_a_write_replaces_the_type()
    {
        var store = PreferenceStore.Open(StorePath);
        store.SetString("SkinsData", "text");
        store.SetInt("Currency", 5);
        store.SetFloat("SkinProgress", 0.5f);

        // Reads do not convert between types: "Currency" holds the int 5, yet GetFloat gives the
        // caller's 7 and not 5.
        Assert.Equal(-1, store.GetInt("SkinsData", -1));
        Assert.Equal(7f, store.GetFloat("Currency", 7f));
        Assert.Equal(3, store.GetInt("SkinProgress", 3));
        Assert.Equal("none", store.GetString("Currency", "none"));
        Assert.Equal(300, store.GetInt("SkinPrice", 300));
        Assert.True(store.HasKey("Currency"));
        Assert.False(store.HasKey("SkinPrice"));

        // The int must displace the text under the same key. If both stayed in the file, the
        // reopened store could still find "text" where "gone" is expected.
        store.SetInt("SkinsData", 9);
        var back = PreferenceStore.Open(StorePath);
        Assert.Equal(9, back.GetInt("SkinsData"));
        Assert.Equal("gone", back.GetString("SkinsData", "gone"));
    }

    [Fact]
    public void Open_creates_the_folder_and_a_readable_file_and_each_write_leaves_no_temporary_file()
    {
        string path = Path.Combine(_folder.Path, "a", "b", "prefs.json");
        var store = PreferenceStore.Open(path);
        // The file exists as soon as Open returns, before any value is set.
        Assert.True(File.Exists(path));
        Assert.Equal(path, store.FilePath);

        store.SetString("b", "x");
        store.SetInt("a", 1);
        store.SetFloat("c", 2.5f);

        // Another instance sees every write as soon as the call has returned.
        Assert.Equal(1, PreferenceStore.Open(path).GetInt("a"));
        Assert.Equal(["prefs.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(1, doc.RootElement.GetProperty("ints").GetProperty("a").GetInt32());
        Assert.Equal(2.5f, doc.RootElement.GetProperty("floats").GetProperty("c").GetSingle());
        Assert.Equal("x", doc.RootElement.GetProperty("texts").GetProperty("b").GetString());
        // The keys were written as b, a, c, so this order shows that Entries sorts by key. The
        // values below follow the same order.
        Assert.Equal(["a", "b", "c"], store.Entries().Select(e => e.Key));
        Assert.Equal([(object)1, "x", 2.5f], store.Entries().Select(e => e.Value));
    }

    [Fact]
    public void An_empty_file_is_an_empty_store_and_is_not_set_aside()
    {
        File.WriteAllBytes(StorePath, []);
        var store = PreferenceStore.Open(StorePath);
        Assert.Equal(0, store.Count);
        Assert.Null(store.QuarantinedPath);
        // The one file left is the store itself, so no copy was set aside under another name.
        Assert.Single(Directory.GetFiles(_folder.Path));
    }

    /// <summary>
    /// Each row is damaged enough to be set aside, even where something can be read. In "wrong
    /// value types" the ints keep only b: a is a text, c has a fraction and d, 99999999999, is
    /// beyond the int maximum of 2147483647. In "truncated in a number" the 12345 is dropped
    /// because more digits could have followed, while 120 is closed by its comma. With "unknown
    /// member", the extra section survives only in the copy set aside.
    /// </summary>
    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        // name, file content, the entries expected to survive ("key=value;..." in key order)
        { "not json", "this is not json at all", "" },
        { "binary", "\0\u0001\u0002garbage", "" },
        { "array root", "[1,2,3]", "" },
        { "bare value", "42", "" },
        { "wrong value types", """{"ints":{"a":"text","b":2,"c":1.5,"d":99999999999},"floats":{"e":"x","f":0.25,"g":true},"texts":{"h":5,"i":"ok","j":null}}""", "b=2;f=0.25;i=ok" },
        { "section of the wrong type", """{"ints":[1,2],"texts":{"x":"kept"}}""", "x=kept" },
        { "unknown member", """{"version":1,"ints":{"a":1},"extra":{"b":2}}""", "a=1" },
        { "two writes run together", """{"ints":{"a":1}}{"ints":{"a":2}}""", "a=1" },
        { "one key in two sections", """{"ints":{"a":1},"texts":{"a":"later"}}""", "a=later" },
        { "truncated in a text", """{"version":1,"ints":{"Currency":120,"Keys":3},"floats":{},"texts":{"CurrentSkin":"Skin_1","SkinsData":"{\"Skins""", "Currency=120;CurrentSkin=Skin_1;Keys=3" },
        { "truncated in a number", """{"ints":{"Currency":120,"CurrentLevel":12345""", "Currency=120" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_keeps_what_reads_and_is_set_aside_unchanged(string name, string content, string expected)
    {
        // The name only labels the row in the test results.
        _ = name;
        byte[] original = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(StorePath, original);

        var store = PreferenceStore.Open(StorePath);

        Assert.Equal(expected, Describe(store));
        Assert.NotNull(store.QuarantinedPath);
        Assert.StartsWith(StorePath + ".damaged-", store.QuarantinedPath);
        Assert.Equal(original, File.ReadAllBytes(store.QuarantinedPath!));

        // The store itself was rewritten with what was kept, and now opens cleanly.
        var again = PreferenceStore.Open(StorePath);
        Assert.Null(again.QuarantinedPath);
        Assert.Equal(expected, Describe(again));
        // A recovered store must also accept new writes, not just read back what was kept.
        again.SetInt("after", 1);
        Assert.Equal(1, PreferenceStore.Open(StorePath).GetInt("after"));
    }

    [Fact]
    public void A_file_cut_at_any_length_never_throws_and_never_reads_a_wrong_value()
    {
        var source = PreferenceStore.Open(StorePath);
        source.SetInt("Currency", 123456);
        source.SetInt("CurrentLevel", 42);
        source.SetFloat("SkinProgress", 0.123456f);
        source.SetFloat("DropChance_0", 17.5f);
        source.SetString("CurrentSkin", "Skin_12");
        source.SetString("LastDate", "2026-12-23T08:00:00");
        byte[] full = File.ReadAllBytes(StorePath);
        // The true values by key. A cut file may lose entries, but a key that was never stored
        // makes the lookup below throw, and a wrong value or type fails Equals.
        var truth = source.Entries().ToDictionary(e => e.Key, e => e.Value);
        string cutPath = _folder.File("cut.json");

        // Length 0 is left out because an empty file counts as a valid empty store. The longest
        // cut lacks the last two bytes, since one that lost only a closing newline would still be
        // a whole document.
        for (int length = 1; length < full.Length - 1; length++)
        {
            File.WriteAllBytes(cutPath, full[..length]);
            var cut = PreferenceStore.Open(cutPath);
            foreach (var (key, value) in cut.Entries())
                Assert.True(truth[key].Equals(value), $"cut at {length}: {key} read as {value}, stored {truth[key]}");
            // A cut made up only of spaces and newlines may pass as empty, so being set aside is
            // required only once some other byte is present.
            if (full[..length].Any(b => b is not ((byte)' ' or (byte)'\n')))
                Assert.NotNull(cut.QuarantinedPath);
            // Removes the cut file together with any copy set aside beside it, so the next length
            // starts clean and the folder does not fill up with one copy per length.
            foreach (string file in Directory.GetFiles(_folder.Path, "cut.json*"))
                File.Delete(file);
        }
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_set_aside()
    {
        File.WriteAllText(StorePath, "broken one");
        string first = PreferenceStore.Open(StorePath).QuarantinedPath!;
        File.WriteAllText(StorePath, "broken two");
        string second = PreferenceStore.Open(StorePath).QuarantinedPath!;

        // The two opens follow each other closely, so a name that rested on a coarse clock alone
        // could repeat and the second copy would replace the first.
        Assert.NotEqual(first, second);
        Assert.Equal("broken one", File.ReadAllText(first));
        Assert.Equal("broken two", File.ReadAllText(second));
    }

    [Fact]
    public void A_write_that_cannot_reach_the_disk_keeps_the_value_and_the_next_write_stores_everything()
    {
        // The store lives in a subfolder so that the test can delete it and put a file in its
        // place without touching the temporary folder itself.
        string folder = Path.Combine(_folder.Path, "store");
        string path = Path.Combine(folder, "prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("Currency", 1);

        // The folder vanishes and a file takes its name: no temporary file can be made there.
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "in the way");
        store.SetInt("Currency", 2);
        store.SetString("CurrentSkin", "Skin_3");

        Assert.NotNull(store.LastWriteError);
        // A failed write does not throw or roll back: the new value is still served from memory
        // and the failure shows only in LastWriteError.
        Assert.Equal(2, store.GetInt("Currency"));

        File.Delete(folder);
        Directory.CreateDirectory(folder);
        // This sets only "Keys", yet the reopened store must also hold the two values whose writes
        // failed. That works only if a write stores the full contents and not just the changed
        // key.
        store.SetInt("Keys", 4);

        Assert.Null(store.LastWriteError);
        var back = PreferenceStore.Open(path);
        Assert.Equal(2, back.GetInt("Currency"));
        Assert.Equal("Skin_3", back.GetString("CurrentSkin"));
        Assert.Equal(4, back.GetInt("Keys"));
    }

    [Fact]
    public void In_memory_store_holds_values_without_a_file()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("a", 3);
        Assert.Null(store.FilePath);
        Assert.Equal(3, store.GetInt("a"));
        Assert.Empty(Directory.GetFiles(_folder.Path));

        // The static Prefs calls go to whichever store the runtime holds, so a value set there
        // must be readable from this instance.
        _runtime.Prefs = store;
        Prefs.SetString("b", "via the runtime");
        Assert.Equal("via the runtime", store.GetString("b"));
    }

    [Fact]
    public void Default_path_is_the_per_user_data_folder()
    {
        string path = PreferenceStore.DefaultPath("Skidspot");
        Assert.Equal("prefs.json", Path.GetFileName(path));
        Assert.Equal("Skidspot", Path.GetFileName(Path.GetDirectoryName(path)));
        if (!OperatingSystem.IsLinux())
            return;

        // The variable belongs to the whole process, so the old value is put back in the finally
        // block even when an assertion fails. If it was unset, writing null removes it again.
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/Skidspot/prefs.json", PreferenceStore.DefaultPath("Skidspot"));
            // A relative value is ignored, as the XDG rules say.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "Skidspot", "prefs.json"), PreferenceStore.DefaultPath("Skidspot"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    /// <summary>
    /// Gives the "key=value;..." form used in DamagedFiles, in the order of Entries. The invariant
    /// culture keeps 0.25 from becoming "0,25" on a machine with a decimal comma.
    /// </summary>
    private static string Describe(PreferenceStore store) =>
        string.Join(";", store.Entries().Select(e => $"{e.Key}={Convert.ToString(e.Value, System.Globalization.CultureInfo.InvariantCulture)}"));
}
