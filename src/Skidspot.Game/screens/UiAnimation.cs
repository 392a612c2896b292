using Skidspot.Engine.Animation;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Game.Car;
using Skidspot.Game.Play;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Screens;

/// <summary>
/// The player's car on the level-end screens: a copy of the current skin on a hidden interface stage that
/// shows itself at the end of a level and plays a celebration or a crash scene.
/// </summary>
public sealed class UiAnimation : RestartListener
{
    public const string WinTrigger = "WIN";
    public const string LoseTrigger = "LOSE";
    public const string ResetTrigger = "RESET";

    /// <summary>The car shown when the stored skin has no template (a removed or hand-edited skin id).</summary>
    public const string FallbackSkinPath = "Skins/Skin_1";

    public Entity? m_SkinParent;
    public Entity? m_LoseParticle;
    public Entity? m_LoseContainer;
    public Animator? m_Animator;
    public Entity? m_SkinObject;

    private static readonly List<WheelScript> s_Wheels = new();

    /// <summary>The car copy now on the stage.</summary>
    public Entity? GetSkinObject => m_SkinObject;

    protected override void OnStart()
    {
        m_Animator ??= GetComponent<Animator>();
        base.OnStart();
        LoadSkin();
    }

    /// <summary>Shows the stage and plays the win or the lose scene; the lose props show only for a loss.</summary>
    public void PlayAnimation(bool _isWin)
    {
        m_SkinParent?.SetActive(true);
        m_LoseContainer?.SetActive(!_isWin);
        m_Animator?.SetTrigger(_isWin ? WinTrigger : LoseTrigger);
    }

    /// <summary>Continuing in place: the stage hides again with a fresh copy of the car.</summary>
    public override void Restart()
    {
        if (m_SkinObject is not null) EngineObject.Destroy(m_SkinObject);
        m_SkinObject = null;
        m_Animator?.SetTrigger(ResetTrigger);
        m_LoseParticle?.SetActive(false);
        m_LoseContainer?.SetActive(false);
        LoadSkin();
    }

    private void LoadSkin()
    {
        if (m_SkinParent is null) return;
        var skin = (SkinsController.Exists ? SkinsController.Instance.GetCurrentSkin : null)
            ?? Resources.Load<Template>(FallbackSkinPath);
        if (skin is not null)
        {
            m_SkinObject = skin.Instantiate(m_SkinParent.Transform);
            // The interface camera draws the "UI" layer; the car's parts are its direct children.
            m_SkinObject.Layer = Layers.UI;
            var t = m_SkinObject.Transform;
            for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Entity.Layer = Layers.UI;
            // A car on show touches no road: its wheels neither look for the ground nor lay trails.
            s_Wheels.Clear();
            m_SkinObject.GetComponentsInChildren(s_Wheels, includeInactive: true);
            foreach (var wheel in s_Wheels) wheel.Enabled = false;
            s_Wheels.Clear();
        }
        m_SkinParent.SetActive(false);
    }
}
