/*
 * Checks loading of language tables, filling of placeholders and the fallback from the current
 * language to English and then to the key itself. Most tests use small tables that LoadFixture or
 * the test writes to a temporary folder, while one loads the game's real tables and compares the
 * two languages. Load tables before calling SetLanguage, because a language without a table falls
 * back to English.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Skidspot.Engine.Core;
using Skidspot.Engine.Services;

namespace Skidspot.Engine.Tests.Services;

public sealed class LocalizationServiceTests : IDisposable
{
    private readonly GameRuntime _runtime = new();
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _runtime.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Each JSON file becomes a language named after the file, and notes.txt must be passed over.
    /// The Russian table leaves out several keys on purpose, so that the fallback can be tested.
    /// </summary>
    private LocalizationService LoadFixture()
    {
        File.WriteAllText(_folder.File("English.json"), """
            {
              // comments and trailing commas are allowed in authored tables
              "level": "LEVEL {0}",
              "range": "{1} of {0}, {1} again",
              "only_english": "ENGLISH ONLY",
              "number": "{0}",
              "broken": "{2} {x} {} {0",
            }
            """);
        File.WriteAllText(_folder.File("Russian.json"), """{"level":"УРОВЕНЬ {0}","range":"{1} из {0}"}""");
        File.WriteAllText(_folder.File("notes.txt"), "not a table");
        var localization = new LocalizationService();
        localization.LoadTables(_folder.Path);
        return localization;
    }

    [Fact]
    public void Placeholders_are_filled_by_number_in_the_invariant_culture()
    {
        var localization = LoadFixture();
        using var culture = new CultureScope("de-DE");

        Assert.Equal(["English", "Russian"], localization.Languages);
        Assert.Equal("LEVEL 12", localization.Get("level", 12));
        Assert.Equal("LEVEL {0}", localization.Get("level"));
        Assert.Equal("2 of 1, 2 again", localization.Get("range", 1, 2));
        // German formatting would give "1,5" here, so the result shows that arguments ignore the
        // current culture.
        Assert.Equal("1.5", localization.Get("number", 1.5));
        Assert.Equal("1234567", localization.Get("number", 1234567));
        // The explicit array passes one null argument, which is filled in as empty text. A bare
        // null would be taken as the whole params array.
        Assert.Equal("", localization.Get("number", new object[] { null! }));
        // Placeholders without an argument, and stray braces, are left as written.
        Assert.Equal("{2} {x} {} {0", localization.Get("broken", "a"));

        localization.SetLanguage("Russian");
        Assert.Equal("Russian", localization.CurrentLanguage);
        Assert.Equal("УРОВЕНЬ 7", localization.Get("level", 7));
        Assert.Equal("2 из 1", localization.Get("range", 1, 2));
    }

    [Fact]
    public void Missing_keys_fall_back_to_english_then_to_the_key_and_missing_languages_to_english()
    {
        var localization = LoadFixture();
        localization.SetLanguage("Russian");
        Assert.Equal("ENGLISH ONLY", localization.Get("only_english"));
        // HasKey counts the English fallback too, although the Russian table lacks this key.
        Assert.True(localization.HasKey("only_english"));
        Assert.Equal("no_such_key", localization.Get("no_such_key"));
        Assert.Equal("no_such_key", localization.Get("no_such_key", 5));
        Assert.False(localization.HasKey("no_such_key"));

        // An unknown language does not leave Russian in place; it switches to English.
        localization.SetLanguage("Ukrainian");
        Assert.Equal("English", localization.CurrentLanguage);
        Assert.Equal("LEVEL 3", localization.Get("level", 3));

        localization.SetLanguage("russian");
        // The name is matched without regard to case, but CurrentLanguage reports the table's own
        // spelling.
        Assert.Equal("Russian", localization.CurrentLanguage);
    }

    [Fact]
    public void Without_tables_every_key_reads_as_itself()
    {
        var localization = new LocalizationService();
        Assert.Equal("level", localization.Get("level", 1));
        Assert.Equal("English", localization.CurrentLanguage);
    }

    /// <summary>
    /// Each reason is a fragment expected in the message: a root that is not an object, the key
    /// whose value is not a string, a repeated key, and cut-off text. A repeated key is an error
    /// here and does not let the last value win.
    /// </summary>
    [Theory]
    [InlineData("[\"a\"]", "one JSON object")]
    [InlineData("{\"a\": 5}", "\"a\"")]
    [InlineData("{\"a\": \"x\", \"a\": \"y\"}", "twice")]
    [InlineData("{\"a\": \"x\"", "not valid JSON")]
    public void A_faulty_table_is_reported_with_its_file(string content, string reason)
    {
        File.WriteAllText(_folder.File("English.json"), content);
        var ex = Assert.Throws<InvalidDataException>(() => new LocalizationService().LoadTables(_folder.Path));
        Assert.Contains("English.json", ex.Message);
        Assert.Contains(reason, ex.Message);
        Assert.Throws<DirectoryNotFoundException>(() => new LocalizationService().LoadTables(_folder.File("absent")));
    }

    [Fact]
    public void The_game_tables_hold_the_same_keys_and_placeholders_in_both_languages()
    {
        var localization = new LocalizationService();
        localization.LoadTables(RepoPaths.LocalizationFolder);
        Assert.Equal(["English", "Russian"], localization.Languages);

        var english = ReadKeys(Path.Combine(RepoPaths.LocalizationFolder, "English.json"));
        var russian = ReadKeys(Path.Combine(RepoPaths.LocalizationFolder, "Russian.json"));
        // Both key lists are sorted first, so the files may differ in order. Once they match, the
        // russian[key] lookups below cannot miss.
        Assert.Equal(english.Keys.Order(), russian.Keys.Order());
        foreach (var (key, text) in english)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), key);
            Assert.False(string.IsNullOrWhiteSpace(russian[key]), key);
            Assert.Equal(Placeholders(text), Placeholders(russian[key]));
        }

        // Keys the game's code asks for.
        Assert.Equal("LEVEL 12", localization.Get("level", 12));
        localization.SetLanguage("Russian");
        Assert.Equal("УРОВЕНЬ 12", localization.Get("level", 12));
        Assert.True(localization.HasKey("skin"));
        for (int day = 1; day <= 9; day++)
            Assert.Equal($"ДЕНЬ {day}", localization.Get($"day_{day}", day));
        Assert.True(english.Keys.Count(k => k.StartsWith("praise_", StringComparison.Ordinal)) >= 8);
        // A run of four or more Latin letters suggests text left untranslated. Shorter runs pass.
        Assert.All(russian.Values, text => Assert.DoesNotMatch("[A-Za-z]{4,}", text.Replace("X{0}", "")));
    }

    /// <summary>
    /// Parses with the default JSON options, so a comment or trailing comma in a game table throws
    /// here even though LoadTables accepts them. ToDictionary copies the strings out before the
    /// document is disposed, and throws on a repeated key.
    /// </summary>
    private static Dictionary<string, string> ReadKeys(string file)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }

    /// <summary>
    /// Sorted and without repeats, so a translation may reorder or repeat its placeholders: "{1} of
    /// {0}, {1} again" and "{1} из {0}" both give {0}, {1}.
    /// </summary>
    private static string[] Placeholders(string text) =>
        Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).Order().Distinct().ToArray();
}
