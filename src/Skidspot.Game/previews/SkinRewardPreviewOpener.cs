using Skidspot.Engine.Core;
using Skidspot.Game.Screens;

namespace Skidspot.Game.Previews;

/// <summary>
/// Opens one of the reward screens a frame after its scene has loaded (once the screens have hidden
/// themselves), the way the level-complete screen or the level map would.
/// </summary>
public sealed class SkinRewardPreviewOpener : Component
{
    public NewSkinUI? m_NewSkin;
    public NewLegendarySkinUI? m_Legendary;

    private bool m_Opened;

    protected override void OnUpdate()
    {
        if (m_Opened) return;
        m_Opened = true;
        if (m_NewSkin is not null)
        {
            m_NewSkin.Entity.SetActive(true);
            m_NewSkin.RewardWithRandomSkin();
        }
        else if (m_Legendary is not null)
        {
            m_Legendary.Entity.SetActive(true);
            m_Legendary.RewardWithRandomSkin();
        }
    }
}
