using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Play;
using Skidspot.Game.Tests.Level;

namespace Skidspot.Game.Tests.Play;

/// <summary>
/// The play contract follows the game scene: spots and obstacles find the level controller and the menu
/// of the scene that is running, never those of a scene that has gone.
/// </summary>
public sealed class PlayRoundTests : PlayFixture
{
    [Fact]
    public void The_attempt_and_the_restart_are_the_running_scenes_and_read_as_none_once_it_has_gone()
    {
        var first = StartLevel(1);
        Assert.Same(first, PlayRound.Level);
        Assert.Same(MainMenu.Instance, PlayRound.Restarts);
        var firstMenu = MainMenu.Instance;

        Runtime.Scenes.LoadNow(Constants.Scene_SkinsScene);
        Frame();
        Assert.Null(PlayRound.Level);
        Assert.Null(PlayRound.Restarts);

        var second = StartLevel(2);
        Assert.NotSame(first, second);
        Assert.Same(second, PlayRound.Level);
        Assert.NotSame(firstMenu, PlayRound.Restarts);
        Assert.Same(MainMenu.Instance, PlayRound.Restarts);
    }
}
