using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;
using Skidspot.Game.Screens;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Tests.Screens;

/// <summary>
/// The level map as the complete screen uses it: built and started while the tenth level of a block is
/// played, then opened once that level is won (the stored level has moved on by then).
/// </summary>
public sealed class LevelMapTests : GameFixture
{
    private readonly NewLegendarySkinUI m_Legendary;

    public LevelMapTests()
    {
        AddAudio().SetState = true; // the settings drawer switches sound on in the game scene
        Runtime.Audio.EventRecorded += static e =>
        {
            if (e.IsGameEvent) GameEvents.Record(e.Text);
        };
        Runtime.Input.ScreenSize = new Vector2(720, 1280);
        Game.Shop.SkinsCatalogue.SetUpSkinsData();
        m_Legendary = SkinRewardBuilder.Build().Legendary;
    }

    /// <summary>Starts a map during level <paramref name="_played"/>, wins it, and opens the map as the complete screen does.</summary>
    private LevelMap OpenAfter(int _played)
    {
        Runtime.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, _played);
        var map = LevelMapBuilder.BuildMap(m_Legendary);
        Frame();
        Assert.False(map.Entity.ActiveSelf); // hidden from scene load on
        Runtime.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, _played + 1);
        map.Entity.SetActive(true);
        var group = map.GetComponent<CanvasGroup>()!;
        group.Alpha = 1f;
        group.BlocksRaycasts = true;
        group.Interactable = true;
        GameEvents.Clear();
        map.AnimateOpenLevel();
        return map;
    }

    private static string States(LevelMap _map)
    {
        // One letter a milestone: H highlighted, C checked and dimmed, c checked and still bright,
        // D dimmed without a check, - as built.
        var s = new char[_map.m_Steps.Length];
        for (int i = 0; i < s.Length; i++)
        {
            var step = _map.m_Steps[i];
            float alpha = step.m_CG!.Alpha;
            bool dimmed = MathF.Abs(alpha - LevelMapStep.DoneAlpha) < 1e-3f;
            Assert.True(dimmed || alpha > 0.6f, $"milestone {i} caught mid-fade at alpha {alpha}");
            s[i] = step.IsHighlighted ? 'H' : step.IsChecked ? (dimmed ? 'C' : 'c') : dimmed ? 'D' : '-';
        }
        return new string(s);
    }

    [Theory]
    // completed level, milestone, list offset, before opening, once ticked (1.55 s), once open (2.05 s)
    [InlineData(10, 0, 0f, "H-----", "c-----", "CH----")]
    [InlineData(30, 2, -450f, "DDH---", "DDc---", "DDCH--")]
    [InlineData(70, 5, -1125f, "DDDDDH", "DDDDDc", "DDDDDC")]
    [InlineData(60, 5, -1125f, "DDDDDH", "DDDDDc", "DDDDDC")]
    public void Opening_completes_the_block_lights_the_next_and_offers_play_at_two_seconds(
        int _completed, int _step, float _offset, string _before, string _during, string _after)
    {
        Runtime.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, _completed);
        var map = LevelMapBuilder.BuildMap(m_Legendary);
        Frame();
        Assert.Equal(_step, map.m_CurrentStep);
        Assert.Equal(new Vector2(0f, _offset), map.m_ListContainer!.AnchoredPosition);
        Assert.Equal(_before, States(map));
        EngineObject.DestroyImmediate(map.Transform.Parent!.Entity); // the whole panel, canvas included

        map = OpenAfter(_completed);
        Assert.Equal(_step, map.m_CurrentStep); // read at scene load, not again when opened
        Assert.Equal(new[] { "LevelMap:Open" }, GameEvents.Peek());
        Run(0.95f);
        Assert.Equal(_before, States(map)); // a second of stillness first
        Run(0.6f);
        Assert.Equal(_during, States(map));
        Run(0.35f);
        Assert.False(map.IsPlayShown);
        Run(0.15f);
        Assert.True(map.IsPlayShown);
        Assert.Equal(_after, States(map));
        Run(3f);
        Assert.Equal(_after, States(map));
    }

    [Fact]
    public void Play_shows_the_legendary_screen_and_hides_the_map()
    {
        var map = OpenAfter(20);
        Run(2.1f);
        GameEvents.Clear();
        map.m_PlayButton!.Press();
        var events = GameEvents.Peek();
        Assert.Equal(new[] { "Sound:MenuTap", "LevelMap:Play" }, events.Take(2));
        Assert.Contains(events, e => e.StartsWith("Legendary:Show:Skin_", StringComparison.Ordinal));
        Assert.True(m_Legendary.Entity.ActiveSelf);
        Assert.False(map.Entity.ActiveSelf);
        Assert.DoesNotContain("LevelMap", VisibleScreens());
    }

    [Fact]
    public void The_built_panel_is_what_the_complete_screen_expects()
    {
        Runtime.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, 40);
        var map = LevelMapBuilder.BuildMap(null);
        var canvas = map.Transform.Parent!.Entity.GetComponent<Canvas>()!;
        Assert.Equal(LevelMapBuilder.SortOrder, canvas.SortOrder);
        Assert.Equal("LevelMap", map.Name);
        Assert.NotNull(map.GetComponent<RectTransform>());
        Assert.NotNull(map.GetComponent<ScreenMarker>());
        var group = map.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts || group.Interactable);
        Assert.Equal(6, map.m_Steps.Length);
        Assert.Equal("PlayButton", map.m_PlayButton!.Name);
        Assert.False(map.m_PlayButton.Entity.ActiveSelf);
        // Milestones one pitch apart, upwards, so scrolling by -225 a step brings the next one to rest.
        for (int i = 1; i < map.m_Steps.Length; i++)
        {
            var a = map.m_Steps[i - 1].GetComponent<RectTransform>()!.AnchoredPosition;
            var b = map.m_Steps[i].GetComponent<RectTransform>()!.AnchoredPosition;
            Assert.Equal(LevelMap.StepPitch, b.Y - a.Y, 3);
        }
        // Without a legendary screen (previews), Play still hides the map.
        Frame();
        map.Entity.SetActive(true);
        group.BlocksRaycasts = group.Interactable = true;
        map.AnimateOpenLevel();
        Run(2.1f);
        map.m_PlayButton.Press();
        Assert.False(map.Entity.ActiveSelf);
    }

    private static List<string> VisibleScreens()
    {
        var names = new List<string>();
        ScreenMarker.VisibleScreens(names);
        return names;
    }
}
