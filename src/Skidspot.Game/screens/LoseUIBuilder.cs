/*
 * Assembles the fail screen in code and wires it to the LoseUIScript that runs it. Build makes the
 * hidden root and adds the script, then the private builders hang the title, car spot, countdown
 * ring and two buttons under that root. The countdown and button builders also take the script and
 * store in its fields the widgets it animates, hides or listens to. Those fields must be filled
 * before the script's OnStart, which attaches the click handlers; a field left null is skipped
 * there without an error. Fading, counting and tap handling stay in the script.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Screens;

/// <summary>
/// Builds the fail screen on its own canvas: a night backdrop over the wrecked level, a big tilted
/// title, room in the middle for the end-screen car, a countdown ring with big seconds, the rewarded
/// Continue button and the Restart button that the countdown reveals.
/// </summary>
public static class LoseUIBuilder
{
    public const string CanvasName = "LoseCanvas";
    public const string ScreenName = "LoseUI";
    public const int SortOrder = 20;

    /// <summary>Where the end-screen car stands, in reference pixels from the screen centre.</summary>
    public static readonly Vector2 CarSpot = new(0f, 150f);

    /// <summary>
    /// Returns the script with the screen still hidden; its ShowAnimation starts the fade-in and
    /// then the countdown. m_CG is not set here because OnStart looks for a CanvasGroup on the root
    /// entity, and without one ShowAnimation ends before the fade.
    /// </summary>
    public static LoseUIScript Build()
    {
        var root = ScreenCanvas.Root(ScreenCanvas.Create(CanvasName, SortOrder), ScreenName, _hidden: true);
        var script = root.Entity.AddComponent<LoseUIScript>();
        var t = root.Transform;

        var backdrop = Widgets.Element("Backdrop", t);
        backdrop.Stretch();
        // Takes raycasts so that taps beside the buttons land here instead of on what lies behind
        // the screen, once OnShown lets the group block them.
        Widgets.Shape(backdrop, null, Theme.LoseBackdrop, raycast: true);
        // Each glow is anchored to a corner of the screen, not its centre, so it keeps its place
        // there when the aspect ratio changes.
        Widgets.Shape(Widgets.Place("GlowRed", t, new(0f, 1f), new(620, 620), new(60, -300)), UiShapes.Circle(256), Theme.Danger.WithAlpha(0.16f));
        Widgets.Shape(Widgets.Place("GlowBlue", t, new(1f, 1f), new(520, 520), new(-40, -200)), UiShapes.Circle(256), Theme.LoseGlow.WithAlpha(0.13f));
        Widgets.Shape(Widgets.Place("GlowTeal", t, new(1f, 0f), new(600, 600), new(-40, 260)), UiShapes.Circle(256), Theme.Teal.WithAlpha(0.10f));

        BuildTitle(t);
        BuildCarSpot(t);
        BuildCountdown(t, script);
        BuildContinue(t, script);
        BuildRestart(t, script);
        return script;
    }

    private static void BuildTitle(Transform _t)
    {
        var ribbon = Widgets.Place("TitleRibbon", _t, new(0.5f, 1f), new(560, 136), new(0, -190));
        // The title is a child of the ribbon and tilts with it; the subtitle hangs from the root
        // and stays level.
        ribbon.Transform.LocalEulerAngles = new Vector3(0, 0, 4);
        Widgets.Shape(ribbon, UiShapes.RoundedRect(40), Theme.Danger);
        Widgets.Soften(ribbon, 40, 0.45f, -12f, 26);
        var title = Widgets.Element("Title", ribbon.Transform);
        title.Stretch();
        // Left empty because the text comes from the LocalizedText key below; BestFit may shrink
        // it from 82 to 48 for longer translations.
        var label = Widgets.Text(title, "", 82, Color.White);
        label.BestFit = true;
        label.MinFontSize = 48;
        var outline = title.Entity.AddComponent<Outline>();
        outline.EffectColor = Theme.DangerDark;
        outline.EffectDistance = new Vector2(3f, -4f);
        title.Entity.AddComponent<LocalizedText>().m_Key = "lose_title";

        var subtitle = Widgets.Place("Subtitle", _t, new(0.5f, 1f), new(640, 50), new(0, -300));
        Widgets.Text(subtitle, "", 34, Color.White.WithAlpha(0.85f));
        subtitle.Entity.AddComponent<LocalizedText>().m_Key = "lose_subtitle";
    }

    // A soft spotlight and a patch of road for the car to land on; the car itself is drawn over them.
    private static void BuildCarSpot(Transform _t)
    {
        // Spotlight, road and cone are all offset from CarSpot, so changing that one value moves
        // the whole set, here to heights 170, 80 and 110.
        Widgets.Shape(Widgets.Place("Spotlight", _t, new(0.5f, 0.5f), new(460, 460), CarSpot + new Vector2(0, 20)), UiShapes.Circle(256), Theme.Sunshine.WithAlpha(0.16f));
        var road = Widgets.Place("Road", _t, new(0.5f, 0.5f), new(600, 150), CarSpot + new Vector2(0, -70));
        Widgets.Shape(road, UiShapes.RoundedRect(75), Theme.Asphalt);
        Widgets.Soften(road, 75, 0.4f, -10f, 24);
        for (int i = 0; i < 5; i++)
        {
            // Five dashes centred at -240, -120, 0, 120 and 240; at 70 wide the outer ones reach
            // 275, inside the road's half width of 300.
            var dash = Widgets.Place("Lane", road.Transform, new(0.5f, 0.5f), new(70, 12), new(-240 + i * 120, 0));
            Widgets.Shape(dash, UiShapes.RoundedRect(6), Color.White.WithAlpha(0.55f));
        }
        var cone = Widgets.Place("Cone", _t, new(0.5f, 0.5f), new(46, 64), CarSpot + new Vector2(-250, -40));
        Widgets.Shape(cone, UiShapes.RoundedRect(12), Theme.Carrot);
        Widgets.Shape(Widgets.Place("Band", cone.Transform, new(0.5f, 0.5f), new(46, 12), new(0, 4)), null, Color.White);
    }

    private static void BuildCountdown(Transform _t, LoseUIScript _script)
    {
        var ring = Widgets.Place("ContinueTimer", _t, new(0.5f, 0.5f), new(200, 200), new(0, -120));
        Widgets.Shape(ring, UiShapes.Circle(256), Theme.Night.WithAlpha(0.6f));
        var track = Widgets.Element("Track", ring.Transform);
        track.Stretch();
        Widgets.Shape(track, UiShapes.Ring(256, 22), Color.White.WithAlpha(0.16f));
        var fillRect = Widgets.Element("ContinueTimerImage", ring.Transform);
        fillRect.Stretch();
        // Uses the same ring shape as the track, so the two line up exactly; change both together.
        var fill = Widgets.Shape(fillRect, UiShapes.Ring(256, 22), Theme.Sunshine);
        fill.Filled = true;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        // The script runs this from 1 to 0 and reads the seconds back from it, rounded up: at 0.5
        // of 5 seconds it shows 3.
        fill.FillAmount = 1f;
        _script.m_ContinueTimerImage = fill;
        var seconds = Widgets.Element("Seconds", ring.Transform);
        seconds.Stretch();
        // Matches the script's CountdownSeconds of 5, the first number a full ring gives.
        var label = Widgets.Text(seconds, "5", 104, Color.White);
        var shadow = seconds.Entity.AddComponent<Shadow>();
        shadow.EffectColor = Color.Black.WithAlpha(0.35f);
        shadow.EffectDistance = new Vector2(0f, -5f);
        _script.m_CountdownLabel = label;
        // Shown in the ring instead of the 0 when the countdown has run out.
        var up = Widgets.Element("TimeUp", ring.Transform);
        up.Stretch(30, 0, 30, 0);
        var upText = Widgets.Text(up, "", 34, Theme.Sunshine);
        upText.Wrap = true;
        upText.BestFit = true;
        upText.MinFontSize = 20;
        up.Entity.AddComponent<LocalizedText>().m_Key = "lose_time_up";
        // Starts hidden; the script's ShowTimeUp swaps this entity with the seconds label, so only
        // one of them shows at a time.
        up.Entity.SetActive(false);
        _script.m_TimeUp = up.Entity;
    }

    private static void BuildContinue(Transform _t, LoseUIScript _script)
    {
        var button = Widgets.Place("ContinueButton", _t, new(0.5f, 0.5f), new(500, 124), new(0, -305));
        // The corner radius of 62 is half the height of 124, which rounds the ends fully; Soften
        // below takes the same radius, so resize all three together.
        var image = Widgets.Shape(button, UiShapes.RoundedRect(62), Theme.Mint, raycast: true);
        Widgets.Soften(button, 62, 0.4f, -8f, 18);
        // Greyed out and let through while offline; its own group so the screen's group stays in charge.
        button.Entity.AddComponent<CanvasGroup>();
        button.Entity.AddComponent<AdButtonDisabler>();
        var b = Widgets.Press(button, image);
        // No click handler is attached here; the script's OnStart does that through this field.
        _script.m_ContinueButton = b;

        var icon = Widgets.Place("VideoIcon", button.Transform, new(0f, 0.5f), new(84, 84), new(66, 0));
        Widgets.Shape(icon, UiShapes.Circle(128), Color.White);
        Widgets.Text(Widgets.Place("Play", icon.Transform, new(0.5f, 0.5f), new(84, 84), new(4, 2)), "▶", 40, Theme.Mint);
        var text = Widgets.Place("Label", button.Transform, new(0.5f, 0.5f), new(360, 100), new(40, 0));
        var label = Widgets.Text(text, "", 46, Color.White);
        label.BestFit = true;
        label.MinFontSize = 28;
        var outline = text.Entity.AddComponent<Outline>();
        outline.EffectColor = Theme.GreenDark;
        outline.EffectDistance = new Vector2(2f, -3f);
        text.Entity.AddComponent<LocalizedText>().m_Key = "lose_continue";

        var hint = Widgets.Place("ContinueHint", _t, new(0.5f, 0.5f), new(640, 44), new(0, -395));
        var hintText = Widgets.Text(hint, "", 28, Color.White.WithAlpha(0.75f));
        hintText.BestFit = true;
        hintText.MinFontSize = 20;
        // Same key that ShowTimeUp(false) uses; after the countdown the script replaces the text
        // through m_ContinueHint.
        hint.Entity.AddComponent<LocalizedText>().m_Key = "lose_continue_hint";
        _script.m_ContinueHint = hintText;
    }

    private static void BuildRestart(Transform _t, LoseUIScript _script)
    {
        var button = Widgets.Place("RestartButton", _t, new(0.5f, 0.5f), new(360, 92), new(0, -478));
        var image = Widgets.Shape(button, UiShapes.RoundedRect(46), Color.White.WithAlpha(0.16f), raycast: true);
        var b = Widgets.Press(button, image);
        // The button is left active here: OnStart hides it through this field and OnCountedDown
        // shows it again.
        _script.m_RestartButton = b;
        var text = Widgets.Element("Label", button.Transform);
        text.Stretch();
        var label = Widgets.Text(text, "", 36, Color.White);
        label.BestFit = true;
        label.MinFontSize = 24;
        text.Entity.AddComponent<LocalizedText>().m_Key = "lose_restart";
    }
}
