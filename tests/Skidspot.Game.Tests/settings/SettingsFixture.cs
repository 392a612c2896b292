using System.Numerics;
using Skidspot.Engine.Ads;
using Skidspot.Engine.Audio;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Boot;
using Skidspot.Game.Settings;

namespace Skidspot.Game.Tests.Settings;

/// <summary>
/// A headless game scene with the lasting audio manager, a vibration controller, optionally the advertising
/// manager (already initialised, as the boot scene leaves it) and a canvas; the drawer is built on demand,
/// so a test can store preferences first.
/// </summary>
public class SettingsFixture : GameFixture
{
    public SettingsFixture()
    {
        Runtime.Input.ScreenSize = new Vector2(720, 1280);
        Runtime.Scenes.Register("Empty", _ => { });
        Runtime.Scenes.LoadNow("Empty");
        Audio = AddAudio();
        Vibration = new Entity("GameServices").AddComponent<VibrationController>();
        var canvas = new Entity("GameCanvas") { Layer = Layers.UI };
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().SortOrder = 10;
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        Canvas = canvas.Transform;
        Frame();
    }

    public AudioManager Audio { get; }
    public VibrationController Vibration { get; }
    public Transform Canvas { get; }
    public SettingsMenu? Menu { get; private set; }
    public GdprUI Consent => Menu!.m_GDPRContainer!.GetComponent<GdprUI>()!;

    /// <summary>Starts the advertising manager and runs until the service has reported <paramref name="state"/>.</summary>
    public AdsManager StartAds(ConsentDialogState state)
    {
        Runtime.Ads.Simulation.ConsentDialogState = state;
        var ads = new Entity("AdsManager").AddComponent<AdsManager>();
        for (int i = 0; i < 60 * 30 && !ads.IsInitialize; i++) Frame();
        Assert.True(ads.IsInitialize);
        return ads;
    }

    public SettingsMenu BuildMenu()
    {
        Menu = SettingsMenu.Build(Canvas);
        Frame();
        return Menu;
    }

    public float MasterDb
    {
        get
        {
            Assert.True(Audio.m_MasterMixer!.GetFloat(AudioManager.MasterVolumeParameter, out float db));
            return db;
        }
    }

    /// <summary>Sound effects recorded since the last call, by label ("Sound:MenuTap").</summary>
    public List<string> Played()
    {
        var events = new List<AudioEvent>();
        Runtime.Audio.DrainRecorded(events);
        var labels = new List<string>();
        foreach (var e in events)
            if (e.Kind == AudioEventKind.Play && e.Label is { } l && l.StartsWith("Sound:", StringComparison.Ordinal)) labels.Add(l);
        return labels;
    }

    /// <summary>A real pointer press and release at the centre of <paramref name="rect"/>, as a finger would.</summary>
    public void Tap(RectTransform rect)
    {
        var p = rect.ScreenCenter;
        Runtime.Input.SetPointer(p, left: true);
        Frame();
        Runtime.Input.SetPointer(p, left: false);
        Frame();
    }

    public void Tap(Component element) => Tap(element.GetComponent<RectTransform>()!);
}
