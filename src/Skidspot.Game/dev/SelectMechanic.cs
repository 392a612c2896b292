using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Core;
using Skidspot.Game.Level;

namespace Skidspot.Game.Dev;

/// <summary>One mechanic button of the level selector: plays that mechanic's test sub-level.</summary>
public sealed class SelectMechanic : Component
{
    public Button? clickButton;
    public Label? m_ButtonText;
    public string m_Name = "";

    /// <summary>Makes this the button of test sub-level <paramref name="value"/> (a name of <see cref="MechanicLevels.Names"/>).</summary>
    public string SetMechanic
    {
        set
        {
            m_Name = value;
            if (m_ButtonText is not null) m_ButtonText.Text = value;
        }
    }

    protected override void OnStart()
    {
        clickButton = GetComponent<Button>();
        clickButton?.OnClick.AddListener(Select);
    }

    public void Select()
    {
        var path = MechanicLevels.PathOf(m_Name);
        if (path is null) return;
        Tweens.KillAll();
        LevelsController.TestLevelTemplate = path;
        GameRuntime.Current.Scenes.Load(Constants.Scene_GameScene);
    }
}
