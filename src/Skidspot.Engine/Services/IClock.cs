namespace Skidspot.Engine.Services;

/// <summary>The device's local date and time; injectable so tests and scripts can move it.</summary>
public interface IClock
{
    DateTime Now { get; }
}
