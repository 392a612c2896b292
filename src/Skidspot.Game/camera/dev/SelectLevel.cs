using System.Globalization;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Core;

namespace Skidspot.Game.Cameras.Dev;

/// <summary>One button of the level selector: stores its level as the current one and starts it.</summary>
public sealed class SelectLevel : Component
{
    public Button? clickButton;
    public Label? m_ButtonText;
    public int LevelIndex;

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
        Level.LevelsController.PlayTemplate = null;
        GameRuntime.Current.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, LevelIndex);
        GameRuntime.Current.Scenes.Load(Constants.Scene_GameScene);
    }
}
