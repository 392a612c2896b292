using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Skidspot.Game.Settings;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Boot;

/// <summary>
/// The consent panel's interface: a dimmed screen with a cream card under a teal shield badge, the title,
/// a short explanation, the two page links, the accept box and the continue button. Texts come from the
/// localization tables when the panel starts.
/// </summary>
public static class GdprUILayout
{
    public const string RootName = "GdprUI";

    /// <summary>Above every game screen and the settings drawer, below the banner and the house ad.</summary>
    public const int SortOrder = 800;

    private const float CardWidth = 620f;
    private const float CardHeight = 840f;
    private const float CardY = -30f;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // A point below the card's top edge, from the screen's centre.
    private static Vector2 FromTop(float _y) => new(0f, CardY + CardHeight * 0.5f + _y);

    /// <summary>The panel's controls, for whoever drives it (the in-game panel, the boot).</summary>
    public sealed record Controls(Entity Root, Button ContinueButton, Button TermsOfUseButton, Button PrivacyPolicyButton, Toggle AcceptToggle);

    /// <summary>The in-game panel: the layout with its <see cref="GdprUI"/> driving it.</summary>
    public static GdprUI Build()
    {
        var controls = BuildPanel();
        var ui = controls.Root.AddComponent<GdprUI>();
        ui.m_ContinueButton = controls.ContinueButton;
        ui.m_TermsOfUseButton = controls.TermsOfUseButton;
        ui.m_PrivacyPolicyButton = controls.PrivacyPolicyButton;
        ui.m_AcceptToggle = controls.AcceptToggle;
        return ui;
    }

    /// <summary>The panel on its own canvas, unticked, with Continue not pressable.</summary>
    public static Controls BuildPanel()
    {
        var root = new Entity(RootName) { Layer = Layers.UI };
        var rootRect = root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        root.AddComponent<CanvasGroup>();
        root.AddComponent<ScreenMarker>();
        var t = rootRect.Transform;

        // The dimmed game behind the card also catches every touch, so nothing under the panel reacts.
        var backdrop = Widgets.Element("Backdrop", t);
        backdrop.Stretch();
        Widgets.Shape(backdrop, null, Theme.Night.WithAlpha(0.78f), raycast: true);

        var card = Widgets.Place("Card", t, new(0.5f, 0.5f), new(CardWidth, CardHeight), new(0, CardY));
        Widgets.Panel(card, Theme.DialogPanel, Theme.Paper, raycast: true);
        // The card's contents are the panel's own children, placed from the card's top edge, so scripts
        // reach them as GdprUI/ContinueButton and so on.
        var ct = t;

        // A badge sitting on the card's top edge.
        var badge = Widgets.Place("Badge", ct, Centre, new(156, 156), FromTop(0));
        Widgets.Shape(badge, UiShapes.Circle(256), Theme.Paper);
        Widgets.Soften(badge, 78, 0.25f, -6f, 14);
        var badgeInner = Widgets.Place("Disc", badge.Transform, new(0.5f, 0.5f), new(132, 132), Vector2.Zero);
        Widgets.Shape(badgeInner, UiShapes.Circle(256), Theme.Teal);
        Widgets.Shape(Widgets.Place("Shield", badgeInner.Transform, new(0.5f, 0.5f), new(96, 96), new(0, 2)), SettingsIcons.Shield, Color.White);

        var title = Localized(Widgets.Place("Title", ct, Centre, new(560, 70), FromTop(-122)), "consent_title", 48, Theme.Ink);
        OneLine(title, 26f);
        var body = Localized(Widgets.Place("Text", ct, Centre, new(540, 200), FromTop(-262)), "consent_text", 29, Theme.Slate);
        body.Wrap = true;
        body.BestFit = true;
        body.MinFontSize = 20f;
        body.LineSpacing = 1.15f;
        body.Entity.AddComponent<PageAddressNote>();

        var terms = PageLink("TermsOfUseButton", ct, FromTop(-412), "terms_of_use");
        var privacy = PageLink("PrivacyPolicyButton", ct, FromTop(-504), "privacy_policy");
        var accept = AcceptToggle(ct, FromTop(-612));

        var go = Widgets.Place("ContinueButton", ct, Centre, new(480, 104), FromTop(84 - CardHeight));
        var goButton = Widgets.Press(go, Widgets.Pill(go, Theme.ConsentPill, Theme.Mint, raycast: true));
        goButton.Colors = Theme.WaitingPillTints;
        goButton.Interactable = false; // until the box is ticked
        var goText = Widgets.Element("Text", go.Transform);
        goText.Stretch();
        Localized(goText, "continue", 40, Color.White);
        return new Controls(root, goButton, terms, privacy, accept);
    }

    private static Button PageLink(string _name, Transform _card, Vector2 _position, string _key)
    {
        var rt = Widgets.Place(_name, _card, Centre, new(540, 78), _position);
        var button = Widgets.Press(rt, Widgets.Pill(rt, Theme.LinkRow, Theme.Teal.WithAlpha(0.14f), raycast: true), 0.96f);
        var doc = Widgets.Place("Icon", rt.Transform, new(0f, 0.5f), new(44, 44), new(46, 0));
        Widgets.Shape(doc, UiShapes.Circle(128), Theme.Teal);
        Widgets.Text(Widgets.Place("Glyph", doc.Transform, new(0.5f, 0.5f), new(44, 44), new(0, 2)), "i", 30, Color.White);
        // Between the icon (ends 68 in) and the arrow (starts 60 from the right), so a long title never touches either.
        var text = Widgets.Place("Text", rt.Transform, new(0.5f, 0.5f), new(384, 60), new(4, 0));
        OneLine(Localized(text, _key, 28, Theme.ConsentLink), 18f);
        Widgets.Text(Widgets.Place("Arrow", rt.Transform, new(1f, 0.5f), new(44, 60), new(-38, 2)), "›", 44, Theme.ConsentLink);
        return button;
    }

    private static Toggle AcceptToggle(Transform _card, Vector2 _position)
    {
        // The whole row takes the tap, not just the box.
        var row = Widgets.Place("AcceptToggle", _card, Centre, new(540, 88), _position);
        Widgets.Shape(row, UiShapes.RoundedRect(24), Theme.ConsentRow, raycast: true);
        var box = Widgets.Place("Box", row.Transform, new(0f, 0.5f), new(60, 60), new(50, 0));
        var boxImage = Widgets.Shape(box, UiShapes.RoundedRect(16), Theme.ConsentBox);
        Widgets.Shape(Widgets.Place("Inner", box.Transform, new(0.5f, 0.5f), new(48, 48), Vector2.Zero), UiShapes.RoundedRect(11), Color.White);
        var checkRect = Widgets.Place("Checkmark", box.Transform, new(0.5f, 0.5f), new(60, 60), Vector2.Zero);
        var check = Widgets.Shape(checkRect, UiShapes.RoundedRect(16), Theme.Mint);
        // White on the white inner box while unticked, so only the mint check mark needs to fade.
        Widgets.Shape(Widgets.Place("Tick", checkRect.Transform, new(0.5f, 0.5f), new(52, 52), Vector2.Zero), SettingsIcons.Tick, Color.White);
        var text = Widgets.Place("Text", row.Transform, new(0f, 0.5f), new(430, 70), new(310, 0));
        OneLine(Localized(text, "accept", 34, Theme.Ink, TextAnchor.MiddleLeft), 20f);

        var toggle = row.Entity.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImage;
        toggle.Graphic = check;
        toggle.PressedScale = 0.98f;
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    // Long words (the Russian titles) shrink to fit one line rather than wrap out of their space.
    private static void OneLine(Label _label, float _minSize)
    {
        _label.Wrap = false;
        _label.BestFit = true;
        _label.MinFontSize = _minSize;
    }

    private static Label Localized(RectTransform _rect, string _key, float _size, Color _color, TextAnchor _alignment = TextAnchor.MiddleCenter)
    {
        var label = Widgets.Text(_rect, _key, _size, _color, _alignment);
        _rect.Entity.AddComponent<LocalizedLabel>().m_Key = _key;
        return label;
    }
}
