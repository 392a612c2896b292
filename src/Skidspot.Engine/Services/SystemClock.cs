namespace Skidspot.Engine.Services;

/// <summary>The device's own local date and time.</summary>
public sealed class SystemClock : IClock
{
    public static SystemClock Instance { get; } = new();

    public DateTime Now => DateTime.Now;
}
