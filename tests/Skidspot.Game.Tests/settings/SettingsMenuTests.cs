/*
 * Checks the settings menu from both ends: what it reads when it starts, and what its buttons do
 * afterwards. At start, stored preferences flow through the menu to the audio manager, the
 * vibration controller and the icons; later each switch press writes the preference back and
 * updates the same targets. Preferences and the advertising manager must therefore be set up
 * before BuildMenu. The drawer tests advance time with Run, because the slide takes about half a
 * second and touch handling changes when it ends.
 */
using System.Numerics;
using Skidspot.Engine.Ads;
using Skidspot.Engine.Haptics;
using Skidspot.Engine.UI;
using Skidspot.Game.Audio;
using Skidspot.Game.Core;
using Skidspot.Game.Settings;

namespace Skidspot.Game.Tests.Settings;

public sealed class SettingsMenuStartTests : SettingsFixture
{
    /// <summary>
    /// A null leaves the key unwritten, which counts as on. The row (2, 2) ends with both off, so
    /// the rule is "equals 1", not "is not zero".
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(2, 2, false, false)] // only a stored 1 means on
    [InlineData(-1, 7, false, false)]
    public void The_stored_switches_reach_audio_and_haptics_when_the_menu_starts(int? audio, int? vibration, bool audioOn, bool vibrationOn)
    {
        if (audio is { } a) Runtime.Prefs.SetInt(Constants.PlayerPref_IsAudioOn, a);
        if (vibration is { } v) Runtime.Prefs.SetInt(Constants.PlayerPref_IsVibrationOn, v);
        // The fixture has already created both components, so finding them off here proves that
        // the states checked below come from the menu starting.
        Assert.False(Audio.GetIsEnabled); // nothing is on before the menu has started
        Assert.False(Vibration.GetIsEnabled);

        var menu = BuildMenu();

        Assert.Equal(audioOn, Audio.GetIsEnabled);
        Assert.Equal(audioOn ? AudioManager.OnDb : AudioManager.OffDb, MasterDb);
        Assert.Equal(vibrationOn, Vibration.GetIsEnabled);
        Assert.Same(audioOn ? SettingsIcons.SoundOn : SettingsIcons.SoundOff, menu.m_SoundIcon!.Sprite);
        Assert.Same(vibrationOn ? SettingsIcons.VibrationOn : SettingsIcons.VibrationOff, menu.m_VibroIcon!.Sprite);
        // Reading the switches writes nothing: a stored 2 stays 2 until the player presses the button.
        Assert.Equal(audio, Runtime.Prefs.HasKey(Constants.PlayerPref_IsAudioOn) ? Runtime.Prefs.GetInt(Constants.PlayerPref_IsAudioOn) : null);
    }

    [Theory]
    [InlineData(null, false)] // no advertising manager at all
    [InlineData(ConsentDialogState.Applies, true)]
    [InlineData(ConsentDialogState.DoesNotApply, false)]
    [InlineData(ConsentDialogState.Undetermined, false)]
    public void The_consent_button_shows_only_where_consent_applies(ConsentDialogState? state, bool shown)
    {
        // For null no advertising manager is created, so the menu has to cope with finding none.
        if (state is { } s) StartAds(s);
        var menu = BuildMenu();
        Assert.Equal(shown, menu.m_GDPRButton!.Entity.ActiveInHierarchy);
        Assert.False(menu.m_GDPRContainer!.ActiveSelf); // the consent panel waits hidden either way
        // A hidden button leaves no gap: the drawer is as tall as the buttons it shows.
        float height = menu.m_ButtonsContainer!.Rect.Height;
        // With three buttons the drawer holds three button sizes and two gaps between them; with
        // two, two sizes and one gap. Hiding the consent button must therefore shorten the drawer
        // by exactly one button and one gap.
        int buttons = shown ? 3 : 2;
        float expected = SettingsMenuLayout.GearSize * 0.5f + SettingsMenuLayout.Spacing + buttons * SettingsMenuLayout.ButtonSize
            + (buttons - 1) * SettingsMenuLayout.Spacing + (SettingsMenuLayout.DrawerWidth - SettingsMenuLayout.ButtonSize) * 0.5f;
        Assert.Equal(expected, height, 2);
    }
}

public sealed class SettingsMenuDrawerTests : SettingsFixture
{
    [Fact]
    public void The_gear_slides_the_drawer_in_and_out_and_opens_it_to_touches_only_while_open()
    {
        var menu = BuildMenu();
        var drawer = menu.m_ButtonsContainer!;
        var closed = drawer.AnchoredPosition;
        Assert.True(closed.X < -drawer.Rect.Width); // parked off the left edge
        // Only X differs between the two positions; the slide is purely horizontal and keeps the
        // drawer's own Y.
        Assert.Equal(new Vector3(closed.X, closed.Y, 0f), menu.GetDefaultPosition);
        Assert.Equal(new Vector3(SettingsMenu.OpenX, closed.Y, 0f), menu.GetOpenPosition);
        var group = menu.GetButtonsGroup!;
        Assert.False(group.BlocksRaycasts);

        // Closed: a press where the sound button sits does nothing.
        Tap(menu.m_SoundButton!);
        Assert.True(Audio.GetIsEnabled);

        // Drains sounds recorded so far, so the next call returns only what the gear press plays.
        Played();
        Tap(menu.m_SettingButton!);
        Assert.Equal(new[] { "Sound:MenuTap" }, Played());
        // The open flag flips at the press, while the drawer is still near its closed position;
        // touch blocking follows only when the slide ends.
        Assert.True(menu.GetIsSettingsOpen);
        Assert.False(menu.m_SettingButton!.Interactable); // no second press while it slides
        // A quarter of a second lands mid-slide, so X must lie at least one unit away from both
        // ends.
        Run(0.25f);
        Assert.InRange(drawer.AnchoredPosition.X, closed.X + 1f, SettingsMenu.OpenX - 1f);
        Assert.Equal(closed.Y, drawer.AnchoredPosition.Y, 3);
        Tap(menu.m_SettingButton!); // ignored mid-slide
        Assert.True(menu.GetIsSettingsOpen);
        Assert.False(group.BlocksRaycasts);
        // Together with the quarter second and the tap's own frames this passes half a second, so
        // the slide has finished and X must equal OpenX exactly.
        Run(0.3f);
        Assert.Equal(new Vector2(SettingsMenu.OpenX, closed.Y), drawer.AnchoredPosition);
        Assert.True(group.BlocksRaycasts && group.Interactable);
        Assert.True(menu.m_SettingButton!.Interactable);

        // Open: the buttons take real presses.
        Tap(menu.m_SoundButton!);
        Assert.False(Audio.GetIsEnabled);

        Tap(menu.m_SettingButton!);
        Assert.False(menu.GetIsSettingsOpen);
        Assert.True(group.BlocksRaycasts); // still taking touches until the slide back completes
        Run(0.55f);
        Assert.Equal(new Vector2(closed.X, closed.Y), drawer.AnchoredPosition);
        Assert.False(group.BlocksRaycasts || group.Interactable);
        // Sound was switched off by the tap on the open drawer. A press getting through now would
        // turn it back on, so still being off shows the closed drawer ignored it.
        Tap(menu.m_SoundButton!);
        Assert.False(Audio.GetIsEnabled);
    }

    [Fact]
    public void Sound_switches_store_at_once_swap_the_icon_and_tap_under_the_old_setting()
    {
        var menu = BuildMenu();
        Played();

        menu.SoundButtonClick();
        // The fallback of -5 is neither switch value, so a key that was never written cannot pass
        // for a stored 0 or 1.
        Assert.Equal(0, Runtime.Prefs.GetInt(Constants.PlayerPref_IsAudioOn, -5));
        Assert.Equal(AudioManager.OffDb, MasterDb);
        Assert.Same(SettingsIcons.SoundOff, menu.m_SoundIcon!.Sprite);
        Assert.Equal(new[] { "Sound:MenuTap" }, Played()); // the tap came while sound was still on

        menu.SoundButtonClick();
        Assert.Empty(Played()); // switching on is silent: the tap came while sound was off
        Assert.Equal(1, Runtime.Prefs.GetInt(Constants.PlayerPref_IsAudioOn, -5));
        Assert.Equal(AudioManager.OnDb, MasterDb);
        Assert.Same(SettingsIcons.SoundOn, menu.m_SoundIcon!.Sprite);
    }

    [Fact]
    public void Vibration_switches_store_at_once_swap_the_icon_and_gate_haptics_without_one_of_their_own()
    {
        var menu = BuildMenu();
        Runtime.Haptics.ClearRecorded();

        menu.VibrationButtonClick();
        Assert.Equal(0, Runtime.Prefs.GetInt(Constants.PlayerPref_IsVibrationOn, -5));
        Assert.Same(SettingsIcons.VibrationOff, menu.m_VibroIcon!.Sprite);
        // With the switch off, a requested vibration must leave no record; the same call after
        // switching on is recorded once, which shows the empty list was not just a silent
        // recorder.
        Vibration.LightVibration();
        Assert.Empty(Runtime.Haptics.Recorded);

        menu.VibrationButtonClick();
        Assert.Equal(1, Runtime.Prefs.GetInt(Constants.PlayerPref_IsVibrationOn, -5));
        Assert.Same(SettingsIcons.VibrationOn, menu.m_VibroIcon!.Sprite);
        Assert.Empty(Runtime.Haptics.Recorded); // the switch itself gives no haptic
        Vibration.LightVibration();
        Assert.Equal(new[] { HapticKind.LightImpact }, Runtime.Haptics.Recorded.Select(h => h.Kind));
    }

    [Fact]
    public void A_drawer_left_open_stays_in_step_across_many_presses()
    {
        var menu = BuildMenu();
        // An odd number of presses ends open: open, closed, open, closed, open. Each wait outlasts
        // the slide, since a press during it would be ignored and upset the count.
        for (int i = 0; i < 5; i++)
        {
            menu.SettingButtonClick();
            Run(0.6f);
        }
        Assert.True(menu.GetIsSettingsOpen);
        Assert.Equal(SettingsMenu.OpenX, menu.m_ButtonsContainer!.AnchoredPosition.X, 3);
        Assert.True(menu.GetButtonsGroup!.Interactable);
    }
}
