using System.Numerics;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Tests.Shop;

/// <summary>The paged skins grid: where a release snaps to and how long it takes, the per-page parts, and the skins / trails switch.</summary>
public sealed class PagedMenuTests : ShopFixture
{
    private readonly List<int> m_Reported = new();

    private void Listen() => Snap.Action_SwitchPage += m_Reported.Add;

    private float ContentX => Snap.m_Content!.AnchoredPosition.X;

    [Fact]
    public void The_pages_are_one_viewport_wide_and_the_first_is_reported_at_start()
    {
        Start();
        Assert.Equal(720f, Snap.m_CellStep);
        Assert.Equal(3, Snap.m_ElementsCount);
        Assert.Equal(0, Snap.m_CurrentPage);
        Assert.Equal(0, PageAnimations.GetShownPage);
        Assert.True(PageAnimations.m_BottomPages[0].ActiveSelf);
        Assert.False(PageAnimations.m_BottomPages[1].ActiveSelf);
    }

    [Theory]
    // velocity, start page, target page, time coefficient
    [InlineData(-800f, 1, 2, 1)]     // a slow swipe left goes one page on
    [InlineData(800f, 2, 1, 1)]      // a slow swipe right goes one page back
    [InlineData(-1600f, 0, 3, 3)]    // a = -6: clamped to the last page, the time to the last index
    [InlineData(1600f, 3, 0, 3)]     // a = 6 from the last page: |3 + 6| clamped to 3
    [InlineData(0f, 2, 1, 1)]        // no motion counts as positive: one page back
    [InlineData(0f, 0, 0, 1)]        // ... but never before the first
    [InlineData(-1499f, 3, 3, 1)]    // never past the last
    public void A_release_snaps_by_its_velocity(float _velocity, int _from, int _to, int _timeCoef)
    {
        Start();
        Listen();
        Snap.m_CurrentPage = _from;
        Snap.m_Content!.AnchoredPosition = new Vector2(-720f * _from, 0f);
        Snap.m_SkinsScrollView!.Velocity = new Vector2(_velocity, 0f);
        Snap.OnDragEnd();

        Assert.Equal(_to, Snap.m_CurrentPage);
        Assert.Equal(new[] { _to }, m_Reported);
        Assert.Equal(Vector2.Zero, Snap.m_SkinsScrollView.Velocity);
        Assert.Equal(0.35f * _timeCoef, Snap.m_SnapToSequence.Duration, 3);
        Run(0.35f * _timeCoef + 0.05f);
        Assert.Equal(-720f * _to, ContentX, 1);
        Assert.False(Snap.m_SnapToSequence.IsActive);
        Assert.Equal(_to, PageAnimations.GetShownPage);
    }

    // Screen pixels from the bottom left; the grid spans 140 to 680 from the bottom.
    private void Swipe(float _fromX, float _toX, int _frames)
    {
        const float y = 400f;
        Runtime.Input.SetPointer(new Vector2(_fromX, y), true);
        Frame();
        for (int i = 1; i <= _frames; i++)
        {
            Runtime.Input.SetPointer(new Vector2(_fromX + (_toX - _fromX) * i / _frames, y), true);
            Frame();
        }
        Runtime.Input.SetPointer(new Vector2(_toX, y), false);
        Frame();
    }

    [Theory]
    [InlineData(500f, 200f, 30, 1)]   // 300 px in half a second: one page on
    [InlineData(600f, 100f, 6, 3)]    // 500 px in a tenth: a fast swipe, clamped to the last page
    public void A_finger_swipe_over_the_grid_snaps_by_its_speed(float _from, float _to, int _frames, int _page)
    {
        Start();
        Swipe(_from, _to, _frames);
        Assert.Equal(_page, Snap.m_CurrentPage);
        Run(1.2f);
        Assert.Equal(-720f * _page, ContentX, 1);
        Assert.Equal(_page, PageAnimations.GetShownPage);
        Assert.Equal("(none)", CurrentSkin);
    }

    [Fact]
    public void A_drag_stops_a_running_snap_where_the_content_is()
    {
        Start();
        Snap.m_SkinsScrollView!.Velocity = new Vector2(-900f, 0f);
        Snap.OnDragEnd();
        Run(0.1f);
        float x = ContentX;
        Assert.InRange(x, -719f, -1f);
        Snap.OnDragBegin();
        Run(0.3f);
        Assert.Equal(x, ContentX, 1);
    }

    [Fact]
    public void The_page_animation_blocks_touches_until_3t_and_switches_the_parts_at_t()
    {
        Start();
        Run(0.5f);
        var group = PageAnimations.m_InterfaceGroup!;
        var bottom = PageAnimations.m_BotContainer!.Transform;
        PageAnimations.SwitchAnimation(2);
        Assert.False(group.BlocksRaycasts || group.Interactable);
        Assert.Equal(0.3f, PageAnimations.m_Sequence.Duration, 3);
        Frame(); Frame();                        // 0.033 s: not yet switched
        Assert.True(PageAnimations.m_BottomPages[0].ActiveSelf);
        Frame(); Frame();                        // 0.067 s: past t
        Assert.False(PageAnimations.m_BottomPages[0].ActiveSelf);
        Assert.True(PageAnimations.m_BottomPages[2].ActiveSelf);
        Assert.True(PageAnimations.m_Pages[2].ActiveSelf);
        Assert.False(PageAnimations.m_Pages[0].ActiveSelf);
        Frame(); Frame(); Frame(); Frame();      // 0.133 s: shrunk away, still blocked
        Assert.Equal(0f, bottom.LocalScale.X, 2);
        Assert.False(group.BlocksRaycasts);
        Frame(); Frame();                        // 0.167 s: past 3t
        Assert.True(group.BlocksRaycasts && group.Interactable);
        Assert.Equal(1f, group.Alpha, 2);
        Run(0.2f);
        Assert.Equal(1f, bottom.LocalScale.X, 3);
    }

    [Fact]
    public void A_category_tab_goes_straight_to_its_page()
    {
        Start();
        Snap.SnapToPage(2);
        Run(0.4f);
        Assert.Equal(2, Snap.m_CurrentPage);
        Assert.Equal(-1440f, ContentX, 1);
    }

    [Fact]
    public void The_trails_toggle_fades_the_skins_panel_out_and_the_trails_panel_in_and_the_shown_one_does_nothing()
    {
        Start();
        var skins = Switcher.m_SkinsContainer!;
        var trails = Switcher.m_TrailsContainer!;
        Switcher.m_SkinsToggle!.IsOn = true;
        Assert.False(Engine.Tweening.Tweens.IsTweening(Switcher));

        Switcher.m_TrailsToggle!.IsOn = true;
        Assert.False(skins.BlocksRaycasts || trails.BlocksRaycasts);
        Run(0.3f);
        Assert.Equal(0f, skins.Alpha, 2);
        Run(0.25f);
        Assert.Equal(1f, trails.Alpha, 2);
        Assert.True(trails.BlocksRaycasts);
        Assert.False(skins.BlocksRaycasts);
        Assert.Same(trails, Switcher.m_CurrentCG);
    }

    [Fact]
    public void Switching_back_during_a_fade_turns_it_round_so_the_panel_shown_matches_the_toggle()
    {
        Start();
        Switcher.m_TrailsToggle!.IsOn = true;
        Run(0.1f);
        Switcher.m_SkinsToggle!.IsOn = true;
        Run(0.8f);
        Assert.Same(Switcher.m_SkinsContainer, Switcher.m_CurrentCG);
        Assert.Equal(1f, Switcher.m_SkinsContainer!.Alpha, 2);
        Assert.Equal(0f, Switcher.m_TrailsContainer!.Alpha, 2);
        Assert.True(Switcher.m_SkinsContainer.BlocksRaycasts);
    }
}
