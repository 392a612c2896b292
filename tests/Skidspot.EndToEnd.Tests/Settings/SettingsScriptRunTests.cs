using System.Text.Json;

namespace Skidspot.EndToEnd.Tests.Settings;

/// <summary>The settings drawer and the consent panel driven by a script against the headless game.</summary>
public sealed class SettingsScriptRunTests : GameTest
{
    private static int Pref(JsonElement dump, string key) => dump.GetProperty("prefs").GetProperty(key).GetInt32();

    [Fact]
    public void Switches_and_consent_through_real_taps()
    {
        // A stored 2 reads as off; the drawer is built once the service has said consent applies (about 5.2 s).
        const string script = """
            pref set IsAudioOn int 2
            ads consent applies
            wait 6.5
            tap SettingsMenu/SettingButton
            wait 0.7
            tap SoundButton
            pref get IsAudioOn
            tap VibrationButton
            pref get IsVibrationOn
            dump
            tap GDPRButton
            wait 0.2
            tap ContinueButton
            dump
            tap GdprUI/PrivacyPolicyButton
            tap GdprUI/TermsOfUseButton
            tap AcceptToggle
            tap ContinueButton
            wait 0.2
            dump
            tap SettingsMenu/SettingButton
            wait 0.7
            tap SoundButton
            pref get IsAudioOn
            """;
        var (r, dumps) = RunScript(script, "--scene", "SettingsPreview");
        Assert.True(r.ExitCode == 0, r.Error);
        var lines = r.Output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith('{')).ToArray();
        // Off (a stored 2) switched on; vibration on by default switched off; then, with the drawer slid
        // closed, a tap where the sound button waits changes nothing.
        Assert.Equal(new[] { "IsAudioOn=1", "IsVibrationOn=0", "IsAudioOn=1" }, lines);
        Assert.Equal(3, dumps.Count);

        Assert.Equal(1, Pref(dumps[0], "IsAudioOn"));
        Assert.DoesNotContain("GdprUI", Screens(dumps[0]));

        // Open: consent withdrawn; continue pressed while unticked does nothing.
        Assert.Contains("GdprUI", Screens(dumps[1]));
        Assert.Equal(0, Pref(dumps[1], "Ads.UserConsent"));

        // Ticked and continued: consent given, the panel gone.
        Assert.DoesNotContain("GdprUI", Screens(dumps[2]));
        Assert.Equal(1, Pref(dumps[2], "Ads.UserConsent"));
    }
}
