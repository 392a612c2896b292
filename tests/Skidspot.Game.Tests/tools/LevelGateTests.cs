/*
 * Tests the gate from two sides: one test starts the real checker as a child process over the
 * whole content and judges it by exit code and output, the other feeds hand-made reports straight
 * to GateFailures. Report builds those reports, and Cases pairs each with words its refusal must
 * contain, or null for a pass. The tools assembly has to lie beside the test assembly, as the
 * child is started from there.
 */
using System.Diagnostics;
using System.Numerics;
using Skidspot.Tools.LevelCheck;

namespace Skidspot.Game.Tests.Tools;

/// <summary>
/// The level gate: every level in the content passes it (the checker plays all of them, every aim and
/// release moment, in worker processes), and each of its rules refuses the sub-level that breaks it.
/// </summary>
[Collection(LevelGateCollection.Name)]
public sealed class LevelGateTests
{
    [Fact]
    [Trait("Lane", "Gate")]
    public async Task Every_level_in_the_content_passes_the_gate()
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Skidspot.Tools.dll"));
        foreach (var a in new[] { "level-check", "--gate", "--jobs", Math.Clamp(Environment.ProcessorCount, 1, 8).ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while stdout is awaited; reading one after the other
        // could block the child on a full pipe and hang both.
        var errors = p.StandardError.ReadToEndAsync();
        var output = await p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(10));
        await p.WaitForExitAsync(timeout.Token);
        Assert.True(p.ExitCode == 0, $"level-check --gate exited {p.ExitCode}:\n{output}\n{await errors}");
        // An exit code of 0 alone would also pass a run that printed no verdict.
        Assert.Contains("gate: all", output);
    }

    /// <summary>
    /// Adds the parks as one block between two halves of the misses. The winning share is parks
    /// over all attempts: Report(10, 30) gives 10 / 40 = 0.25, inside 0.15 to 0.32, while 30 of 40
    /// gives 0.75 and 3 of 43 about 0.07.
    /// </summary>
    private static SubLevelReport Report(int _parks, int _misses, float _cleanShare = 1f, bool _unended = false, Vector2? _band = null)
    {
        var report = new SubLevelReport("Velna_level_2", 0, 2) { Band = _band };
        // 20 parks at a share of 0.9 make 18 clean ones; the last two get 0.8 instead of 0.
        int clean = (int)MathF.Round(_parks * _cleanShare);
        for (int i = 0; i < _misses / 2; i++) report.Results.Add(new AttemptResult(-1f + 0.05f * i, Outcome.Crash, 1f, 0f, 0f, null));
        for (int i = 0; i < _parks; i++)
            report.Results.Add(new AttemptResult(0.05f * i, Outcome.Park, 1.2f, i < clean ? 0f : 0.8f, 0f, null));
        for (int i = 0; i < _misses - _misses / 2; i++)
            report.Results.Add(new AttemptResult(1f + 0.05f * i, _unended && i == 0 ? Outcome.Stall : Outcome.Crash, 2f, 0f, 0f, null, Ended: !(_unended && i == 0)));
        return report;
    }

    public static TheoryData<string, SubLevelReport, string?> Cases => new()
    {
        { "passes", Report(10, 30, _band: new Vector2(0.15f, 0.32f)), null },
        { "no park", Report(0, 40), "no aim parks" },
        { "an attempt never ended", Report(10, 30, _unended: true), "never ended" },
        { "clean parks under 95 %", Report(20, 20, _cleanShare: 0.9f), "clean parks" },
        { "a single winning aim", Report(1, 40), "widest winning run" },
        { "too easy for its band", Report(30, 10, _band: new Vector2(0.15f, 0.32f)), "outside its band" },
        { "too hard for its band", Report(3, 40, _band: new Vector2(0.15f, 0.32f)), "outside its band" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_rule_refuses_the_sub_level_that_breaks_it(string _case, SubLevelReport report, string? refusal)
    {
        var failures = report.GateFailures();
        if (refusal is null) Assert.True(failures.Count == 0, _case + ": " + string.Join("; ", failures));
        else Assert.Contains(failures, f => f.Contains(refusal, StringComparison.Ordinal));
    }
}
