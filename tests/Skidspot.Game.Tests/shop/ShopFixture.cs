/*
 * Sets up the garage scene for the shop tests and gives them shortcuts to its main components,
 * stored values and recorded events. The constructor prepares the runtime; a test then stores
 * ownership and coins, and calls Start, which loads the scene and fills the component properties.
 * Game events gather in a shared recorder, and Collect moves them into Events, so a test sees only
 * what had happened by its last Collect.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Tests.Shop;

/// <summary>
/// The garage as its builder makes it, on a 720×1280 screen, with the persistent managers, a stand-in
/// "GameScene" to go back to and a quick advertising service. Stored ownership and coins are set
/// before <see cref="Start"/>.
/// </summary>
public class ShopFixture : GameFixture
{
    public readonly List<string> Events = new();
    public int GameSceneLoads { get; private set; }

    public ShopFixture()
    {
        Runtime.Input.ScreenSize = new Vector2(720, 1280);
        // Forwards only the audio entries flagged as game events, which is how texts such as
        // "Sound:NewSkin" end up in Events beside the others.
        Runtime.Audio.EventRecorded += static e =>
        {
            if (e.IsGameEvent) GameEvents.Record(e.Text);
        };
        Runtime.Ads.Simulation.InitializationLatency = 0.2f;
        Runtime.Ads.Simulation.LoadLatency = 0.2f;
        Runtime.Ads.Simulation.RewardedDuration = 1f;
        SkinsSceneBuilder.Register(Runtime.Scenes);
        Runtime.Scenes.Register(Constants.Scene_GameScene, _ => GameSceneLoads++);
        AddAudio().SetState = true;
    }

    /// <summary>
    /// Null until Start has run, and still pointing at the old scene's components after a reload;
    /// look them up again or call Start anew.
    /// </summary>
    public SkinsMenuScript Skins { get; private set; } = null!;
    public TrailsMenuScript Trails { get; private set; } = null!;
    public PreviewCombiner Preview { get; private set; } = null!;
    public SnapToAnimationScript Snap { get; private set; } = null!;
    public SwitchPageAnimations PageAnimations { get; private set; } = null!;
    public PageSwitcher Switcher { get; private set; } = null!;

    public int Coins
    {
        get => Runtime.Prefs.GetInt(Constants.PlayerPref_Diamands, 0);
        set => Runtime.Prefs.SetInt(Constants.PlayerPref_Diamands, value);
    }

    public string CurrentSkin => Runtime.Prefs.GetString(Constants.PlayerPref_CurrentSkin, "(none)");
    public string CurrentTrail => Runtime.Prefs.GetString(Constants.PlayerPref_CurrentTrail, "(none)");

    /// <summary>Stores skins 1 to 36 with exactly the listed ones owned.</summary>
    public void Own(params string[] _ids)
    {
        // Builds a full list and overwrites what was stored. An id that is not in the list is
        // ignored without an error, so a misspelt one simply stays unowned.
        var model = SkinsCatalogue.NewList(SkinsCatalogue.SkinPrefix, Constants.PlayerPref_SkinsCount);
        foreach (var s in model.SkinsList) s.IsOpen = Array.IndexOf(_ids, s.SkinId) >= 0;
        model.Save(Constants.SkinsData);
    }

    /// <summary>Stores trails 1 to 9 with exactly the listed ones owned.</summary>
    public void OwnTrails(params string[] _ids)
    {
        var model = SkinsCatalogue.NewList(SkinsCatalogue.TrailPrefix, Constants.PlayerPref_TrailsCount);
        foreach (var s in model.SkinsList) s.IsOpen = Array.IndexOf(_ids, s.SkinId) >= 0;
        model.Save(Constants.TrailsData);
    }

    public bool IsOwned(string _id) => SkinsModel.Load(Constants.SkinsData).Find(_id)!.IsOpen;

    public static string[] IdsOf(SkinType _type) => SkinCatalogue.Load()!.IdsOf(_type);

    /// <summary>Loads the garage and runs until its opening page animation has settled.</summary>
    public void Start()
    {
        // Ends tweens left over from an earlier scene before the new one is loaded.
        Tweens.KillAll();
        Runtime.Scenes.LoadNow(Constants.Scene_SkinsScene);
        Run(0.35f);
        Skins = Find<SkinsMenuScript>();
        Trails = Find<TrailsMenuScript>();
        Preview = Find<PreviewCombiner>();
        Snap = Find<SnapToAnimationScript>();
        PageAnimations = Find<SwitchPageAnimations>();
        Switcher = Find<PageSwitcher>();
        // Drains what loading recorded and throws it away, so Events begins with the test's own
        // actions.
        Collect();
        Events.Clear();
    }

    /// <summary>
    /// Includes inactive objects, since closed pages are inactive. Fails unless the scene holds
    /// exactly one such component.
    /// </summary>
    private static T Find<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var root in GameRuntime.Current.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(found, includeInactive: true);
        return Assert.Single(found);
    }

    /// <summary>
    /// Looks among the skins first and then the trails. An unknown id yields null despite the
    /// return type.
    /// </summary>
    public SkinMenuItem Item(string _id) => (Skins.FindItem(_id) ?? Array.Find(Trails.m_TrailMenuItems, i => i?.GetSkinId == _id))!;

    public static bool Marked(SkinMenuItem _item) => _item.m_SelectIcon!.Entity.ActiveSelf;

    /// <summary>Presses a button the way a finger does: only an interactable one reacts.</summary>
    public static void Press(Button? _button)
    {
        Assert.NotNull(_button);
        // A press on a button that is not interactable is dropped silently, so tests must check
        // the effect.
        if (_button.IsInteractable()) _button.Press();
    }

    public void Collect() => Events.AddRange(GameEvents.Drain());

    public void RunCollect(float _seconds)
    {
        Run(_seconds);
        Collect();
    }

    public void WaitForVideo()
    {
        // Gives up after 720 frames, and the assertion then reports the missing video.
        for (int i = 0; i < 12 * 60 && !AdsManager.Instance.IsRewardVideoReady; i++) Frame();
        Assert.True(AdsManager.Instance.IsRewardVideoReady);
        Collect();
    }
}
