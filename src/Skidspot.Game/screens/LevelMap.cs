using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;

namespace Skidspot.Game.Screens;

/// <summary>
/// The level map shown after every tenth level: a climbing list of ten-level blocks. It works out the
/// block of the level being played when the scene loads, completes that block when the complete screen
/// opens it, lights the next one, and after 2 s offers Play, which leads to the legendary car.
/// </summary>
public sealed class LevelMap : Component
{
    /// <summary>Distance between two milestones in the list, reference pixels.</summary>
    public const float StepPitch = 225f;
    public const int LastStep = 5;
    public const float PlayDelay = 2f;

    public NewLegendarySkinUI? m_NewLegendarySkinContainer;
    public Button? m_PlayButton;
    public LevelMapStep[] m_Steps = Array.Empty<LevelMapStep>();
    public RectTransform? m_ListContainer;
    public int m_CurrentStep;

    protected override void OnStart()
    {
        int level = GameRuntime.Current.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 1);
        m_CurrentStep = StepOf(level);
        for (int i = 0; i < m_Steps.Length; i++)
        {
            if (i < m_CurrentStep) m_Steps[i].SetCompleteState();
            else if (i == m_CurrentStep) m_Steps[i].SetCurrentState();
        }
        if (m_ListContainer is not null) m_ListContainer.AnchoredPosition = ListOffset(m_CurrentStep);
        m_PlayButton?.OnClick.AddListener(PlayButtonClick);
        Entity.SetActive(false);
    }

    /// <summary>The milestone of the block that level <paramref name="_level"/> belongs to (1–10 → 0, ..., 51 and on → 5).</summary>
    public static int StepOf(int _level) => Math.Clamp((_level - 1) / 10, 0, LastStep);

    /// <summary>Where the list sits so that milestone <paramref name="_step"/> is in its resting place.</summary>
    public static Vector2 ListOffset(int _step) => new(0f, -StepPitch * _step);

    /// <summary>Completes the milestone just finished and reveals the next; Play follows after 2 s.</summary>
    public void AnimateOpenLevel()
    {
        GameEvents.Record("LevelMap:Open");
        // Six milestones are authored; a shorter list only loses its animation, not the way to Play.
        if (m_CurrentStep < m_Steps.Length) m_Steps[m_CurrentStep].CompleteAnimation();
        if (m_CurrentStep + 1 < m_Steps.Length) m_Steps[m_CurrentStep + 1].CurrentAnimation();
        Tweens.DelayedCall(PlayDelay, ShowPlayButton).SetTarget(this);
    }

    private void ShowPlayButton() => m_PlayButton?.Entity.SetActive(true);

    /// <summary>Whether the Play button is shown now.</summary>
    public bool IsPlayShown => m_PlayButton is not null && m_PlayButton.Entity.ActiveSelf;

    private void PlayButtonClick()
    {
        if (AudioManager.Exists) AudioManager.Instance.PlaySoundEffect(SoundType.MenuTap);
        GameEvents.Record("LevelMap:Play");
        if (m_NewLegendarySkinContainer is not null)
        {
            m_NewLegendarySkinContainer.Entity.SetActive(true);
            m_NewLegendarySkinContainer.RewardWithRandomSkin();
        }
        Entity.SetActive(false);
    }
}
