using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Game.Ads;
using Skidspot.Game.Automation;
using Skidspot.Game.Boot;
using Skidspot.Game.Core;
using Skidspot.Game.Scenes;
using Skidspot.Game.Screens;
using Skidspot.Game.Shop;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Tests.Screens;

/// <summary>
/// A scene with the two reward screens as the builder makes them, the persistent managers and the
/// text tables; the advertising service answers quickly. Events of sounds and ads are collected.
/// </summary>
public class SkinRewardFixture : GameFixture
{
    public const string SceneName = "RewardTest";

    public readonly List<string> Events = new();
    public int Loads { get; private set; }

    public SkinRewardFixture()
    {
        Runtime.Input.ScreenSize = new Vector2(720, 1280);
        Runtime.Audio.EventRecorded += static e =>
        {
            if (e.IsGameEvent) GameEvents.Record(e.Text);
        };
        Runtime.Ads.Simulation.InitializationLatency = 0.2f;
        Runtime.Ads.Simulation.LoadLatency = 0.2f;
        Runtime.Ads.Simulation.RewardedDuration = 1f;
        Runtime.Scenes.Register(SceneName, _ =>
        {
            PersistentManagers.Ensure();
            new Entity("GameServices").AddComponent<LocalizationSetUpper>();
            (NewSkin, Legendary) = SkinRewardBuilder.Build();
        });
        Runtime.Scenes.SceneLoaded += _ => Loads++;
        AddAudio().SetState = true;
    }

    public NewSkinUI NewSkin { get; private set; } = null!;
    public NewLegendarySkinUI Legendary { get; private set; } = null!;

    /// <summary>The rare and the legendary ids of the catalogue.</summary>
    public static string[] RareIds => SkinCatalogue.Load()!.IdsOf(SkinType.Rare);
    public static string[] LegendaryIds => SkinCatalogue.Load()!.IdsOf(SkinType.Legendary);

    /// <summary>Stores an ownership record of skins 1 to 36 where exactly the listed ones are owned.</summary>
    public void Own(params string[] _ids)
    {
        var model = SkinsCatalogue.NewList(SkinsCatalogue.SkinPrefix, Constants.PlayerPref_SkinsCount);
        foreach (var s in model.SkinsList) s.IsOpen = Array.IndexOf(_ids, s.SkinId) >= 0;
        model.Save(Constants.SkinsData);
    }

    /// <summary>Every rare skin owned but <paramref name="_locked"/>.</summary>
    public void OwnAllRareBut(params string[] _locked)
    {
        var owned = new List<string> { "Skin_1" };
        foreach (var id in RareIds)
            if (Array.IndexOf(_locked, id) < 0) owned.Add(id);
        Own(owned.ToArray());
    }

    public string StoredSkins => Runtime.Prefs.GetString(Constants.SkinsData, "");

    public bool IsOwned(string _id) => SkinsModel.Load(Constants.SkinsData).Find(_id)!.IsOpen;

    /// <summary>Loads the scene and runs its first frame, after which both screens have hidden themselves.</summary>
    public void Start()
    {
        Tweens.KillAll();
        Runtime.Scenes.LoadNow(SceneName);
        Frame();
        Collect();
        Events.Clear();
    }

    /// <summary>Shows the new-skin screen the way the level-complete screen does.</summary>
    public void OpenNewSkin()
    {
        NewSkin.Entity.SetActive(true);
        NewSkin.RewardWithRandomSkin();
        Collect();
    }

    public void OpenLegendary()
    {
        Legendary.Entity.SetActive(true);
        Legendary.RewardWithRandomSkin();
        Collect();
    }

    public void Collect() => Events.AddRange(GameEvents.Drain());

    public void RunCollect(float _seconds)
    {
        Run(_seconds);
        Collect();
    }

    /// <summary>Runs until a rewarded video is loaded.</summary>
    public void WaitForVideo()
    {
        for (int i = 0; i < 12 * 60 && !AdsManager.Instance.IsRewardVideoReady; i++) Frame();
        Assert.True(AdsManager.Instance.IsRewardVideoReady);
        Collect();
    }

    public List<string> VisibleScreens()
    {
        var names = new List<string>();
        ScreenMarker.VisibleScreens(names);
        return names;
    }
}
