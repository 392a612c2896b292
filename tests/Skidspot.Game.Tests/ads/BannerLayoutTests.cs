using System.Numerics;
using Skidspot.Engine.Ads;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;
using Skidspot.Game.Tests.Shop;

namespace Skidspot.Game.Tests.Ads;

/// <summary>
/// The banner over the garage, its trails page and the lucky wheel, at the play-area sizes a desktop
/// window gives (portrait windows, and the portrait column of 1280 × 720 and 1920 × 1080): every
/// control stays on screen and clear of the banner, no two controls a finger can press overlap, and the
/// banner keeps the touches that land on it.
/// </summary>
public sealed class BannerLayoutTests : IDisposable
{
    private readonly RewardRollFixture m_Game = new();
    private readonly HouseAdPresenter m_Presenter = new();

    public void Dispose()
    {
        m_Presenter.Dispose();
        m_Game.Dispose();
    }

    public static TheoryData<int, int> Sizes => new()
    {
        { 540, 960 },
        { 405, 720 },   // the column of a 1280 × 720 window
        { 608, 1080 },  // the column of 1920 × 1080 full screen
        { 400, 900 },
        { 720, 1280 },
    };

    private Entity ShowBanner(int _width, int _height)
    {
        m_Game.Runtime.Input.ScreenSize = new Vector2(_width, _height);
        m_Presenter.SetBannerVisible(true, BannerPosition.BottomCenter);
        m_Game.Run(0.1f);
        return m_Presenter.GetBanner!;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_control_of_the_garage_trails_or_wheel_sits_under_the_banner_off_screen_or_over_another(int _width, int _height)
    {
        m_Game.Coins = 850;
        m_Game.OpenRoll();
        var banner = ShowBanner(_width, _height);
        AssertControlsClear(banner, "lucky wheel", "RollButton", "NoThxButton");

        // Back to the garage itself: the wheel leaves by reloading, so start the garage afresh.
        m_Game.Start();
        banner = ShowBanner(_width, _height);
        AssertControlsClear(banner, "garage skins page", "BackButton", "UnclockSkinButton", "RewardCoinsButton");

        m_Game.Switcher.m_TrailsToggle!.IsOn = true;
        m_Game.Run(1.2f);
        AssertControlsClear(banner, "garage trails page", "BackButton", "SkinsToggle");
    }

    [Fact]
    public void A_tap_on_the_banner_stays_on_the_banner_and_buys_nothing()
    {
        m_Game.Coins = 850;
        m_Game.Start();
        var banner = ShowBanner(540, 960);
        var bar = Bar(banner);
        var rt = m_Game.Runtime;
        GameEvents.Drain();

        // Press in the middle of the banner's text, where the garage's unlock button sat before.
        var point = new Vector2(bar.X + bar.Width * 0.5f, bar.Y + bar.Height * 0.5f);
        var hits = new List<Graphic>();
        UiRaycaster.RaycastAll(point, hits);
        Assert.NotEmpty(hits);
        Assert.Same(banner, RootOf(hits[0].Entity));

        rt.Input.SetPointer(point, true);
        m_Game.Frame();
        rt.Input.SetPointer(point, false);
        m_Game.Run(0.2f);
        Assert.Equal(850, m_Game.Coins);
        Assert.Contains("Ad:banner:clicked", GameEvents.Drain());
    }

    [Fact]
    public void Hiding_the_banner_gives_the_strip_back_to_the_screens()
    {
        m_Game.Start();
        var unlock = RewardRollFixture.FindInScene<Button>("UnclockSkinButton").GetComponent<RectTransform>()!;
        m_Game.Run(0.1f);
        float before = unlock.ScreenRect.Y;
        var banner = ShowBanner(720, 1280);
        Assert.True(unlock.ScreenRect.Y >= Bar(banner).YMax - 0.5f, "lifted above the banner");
        m_Presenter.SetBannerVisible(false, BannerPosition.BottomCenter);
        m_Game.Run(0.1f);
        Assert.Equal(0f, UiSystem.For(m_Game.Runtime).ReservedBottom);
        Assert.Equal(before, unlock.ScreenRect.Y, 0.5f);
    }

    private static UiRect Bar(Entity _banner)
    {
        var rects = new List<RectTransform>();
        _banner.GetComponentsInChildren(rects);
        return rects.Single(r => r.Entity.Name == "Bar").ScreenRect;
    }

    /// <summary>The button or toggle a graphic belongs to: on its own entity or on one above it.</summary>
    private static Selectable? ControlOf(Entity _e)
    {
        for (var t = _e.Transform; t is not null; t = t.Parent)
            if (t.Entity.GetComponent<Selectable>() is { } s) return s;
        return null;
    }

    private static bool IsAncestorOrSelf(Transform _a, Transform _b) => _a == _b || IsAncestor(_a, _b);

    private static bool IsAncestor(Transform _a, Transform _b)
    {
        for (var t = _b.Parent; t is not null; t = t.Parent)
            if (t == _a) return true;
        return false;
    }

    private static Entity RootOf(Entity _e)
    {
        var t = _e.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.Entity;
    }

    private void AssertControlsClear(Entity _banner, string _where, params string[] _mustCheck)
    {
        var screen = m_Game.Runtime.Input.ScreenSize;
        var bar = Bar(_banner);
        Assert.True(bar.Y <= 0.5f && bar.Height > 20f, $"{_where}: the banner bar is at {bar}");
        var checkedControls = new HashSet<string>();
        var placed = new List<(Selectable Control, UiRect Rect, Entity Root)>();
        var problems = new List<string>();
        var seen = new HashSet<Selectable>();
        foreach (var g in UiSystem.For(m_Game.Runtime).Graphics.ToList())
        {
            if (RootOf(g.Entity) == _banner || ControlOf(g.Entity) is not { } control || !seen.Add(control)) continue;
            if (!control.IsInteractable()) continue;
            var r = control.GetComponent<RectTransform>()!.ScreenRect;
            if (g.ClipRect is { } clip)
            {
                // Inside a scroll view: only the part its viewport shows can be pressed.
                float x0 = MathF.Max(r.XMin, clip.XMin), x1 = MathF.Min(r.XMax, clip.XMax);
                float y0 = MathF.Max(r.YMin, clip.YMin), y1 = MathF.Min(r.YMax, clip.YMax);
                if (x1 - x0 < 1f || y1 - y0 < 1f) continue;
                r = new UiRect(x0, y0, x1 - x0, y1 - y0);
            }
            string name = control.Entity.Name;
            checkedControls.Add(name);
            if (r.XMin < -0.5f || r.XMax > screen.X + 0.5f || r.YMin < -0.5f || r.YMax > screen.Y + 0.5f)
                problems.Add($"{name} leaves the screen: {r}");
            if (r.YMin < bar.YMax - 0.5f && r.XMax > bar.XMin && r.XMin < bar.XMax)
                problems.Add($"{name} is under the banner: {r}, banner {bar}");
            // Only what a finger can press now: hidden pages and screens under a panel are left out.
            var hits = new List<Graphic>();
            UiRaycaster.RaycastAll(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), hits);
            if (hits.Count == 0 || !IsAncestorOrSelf(control.Transform, hits[0].Transform)) continue;
            // Two controls of one screen must not overlap, or a tap meant for one lands on the other.
            var root = RootOf(control.Entity);
            foreach (var (other, otherRect, otherRoot) in placed)
            {
                if (otherRoot != root || IsAncestor(other.Transform, control.Transform) || IsAncestor(control.Transform, other.Transform)) continue;
                float w = MathF.Min(r.XMax, otherRect.XMax) - MathF.Max(r.XMin, otherRect.XMin);
                float h = MathF.Min(r.YMax, otherRect.YMax) - MathF.Max(r.YMin, otherRect.YMin);
                if (w > 1f && h > 1f) problems.Add($"{name} overlaps {other.Entity.Name}: {r} and {otherRect}");
            }
            placed.Add((control, r, root));
        }
        Assert.True(problems.Count == 0, $"{_where} at {screen.X}x{screen.Y}:\n" + string.Join("\n", problems));
        foreach (var name in _mustCheck)
            Assert.True(checkedControls.Contains(name), $"{_where}: {name} was not among the controls on screen ({string.Join(", ", checkedControls)})");
    }
}
