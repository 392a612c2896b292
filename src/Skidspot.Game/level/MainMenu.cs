using Skidspot.Engine.Core;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;

namespace Skidspot.Game.Level;

/// <summary>The game scene's interface singleton: the start overlay and the delayed end screens.</summary>
public sealed class MainMenu : Singleton<MainMenu>
{
    public Entity? m_PreviewContainer;
    public Entity? m_SkipLevelButton;
    public Entity? m_TrajectoryPromt;

    /// <summary>Shows or hides the skip-level button.</summary>
    public bool SetSkipButtonState
    {
        set => m_SkipLevelButton?.SetActive(value);
    }

    /// <summary>Closes the start overlay once; the play music starts with it.</summary>
    public void DisablePreviewMenu()
    {
        if (m_PreviewContainer is null || !m_PreviewContainer.ActiveSelf) return;
        AudioManager.Instance.PlayBackgroundMusic(1);
        m_PreviewContainer.SetActive(false);
        m_TrajectoryPromt?.SetActive(false);
    }

    /// <summary>Whether the last attempt was won, once an end screen has been asked for.</summary>
    public bool? LastEndRequest { get; private set; }

    /// <summary>Opens the level-complete or the level-failed screen after its delay.</summary>
    public void OpenEndGameMenu(bool _isComplete)
    {
        LastEndRequest = _isComplete;
        GameEvents.Record(_isComplete ? "EndMenu(true)" : "EndMenu(false)");
    }
}
