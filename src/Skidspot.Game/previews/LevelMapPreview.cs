using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Screens;

namespace Skidspot.Game.Previews;

/// <summary>
/// Plays the complete screen's part for the preview scenes: opens the map as that screen does (show it,
/// fade its group in, let it take touches, then <see cref="LevelMap.AnimateOpenLevel"/>) and starts the
/// block strip's wave.
/// </summary>
public sealed class LevelMapPreview : Component
{
    public const float OpenDelay = 0.2f;
    public const float FadeSeconds = 0.25f;

    public LevelMap? m_Map;
    public LevelMapProgression? m_Strip;

    protected override void OnStart()
    {
        m_Strip?.StepsAnimation();
        // After the map has worked out its block and hidden itself, as it does at scene load.
        if (m_Map is not null) Tweens.DelayedCall(OpenDelay, Open).SetTarget(this);
    }

    private void Open()
    {
        if (m_Map is null) return;
        m_Map.Entity.SetActive(true);
        var group = m_Map.GetComponent<CanvasGroup>();
        if (group is null) return;
        group.FadeTo(1f, FadeSeconds).SetTarget(this).OnComplete(Opened);
    }

    private void Opened()
    {
        if (m_Map is null) return;
        var group = m_Map.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.BlocksRaycasts = true;
            group.Interactable = true;
        }
        m_Map.AnimateOpenLevel();
    }
}
