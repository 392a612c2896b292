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

    public LevelPart[] GetLevelParts => m_LevelParts;
    public LevelType GetLevelType => m_LevelType;
    public string GetLevelIndex => m_LevelIndex;

    /// <summary>Number of sub-levels: the spots of a boss arena, else the stretches of road.</summary>
    public int GetLevelSize => m_LevelType == LevelType.Boss ? m_Parkings.Length : m_LevelParts.Length;

    public void PlayBossAnimation()
    {
        if (m_BossAnimator is not null) m_BossAnimator.SetTrigger(BossWinTrigger);
    }
}
