namespace Skidspot.Game.Automation;

/// <summary>Everything the command line can set; defaults are a normal windowed run.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; set; }
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>--frame-time was given: a window then steps the game by <see cref="FrameTime"/> per frame, not by the real time.</summary>
    public bool FixedFrameTime { get; set; }
    public string? ScriptPath { get; set; }

    /// <summary>--live: the script on standard input runs line by line as it arrives (a driving program reads each dump first).</summary>
    public bool LiveScript { get; set; }
    public string? PrefsPath { get; set; }
    public string? Scene { get; set; }
    public string? Language { get; set; }
    public int? Seed { get; set; }

    /// <summary>Play this level (stored as the current level before the first scene starts).</summary>
    public int? Level { get; set; }

    /// <summary>A level template played instead of the stored level (development: test sub-levels).</summary>
    public string? TestLevel { get; set; }

    /// <summary>Play this mechanic's test sub-level instead of the stored level (a name of <see cref="Level.MechanicLevels.Names"/>).</summary>
    public string? Mechanic { get; set; }

    /// <summary>Test builds' tools in the game scene: the level list and the input editor.</summary>
    public bool Dev { get; set; }

    /// <summary>Start with the device reporting no network (no ads, no waiting for them).</summary>
    public bool Offline { get; set; }
    public string? ScreenshotPath { get; set; }
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public bool FullScreen { get; set; }

    /// <summary>The command line named the window's size (--window): a remembered size does not apply.</summary>
    public bool WindowSizeGiven { get; set; }
    public string? FontPath { get; set; }

    /// <summary>Windowed: where to write, at exit, how every label was drawn (size, fit, path).</summary>
    public string? TextReportPath { get; set; }
    public bool Help { get; set; }

    /// <summary>Development: run the window this many seconds and print frame-rate and draw-call figures.</summary>
    public double MeasureSeconds { get; set; }

    /// <summary>Development: a measurement starts once the game clock has run this long (and at least a second of real time).</summary>
    public double MeasureFrom { get; set; } = 1;

    /// <summary>Development: draw without batching or skipping, as the reference picture for the batched one.</summary>
    public bool DrawUnbatched { get; set; }

    /// <summary>
    /// Development: keep the sky and the static world in a cached picture while the view stands still and
    /// copy it into each frame, instead of drawing them every frame. Off by default: on software GL the copy
    /// into the window costs more than the drawing it saves.
    /// </summary>
    public bool WorldCache { get; set; }

    /// <summary>Development: time each drawing pass of the window (waiting for GL at each boundary) and print the shares at exit.</summary>
    public bool ProfilePasses { get; set; }

    /// <summary>Development: measure a bare MonoGame loop of the same size instead of the game.</summary>
    public bool EmptyLoop { get; set; }

    /// <summary>Where the device's local clock starts; the real time when null.</summary>
    public DateTime? ClockStart { get; set; }
}
