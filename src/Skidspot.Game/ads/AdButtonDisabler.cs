using Skidspot.Engine.Core;
using Skidspot.Engine.UI;
using Skidspot.Game.Core;

namespace Skidspot.Game.Ads;

/// <summary>Dims an ad button and lets touches pass through it while the device has no network.</summary>
public sealed class AdButtonDisabler : Component
{
    public const float OfflineAlpha = 0.7f;

    public CanvasGroup? m_CG;

    protected override void OnStart()
    {
        m_CG = GetComponent<CanvasGroup>();
        if (m_CG is not null) m_CG.Alpha = 1f;
    }

    protected override void OnUpdate()
    {
        if (m_CG is null) return;
        bool online = StaticMethods.IsInternetConnected();
        m_CG.Alpha = online ? 1f : OfflineAlpha;
        m_CG.BlocksRaycasts = online;
    }
}
