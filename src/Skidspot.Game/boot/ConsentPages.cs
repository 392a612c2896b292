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

    public static void OpenTermsOfUse() => GameRuntime.Current.Device.OpenUrl(TermsOfUseUrl);

    public static void OpenPrivacyPolicy() => GameRuntime.Current.Device.OpenUrl(PrivacyPolicyUrl);
}
