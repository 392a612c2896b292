/*
 * Checks the chest room's prize rules in two ways: direct calls to IsTrailPrize and ChooseTrail
 * with made-up input, and whole visits to a small scene that holds just the room and its services.
 * The constructor registers that scene, and each load builds a new room and puts it in m_Room, so
 * the field is null until a load and a room must not be kept across one. Random draws come from
 * seeded sources, and their counts are checked against ranges wide enough for chance.
 */
using Skidspot.Engine.Core;
using Skidspot.Engine.Services;
using Skidspot.Engine.Tweening;
using Skidspot.Game.Automation;
using Skidspot.Game.Boot;
using Skidspot.Game.Core;
using Skidspot.Game.Scenes;
using Skidspot.Game.Screens;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Tests.Screens;

/// <summary>Which chest holds the trail, and which trail is offered.</summary>
public sealed class ChestOddsTests : GameFixture
{
    private const string SceneName = "ChestOddsRoom";
    private ChestUIScript m_Room = null!;

    public ChestOddsTests()
    {
        Runtime.Scenes.Register(SceneName, _ =>
        {
            PersistentManagers.Ensure();
            var services = new Entity("GameServices");
            services.AddComponent<LocalizationSetUpper>();
            services.AddComponent<GameCurrencyController>();
            m_Room = ChestUIBuilder.Build();
        });
    }

    [Theory]
    // chests left before this one opens, trail already won, the 0-or-1 draw, trail?
    [InlineData(3, false, 0, false)]
    [InlineData(3, false, 1, false)] // the first chest opened always holds coins
    [InlineData(2, false, 0, false)]
    [InlineData(2, false, 1, true)]  // the second: the trail on a 1
    [InlineData(1, false, 0, true)]  // the last: the trail whenever it is still there
    [InlineData(1, false, 1, true)]
    [InlineData(2, true, 1, false)]  // once won, only coins
    [InlineData(1, true, 0, false)]
    public void The_trail_is_never_in_the_first_chest_is_in_the_second_on_a_one_and_otherwise_in_the_last(int _left, bool _won, int _draw, bool _trail) =>
        Assert.Equal(_trail, ChestUIScript.IsTrailPrize(_left, _won, _draw));

    [Fact]
    public void Over_many_visits_of_three_chests_the_trail_comes_once_in_the_second_about_half_the_time_and_otherwise_in_the_third()
    {
        // One standard deviation is the square root of 300 × 0.5 × 0.5, about 8.7, so 3.5 of them
        // make about 30. A different number of visits needs a new range at the end.
        const int visits = 300;
        int second = 0;
        for (int seed = 1; seed <= visits; seed++)
        {
            // The seed, the trail record and the tweens are set before the load, so that a visit
            // does not depend on the one before it.
            Runtime.Random = new RandomSource(seed);
            Runtime.Prefs.SetString(Constants.TrailsData, "");
            Tweens.KillAll();
            Runtime.Scenes.LoadNow(SceneName);
            Frame();
            m_Room.Entity.SetActive(true);
            m_Room.ShowAnimation();
            Frame();
            // Drops what was logged while the room opened, leaving the three openings below to be
            // counted.
            GameEvents.Clear();
            // The first chest goes through its free button; the other two are rewarded directly,
            // so no video has to play.
            m_Room.m_Items[0].OpenButtonClick();
            m_Room.m_Items[1].RewardPlayer(true);
            m_Room.m_Items[2].RewardPlayer(true);

            // An opening such as "Chest:Open:2:150" splits into four pieces, and the piece at
            // index 3 is the prize: a number for coins, otherwise a trail id.
            var prizes = GameEvents.Peek().Where(e => e.StartsWith("Chest:Open:", StringComparison.Ordinal))
                .Select(e => e.Split(':')[3]).ToArray();
            Assert.Equal(3, prizes.Length);
            Assert.True(int.TryParse(prizes[0], out _), $"seed {seed}: the first chest gave {prizes[0]}");
            Assert.Single(prizes, p => p.StartsWith("Trail_", StringComparison.Ordinal));
            if (prizes[1].StartsWith("Trail_", StringComparison.Ordinal)) second++;
        }
        // 150 expected; 3.5 standard deviations either side.
        Assert.InRange(second, 120, 180);
    }

    private static readonly SkinData[] Catalogue = Enumerable.Range(1, 5)
        .Select(n => new SkinData { m_SkinId = "Trail_" + n, m_SkinType = SkinType.Trail }).ToArray();

    /// <summary>
    /// Builds the record in memory only; nothing is stored, so these tests need no scene.
    /// </summary>
    private static SkinsModel Record(params (string Id, bool Open)[] _entries)
    {
        var model = new SkinsModel();
        foreach (var (id, open) in _entries) model.SkinsList.Add(new SkinModel { SkinId = id, IsOpen = open });
        return model;
    }

    [Fact]
    public void The_trail_offered_is_a_locked_one_each_equally_often_and_never_one_the_catalogue_lacks()
    {
        // Trail_2 and Trail_4 are the only locked trails the catalogue also has; Trail_9 is locked
        // but missing from it, and must not be drawn.
        var record = Record(("Trail_1", true), ("Trail_2", false), ("Trail_3", true), ("Trail_4", false), ("Trail_9", false));
        var random = new RandomSource(7);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 2000; i++)
        {
            string id = ChestUIScript.ChooseTrail(record, Catalogue, "Trail_1", random)!.m_SkinId;
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }
        Assert.Equal(new[] { "Trail_2", "Trail_4" }, counts.Keys.Order().ToArray());
        // Two equal choices over 2000 draws give 1000 each, with a standard deviation of about 22,
        // so 100 either way leaves ample room.
        Assert.InRange(counts["Trail_2"], 900, 1100);
    }

    [Theory]
    [InlineData("Trail_3", new[] { "Trail_1", "Trail_2", "Trail_4", "Trail_5" })]
    [InlineData("Trail_7", new[] { "Trail_1", "Trail_2", "Trail_3", "Trail_4", "Trail_5" })] // worn trail not in the catalogue
    public void With_every_trail_owned_the_offer_is_an_owned_trail_other_than_the_one_worn(string _worn, string[] _expected)
    {
        var record = Record(Catalogue.Select(t => (t.m_SkinId, true)).ToArray());
        var random = new RandomSource(3);
        var seen = new HashSet<string>();
        // With at most five candidates, 400 draws leave practically no chance of missing one, so
        // the set can be compared exactly; it is sorted because draw order varies.
        for (int i = 0; i < 400; i++) seen.Add(ChestUIScript.ChooseTrail(record, Catalogue, _worn, random)!.m_SkinId);
        Assert.Equal(_expected, seen.Order().ToArray());
    }

    [Fact]
    public void The_worn_trail_is_offered_only_when_nothing_else_can_be_and_an_empty_catalogue_offers_nothing()
    {
        var random = new RandomSource(5);
        // Trail_8 is locked but not in the catalogue, which leaves the worn Trail_2 as the one
        // listed trail that can be offered.
        Assert.Equal("Trail_2", ChestUIScript.ChooseTrail(Record(("Trail_2", true), ("Trail_8", false)), Catalogue, "Trail_2", random)!.m_SkinId);
        // A record that lists nothing the catalogue has: still a catalogue trail rather than none.
        Assert.NotNull(ChestUIScript.ChooseTrail(Record(("Trail_8", false)), Catalogue, "Trail_1", random));
        Assert.Null(ChestUIScript.ChooseTrail(Record(("Trail_1", false)), [], "Trail_1", random));
    }
}
