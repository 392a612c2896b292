namespace Skidspot.Engine.Ads;

/// <summary>
/// Draws what the service shows: full-screen ads and the banner. The game installs one; without it the
/// service runs each full-screen ad for its duration unseen.
/// </summary>
public interface IAdPresenter
{
    /// <summary>A full-screen ad starts; the presenter ends it through <see cref="AdPresentation"/>.</summary>
    void Present(AdPresentation presentation);

    /// <summary>The banner is shown or hidden.</summary>
    void SetBannerVisible(bool visible, BannerPosition position);
}
