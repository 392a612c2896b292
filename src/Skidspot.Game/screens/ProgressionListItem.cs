using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Screens;

/// <summary>One marker of the block strip: a level of the current ten-level block, done, in progress or ahead.</summary>
public sealed class ProgressionListItem : Component
{
    public Image? m_CompleteIcon;
    public Image? m_CurrentIcon;
    public Image? m_StepIcon;
    public Sprite? m_StemCompleteSprite;

    public void SetCompleteState()
    {
        m_CompleteIcon?.Entity.SetActive(true);
        if (m_StepIcon is not null) m_StepIcon.Sprite = m_StemCompleteSprite;
    }

    public void SetCurrentState() => m_CurrentIcon?.Entity.SetActive(true);

    public bool IsComplete => m_CompleteIcon is not null && m_CompleteIcon.Entity.ActiveSelf;
    public bool IsCurrent => m_CurrentIcon is not null && m_CurrentIcon.Entity.ActiveSelf;
}
