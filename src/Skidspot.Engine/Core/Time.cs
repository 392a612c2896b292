namespace Skidspot.Engine.Core;

/// <summary>The game clock of the running frame loop.</summary>
public static class Time
{
    /// <summary>The fixed physics step, in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Duration of the current frame in seconds; inside a physics step, the fixed step.</summary>
    public static float DeltaTime => GameRuntime.Current.Clock.InFixedStep ? FixedDeltaTime : GameRuntime.Current.Clock.FrameDelta;

    /// <summary>Game time in seconds at the start of the current frame (a double: a float stops advancing after days of play).</summary>
    public static double TimeSinceStart => GameRuntime.Current.Clock.Elapsed;

    /// <summary>Number of frames started so far.</summary>
    public static int FrameCount => GameRuntime.Current.Clock.Frame;

    /// <summary>The frame rate the windowed host aims for; -1 follows the display.</summary>
    public static int TargetFrameRate
    {
        get => GameRuntime.Current.Clock.TargetFrameRate;
        set => GameRuntime.Current.Clock.TargetFrameRate = value;
    }
}

/// <summary>Clock state owned by one runtime.</summary>
public sealed class GameClock
{
    public float FrameDelta { get; internal set; }
    /// <summary>
    /// Game time in seconds: the sum of the frame times, kept in a double so that it advances by the frame
    /// time exactly enough for years of uptime (a float runs slow after hours and stops after days).
    /// </summary>
    public double Elapsed { get; internal set; }
    public int Frame { get; internal set; }
    public bool InFixedStep { get; internal set; }
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Game time not yet consumed by physics steps.</summary>
    internal float FixedAccumulator;
}
