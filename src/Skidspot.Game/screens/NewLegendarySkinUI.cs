using Skidspot.Engine.Core;

namespace Skidspot.Game.Screens;

/// <summary>The legendary-skin screen: a random legendary skin given for free after a ten-level block. (Being built.)</summary>
public sealed class NewLegendarySkinUI : Component
{
    /// <summary>Picks a skin and presents it; the caller shows this screen's entity first.</summary>
    public void RewardWithRandomSkin() { }
}
