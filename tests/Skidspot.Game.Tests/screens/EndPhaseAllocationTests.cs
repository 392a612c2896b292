using Skidspot.Engine.Core;
using Skidspot.Game.Automation;
using Skidspot.Game.Tests.Level;

namespace Skidspot.Game.Tests.Screens;

/// <summary>
/// After a park or a crash, frame by frame: the celebration or the wreck until the end screen opens, then
/// three seconds of the complete or the fail screen (the fade-in, the scrambled prize, the buttons coming
/// in, the countdown, the car's animation). A frame may allocate only when something happens in it: a game event (a sound, a
/// screen opening) or one of the engine's (an entity made or switched on, a new contact). The second
/// attempt is the one counted, so that what is made once per process (pools, JIT statics) is made.
/// </summary>
public sealed class EndPhaseAllocationTests : PlayFixture
{
    private const int MaxListed = 16;
    private readonly int[] _frames = new int[MaxListed];
    private readonly long[] _bytes = new long[MaxListed];
    private int _listed;

    [Theory]
    [InlineData(0f, true, "CompleteUI:Show")] // parks in the bay
    [InlineData(1.5f, false, "LoseUI:Show")]  // runs into the border at the screen's right edge
    public void Frames_after_the_attempt_and_on_its_end_screen_allocate_only_at_events(float aim, bool parks, string screenEvent)
    {
        Attempt(aim, parks, screenEvent, out _, out _);
        Attempt(aim, parks, screenEvent, out long after, out long screen);
        Assert.True(after == 0 && screen == 0,
            $"until the screen {after} B, on it {screen} B, in frames without an event: {string.Join(", ", Listed())}");
    }

    private void Attempt(float _aim, bool _parks, string _screenEvent, out long _after, out long _screen)
    {
        StartLevel(1);
        Launch(_aim);
        Assert.Equal(_parks, RunUntilLevelEnd());
        Collect();
        _listed = 0;
        _after = 0;
        bool shown = false;
        for (int i = 0; i < 6 * 60 && !shown; i++)
        {
            int recorded = GameEvents.Peek().Count;
            _after += QuietFrame();
            var pending = GameEvents.Peek();
            for (int e = recorded; e < pending.Count; e++) shown |= pending[e].StartsWith(_screenEvent, StringComparison.Ordinal);
        }
        Assert.True(shown, _screenEvent + " never came");
        _screen = 0;
        for (int i = 0; i < 3 * 60; i++) _screen += QuietFrame();
        Collect();
    }

    /// <summary>Runs one frame; its bytes when it had no event (listed), else 0.</summary>
    private long QuietFrame()
    {
        int events = GameEvents.Recorded, cloned = EngineEvents.Cloned, activated = EngineEvents.Activated, contacts = EngineEvents.ContactsBegun,
            painted = EngineEvents.Painted;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes == 0 || events != GameEvents.Recorded || cloned != EngineEvents.Cloned || activated != EngineEvents.Activated
            || contacts != EngineEvents.ContactsBegun || painted != EngineEvents.Painted)
            return 0;
        if (_listed < MaxListed)
        {
            _frames[_listed] = Runtime.Clock.Frame;
            _bytes[_listed++] = bytes;
        }
        return bytes;
    }

    private IEnumerable<string> Listed()
    {
        for (int i = 0; i < _listed; i++) yield return $"frame {_frames[i]}: {_bytes[i]} B";
    }
}
