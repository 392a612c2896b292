using Skidspot.Engine.Core;

namespace Skidspot.Game.Screens;

/// <summary>The new-skin screen: a random rare skin offered for a rewarded video. (Being built.)</summary>
public sealed class NewSkinUI : Component
{
    /// <summary>Picks a skin and presents it; the caller shows this screen's entity first.</summary>
    public void RewardWithRandomSkin() { }
}
