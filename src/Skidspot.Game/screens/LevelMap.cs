using Skidspot.Engine.Core;

namespace Skidspot.Game.Screens;

/// <summary>The level map shown after every tenth level. (Being built.)</summary>
public sealed class LevelMap : Component
{
    public NewLegendarySkinUI? m_NewLegendarySkinContainer;

    /// <summary>Completes the milestone just finished and reveals the next; Play follows after 2 s.</summary>
    public void AnimateOpenLevel() { }
}
