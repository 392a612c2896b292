namespace Skidspot.Engine.Services;

/// <summary>A clock that only moves when told: tests and the automation's <c>clock set</c> / <c>clock advance</c>.</summary>
public sealed class ManualClock : IClock
{
    private DateTime _now;

    public ManualClock(DateTime start)
    {
        _now = AsLocal(start);
    }

    /// <summary>Starts at the device's current local time.</summary>
    public ManualClock()
        : this(DateTime.Now)
    {
    }

    /// <summary>The local date and time; setting it moves the clock there (also backwards).</summary>
    public DateTime Now
    {
        get => _now;
        set => _now = AsLocal(value);
    }

    public void Advance(TimeSpan by) => _now = _now.Add(by);

    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

    private static DateTime AsLocal(DateTime value) =>
        value.Kind == DateTimeKind.Utc ? value.ToLocalTime() : DateTime.SpecifyKind(value, DateTimeKind.Local);
}
