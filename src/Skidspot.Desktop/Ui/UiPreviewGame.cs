using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Skidspot.Engine.Core;
using XColor = Microsoft.Xna.Framework.Color;

namespace Skidspot.Desktop.Ui;

/// <summary>
/// A tiny window that shows <see cref="UiSamplePanel"/> with the real interface renderer, for looking
/// at the drawing and for the window test. <c>Run(["--frames", "N", "--screenshot", "FILE"])</c> closes
/// after N frames and writes the last one as PNG; without --frames it stays open.
/// </summary>
public sealed class UiPreviewGame : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly string? _fontPath;
    private readonly string? _screenshotPath;
    private readonly int _frames;
    private GameRuntime _runtime = null!;
    private UiRenderer _renderer = null!;
    private int _frame;
    private volatile bool _exitRequested;
    private volatile string? _screenshotRequest;
    private volatile int _framesDrawn;

    public UiPreviewGame(int width, int height, int frames, string? screenshotPath, string? fontPath)
    {
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
        };
        _frames = frames;
        _screenshotPath = screenshotPath;
        _fontPath = fontPath;
        IsMouseVisible = true;
        IsFixedTimeStep = false;
        Window.Title = "Skidspot interface preview";
    }

    /// <summary>The last frame read back for the screenshot, top row first (for tests).</summary>
    public XColor[]? LastFrame { get; private set; }

    /// <summary>Managed bytes allocated by the latest interface draw (after warm-up this should stay 0).</summary>
    public long LastDrawAllocatedBytes { get; private set; }

    /// <summary>Frames drawn so far; safe to read from another thread.</summary>
    public int FramesDrawn => _framesDrawn;

    /// <summary>Managed bytes allocated by the interface draw of the frame saved by <see cref="RequestScreenshot"/>.</summary>
    public long ScreenshotDrawAllocatedBytes { get; private set; }

    /// <summary>Asks for the next drawn frame to be saved as PNG; safe to call from another thread.</summary>
    public void RequestScreenshot(string path) => _screenshotRequest = path;

    /// <summary>Asks the window to close at its next update; safe to call from another thread.</summary>
    public void RequestExit() => _exitRequested = true;

    /// <summary>The sample built at start (for tests).</summary>
    public UiSamplePanel? Sample { get; private set; }

    /// <summary>Runs the preview; arguments: --size WxH, --frames N, --screenshot FILE, --font FILE.</summary>
    public static int Run(string[] args)
    {
        int w = 540, h = 960, frames = 0;
        string? shot = null, font = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--size" when i + 1 < args.Length:
                    var parts = args[++i].Split('x');
                    w = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
                    h = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "--frames" when i + 1 < args.Length:
                    frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    shot = args[++i];
                    break;
                case "--font" when i + 1 < args.Length:
                    font = args[++i];
                    break;
            }
        }
        using var game = new UiPreviewGame(w, h, frames, shot, font);
        game.Run();
        return 0;
    }

    protected override void Initialize()
    {
        base.Initialize();
        _runtime = new GameRuntime();
        _renderer = new UiRenderer(GraphicsDevice, _fontPath);
        Sample = UiSamplePanel.Build();
    }

    protected override void Update(GameTime gameTime)
    {
        if (_exitRequested) Exit();
        var pp = GraphicsDevice.PresentationParameters;
        var input = _runtime.Input;
        input.ScreenSize = new System.Numerics.Vector2(pp.BackBufferWidth, pp.BackBufferHeight);
        var mouse = Mouse.GetState();
        input.SetPointer(new System.Numerics.Vector2(mouse.X, pp.BackBufferHeight - mouse.Y), mouse.LeftButton == ButtonState.Pressed && IsActive);
        input.BeginFrame();
        _runtime.RunFrame((float)gameTime.ElapsedGameTime.TotalSeconds);
        if (Sample is not null) Sample.Ring.FillAmount = 0.7f; // held still so screenshots compare
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(XColor.Black);
        var pp = GraphicsDevice.PresentationParameters;
        long before = GC.GetAllocatedBytesForCurrentThread();
        _renderer.Draw(_runtime, pp.BackBufferWidth, pp.BackBufferHeight);
        LastDrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        _frame++;
        _framesDrawn = _frame;
        var requested = _screenshotRequest;
        if (requested is not null)
        {
            _screenshotRequest = null;
            ScreenshotDrawAllocatedBytes = LastDrawAllocatedBytes;
            SaveScreenshot(requested);
        }
        if (_frames > 0 && _frame >= _frames)
        {
            if (_screenshotPath is not null) SaveScreenshot(_screenshotPath);
            Exit();
        }
        base.Draw(gameTime);
    }

    private void SaveScreenshot(string path)
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var data = new XColor[w * h];
        GraphicsDevice.GetBackBufferData(data);
        LastFrame = data;
        using var texture = new Texture2D(GraphicsDevice, w, h);
        texture.SetData(data);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        texture.SaveAsPng(stream, w, h);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _renderer?.Dispose();
            _runtime?.Dispose();
        }
        base.Dispose(disposing);
    }
}
