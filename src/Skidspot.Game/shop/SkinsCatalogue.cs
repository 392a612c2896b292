using Skidspot.Engine.Services;
using Skidspot.Game.Core;

namespace Skidspot.Game.Shop;

/// <summary>First-run creation of the ownership lists and the choice of skin and trail.</summary>
public static class SkinsCatalogue
{
    public const string SkinPrefix = "Skin_";
    public const string TrailPrefix = "Trail_";

    /// <summary>Creates "SkinsData" and "TrailsData" when they are missing or empty; stored lists are left as they are.</summary>
    public static void SetUpSkinsData()
    {
        if (string.IsNullOrEmpty(Prefs.GetString(Constants.SkinsData, "")))
            NewList(SkinPrefix, Constants.PlayerPref_SkinsCount).Save(Constants.SkinsData);
        if (string.IsNullOrEmpty(Prefs.GetString(Constants.TrailsData, "")))
            NewList(TrailPrefix, Constants.PlayerPref_TrailsCount).Save(Constants.TrailsData);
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
