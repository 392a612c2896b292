namespace Skidspot.Game.Core;

/// <summary>Preference keys, scene names, catalogue sizes and the level list.</summary>
public static class Constants
{
    // Preference keys.
    public const string PlayerPref_CurrentLevel = "CurrentLevel";
    public const string PlayerPref_Diamands = "Currency";
    public const string PlayerPref_Keys = "Keys";
    public const string SkinsData = "SkinsData";
    public const string TrailsData = "TrailsData";
    public const string PlayerPref_CurrentSkin = "CurrentSkin";
    public const string PlayerPref_CurrentTrail = "CurrentTrail";
    public const string PlayerPref_SkinPrice = "SkinPrice";
    public const string PlayerPref_SkinProgress = "SkinProgress";
    public const string Gift_CurrentGift = "CurrentGift";
    public const string Gift_LastDate = "LastDate";
    public const string PlayerPref_LastAppOpenDate = "LastAppOpenDate";
    public const string PlayerPref_IsAudioOn = "IsAudioOn";
    public const string PlayerPref_IsVibrationOn = "IsVibrationOn";

    // Scene names.
    public const string Scene_GameScene = "GameScene";
    public const string Scene_SkinsScene = "SkinsScene";
    public const string Scene_PreloadScene = "PreloadScene";

    // Catalogue sizes.
    public const int PlayerPref_SkinsCount = 36;
    public const int PlayerPref_TrailsCount = 9;

    /// <summary>The 60 level templates; level n plays entry (n - 1) mod 60.</summary>
    public static readonly string[] LevelsArray =
    {
        "Velna_level_1", "Velna_level_2", "Velna_level_3", "Velna_level_4", "Velna_level_5",
        "Velna_CoinLevel", "Tarn_lvl10", "Level_6", "Tarn_lvl2", "Velna_BossLevel",
        "Level_1", "Level_2", "Level_3", "Level_8", "Level_9",
        "Coin_Level_4", "Level_10", "Tarn_lvl2", "Tarn_lvl16", "BossLevel_1",
        "Level_6", "Tarn_lvl4", "Tarn_lvl5", "Tarn_lvl7", "Level_16",
        "Coin_Level_5", "Tarn_lvl6", "Level_21", "Level_22", "BossLevel_2",
        "Level_4", "Level_12", "Level_13", "Level_15", "Level_18",
        "Coin_Level_6", "Level_19", "Tarn_lvl13", "Tarn_lvl14", "BossLevel_3",
        "Level_5", "Level_7", "Level_11", "Level_14", "Level_20",
        "Coin_Level_7", "Level_8", "Tarn_lvl17", "Tarn_lvl11", "BossLevel_4",
        "Level_17", "Tarn_lvl12", "Tarn_lvl9", "Tarn_lvl1", "Tarn_lvl3",
        "Coin_Level_8", "Tarn_lvl10", "Level_6", "Tarn_lvl2", "BossLevel_5",
    };

    /// <summary>
    /// Template name for a stored level number. Numbers below 1 never occur in play; they are read as
    /// level 1 rather than indexing before the list.
    /// </summary>
    public static string LevelTemplateName(int _level)
    {
        int index = (Math.Max(_level, 1) - 1) % LevelsArray.Length;
        return LevelsArray[index];
    }
}
