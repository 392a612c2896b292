using Skidspot.Engine.Core;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Level;

namespace Skidspot.Game.Core;

/// <summary>The game scene's coarse state and the two end-of-attempt events.</summary>
public sealed class GameController : Singleton<GameController>
{
    private GameState m_CurrentState = GameState.Pause;

    /// <summary>Raised at the end of every attempt, won or lost.</summary>
    public event Action? Action_GameEnd;

    /// <summary>Raised after <see cref="Action_GameEnd"/> when the attempt is lost.</summary>
    public event Action? Action_Hit;

    public GameState CurrentGameState
    {
        get => m_CurrentState;
        set => m_CurrentState = value;
    }

    protected override void OnStart()
    {
        AudioManager.Instance.PlayBackgroundMusic(0);
        AdsManager.Instance.ShowBanner();
        UpdateFirstLaunchDate();
    }

    /// <summary>Ends the attempt: raises the end events, then asks the menu for the end screen.</summary>
    public void GameEnd(bool _isComplete)
    {
        GameEvents.Record(_isComplete ? "GameEnd(true)" : "GameEnd(false)");
        Action_GameEnd?.Invoke();
        if (!_isComplete)
        {
            GameEvents.Record("Hit");
            Action_Hit?.Invoke();
        }
        MainMenu.Instance.OpenEndGameMenu(_isComplete);
    }

    /// <summary>Keeps the date of the game scene's first start under "LastAppOpenDate".</summary>
    private static void UpdateFirstLaunchDate()
    {
        var device = GameRuntime.Current.Device;
        var stored = Engine.Services.Prefs.GetString(Constants.PlayerPref_LastAppOpenDate, "");
        var now = device.Now;
        bool isNew = string.IsNullOrEmpty(stored);
        var reference = isNew ? now : device.ParseDate(stored);
        if (isNew || (now - reference).TotalDays >= 1.0)
            Engine.Services.Prefs.SetString(Constants.PlayerPref_LastAppOpenDate, device.FormatDate(reference));
    }
}
