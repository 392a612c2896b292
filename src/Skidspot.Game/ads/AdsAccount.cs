namespace Skidspot.Game.Ads;

/// <summary>
/// The game's advertising account: the SDK key and the three ad units. One place to change them when the
/// account changes; nothing else in the game spells them out.
/// </summary>
public static class AdsAccount
{
    /// <summary>The account's SDK key (86 letters, digits and hyphens).</summary>
    public const string SdkKey = "u8jzPde0IgxLd6GncfBA-epfJBd0Kh8oOOL8dKLzd-ocJ2isAjIhKtJ0RlgLKO-mxgJTeKdNnFRIBXuDL7Dxtp";

    public const string InterstitialAdUnitId = "eb975729fae923d5";
    public const string RewardedAdUnitId = "a4fd12aabfe228f2";
    public const string BannerAdUnitId = "19e9cb0eb53f1694";
}
