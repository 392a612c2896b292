using Skidspot.Engine.Ads;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using System.Numerics;
using Skidspot.Engine.UI;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Ads;

/// <summary>
/// Puts the advertising service's ads on screen as house ads for our own game: the full-screen
/// <see cref="HouseAdOverlay"/> and a slim banner strip. Both live in the scene that outlives scene loads.
/// </summary>
public sealed class HouseAdPresenter : IAdPresenter, IDisposable
{
    public const string BannerName = "AdBanner";
    public const int BannerSortOrder = 900;

    private Entity? m_Banner;

    /// <summary>The overlay of the ad on screen now, or null.</summary>
    public HouseAdOverlay? GetOverlay { get; private set; }

    /// <summary>The banner's root, made the first time it is shown.</summary>
    public Entity? GetBanner => m_Banner;

    public void Present(AdPresentation _presentation)
    {
        if (EngineObject.IsAlive(GetOverlay)) EngineObject.Destroy(GetOverlay!.Entity);
        GetOverlay = HouseAdOverlay.Build(_presentation);
    }

    public void SetBannerVisible(bool _visible, BannerPosition _position)
    {
        if (!EngineObject.IsAlive(m_Banner))
        {
            if (!_visible) return;
            m_Banner = BuildBanner(_position);
        }
        m_Banner!.SetActive(_visible);
    }

    public void Dispose()
    {
        if (EngineObject.IsAlive(m_Banner)) EngineObject.Destroy(m_Banner!);
        m_Banner = null;
    }

    /// <summary>Height of the banner's bar in reference pixels (720 × 1280 layout).</summary>
    public const float BannerHeight = 112f;

    private static Entity BuildBanner(BannerPosition _position)
    {
        using var _ = GameRuntime.Current.BeginBuild();
        var loc = GameRuntime.Current.Localization;
        var root = new Entity(BannerName) { Layer = Layers.UI };
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = BannerSortOrder;
        canvas.UsesWholeScreen = true;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        root.AddComponent<CanvasGroup>();
        root.AddComponent<AdBannerStrip>().m_Height = BannerHeight;

        // A bar across the screen's edge: it takes the touches that land on it, and the screens lay
        // themselves out beside it (see AdBannerStrip), so nothing the player can press sits under it.
        bool bottom = _position == BannerPosition.BottomCenter;
        var bar = Widgets.Element("Bar", root.Transform);
        bar.AnchorMin = new(0f, bottom ? 0f : 1f);
        bar.AnchorMax = new(1f, bottom ? 0f : 1f);
        bar.Pivot = new(0.5f, bottom ? 0f : 1f);
        bar.SizeDelta = new(0f, BannerHeight);
        bar.AnchoredPosition = Vector2.Zero;
        Widgets.Shape(bar, null, Theme.Night.WithAlpha(0.97f), raycast: true);
        var tap = bar.Entity.AddComponent<Button>();
        tap.Transition = SelectionTransition.None;
        tap.OnClick.AddListener(static () => Automation.GameEvents.Record("Ad:banner:clicked"));

        var strip = Widgets.Place("Strip", bar.Transform, new(0.5f, 0.5f), new(640, 92), Vector2.Zero);
        var st = strip.Transform;
        var badge = Widgets.Place("AdBadge", st, new(0f, 0.5f), new(116, 36), new(60, 0));
        Widgets.Shape(badge, UiShapes.RoundedRect(18), Theme.Sunshine);
        var badgeText = Widgets.Element("Text", badge.Transform);
        badgeText.Stretch();
        badgeText.SizeDelta = new(-8, 0);
        Fit(Widgets.Text(badgeText, loc.Get("ad_badge"), 22, Theme.Ink), 14);
        Widgets.Shape(Widgets.Place("Icon", st, new(0f, 0.5f), new(56, 56), new(156, 0)), UiShapes.RoundedRect(16), Theme.Coral);
        Widgets.Shape(Widgets.Place("IconCar", st, new(0f, 0.5f), new(38, 18), new(156, -2)), UiShapes.RoundedRect(9), Theme.Teal);
        var text = Widgets.Text(Widgets.Place("Text", st, new(0f, 0.5f), new(300, 70), new(346, 0)), loc.Get("ad_banner_text", HouseAdOverlay.ProductName), 24, Color.White, TextAnchor.MiddleLeft);
        text.Wrap = true;
        Fit(text, 18);
        var get = Widgets.Place("Get", st, new(1f, 0.5f), new(120, 52), new(-76, 0));
        Widgets.Shape(get, UiShapes.RoundedRect(26), Theme.Mint);
        var getText = Widgets.Element("Text", get.Transform);
        getText.Stretch();
        getText.SizeDelta = new(-16, 0);
        Fit(Widgets.Text(getText, loc.Get("ad_banner_get"), 26, Color.White), 18);
        root.SurviveSceneChanges();
        return root;
    }

    private static void Fit(Label _label, float _min)
    {
        _label.BestFit = true;
        _label.MinFontSize = _min;
    }
}

/// <summary>
/// On the banner's root: while the banner shows, keeps its bar's height free at the bottom of every
/// other canvas (<see cref="UiSystem.ReservedBottom"/>), following the window's size.
/// </summary>
public sealed class AdBannerStrip : Component
{
    public float m_Height;
    private Canvas? m_Canvas;

    protected override void OnEnable()
    {
        m_Canvas = Entity.GetComponent<Canvas>();
        Apply();
    }

    protected override void OnUpdate() => Apply();

    protected override void OnDisable() => UiSystem.Current.ReservedBottom = 0f;

    private void Apply()
    {
        float scale = m_Canvas is null ? 1f : m_Canvas.ScaleFactor;
        float want = m_Height * scale;
        var ui = UiSystem.Current;
        if (ui.ReservedBottom != want) ui.ReservedBottom = want;
    }
}
