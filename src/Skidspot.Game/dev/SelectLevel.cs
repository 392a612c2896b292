using System.Globalization;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Core;

namespace Skidspot.Game.Dev;

/// <summary>One button of the level selector: stores its level as the current one and starts it.</summary>
public sealed class SelectLevel : Component
{
    public Button? clickButton;
    public Label? m_ButtonText;
    public int LevelIndex;

    /// <summary>A test level's template path instead of a numbered level (null: the numbered level).</summary>
    public string? m_TestLevel;

    /// <summary>Makes this the button of a test level: its template path, labelled with the file's name.</summary>
    public string SetTestLevel
    {
        set
        {
            m_TestLevel = value;
            if (m_ButtonText is null) return;
            m_ButtonText.Text = value[(value.LastIndexOf('/') + 1)..];
            m_ButtonText.BestFit = true;
            m_ButtonText.FontSize = 22f;
        }
    }

    /// <summary>Makes this the button of the level after index <paramref name="value"/> (0 is level 1).</summary>
    public int SetLevelIndex
    {
        set
        {
            LevelIndex = value + 1;
            if (m_ButtonText is not null) m_ButtonText.Text = LevelIndex.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnStart()
    {
        clickButton = GetComponent<Button>();
        clickButton?.OnClick.AddListener(Select);
    }

    public void Select()
    {
        Tweens.KillAll();
        Level.LevelsController.TestLevelTemplate = m_TestLevel;
        if (m_TestLevel is null) GameRuntime.Current.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, LevelIndex);
        GameRuntime.Current.Scenes.Load(Constants.Scene_GameScene);
    }
}
