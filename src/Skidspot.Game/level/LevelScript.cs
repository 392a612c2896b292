using Skidspot.Engine.Animation;
using Skidspot.Engine.Core;
using Skidspot.Game.Parking;

namespace Skidspot.Game.Level;

/// <summary>The root of every level template: its sub-levels, its kind and, in a boss arena, its spots.</summary>
public sealed class LevelScript : Component
{
    public const string BossWinTrigger = "WIN";

    public LevelPart[] m_LevelParts = [];
    public LevelType m_LevelType;
    public ParckingScript[] m_Parkings = [];
    public Animator? m_BossAnimator;
    public string m_LevelIndex = "";

    /// <summary>
    /// The winning share each sub-level (each car of a boss arena) is meant to have, as (lowest, highest)
    /// shares of the aims × release moments that park; the last entry holds for the sub-levels after it.
    /// Empty: not banded yet. The level checker's gate keeps every level inside its bands.
    /// </summary>
    public System.Numerics.Vector2[] m_Bands = [];

    public LevelPart[] GetLevelParts => m_LevelParts;
    public LevelType GetLevelType => m_LevelType;
    public string GetLevelIndex => m_LevelIndex;

    /// <summary>The band of sub-level <paramref name="_index"/>, or null when the level has none.</summary>
    public System.Numerics.Vector2? GetBand(int _index) =>
        m_Bands.Length == 0 ? null : m_Bands[Math.Clamp(_index, 0, m_Bands.Length - 1)];

    /// <summary>Number of sub-levels: the spots of a boss arena, else the stretches of road.</summary>
    public int GetLevelSize => m_LevelType == LevelType.Boss ? m_Parkings.Length : m_LevelParts.Length;

    public void PlayBossAnimation()
    {
        if (m_BossAnimator is not null) m_BossAnimator.SetTrigger(BossWinTrigger);
    }
}
