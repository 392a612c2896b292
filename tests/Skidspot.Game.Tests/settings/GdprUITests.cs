/*
 * Exercises the consent panel in a headless scene, mostly with simulated finger taps. Opening it
 * goes through the menu's GDPR button; the tests then compare the panel's toggle and continue
 * button with two pieces of state outside it, the consent flag in Runtime.Ads and the banner flag
 * on the ads manager. The constructor fixes the order: ads service ready, consent and banner
 * switched on, then the menu built. The language tests need no menu or ads manager and build the
 * panel directly.
 */
using Skidspot.Engine.Ads;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Automation;
using Skidspot.Game.Boot;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Tests.Settings;

public sealed class GdprUITests : SettingsFixture
{
    private readonly AdsManager _ads;

    public GdprUITests()
    {
        // The service must have reported that consent applies before BuildMenu runs, because the
        // menu shows its consent button only in that state. Consent and banner are then set to
        // true so that opening the panel has something to take away.
        _ads = StartAds(ConsentDialogState.Applies);
        Runtime.Ads.SetHasUserConsent(true); // given at boot
        _ads.SetBannerState = true;
        BuildMenu();
    }

    private List<string> VisibleScreens()
    {
        var names = new List<string>();
        ScreenMarker.VisibleScreens(names);
        return names;
    }

    [Fact]
    public void Opening_withdraws_consent_hides_the_banner_and_starts_unticked_every_time()
    {
        Assert.DoesNotContain("GdprUI", VisibleScreens());
        // The second round starts from what the first left behind: toggle on, consent given,
        // banner showing. A panel that reset itself only when first built would pass round one and
        // fail round two.
        for (int round = 0; round < 2; round++)
        {
            Menu!.GDPRButtonClick();
            Frame();
            Assert.Contains("GdprUI", VisibleScreens());
            Assert.False(Runtime.Ads.HasUserConsent());
            Assert.False(_ads.GetIsShowBanner);
            Assert.False(Consent.m_AcceptToggle!.IsOn);
            Assert.False(Consent.m_ContinueButton!.Interactable);

            Tap(Consent.m_AcceptToggle!);
            Assert.True(Consent.m_AcceptToggle!.IsOn);
            Assert.True(Consent.m_ContinueButton!.Interactable);
            Tap(Consent.m_ContinueButton!);
            Assert.False(Consent.Entity.ActiveSelf);
            Assert.True(Runtime.Ads.HasUserConsent());
            Assert.True(_ads.GetIsShowBanner);
            // The toggle was left on; the next opening must not start from there.
        }
    }

    [Fact]
    public void Continue_is_pressable_exactly_while_the_box_is_ticked()
    {
        Menu!.GDPRButtonClick();
        Frame();
        var toggle = Consent.m_AcceptToggle!;
        var go = Consent.m_ContinueButton!;

        Tap(go); // unticked: the press is caught and does nothing
        Assert.True(Consent.Entity.ActiveSelf);
        Assert.False(Runtime.Ads.HasUserConsent());

        // Two taps tick and untick the box, so the button has to follow the toggle back to
        // disabled and not stay enabled after the first tick.
        Tap(toggle);
        Tap(toggle);
        Assert.False(toggle.IsOn);
        Assert.False(go.Interactable);
        Tap(go);
        Assert.True(Consent.Entity.ActiveSelf);

        Tap(toggle);
        Assert.True(go.Interactable);
    }

    [Fact]
    public void Continue_sets_consent_to_what_the_box_says()
    {
        // Pressed from code while unticked (the button itself cannot be), consent follows the box: withdrawn.
        Menu!.GDPRButtonClick();
        Frame();
        // Calling the handler directly skips the Interactable check. The panel still closes and
        // the banner returns although consent stays false, so the banner follows the panel
        // closing, not the answer given.
        Consent.ContinueButtonClick();
        Assert.False(Consent.Entity.ActiveSelf);
        Assert.False(Runtime.Ads.HasUserConsent());
        Assert.True(_ads.GetIsShowBanner);
    }

    [Fact]
    public void The_page_buttons_open_exactly_the_configured_https_addresses_and_keep_the_panel_open()
    {
        // The language component is in place before the panel opens, since a message further down
        // is compared with text looked up by key.
        new Entity("Language").AddComponent<LocalizationSetUpper>();
        Menu!.GDPRButtonClick();
        Frame();
        var note = Consent.GetComponentInChildren<PageAddressNote>()!.GetComponent<Label>()!;
        // Taken before any page button is pressed, because their messages replace the text of this
        // same label; the last assertion needs the first wording.
        string panelText = note.Text;
        Tap(Consent.m_TermsOfUseButton!);
        Tap(Consent.m_PrivacyPolicyButton!);
        // The comparison covers order and count: one address per tap, terms first, then privacy.
        Assert.Equal(new[] { ConsentPages.TermsOfUseUrl, ConsentPages.PrivacyPolicyUrl }, Runtime.Device.OpenedUrls);
        Assert.StartsWith("https://", ConsentPages.TermsOfUseUrl);
        Assert.StartsWith("https://", ConsentPages.PrivacyPolicyUrl);
        Assert.True(Consent.Entity.ActiveSelf);
        Assert.False(Runtime.Ads.HasUserConsent());

        // The panel says where the page is opening, so there is a sign even when no browser shows up.
        Assert.Equal("Opening in your browser:\n" + ConsentPages.PrivacyPolicyUrl, note.Text);
        // Reports a failed opening by hand. The label must swap the privacy address for the terms
        // address and use the localised failure message with that address filled in.
        PageAddressNote.Tell(ConsentPages.TermsOfUseUrl, _opened: false);
        Assert.Contains(ConsentPages.TermsOfUseUrl, note.Text);
        Assert.Equal(Runtime.Localization.Get("page_not_opened", ConsentPages.TermsOfUseUrl), note.Text);
        // Closed and opened again: the panel's own words are back.
        Consent.Entity.SetActive(false);
        Menu.GDPRButtonClick();
        Frame();
        Assert.Equal(panelText, note.Text);
    }

    [Fact]
    public void The_panel_covers_the_drawer_so_nothing_under_it_takes_a_press()
    {
        Menu!.SettingButtonClick();
        // Lets the drawer finish sliding, so its buttons would take presses if the panel were not
        // above them.
        Run(0.6f);
        Menu.GDPRButtonClick();
        Frame();
        // Both taps aim at live buttons under the panel. Had they got through, sound would have
        // gone from on to off and the gear would have closed the drawer.
        Tap(Menu.m_SoundButton!);
        Assert.True(Audio.GetIsEnabled);
        Tap(Menu.m_SettingButton!);
        Assert.True(Menu.GetIsSettingsOpen);
    }
}

/// <summary>The panel's texts come from the tables in the language chosen for the scene.</summary>
public sealed class GdprUILanguageTests : SettingsFixture
{
    [Theory]
    [InlineData("English", "YOUR PRIVACY", "CONTINUE", "I ACCEPT")]
    [InlineData("Russian", "ВАША КОНФИДЕНЦИАЛЬНОСТЬ", "ПРОДОЛЖИТЬ", "ПРИНИМАЮ")]
    public void The_panel_speaks_the_scene_language(string system, string title, string go, string accept)
    {
        // The device language is set before the language component exists, so that the component
        // finds it when it picks the scene's language.
        Runtime.Device.SystemLanguage = system;
        var services = new Entity("Language");
        services.AddComponent<LocalizationSetUpper>();
        var ui = GdprUI.Build();
        Frame();
        var texts = new List<string>();
        var labels = new List<Label>();
        // Inactive children are included so that labels on hidden parts of the panel are checked
        // too.
        ui.Entity.GetComponentsInChildren(labels, includeInactive: true);
        foreach (var l in labels) texts.Add(l.Text);
        Assert.Contains(title, texts);
        Assert.Contains(go, texts);
        Assert.Contains(accept, texts);
        Assert.DoesNotContain("consent_text", texts); // every key found a text
    }
}
