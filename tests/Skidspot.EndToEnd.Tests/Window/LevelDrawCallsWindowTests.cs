using System.Globalization;
using System.Text.RegularExpressions;

namespace Skidspot.EndToEnd.Tests.Window;

/// <summary>
/// Draw calls while aiming on the levels that draw the most (many props, rides with glowing bulbs, two
/// sub-levels in view): every frame drawn in full, with no cached picture, stays within 30 calls.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Lane", "Window")]
public sealed partial class LevelDrawCallsWindowTests : GameTest
{
    private const string StoredPrefs = """{"version":1,"ints":{},"floats":{},"texts":{"LastDate":"2026-01-01T13:00:00"}}""";
    private const string Aim = "wait 0.5\ntouch down 0.5 0.6\nwait 0.3\ntouch move 0.6 0.6\nwait 3600\n";

    [WindowTheory]
    [InlineData(52)] // the night fairground: strings of bulbs, lamps, a wheel and a carousel
    [InlineData(54)]
    [InlineData(60)]
    public void AimingStaysWithinThirtyDrawCalls(int level)
    {
        string script = PathOf($"level{level}.txt");
        string prefs = PathOf($"level{level}.json");
        File.WriteAllText(script, Aim);
        File.WriteAllText(prefs, StoredPrefs);
        var run = WindowRunner.Run([
            "--scene", "GameScene", "--level", level.ToString(CultureInfo.InvariantCulture),
            "--offline", "--seed", "1", "--clock", "2026-01-01T12:00:00", "--frame-time", "0.0166667",
            "--prefs", prefs, "--script", script, "--measure", "1", "--measure-from", "1.5",
        ]);
        Assert.True(run.ExitCode == 0, $"level {level}: exit {run.ExitCode}\n{run.Errors}");
        var m = MeasureLine().Match(run.Output);
        Assert.True(m.Success, $"level {level}: no measurement in\n{run.Output}");
        double draws = double.Parse(m.Groups["draws"].Value, CultureInfo.InvariantCulture);
        Assert.True(draws is > 0 and <= 30, $"level {level}: {draws} draw calls per frame while aiming, at most 30 wanted");
    }

    [GeneratedRegex(@"measure: fps [\d.]+ drawcalls (?<draws>[\d.]+)")]
    private static partial Regex MeasureLine();
}
