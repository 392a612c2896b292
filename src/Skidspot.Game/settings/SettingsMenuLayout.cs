using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Skidspot.Game.Boot;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Settings;

/// <summary>
/// The settings drawer's interface: a round gear button in the top-left corner and, below it, a cream pill
/// holding round sound, vibration and privacy buttons, parked off the left edge until the gear slides it
/// in. The privacy button opens the consent panel, which is built here too, on its own canvas.
/// </summary>
public static class SettingsMenuLayout
{
    public const string RootName = "SettingsMenu";
    public const float ButtonSize = 96f;
    public const float DrawerWidth = 124f;
    public const float Spacing = 18f;
    public const float GearSize = 108f;

    /// <summary>The gear's centre below the top edge.</summary>
    public const float GearY = -26f - GearSize * 0.5f;

    /// <summary>Closed, the drawer waits this far left of the screen, its shadow out of sight too.</summary>
    public const float ClosedX = -DrawerWidth - 40f;

    private static readonly Color GearColor = Color.White;

    public static SettingsMenu Build(Transform _canvasRoot)
    {
        var root = Widgets.Element(RootName, _canvasRoot);
        root.Stretch();
        var menu = root.Entity.AddComponent<SettingsMenu>();
        var t = root.Transform;

        // The drawer first, so the gear draws above it as it slides out from under.
        var drawer = Widgets.Element("ButtonsContainer", t);
        // Its top tucks under the gear, so the open drawer reads as coming out of it.
        drawer.Place(new Vector2(0f, 1f), new Vector2(DrawerWidth, 0f), new Vector2(ClosedX, GearY), new Vector2(0f, 1f));
        Widgets.Panel(drawer, Theme.DrawerPanel, Theme.Paper.WithAlpha(0.96f), raycast: true);
        var column = drawer.Entity.AddComponent<VerticalLayoutGroup>();
        float inset = (DrawerWidth - ButtonSize) * 0.5f;
        column.Padding = new UiPadding(inset, inset, GearSize * 0.5f + Spacing, inset);
        column.Spacing = Spacing;
        column.ChildAlignment = TextAnchor.UpperCenter;
        drawer.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Closed, the drawer takes no touches; the menu opens it up once it has slid in.
        var group = drawer.Entity.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        menu.m_ButtonsContainer = drawer;

        menu.m_SoundButton = Widgets.RoundButton(Slot("SoundButton", drawer.Transform), Theme.DrawerButton, Theme.Teal, null, Color.White, out menu.m_SoundIcon);
        menu.m_VibrationButton = Widgets.RoundButton(Slot("VibrationButton", drawer.Transform), Theme.DrawerButton, Theme.Coral, null, Color.White, out menu.m_VibroIcon);
        menu.m_GDPRButton = Widgets.RoundButton(Slot("GDPRButton", drawer.Transform), Theme.DrawerButton, Theme.SettingsShield, SettingsIcons.Shield, Color.White, out _);
        menu.m_SoundOnSprite = SettingsIcons.SoundOn;
        menu.m_SoundOffSprite = SettingsIcons.SoundOff;
        menu.m_VibroOnSprite = SettingsIcons.VibrationOn;
        menu.m_VibroOffSprite = SettingsIcons.VibrationOff;
        menu.m_SoundIcon.Sprite = SettingsIcons.SoundOn;
        menu.m_VibroIcon.Sprite = SettingsIcons.VibrationOn;

        var gear = Widgets.Element("SettingButton", t);
        gear.Place(new Vector2(0f, 1f), new Vector2(GearSize, GearSize), new Vector2(OpenXCentre(), GearY), new Vector2(0.5f, 0.5f));
        var gearButton = Widgets.RoundButton(gear, Theme.GearButton, GearColor, SettingsIcons.GearIcon, Theme.Asphalt, out var gearIcon);
        menu.m_SettingButton = gearButton;
        Core.BackKeyTarget.Mark(gearButton);
        menu.m_GearIcon = gearIcon.Transform;

        menu.m_GDPRContainer = GdprUI.Build().Entity;
        return menu;
    }

    // The gear's centre lines up with the open drawer's centre.
    private static float OpenXCentre() => SettingsMenu.OpenX + DrawerWidth * 0.5f;

    // A place in the drawer's column for one round button; the column's layout moves it.
    private static RectTransform Slot(string _name, Transform _drawer)
    {
        var rt = Widgets.Element(_name, _drawer);
        rt.Place(new Vector2(0f, 1f), new Vector2(ButtonSize, ButtonSize), Vector2.Zero, new Vector2(0f, 1f));
        return rt;
    }
}
