/*
 * Measures how fast a window that is only cleared can draw. Measure runs the loop until Draw calls
 * Exit, then prints and returns the rate. Draw ignores the first second on the clock, then counts
 * frames and refreshes Fps until the requested time has passed.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Skidspot.Desktop;

/// <summary>
/// A MonoGame loop that only clears the window: the baseline the showcase's frame rate is compared
/// with (same size, same machine, same run), so a measurement shows our own cost.
/// </summary>
public sealed class EmptyLoopGame : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly Stopwatch _clock = new();
    private readonly double _seconds;
    private long _frames;
    /// <summary>
    /// Negative means still warming up; afterwards it holds the clock time at which counting began.
    /// </summary>
    private double _start = -1;

    public EmptyLoopGame(int width, int height, double seconds)
    {
        _seconds = seconds;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
            PreferredDepthStencilFormat = DepthFormat.Depth24,
        };
        // With vertical sync also off, frames follow each other without waiting for a fixed step.
        IsFixedTimeStep = false;
    }

    public double Fps { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        _clock.Start();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        double now = _clock.Elapsed.TotalSeconds;
        if (_start < 0)
        {
            if (now >= 1.0) _start = now;
        }
        else
        {
            // The frame that set the start is not counted, so 300 later frames over 5 seconds give
            // 60.
            _frames++;
            Fps = _frames / Math.Max(1e-9, now - _start);
            if (now - _start >= _seconds) Exit();
        }
        base.Draw(gameTime);
    }

    public static double Measure(int width, int height, double seconds)
    {
        using var game = new EmptyLoopGame(width, height, seconds);
        game.Run();
        Console.WriteLine(FormattableString.Invariant($"measure: empty-loop fps {game.Fps:F1} size {width}x{height}"));
        return game.Fps;
    }
}
