using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Skidspot.Game.Screens;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Boot;

/// <summary>
/// The boot screens on one canvas: a road running into a warm evening sky, the splash with the game's
/// name, and the loading screen with its progress bar. The consent panel is the same panel the game
/// shows from its settings (<see cref="GdprUILayout"/>), on its own canvas above.
/// </summary>
public static class BootLayout
{
    public const string CanvasName = "BootCanvas";
    public const int SortOrder = 10;

    public static PreloadSetUpper Build()
    {
        var canvas = ScreenCanvas.Create(CanvasName, SortOrder);
        var root = ScreenCanvas.Root(canvas, "Boot", _hidden: false);
        var setUpper = root.Entity.AddComponent<PreloadSetUpper>();
        var t = root.Transform;

        var backdrop = Widgets.Element("Backdrop", t);
        backdrop.Stretch();
        Widgets.Shape(backdrop, Backdrop, Color.White);
        Widgets.Shape(Widgets.Place("Hills", t, new(0.5f, 0f), new(1400, 200), new(0, 790)), Hills, Color.White);
        Widgets.Shape(Widgets.Place("Ground", t, new(0.5f, 0f), new(1400, 712), new(0, 356)), Ground, Color.White);
        // The low sun lights the horizon from behind the hills.
        Widgets.Shape(Widgets.Place("Sun", t, new(0.5f, 0f), new(1000, 800), new(0, 712)), ScreenArt.Glow, Theme.Sunset.WithAlpha(0.5f));
        Widgets.Shape(Widgets.Place("Road", t, new(0.5f, 0f), new(1100, 720), new(0, 360)), Road, Color.White);

        // The splash: the name of the game over the road, faded in and out.
        var splash = Widgets.Element("SplashPreview", t);
        splash.Stretch();
        var splashGroup = splash.Entity.AddComponent<CanvasGroup>();
        splashGroup.Alpha = 0f;
        splashGroup.BlocksRaycasts = false;
        Logo(splash.Transform, new Vector2(0, 120), 1f);
        setUpper.m_SplashPreview = splashGroup;

        // The loading screen: the name a little higher, and the bar.
        var load = Widgets.Element("LoadContainer", t);
        load.Stretch();
        load.Entity.AddComponent<ScreenMarker>();
        Logo(load.Transform, new Vector2(0, 200), 0.85f);
        var track = Widgets.Place("LoadTrack", load.Transform, new(0.5f, 0.5f), new(520, 44), new(0, -330));
        Widgets.Shape(track, UiShapes.RoundedRect(22), Theme.Navy.WithAlpha(0.7f));
        var fillRect = Widgets.Place("LoadProgress", track.Transform, new(0.5f, 0.5f), new(500, 26), Vector2.Zero);
        var fill = Widgets.Shape(fillRect, Bar, Color.White);
        fill.Filled = true;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        setUpper.m_LoadProgress = fill;
        var caption = Widgets.Place("Loading", load.Transform, new(0.5f, 0.5f), new(520, 50), new(0, -272));
        Widgets.Text(caption, "", 32, Color.White.WithAlpha(0.9f));
        caption.Entity.AddComponent<LocalizedLabel>().m_Key = "loading";
        load.Entity.SetActive(false);
        setUpper.m_LoadContainer = load.Entity;

        var consent = GdprUILayout.BuildPanel();
        consent.Root.SetActive(false);
        setUpper.m_GDPRContainer = consent.Root;
        setUpper.m_ContinueButton = consent.ContinueButton;
        setUpper.m_TermsOfUseButton = consent.TermsOfUseButton;
        setUpper.m_PrivacyPolicyButton = consent.PrivacyPolicyButton;
        setUpper.m_AcceptToggle = consent.AcceptToggle;
        return setUpper;
    }

    /// <summary>"SKIDSPOT" in heavy white letters with a sunset outline, a tilted drift badge and a skid swoosh.</summary>
    private static void Logo(Transform _parent, Vector2 _position, float _scale)
    {
        var logo = Widgets.Place("Logo", _parent, new(0.5f, 0.5f), new(640, 300), _position);
        logo.Transform.LocalScale = new Vector3(_scale, _scale, 1f);
        var swoosh = Widgets.Place("Swoosh", logo.Transform, new(0.5f, 0.5f), new(600, 150), new(0, -70));
        Widgets.Shape(swoosh, Swoosh, Color.White.WithAlpha(0.9f));
        var car = Widgets.Place("Car", logo.Transform, new(0.5f, 0.5f), new(150, 150), new(215, -60));
        car.Transform.LocalEulerAngles = new Vector3(0, 0, 12);
        Widgets.Shape(car, ScreenArt.CarIcon, Theme.Tangerine);
        var name = Widgets.Place("Name", logo.Transform, new(0.5f, 0.5f), new(640, 150), new(0, 40));
        name.Transform.LocalEulerAngles = new Vector3(0, 0, 4);
        var label = Widgets.Text(name, "SKIDSPOT", 124, Color.White);
        label.BestFit = true;
        label.MinFontSize = 70;
        var outline = name.Entity.AddComponent<Outline>();
        outline.EffectColor = Theme.BrandOutline;
        outline.EffectDistance = new Vector2(5f, -6f);
        var shadow = name.Entity.AddComponent<Shadow>();
        shadow.EffectColor = Color.Black.WithAlpha(0.35f);
        shadow.EffectDistance = new Vector2(0f, -12f);
    }

    private static readonly Lazy<Sprite> s_backdrop = new(() => ScreenArt.Paint("boot-sky", 8, 256, (x, y) =>
        Color.Lerp(Theme.SkyNavy, Color.Lerp(Theme.Royal, Color.FromHex("#7A4FB8"), MathF.Max(0f, (y - 0.35f) / 0.3f)), MathF.Min(1f, y * 1.8f))));

    // A road seen from above its start, running to the horizon: asphalt, kerbs in red and white, a dashed line.
    private static readonly Lazy<Sprite> s_road = new(() => ScreenArt.Paint("boot-road", 330, 216, (x, y) =>
    {
        float half = 0.03f + 0.47f * y; // narrow at the horizon (top), wide at the bottom
        float dx = MathF.Abs(x - 0.5f);
        if (dx > half + 0.03f) return Color.Clear;
        if (dx > half)
        {
            // Kerb stripes shorten towards the horizon.
            float band = MathF.Floor(MathF.Pow(y, 0.5f) * 14f);
            return band % 2 == 0 ? Color.FromHex("#F2F2F2") : Color.FromHex("#E74C3C");
        }
        var asphalt = Color.Lerp(Color.FromHex("#3A3F5C"), Theme.Asphalt, y);
        float dash = MathF.Pow(y, 0.5f) * 10f;
        if (dx < 0.008f + 0.01f * y && dash - MathF.Floor(dash) < 0.55f) return Theme.Sunshine;
        return asphalt;
    }));

    // Rolling hills on the horizon, in the dusk's deep violet, darker at their feet.
    private static readonly Lazy<Sprite> s_hills = new(() => ScreenArt.Paint("boot-hills", 350, 50, (x, y) =>
    {
        float top = 0.55f - 0.25f * MathF.Sin(x * 9.5f + 0.6f) * MathF.Sin(x * 3.1f + 1.2f) - 0.12f * MathF.Sin(x * 23f);
        if (y < top) return Color.Clear;
        return Color.Lerp(Color.FromHex("#4B3A8C"), Color.FromHex("#2B2466"), Math.Clamp((y - top) * 2.5f, 0f, 1f));
    }));

    private static readonly Lazy<Sprite> s_ground = new(() => ScreenArt.Paint("boot-ground", 4, 128, (x, y) =>
        Color.Lerp(Color.FromHex("#2B2466"), Color.FromHex("#1A1640"), y)));

    // A skid mark curling under the name: two dark arcs fading at their ends.
    private static readonly Lazy<Sprite> s_swoosh = new(() => ScreenArt.Paint("boot-swoosh", 400, 100, (x, y) =>
    {
        float centre = 0.35f + 0.45f * (x - 0.5f) * (x - 0.5f) * 4f;
        float fade = MathF.Sin(MathF.PI * x);
        float a = 0f;
        foreach (float offset in new[] { -0.09f, 0.09f })
        {
            float d = MathF.Abs(y - centre - offset);
            a = MathF.Max(a, Math.Clamp(1f - d / 0.035f, 0f, 1f));
        }
        return new Color(0.05f, 0.06f, 0.12f, a * fade * 0.6f);
    }));

    private static readonly Lazy<Sprite> s_bar = new(() => ScreenArt.Paint("boot-bar", 250, 13, (x, y) =>
    {
        const float w = 250f, h = 13f, r = h / 2f;
        float px = x * w, py = y * h;
        float cx = Math.Clamp(px, r, w - r);
        float d = MathF.Sqrt((px - cx) * (px - cx) + (py - r) * (py - r));
        if (d > r) return Color.Clear;
        return Color.Lerp(Theme.Sunshine, Theme.Tangerine, x);
    }));

    private static Sprite Backdrop => s_backdrop.Value;
    private static Sprite Road => s_road.Value;
    private static Sprite Hills => s_hills.Value;
    private static Sprite Ground => s_ground.Value;
    private static Sprite Swoosh => s_swoosh.Value;
    private static Sprite Bar => s_bar.Value;
}
