using Skidspot.Engine.Core;

namespace Skidspot.Engine.Tests.Core;

/// <summary>The game clock after days of uptime: it must keep advancing by the frame time, exactly enough for timers to fire.</summary>
public sealed class LongUptimeClockTests : IDisposable
{
    private readonly GameRuntime _runtime = new();
    public void Dispose() => _runtime.Dispose();

    private sealed class Owner : Component { }

    [Fact]
    public void Two_hundred_hours_of_frames_keep_the_clock_true()
    {
        // Every frame of 200 hours at 60 frames a second, summed the way the frame loop sums them.
        const int frames = 200 * 3600 * 60;
        var clock = new GameClock();
        float dt = 1f / 60f;
        for (int i = 0; i < frames; i++) clock.Elapsed += dt;
        Assert.Equal(200 * 3600.0, clock.Elapsed, 0.5);

        // Past that point, the running game: a second of frames is a second, and a delayed destroy and a
        // timed wait still fire on their frame.
        _runtime.Clock.Elapsed = 200 * 3600.0;
        var owner = new Entity("o").AddComponent<Owner>();
        var doomed = new Entity("doomed");
        Entity.Destroy(doomed, 1f);
        bool waited = false;
        owner.StartTask(WaitHalfASecond(() => waited = true));
        double start = _runtime.Clock.Elapsed;
        for (int i = 0; i < 30; i++) _runtime.RunFrame(dt);
        Assert.True(waited);
        Assert.False(doomed.IsDestroyed);
        for (int i = 0; i < 31; i++) _runtime.RunFrame(dt);
        Assert.True(doomed.IsDestroyed);
        Assert.Equal(61.0 / 60.0, _runtime.Clock.Elapsed - start, 1e-6);
    }

    private static System.Collections.IEnumerator WaitHalfASecond(Action _done)
    {
        yield return Scheduling.Wait.Seconds(0.49f);
        _done();
    }
}
