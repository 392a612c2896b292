/*
 * Checks the script's ads commands in two stages: the parser must refuse faulty lines, and
 * well-formed ones must reach the settings of the simulated ad service. The second stage parses a
 * script, runs it frame by frame against the headless game and reads the settings back; no ad is
 * shown.
 */
using Skidspot.Engine.Ads;
using Skidspot.Game.Automation;

namespace Skidspot.Game.Tests.Ads;

/// <summary>The script's "ads" commands: their checked forms and what they set on the service.</summary>
public sealed class AdsScriptTests : GameFixture
{
    /// <summary>
    /// The cases cover missing, unknown, surplus and negative arguments, and an unknown subcommand.
    /// The valid first line makes the expected line number 2, which shows that lines are counted
    /// from one and the right one is blamed.
    /// </summary>
    [Theory]
    [InlineData("ads")]
    [InlineData("ads next")]
    [InlineData("ads next maybe")]
    [InlineData("ads next reward now")]
    [InlineData("ads ready yes")]
    [InlineData("ads load-fails")]
    [InlineData("ads load-fails -1")]
    [InlineData("ads load-fails many")]
    [InlineData("ads consent europe")]
    [InlineData("ads banner on")]
    public void Faulty_ads_lines_are_refused_before_anything_runs(string line)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("wait 1\n" + line));
        Assert.Equal(2, e.LineNumber);
        Assert.Contains("ads", e.Message);
    }

    [Fact]
    public void Ads_commands_steer_the_service()
    {
        Runtime.Scenes.Register("Empty", _ => { });
        Runtime.Scenes.LoadNow("Empty");
        var ads = Runtime.Ads;
        Run("ads next close\nads load-fails 3\nads consent not-applies\nads ready off");
        Assert.Equal(AdEnding.Close, ads.Simulation.NextEnding);
        Assert.Equal(3, ads.Simulation.FailingLoads);
        Assert.Equal(ConsentDialogState.DoesNotApply, ads.Simulation.ConsentDialogState);
        Assert.False(ads.Simulation.HasFill);

        // Turns fill and failure count back again, so both directions of each setting are seen to
        // work on the same service.
        Run("ads next fail-show\nads consent undetermined\nads ready on\nads load-fails 0");
        Assert.Equal(AdEnding.FailShow, ads.Simulation.NextEnding);
        Assert.Equal(ConsentDialogState.Undetermined, ads.Simulation.ConsentDialogState);
        Assert.True(ads.Simulation.HasFill);
        Assert.Equal(0, ads.Simulation.FailingLoads);
        Run("ads next reward\nads consent applies");
        Assert.Equal(AdEnding.Reward, ads.Simulation.NextEnding);
        Assert.Equal(ConsentDialogState.Applies, ads.Simulation.ConsentDialogState);
    }

    /// <summary>
    /// BeforeFrame carries out the commands that are due and returns false once the script is over;
    /// a frame is run after each true.
    /// </summary>
    private void Run(string script)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(script), TextWriter.Null) { Clock = Clock };
        var host = new HeadlessHost();
        while (runner.BeforeFrame(Runtime, host)) Frame();
    }
}
