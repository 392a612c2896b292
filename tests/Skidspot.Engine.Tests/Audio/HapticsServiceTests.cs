/*
 * Compares what HapticsService passes to its backend with what it records for the same four
 * requests, then drains the record to see which state outlives it.
 */
using Skidspot.Engine.Core;
using Skidspot.Engine.Haptics;

namespace Skidspot.Engine.Tests.Audio;

public sealed class HapticsServiceTests : IDisposable
{
    private readonly GameRuntime _runtime = new();

    public void Dispose() => _runtime.Dispose();

    private sealed class CountingBackend : IHapticsBackend
    {
        public readonly List<string> Played = new();
        public void Play(HapticKind kind) => Played.Add(kind.ToString());
        public void PlayDefault() => Played.Add("default");
    }

    [Fact]
    public void Every_request_is_recorded_and_none_plays_nothing()
    {
        var backend = new CountingBackend();
        var haptics = new HapticsService(backend);
        haptics.Play(HapticKind.LightImpact);
        // None is recorded like the others but must stop short of the backend, hence four records
        // against three plays.
        haptics.Play(HapticKind.None);
        haptics.Play(HapticKind.HeavyImpact);
        haptics.PlayDefault();

        Assert.Equal(new[] { "LightImpact", "HeavyImpact", "default" }, backend.Played);
        Assert.Equal(new[] { "Haptic:LightImpact", "Haptic:None", "Haptic:HeavyImpact", "Haptic:Default" }, haptics.Recorded.Select(r => r.Text));
        var drained = new List<HapticRequest>();
        Assert.Equal(4, haptics.DrainRecorded(drained));
        Assert.Empty(haptics.Recorded);
        // The count is a running total: draining empties Recorded but doesn't reset it.
        Assert.Equal(4, haptics.RequestCount);
    }
}
