using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Game.Ads;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Screens;
using Skidspot.Game.Shop;
using Skidspot.Game.Tests.Level;

namespace Skidspot.Game.Tests.Screens;

/// <summary>
/// The chest room in the real game scene, opened the way the level controller opens it after a level
/// ending in 8; the advertising service answers quickly and a video lasts one second.
/// </summary>
public class ChestRoomFixture : PlayFixture
{
    public ChestRoomFixture()
    {
        Runtime.Ads.Simulation.InitializationLatency = 0.2f;
        Runtime.Ads.Simulation.LoadLatency = 0.2f;
        Runtime.Ads.Simulation.RewardedDuration = 1f;
    }

    public ChestUIScript Room => LevelsController.Instance.m_Chests!;
    public ChestListItem Chest(int _index) => Room.m_Items[_index];
    public int Wallet => GameCurrencyController.Instance.GetCurrency;
    public string StoredTrails => Runtime.Prefs.GetString(Constants.TrailsData, "");
    public static bool Shown(Component? _c) => _c is not null && _c.Entity.ActiveInHierarchy;

    /// <summary>Stores a trail record of trails 1 to 9 where exactly the listed ones are owned.</summary>
    public void OwnTrails(params string[] _ids)
    {
        var model = SkinsCatalogue.NewList(SkinsCatalogue.TrailPrefix, Constants.PlayerPref_TrailsCount);
        foreach (var t in model.SkinsList) t.IsOpen = Array.IndexOf(_ids, t.SkinId) >= 0;
        model.Save(Constants.TrailsData);
    }

    /// <summary>The game scene as it stands once level 8 is won (9 stored), the room shown and opening.</summary>
    public void OpenRoom(bool _withVideo = false, int _coins = 100)
    {
        Runtime.Prefs.SetInt(Constants.PlayerPref_Diamands, _coins);
        StartLevel(9);
        Assert.False(Room.Entity.ActiveSelf);
        if (_withVideo) WaitForVideo();
        Collect();
        Events.Clear();
        Room.Entity.SetActive(true);
        Room.ShowAnimation();
        // The chests hid with the room before their first frame; they start (and bind their buttons) now.
        Frame();
        Collect();
    }

    public void WaitForVideo()
    {
        for (int i = 0; i < 12 * 60 && !AdsManager.Instance.IsRewardVideoReady; i++) Frame();
        Assert.True(AdsManager.Instance.IsRewardVideoReady);
    }

    /// <summary>A chest's video button pressed and its video played to its end.</summary>
    public void OpenWithVideo(int _index, bool _watched = true)
    {
        WaitForVideo();
        Runtime.Ads.Simulation.NextEnding = _watched ? Engine.Ads.AdEnding.Reward : Engine.Ads.AdEnding.Close;
        Chest(_index).m_RewardOpenButton!.Press();
        RunCollect(1.6f);
    }

    /// <summary>Events of chest openings: "Chest:Open:INDEX:PRIZE".</summary>
    public List<string> Openings() => Events.Where(e => e.StartsWith("Chest:Open:", StringComparison.Ordinal)).ToList();

    public static string Prize(string _opening) => _opening.Split(':')[3];

    public override void Dispose()
    {
        Tweens.KillAll();
        base.Dispose();
    }
}
