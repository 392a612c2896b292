using Skidspot.Engine.Core;

namespace Skidspot.Game.Screens;

/// <summary>The strip of the current ten-level block on the complete screen. (Being built.)</summary>
public sealed class LevelMapProgression : Component
{
    /// <summary>Starts the markers' endless pulsing wave.</summary>
    public void StepsAnimation() { }
}
