/*
 * Calls SkinRewardShow.Pick directly, without a scene, on small ownership records made by Record.
 * Draw repeats the pick thousands of times and counts the offered ids, so a test can check both
 * which skins are possible and how evenly they come up. The random source has a fixed seed, which
 * makes the counts the same on each run.
 */
using Skidspot.Engine.Services;
using Skidspot.Game.Screens;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Tests.Screens;

/// <summary>Which skin a reward screen offers from its pool and the ownership record.</summary>
public sealed class SkinRewardPickTests
{
    private static readonly string[] Pool = { "Skin_19", "Skin_20", "Skin_21", "Skin_22" };

    private static SkinsModel Record(params (string Id, bool Open)[] _entries)
    {
        var model = new SkinsModel();
        foreach (var (id, open) in _entries) model.SkinsList.Add(new SkinModel { SkinId = id, IsOpen = open });
        return model;
    }

    /// <summary>How often each id was offered over many draws.</summary>
    private static Dictionary<string, int> Draw(SkinsModel _skins, string[] _pool, int _draws = 4000)
    {
        var random = new RandomSource(99);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < _draws; i++)
        {
            var pick = SkinRewardShow.Pick(_skins, _pool, random);
            // A dictionary key cannot be null, so a pick that found nothing is counted under a
            // name of its own.
            string key = pick?.SkinId ?? "(none)";
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts;
    }

    [Theory]
    [InlineData("Skin_19")]
    [InlineData("Skin_22")]
    public void The_only_locked_skin_of_the_pool_is_always_offered(string _locked)
    {
        // Skin_23 is locked too but lies outside the pool, so offering it would show that the pool
        // was ignored.
        var skins = Record(("Skin_1", true), ("Skin_19", true), ("Skin_20", true), ("Skin_21", true), ("Skin_22", true), ("Skin_23", false));
        skins.Find(_locked)!.IsOpen = false;
        var counts = Draw(skins, Pool, 500);
        Assert.Equal(new Dictionary<string, int> { [_locked] = 500 }, counts);
    }

    [Fact]
    public void Locked_skins_are_offered_evenly_and_owned_ones_never()
    {
        var skins = Record(("Skin_19", false), ("Skin_20", true), ("Skin_21", false), ("Skin_22", false));
        var counts = Draw(skins, Pool, 6000);
        Assert.Equal(new[] { "Skin_19", "Skin_21", "Skin_22" }, counts.Keys.Order());
        // Three locked skins share 6000 draws, about 2000 each; the range allows ten percent
        // either way.
        Assert.All(counts.Values, c => Assert.InRange(c, 1800, 2200));
    }

    [Fact]
    public void With_every_skin_owned_one_of_them_is_offered_anyway_evenly()
    {
        var skins = Record(("Skin_19", true), ("Skin_20", true), ("Skin_21", true), ("Skin_22", true));
        var counts = Draw(skins, Pool, 8000);
        Assert.Equal(Pool, counts.Keys.Order());
        // 8000 draws over four skins is again about 2000 each.
        Assert.All(counts.Values, c => Assert.InRange(c, 1750, 2250));
    }

    [Fact]
    public void Ids_missing_from_the_record_are_skipped_and_an_empty_choice_is_null()
    {
        // Skin_19 and Skin_21 are not in the record (an old or hand-edited one): never offered.
        var skins = Record(("Skin_20", true), ("Skin_22", true));
        Assert.Equal(new[] { "Skin_20", "Skin_22" }, Draw(skins, Pool).Keys.Order());
        skins.Find("Skin_22")!.IsOpen = false;
        Assert.Equal(new[] { "Skin_22" }, Draw(skins, Pool).Keys);

        // Nothing can be offered when the record holds no id of the pool, nor when the pool itself
        // is empty.
        Assert.Equal(new[] { "(none)" }, Draw(Record(("Skin_1", true)), Pool, 10).Keys);
        Assert.Equal(new[] { "(none)" }, Draw(skins, [], 10).Keys);
    }

    [Fact]
    public void The_first_record_of_an_id_decides_it()
    {
        // A record listing an id twice: the first entry counts, as every screen finds entries.
        var skins = Record(("Skin_19", true), ("Skin_19", false), ("Skin_20", true));
        // The first entry makes Skin_19 owned, so both skins are owned and both get offered. If
        // the second entry counted, Skin_19 would be the only locked one and the count would be 1.
        Assert.Equal(2, Draw(skins, ["Skin_19", "Skin_20"]).Count);
        Assert.Same(skins.SkinsList[0], SkinRewardShow.Pick(skins, ["Skin_19"], new RandomSource(1)));
    }
}
