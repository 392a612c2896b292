using Skidspot.Engine.Core;
using Skidspot.Tests;

namespace Skidspot.Engine.Tests.Core;

/// <summary>The frame loop's laps name the callback that allocated in a watched frame, and only it.</summary>
public sealed class AllocationWatchTests : IDisposable
{
    private readonly GameRuntime _runtime = new();

    public AllocationWatchTests() => AllocationWatch.Reset();

    public void Dispose()
    {
        AllocationWatch.Stop();
        AllocationWatch.Reset();
        _runtime.Dispose();
    }

    private sealed class Spender : Component
    {
        public byte[]? Kept;
        public bool Spends;
        protected internal override void OnUpdate()
        {
            if (Spends) Kept = new byte[1000];
        }
    }

    private sealed class Still : Component
    {
        public int Calls;
        protected internal override void OnUpdate() => Calls++;
        protected internal override void OnLateUpdate() => Calls++;
    }

    private Spender Build()
    {
        var spender = new Spender();
        new Entity("spender").AddComponent(spender);
        new Entity("still").AddComponent(new Still());
        // The first frames start both and make whatever is made once.
        _runtime.RunFrame(0.02f);
        _runtime.RunFrame(0.02f);
        return spender;
    }

    [Fact]
    public void A_watched_frame_names_the_callback_that_allocated_and_nothing_else()
    {
        var spender = Build();
        AllocationWatch.Start();
        _runtime.RunFrame(0.02f);
        int quiet = AllocationWatch.Count;
        spender.Spends = true;
        _runtime.RunFrame(0.02f);
        AllocationWatch.Stop();
        // The test's own code between the frames would be named too ("before the frame"): it allocates nothing here.
        Assert.Equal(0, quiet);
        Assert.True(AllocationWatch.Count == 1, AllocationWatch.Describe());
        Assert.Matches(@"^frame 4 Update \(Spender on spender\): 10[0-9]{2} B$", AllocationWatch.Describe());
    }

    [Fact]
    public void Switched_off_it_keeps_nothing()
    {
        var spender = Build();
        spender.Spends = true;
        _runtime.RunFrame(0.02f);
        Assert.Equal(0, AllocationWatch.Count);
        Assert.Equal("no lap allocated", AllocationWatch.Describe());
    }

    [Fact]
    public void Allocation_counts_in_this_process_are_exact() => Assert.Null(AllocationCounting.Unreliable);
}
