using Skidspot.Engine.Core;
using Skidspot.Game.Core;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Boot;

/// <summary>
/// Boot: makes sure the ownership lists exist, then loads the game scene. The splash, the wait for the
/// advertising service and the consent panel come with the boot screens.
/// </summary>
public sealed class PreloadSetUpper : Component
{
    protected override void OnStart()
    {
        SkinsCatalogue.SetUpSkinsData();
        GameRuntime.Current.Scenes.LoadAsync(Constants.Scene_GameScene);
    }
}
