using Skidspot.Engine.Core;
using Skidspot.Engine.Services;

namespace Skidspot.Game.Automation;

/// <summary>
/// The device clock of a game run, moved by the script's clock commands (the game clock itself is never
/// changed by them). Either a starting moment that runs on with game time (headless runs, <c>--clock</c>,
/// tests), or the system clock itself (windowed play), so that a game left open for days keeps the real
/// date. It never leaves the calendar: past 9999-12-31 it stands at the last tick, before year 1 at the first.
/// </summary>
public sealed class ScriptClock : IClock
{
    private readonly DateTime _start;
    private readonly bool _followsSystem;
    private long _offsetTicks;

    /// <summary>A clock that starts at <paramref name="start"/> and runs with game time.</summary>
    public ScriptClock(DateTime start)
    {
        _start = start;
    }

    private ScriptClock()
    {
        _followsSystem = true;
    }

    /// <summary>The system's local time, plus whatever the clock commands moved it by.</summary>
    public static ScriptClock FollowingSystem() => new();

    /// <summary>Whether the clock reads the system clock (rather than the start moment plus game time).</summary>
    public bool FollowsSystem => _followsSystem;

    public DateTime Now
    {
        get
        {
            double gameSeconds = _followsSystem || !GameRuntime.HasCurrent ? 0.0 : GameRuntime.Current.Clock.Elapsed;
            DateTime baseTime = _followsSystem ? DateTime.Now : _start;
            return AddClamped(baseTime, _offsetTicks + SecondsToTicks(gameSeconds));
        }
    }

    /// <summary>Moves the clock by <paramref name="by"/>; false (and no change) when that would leave the calendar.</summary>
    public bool TryAdvance(TimeSpan by)
    {
        DateTime now = Now;
        long room = by.Ticks >= 0 ? DateTime.MaxValue.Ticks - now.Ticks : now.Ticks - DateTime.MinValue.Ticks;
        if (Math.Abs((double)by.Ticks) > room) return false;
        _offsetTicks += by.Ticks;
        return true;
    }

    public void Advance(TimeSpan by)
    {
        if (!TryAdvance(by))
            throw new ArgumentOutOfRangeException(nameof(by), "the clock would leave the calendar (years 1 to 9999)");
    }

    public void Set(DateTime at) => _offsetTicks += at.Ticks - Now.Ticks;

    /// <summary><paramref name="at"/> moved by <paramref name="ticks"/>, held at the calendar's first or last tick.</summary>
    public static DateTime AddClamped(DateTime at, long ticks)
    {
        long max = DateTime.MaxValue.Ticks - at.Ticks;
        long min = DateTime.MinValue.Ticks - at.Ticks;
        long moved = at.Ticks + Math.Clamp(ticks, min, max);
        return new DateTime(moved, at.Kind);
    }

    private static long SecondsToTicks(double seconds)
    {
        double ticks = seconds * TimeSpan.TicksPerSecond;
        if (!(ticks < long.MaxValue)) return long.MaxValue / 2;
        return (long)ticks;
    }
}
