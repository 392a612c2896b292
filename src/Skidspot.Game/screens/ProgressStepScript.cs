using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Screens;

/// <summary>One marker of the sub-level strip: highlighted while its sub-level is played, ticked once done.</summary>
public sealed class ProgressStepScript : Component
{
    public Image? m_CurrentImage;
    public Image? m_CompletedImage;

    public bool IsInProgress => m_CurrentImage is not null && m_CurrentImage.Entity.ActiveSelf;
    public bool IsComplete => m_CompletedImage is not null && m_CompletedImage.Entity.ActiveSelf;

    public void InProgress() => m_CurrentImage?.Entity.SetActive(true);

    public void Complete()
    {
        m_CurrentImage?.Entity.SetActive(false);
        m_CompletedImage?.Entity.SetActive(true);
    }
}
