using Skidspot.Engine.Ads;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;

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

    private static Entity BuildBanner(BannerPosition _position)
    {
        using var _ = GameRuntime.Current.BeginBuild();
        var root = new Entity(BannerName) { Layer = Layers.UI };
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = BannerSortOrder;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        // The strip is only shown: touches go through to the game beneath it.
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        bool bottom = _position == BannerPosition.BottomCenter;
        var strip = AdUi.Place("Strip", root.Transform, new(0.5f, bottom ? 0f : 1f), new(640, 92), new(0, bottom ? 58 : -58));
        AdUi.Shape(strip, UiShapes.RoundedRect(24), AdUi.Night.WithAlpha(0.94f));
        AdUi.Soften(strip, 24, 0.35f, -6f, 14);
        var st = strip.Transform;
        var badge = AdUi.Place("AdBadge", st, new(0f, 0.5f), new(62, 36), new(46, 0));
        AdUi.Shape(badge, UiShapes.RoundedRect(18), AdUi.Sunshine);
        var badgeText = AdUi.Element("Text", badge.Transform);
        badgeText.Stretch();
        AdUi.Text(badgeText, "AD", 22, AdUi.Ink);
        AdUi.Shape(AdUi.Place("Icon", st, new(0f, 0.5f), new(56, 56), new(124, 0)), UiShapes.RoundedRect(16), AdUi.Coral);
        AdUi.Shape(AdUi.Place("IconCar", st, new(0f, 0.5f), new(38, 18), new(124, -2)), UiShapes.RoundedRect(9), AdUi.Teal);
        AdUi.Text(AdUi.Place("Text", st, new(0f, 0.5f), new(330, 70), new(330, 0)), "Skidspot Pro — more cars, more drifts", 24, Color.White, TextAnchor.MiddleLeft);
        var get = AdUi.Place("Get", st, new(1f, 0.5f), new(100, 52), new(-70, 0));
        AdUi.Shape(get, UiShapes.RoundedRect(26), AdUi.Mint);
        var getText = AdUi.Element("Text", get.Transform);
        getText.Stretch();
        AdUi.Text(getText, "GET", 26, Color.White);
        root.SurviveSceneChanges();
        return root;
    }
}
