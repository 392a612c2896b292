using Skidspot.Engine.Core;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;

namespace Skidspot.Game.Core;

/// <summary>The game scene's coarse state and the two end-of-attempt events.</summary>
public sealed class GameController : Singleton<GameController>
{
    private GameState m_CurrentState = GameState.Pause;

    /// <summary>Raised at the end of every attempt, won or lost.</summary>
    public event Action? Action_GameEnd;

    /// <summary>Raised after <see cref="Action_GameEnd"/> when the attempt is lost.</summary>
    public event Action? Action_Hit;

    // The scene's end screens: its menu registers itself as it is created, before or after this controller.
    private static Component? s_EndScreens;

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

    /// <summary>Registers the end screens of the scene now being built (its menu); they go with their scene.</summary>
    public static void SetEndScreens<T>(T _screens) where T : Component, IEndScreens => s_EndScreens = _screens;

    /// <summary>The end screens of the live scene, or null when none is alive.</summary>
    public static IEndScreens? EndScreens => IsAlive(s_EndScreens) ? (IEndScreens)s_EndScreens! : null;

    /// <summary>Ends the attempt: raises the end events, then asks the end screens to show it.</summary>
    public void GameEnd(bool _isComplete)
    {
        GameEvents.Record(_isComplete ? "GameEnd(true)" : "GameEnd(false)");
        Action_GameEnd?.Invoke();
        if (!_isComplete)
        {
            GameEvents.Record("Hit");
            Action_Hit?.Invoke();
        }
        EndScreens?.OpenEndGameMenu(_isComplete);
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
