using Skidspot.Engine.Services;
using Skidspot.Game.Core;

namespace Skidspot.Game.Shop;

/// <summary>First-run creation of the ownership lists and the choice of skin and trail.</summary>
public static class SkinsCatalogue
{
    public const string SkinPrefix = "Skin_";
    public const string TrailPrefix = "Trail_";

    /// <summary>
    /// Creates "SkinsData" and "TrailsData" when they are missing or empty, and rebuilds a damaged one from
    /// what can be read of it (<see cref="OwnershipRecord"/>); a whole stored list is left as it is. Then a
    /// chosen car or trail that is not owned (or not known) falls back to an owned one.
    /// </summary>
    public static void SetUpSkinsData()
    {
        OwnershipRecord.Repair(Constants.SkinsData);
        OwnershipRecord.Repair(Constants.TrailsData);
        KeepChoiceOwned(Constants.PlayerPref_CurrentSkin, Constants.SkinsData, "Skin_1");
        KeepChoiceOwned(Constants.PlayerPref_CurrentTrail, Constants.TrailsData, "Trail_1");
    }

    /// <summary>A stored choice that the player does not own becomes the first owned item of its list.</summary>
    private static void KeepChoiceOwned(string _choiceKey, string _listKey, string _default)
    {
        if (!Prefs.HasKey(_choiceKey)) return;
        string chosen = Prefs.GetString(_choiceKey, _default);
        var list = SkinsModel.Load(_listKey);
        if (list.Find(chosen) is { IsOpen: true }) return;
        string fallback = _default;
        foreach (var entry in list.SkinsList)
        {
            if (entry is { IsOpen: true })
            {
                fallback = entry.SkinId;
                break;
            }
        }
        Prefs.SetString(_choiceKey, fallback);
    }

    /// <summary>A list of <paramref name="_count"/> entries where only the first is open.</summary>
    public static SkinsModel NewList(string _prefix, int _count)
    {
        var model = new SkinsModel();
        for (int n = 1; n <= _count; n++)
            model.SkinsList.Add(new SkinModel { SkinId = _prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture), IsOpen = n == 1 });
        return model;
    }

    public static void ChooseSkin(string _id) => Prefs.SetString(Constants.PlayerPref_CurrentSkin, _id);

    public static void ChooseTrail(string _id) => Prefs.SetString(Constants.PlayerPref_CurrentTrail, _id);

    public static string CurrentSkinId => Prefs.GetString(Constants.PlayerPref_CurrentSkin, "Skin_1");

    public static string CurrentTrailId => Prefs.GetString(Constants.PlayerPref_CurrentTrail, "Trail_1");
}
