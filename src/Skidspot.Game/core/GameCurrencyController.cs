using Skidspot.Engine.Services;

namespace Skidspot.Game.Core;

/// <summary>The wallet: coins and keys, both saved on every change.</summary>
public sealed class GameCurrencyController : Singleton<GameCurrencyController>
{
    public int Currency;
    private int m_Keys;

    public int GetCurrency => Currency;
    public int GetKeys => m_Keys;

    public int AddCurrency
    {
        set { Currency += value; SaveCurrency(); }
    }

    /// <summary>Spending checks the balance first; the wallet itself enforces no bounds.</summary>
    public int TakeCost
    {
        set { Currency -= value; SaveCurrency(); }
    }

    public int AddKey
    {
        set { m_Keys += value; SaveCurrency(); }
    }

    public int TakeKey
    {
        set { m_Keys -= value; SaveCurrency(); }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        Currency = Prefs.GetInt(Constants.PlayerPref_Diamands, 0);
        m_Keys = Prefs.GetInt(Constants.PlayerPref_Keys, 0);
    }

    private void SaveCurrency()
    {
        Prefs.SetInt(Constants.PlayerPref_Diamands, Currency);
        Prefs.SetInt(Constants.PlayerPref_Keys, m_Keys);
    }
}
