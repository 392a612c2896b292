using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Game.Automation;
using Skidspot.Game.Dev;
using Skidspot.Game.Level;
using Skidspot.Game.Tests.Level;

namespace Skidspot.Game.Tests.Dev;

/// <summary>
/// The part viewer opens by script from a game scene in play (a level mid-attempt, a boss arena, a finger
/// still on the screen), shows the part named and nothing of the level, and takes a second part after it.
/// </summary>
public sealed class PartViewerTests : PlayFixture
{
    [Theory]
    [InlineData(1, "Rigs/ParkingSpot", "Rigs/Lots/Wide")]
    [InlineData(32, "Rigs/Platforms/Flatbed", "Rigs/Platforms/Turntable")]
    [InlineData(40, "Rigs/Dock/CraneLoad", "Rigs/Boss/CarCarrier")]
    public void A_script_opens_the_viewer_from_a_level_in_play(int level, string part, string next)
    {
        StartLevel(level);
        Run(1f);
        Launch(0.4f);
        Run(0.5f);
        Play($"touch down 0.5 0.7\nframes 5\npref set dev_part string {part}\nscene load PartViewer\nframes 30\ntouch up\nframes 30");
        AssertShows(part);

        Play($"pref set dev_part string {next}\nscene load PartViewer\nframes 30");
        AssertShows(next);
    }

    private void Play(string _script)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(_script), new StringWriter()) { Clock = Clock };
        var host = new HeadlessHost();
        while (runner.BeforeFrame(Runtime, host)) Frame();
    }

    private void AssertShows(string _part)
    {
        Assert.Equal(PartViewer.SceneName, Runtime.Scenes.ActiveScene.Name);
        var viewer = Runtime.Scenes.ActiveScene.Roots.Single(r => r.Name == "PartViewer").GetComponent<PartViewer>()!;
        Assert.Equal(Runtime.Resources.Load<Template>(_part)!.Prototype.Name, viewer.m_Part!.Name);
        Assert.True(viewer.m_Part.ActiveInHierarchy);
        Assert.False(LevelsController.Instance.GetLevel?.ActiveInHierarchy ?? false);
    }
}
