using Skidspot.Tools.LevelCheck;

namespace Skidspot.Game.Tests.Tools;

/// <summary>
/// The level checker is a fair judge: its verdict on an attempt depends only on the attempt, not on what
/// the same process played before, and it tells a stall from a crash and a park.
/// </summary>
public sealed class LevelCheckerTests
{
    private static readonly float[] Aims = [-0.5f, 0f, 0.25f, 0.5f];

    [Fact]
    public void An_attempt_gives_the_same_result_alone_and_after_other_levels()
    {
        List<AttemptResult> alone;
        using (var checker = new LevelChecker())
            alone = Aims.Select(a => checker.Attempt("Tarn_lvl10", 1, a, LevelChecker.DefaultHold, [])).ToList();

        List<AttemptResult> after;
        using (var checker = new LevelChecker())
        {
            // A few levels first, long enough for the old interstitial pacing to have come due.
            foreach (var name in new[] { "Velna_level_5", "Level_6", "Velna_BossLevel" })
                for (int i = 0; i < 4; i++) checker.Attempt(name, 0, -0.6f + 0.4f * i, LevelChecker.DefaultHold, []);
            after = Aims.Select(a => checker.Attempt("Tarn_lvl10", 1, a, LevelChecker.DefaultHold, [])).ToList();
        }

        Assert.Equal(alone, after);
        Assert.DoesNotContain(alone, r => r.Outcome == Outcome.Blocked);
    }

    [Fact]
    public void Outcomes_are_told_apart_and_parks_are_measured_in_their_bay()
    {
        using var checker = new LevelChecker();
        var straight = checker.Attempt("Velna_level_2", 0, 0f, LevelChecker.DefaultHold, []);
        var wide = checker.Attempt("Velna_level_2", 0, 1.5f, LevelChecker.DefaultHold, []);
        var park = checker.Attempt("Velna_level_2", 0, 0.5f, LevelChecker.DefaultHold, []);

        Assert.Equal(Outcome.Stall, straight.Outcome);
        Assert.Equal(Outcome.Crash, wide.Outcome);
        Assert.Equal(Outcome.Park, park.Outcome);
        Assert.True(park.IsClean);
        Assert.InRange(park.Seconds, 0.5f, 3f);
        Assert.NotNull(wide.At);
    }

    // Each mechanic's only motion sets its cycle: a crane's swing; a bay carried there and back with a wait
    // at each end (2 × (3.5 + 0.8) s); a disc's whole turn (360° at 35°/s); three bays live 2 s each.
    [Theory]
    [InlineData("Mechanics/SwingingLoad", 4.2f)]
    [InlineData("Mechanics/MovingBay", 8.6f)]
    [InlineData("Mechanics/Turntable", 360f / 35f)]
    [InlineData("Mechanics/SwitchingBays", 6f)]
    public void Release_moments_cover_one_cycle_of_the_sub_levels_motion(string template, float cycle)
    {
        // Releases spread over the cycle meet the motion in every phase, so a sub-level whose only motion
        // is a load, a bay or a disc is not judged on the prompt release alone.
        using var checker = new LevelChecker();
        Assert.Equal(cycle, checker.CycleOf(template, 0), 3);
    }

    [Fact]
    public void Report_lines_round_trip_between_worker_and_parent()
    {
        var report = new SubLevelReport("Velna_level_2", 1, 2);
        report.Results.Add(new AttemptResult(-0.35f, Outcome.Park, 1.7166667f, 0.04f, 0.25f, new System.Numerics.Vector3(-5.9f, 0f, 25.1f)));
        report.Results.Add(new AttemptResult(0f, Outcome.Stall, 2.5f, 0f, 0f, null));
        var back = Assert.Single(SubLevelReport.Parse(report.Write()));
        Assert.Equal(("Velna_level_2", 1, 2), (back.Level, back.SubLevel, back.Parts));
        Assert.Equal(report.Results, back.Results);
        Assert.Equal(0.5f, back.WinningShare);
    }

    [Theory]
    [InlineData(new float[] { 1f, 2f, 3f, 4f }, 0.5f, 2f)]
    [InlineData(new float[] { 4f, 1f, 3f, 2f }, 0.95f, 4f)]
    [InlineData(new float[] { 7f }, 0.5f, 7f)]
    [InlineData(new float[0], 0.5f, 0f)]
    public void Percentiles_take_the_nearest_rank(float[] values, float q, float expected) =>
        Assert.Equal(expected, SubLevelReport.Percentile(values.ToList(), q));
}
