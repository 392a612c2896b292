/*
 * Checks tasks written as iterators and driven by the frame loop. StartTask runs the body to its
 * first yield at once; each later frame resumes it when what it yielded is over, be it one frame,
 * a time or a nested iterator. The task lives no longer than its owner stays active.
 */
using System.Collections;
using Skidspot.Engine.Core;
using Skidspot.Engine.Scheduling;

namespace Skidspot.Engine.Tests.Core;

public sealed class TimedTaskTests : IDisposable
{
    private readonly GameRuntime _runtime = new();
    public void Dispose() => _runtime.Dispose();

    private sealed class Owner : Component { }

    private static IEnumerator Steps(List<string> log)
    {
        log.Add("a");
        yield return null;
        log.Add("b");
        yield return Wait.Seconds(0.1f);
        log.Add("c");
        yield return Inner(log);
        log.Add("e");
    }

    private static IEnumerator Inner(List<string> log)
    {
        yield return null;
        log.Add("d");
    }

    [Fact]
    public void Task_runs_to_first_yield_then_resumes_on_later_frames()
    {
        var owner = new Entity("o").AddComponent<Owner>();
        var log = new List<string>();
        var h = owner.StartTask(Steps(log));
        Assert.Equal(new[] { "a" }, log);
        _runtime.RunFrame(0.05f);
        Assert.Equal(new[] { "a", "b" }, log);
        _runtime.RunFrame(0.05f);
        Assert.Equal(new[] { "a", "b" }, log);
        // The wait began in the first frame; two more of 0.05 s fill its 0.1 s. The task logs c
        // and enters Inner, which yields at once.
        _runtime.RunFrame(0.05f);
        Assert.Equal(new[] { "a", "b", "c" }, log);
        _runtime.RunFrame(0.05f);
        // Inner's end does not cost another frame: d and e arrive together.
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, log);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void Tasks_stop_with_their_owner()
    {
        var e = new Entity("o");
        var owner = e.AddComponent<Owner>();
        var log = new List<string>();
        owner.StartTask(Steps(log));
        e.SetActive(false);
        for (int i = 0; i < 10; i++) _runtime.RunFrame(0.05f);
        Assert.Equal(new[] { "a" }, log);
        // The task is removed from the scheduler, not paused, when its owner is deactivated.
        Assert.Equal(0, _runtime.Tasks.Count);
    }
}
