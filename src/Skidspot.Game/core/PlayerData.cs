using Skidspot.Engine.Services;

namespace Skidspot.Game.Core;

/// <summary>
/// The bounds of the player's stored numbers, and the healing of values a damaged file, an old version or a
/// hand-edited store left outside them: each goes to the nearest valid value, written back once.
/// </summary>
public static class PlayerData
{
    /// <summary>The highest level number: one below the largest integer, so that "the next level" always exists.</summary>
    public const int MaxLevel = int.MaxValue - 1;

    /// <summary>A level number held to 1 .. <see cref="MaxLevel"/>.</summary>
    public static int ClampLevel(int _level) => Math.Clamp(_level, 1, MaxLevel);

    /// <summary>The level after <paramref name="_level"/>; the last level stays the last.</summary>
    public static int NextLevel(int _level) => _level >= MaxLevel ? MaxLevel : ClampLevel(_level + 1);

    /// <summary>A coin or key balance plus <paramref name="_amount"/>, held to 0 .. int.MaxValue (a balance never wraps or goes negative).</summary>
    public static int AddToBalance(int _balance, int _amount) =>
        (int)Math.Clamp((long)_balance + _amount, 0L, int.MaxValue);

    /// <summary>Stores the next level after the stored one (1 when none is stored).</summary>
    public static void AdvanceStoredLevel(PreferenceStore _prefs) =>
        _prefs.SetInt(Constants.PlayerPref_CurrentLevel, NextLevel(_prefs.GetInt(Constants.PlayerPref_CurrentLevel, 1)));

    /// <summary>
    /// Brings every stored value the game keeps back inside its bounds; absent keys stay absent and a store
    /// that is already sound is not written.
    /// </summary>
    public static void Heal(PreferenceStore _prefs)
    {
        HealInt(_prefs, Constants.PlayerPref_Diamands, 0, int.MaxValue);
        HealInt(_prefs, Constants.PlayerPref_Keys, 0, int.MaxValue);
        HealInt(_prefs, Constants.PlayerPref_CurrentLevel, 1, MaxLevel);
        HealInt(_prefs, Constants.Gift_CurrentGift, 0, int.MaxValue);
        HealFloat(_prefs, Constants.PlayerPref_SkinProgress, 0f, 1f, 0f);
        for (int ring = 0; ring < 3; ring++)
            HealFloat(_prefs, Shop.RewardRollMenu.DropChanceKey + ring, 0f, Shop.RewardRollMenu.MaxChance, 10f);
        HealFloat(_prefs, Dev.InputEditor.SensitivityKey, -1000f, 1000f, 0f);
    }

    private static void HealInt(PreferenceStore _prefs, string _key, int _min, int _max)
    {
        if (!_prefs.HasKey(_key)) return;
        int stored = _prefs.GetInt(_key, _min);
        int healed = Math.Clamp(stored, _min, _max);
        // A value of another type (a text where a number belongs) reads as the default; it is replaced too.
        if (healed != stored || !IsInt(_prefs, _key)) _prefs.SetInt(_key, healed);
    }

    private static void HealFloat(PreferenceStore _prefs, string _key, float _min, float _max, float _ifNaN)
    {
        if (!_prefs.HasKey(_key)) return;
        float stored = _prefs.GetFloat(_key, float.NaN);
        // A value that is no number at all (NaN, an infinity) has no nearest valid one: it starts over.
        float healed = float.IsFinite(stored) ? Math.Clamp(stored, _min, _max) : _ifNaN;
        if (!stored.Equals(healed)) _prefs.SetFloat(_key, healed);
    }

    private static bool IsInt(PreferenceStore _prefs, string _key) =>
        _prefs.GetInt(_key, 0) == _prefs.GetInt(_key, 1);
}
