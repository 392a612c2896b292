using Skidspot.Game.Automation;
using Skidspot.Game.Core;

namespace Skidspot.Game.Level;

/// <summary>The game scene's interface singleton: the start overlay and the delayed end screens.</summary>
public sealed class MainMenu : Singleton<MainMenu>
{
    /// <summary>Whether the last attempt was won, once an end screen has been asked for.</summary>
    public bool? LastEndRequest { get; private set; }

    /// <summary>Opens the level-complete or the level-failed screen after its delay.</summary>
    public void OpenEndGameMenu(bool _isComplete)
    {
        LastEndRequest = _isComplete;
        GameEvents.Record(_isComplete ? "EndMenu(true)" : "EndMenu(false)");
    }
}
