using Skidspot.Engine.Core;

namespace Skidspot.Game.Boot;

/// <summary>
/// The two pages a player reads before giving consent, in one place for the boot screen and the in-game
/// consent panel alike. Both are our own site's https pages; they open in the device's browser.
/// </summary>
public static class ConsentPages
{
    public const string TermsOfUseUrl = "https://skidspot.example/terms";
    public const string PrivacyPolicyUrl = "https://skidspot.example/privacy";

    public static void OpenTermsOfUse() => Open(TermsOfUseUrl);

    public static void OpenPrivacyPolicy() => Open(PrivacyPolicyUrl);

    // The panel says where the page is either way: a browser may open behind the window, or not at all.
    private static void Open(string _url) => PageAddressNote.Tell(_url, GameRuntime.Current.Device.OpenUrl(_url));
}
