using Skidspot.Engine.Services;

namespace Skidspot.Game.Core;

/// <summary>
/// The wallet: coins and keys, both saved on every change. A balance stays within 0 .. int.MaxValue: a prize
/// on a full wallet fills it to the top instead of wrapping round, and spending more than the balance
/// (callers check first) empties it rather than going into debt.
/// </summary>
public sealed class GameCurrencyController : Singleton<GameCurrencyController>
{
    public int Currency;
    private int m_Keys;

    public int GetCurrency => Currency;
    public int GetKeys => m_Keys;

    public int AddCurrency
    {
        set { Currency = PlayerData.AddToBalance(Currency, value); SaveCurrency(); }
    }

    /// <summary>Spending checks the balance first.</summary>
    public int TakeCost
    {
        set { Currency = PlayerData.AddToBalance(Currency, value == int.MinValue ? int.MaxValue : -value); SaveCurrency(); }
    }

    public int AddKey
    {
        set { m_Keys = PlayerData.AddToBalance(m_Keys, value); SaveCurrency(); }
    }

    public int TakeKey
    {
        set { m_Keys = PlayerData.AddToBalance(m_Keys, value == int.MinValue ? int.MaxValue : -value); SaveCurrency(); }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        Currency = Math.Max(0, Prefs.GetInt(Constants.PlayerPref_Diamands, 0));
        m_Keys = Math.Max(0, Prefs.GetInt(Constants.PlayerPref_Keys, 0));
    }

    private void SaveCurrency()
    {
        Prefs.SetInt(Constants.PlayerPref_Diamands, Currency);
        Prefs.SetInt(Constants.PlayerPref_Keys, m_Keys);
    }
}
