/*
 * Checks the JSON form used for saved records by writing small private models with PlainJson and
 * reading them back. Writing takes public fields in declaration order, and reading fills a new
 * object by exact field name. Input that cannot be read as the whole record yields a fresh object,
 * so the models' field initialisers decide what a caller sees then.
 */
using Skidspot.Engine.Core;
using Skidspot.Engine.Services;

namespace Skidspot.Engine.Tests.Services;

public sealed class PlainJsonTests : IDisposable
{
    private readonly GameRuntime _runtime = new();

    public void Dispose() => _runtime.Dispose();

    // The shape of the game's ownership lists.
    private sealed class SkinsModel
    {
        /// <summary>
        /// The initialiser matters: it is what makes the list empty and not null when the input
        /// gives no usable record.
        /// </summary>
        public List<SkinModel> SkinsList = new();
    }

    private sealed class SkinModel
    {
        public string SkinId = null!;
        public bool IsOpen;
    }

    /// <summary>
    /// Rare is 2 although it comes second, so writing the position instead of the value would show.
    /// </summary>
    private enum Kind
    {
        Common = 0,
        Rare = 2,
    }

    /// <summary>
    /// Zeta stands before Alpha to tell declaration order from alphabetical order. The two
    /// properties are there to be left out of the output.
    /// </summary>
    private sealed class Mixed
    {
        public int Zeta = 1;
        public string Alpha = "a";
        public Kind Kind = Kind.Rare;
        public float Ratio = 0.1f;
        public int[] Numbers = [1, 2];
        public int Property { get; set; } = 99;
        public string Computed => Alpha + "!";
    }

    [Fact]
    public void Ownership_list_is_written_compact_with_fields_in_declaration_order()
    {
        var model = new SkinsModel();
        for (int n = 1; n <= 3; n++)
            model.SkinsList.Add(new SkinModel { SkinId = "Skin_" + n, IsOpen = n == 1 });

        string json = PlainJson.Serialize(model);

        Assert.Equal("""{"SkinsList":[{"SkinId":"Skin_1","IsOpen":true},{"SkinId":"Skin_2","IsOpen":false},{"SkinId":"Skin_3","IsOpen":false}]}""", json);
        var back = PlainJson.Deserialize<SkinsModel>(json);
        Assert.Equal(["Skin_1", "Skin_2", "Skin_3"], back.SkinsList.Select(s => s.SkinId));
        Assert.Equal([true, false, false], back.SkinsList.Select(s => s.IsOpen));
        Assert.Equal(json, PlainJson.Serialize(back));
    }

    [Fact]
    public void Only_public_fields_are_written_in_order_enums_as_numbers_and_text_unescaped()
    {
        var value = new Mixed { Alpha = "Скин \"1\"" };
        // Cyrillic letters stay readable, while quotes inside the text are still escaped. 0.1 must
        // be written in its short form, not with the extra digits that widening a float to double
        // would bring.
        Assert.Equal("""{"Zeta":1,"Alpha":"Скин \"1\"","Kind":2,"Ratio":0.1,"Numbers":[1,2]}""", PlainJson.Serialize(value));
    }

    [Fact]
    public void Reading_matches_members_by_exact_name_and_missing_members_keep_their_defaults()
    {
        var read = PlainJson.Deserialize<Mixed>("""{"Alpha":"x","zeta":5,"Unknown":[1],"Property":7}""");
        Assert.Equal("x", read.Alpha);
        Assert.Equal(1, read.Zeta); // "zeta" is another name
        Assert.Equal(Kind.Rare, read.Kind);
        Assert.Equal(99, read.Property); // properties are not read

        // The defaults apply to each list entry separately: the first entry lacks IsOpen and reads
        // false, the second lacks SkinId and reads null.
        var entry = PlainJson.Deserialize<SkinsModel>("""{"SkinsList":[{"SkinId":"Skin_4"},{"IsOpen":true}]}""");
        Assert.Equal("Skin_4", entry.SkinsList[0].SkinId);
        Assert.False(entry.SkinsList[0].IsOpen);
        Assert.Null(entry.SkinsList[1].SkinId);
        Assert.True(entry.SkinsList[1].IsOpen);
    }

    /// <summary>
    /// One bad value discards the whole record: the text cut off after Skin_1 and the entry with
    /// "yes" for a bool both give an empty list, not a partly filled one.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("not json")]
    [InlineData("{\"SkinsList\":[{\"SkinId\":\"Skin_1\",")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"SkinsList\":\"wrong shape\"}")]
    [InlineData("{\"SkinsList\":[{\"IsOpen\":\"yes\"}]}")]
    public void Text_that_is_empty_or_not_a_record_gives_a_new_record(string? json)
    {
        var model = PlainJson.Deserialize<SkinsModel>(json!);
        Assert.NotNull(model);
        Assert.Empty(model.SkinsList);
    }
}
