using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Skidspot.Desktop.Audio;
using Skidspot.Desktop.Input;
using Skidspot.Desktop.Rendering;
using Skidspot.Desktop.Ui;
using Skidspot.Engine.Core;
using Skidspot.Game.Automation;
using NVector2 = System.Numerics.Vector2;

namespace Skidspot.Desktop;

/// <summary>
/// The game's window: runs the engine frame loop in real time (frame time clamped by the runtime),
/// feeds mouse, touch and keyboard into <see cref="GameRuntime.Input"/>, draws the 3D world and then
/// the interface, and writes screenshots. Portrait 540×960 by default, resizable, F11 for full screen.
/// </summary>
public sealed class DesktopHost : Microsoft.Xna.Framework.Game, IScriptHost
{
    private readonly GameRuntime _runtime;
    private readonly LaunchOptions _options;
    private readonly IDesktopFrameHook? _hook;
    private readonly Func<GraphicsDevice, IOverlayRenderer?>? _overlayFactory;
    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopInput _input = new();
    private readonly Stopwatch _clock = new();
    private readonly double _measureSeconds;
    private SceneRenderer? _renderer;
    private IOverlayRenderer? _overlay;
    private string? _pendingScreenshot;
    private bool _exitAfterDraw;
    private bool _exitScreenshotTaken;
    private bool _resizing;
    private bool _fullScreen;
    private bool _f11Held;
    private bool _scriptHadInput;
    private double _followWindowAfter;
    private Point _windowedPosition;
    private int _windowedWidth;
    private int _windowedHeight;
    private long _measureFrames;
    private long _measureDrawCalls;
    private long _measureUiDrawCalls;
    private long _measureCacheHits;
    private long _measureCacheHitsStart;
    private double _measureStart = -1;
    private double _measureCpuStart, _measureCpu;
    private long _measureBytesStart;
    private long _measureLastBytes;
    private int _measureLastEvents;
    private int _measureAllocatingFrames;
    private readonly List<string> _measureQuietFrames = new();
    private Rectangle _play;
    private readonly string? _statePath;
    private Point? _restorePosition;
    private bool _startFullScreen;
    private bool _suspended;
    private readonly PassProfile? _profile;
    private bool _profileStarted;
    private RenderTarget2D? _playTarget;
    private RenderTarget2D? _backdropTarget;
    private SpriteBatch? _blit;

    private DesktopHost(GameRuntime runtime, LaunchOptions options, IDesktopFrameHook? hook,
        Func<GraphicsDevice, IOverlayRenderer?>? overlayFactory, double measureSeconds)
    {
        _runtime = runtime;
        _options = options;
        _hook = hook;
        _overlayFactory = overlayFactory;
        _measureSeconds = measureSeconds;
        if (options.ProfilePasses) _profile = new PassProfile();
        _windowedWidth = Math.Max(64, options.WindowWidth);
        _windowedHeight = Math.Max(64, options.WindowHeight);
        // A plain run comes back as the player left it; scripted, measured and pictured runs never read
        // or write the remembered window, so they repeat exactly.
        if (options.ScriptPath is null && options.ScreenshotPath is null && measureSeconds <= 0)
        {
            _statePath = WindowState.PathBeside(options.PrefsPath ?? Engine.Services.PreferenceStore.DefaultPath(Skidspot.Game.GameInfo.Title));
            if (!options.WindowSizeGiven && !options.FullScreen && WindowState.Load(_statePath) is { } kept)
            {
                _windowedWidth = kept.Width;
                _windowedHeight = kept.Height;
                _restorePosition = new Point(kept.X, kept.Y);
                _startFullScreen = kept.FullScreen;
            }
        }
        _startFullScreen |= options.FullScreen;
        bool measuring = measureSeconds > 0;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _windowedWidth,
            PreferredBackBufferHeight = _windowedHeight,
            // Draw at the display's rate; a measurement runs unthrottled to see the real cost.
            SynchronizeWithVerticalRetrace = !measuring,
            GraphicsProfile = GraphicsProfile.HiDef, // 32-bit indices for merged level geometry
            // The world cache copies depth into the window, which needs the same format on both sides.
            PreferredDepthStencilFormat = options.WorldCache ? DepthFormat.Depth24Stencil8 : DepthFormat.Depth24,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = Skidspot.Game.GameInfo.Title;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.KeyDown += (_, e) =>
        {
            _input.OnKeyDown(e.Key);
            // Key repeat sends more downs while F11 is held: toggle once per press.
            if (e.Key == Keys.F11 && !_f11Held) _input.OnHostKeyDown(e.Key);
            if (e.Key == Keys.F11) _f11Held = true;
        };
        Window.KeyUp += (_, e) =>
        {
            if (e.Key == Keys.F11) _f11Held = false;
        };
    }

    /// <summary>Draw calls of the last drawn frame: the 3D world and the interface over it.</summary>
    public int DrawCalls => (_renderer?.DrawCalls ?? 0) + (_overlay?.LastDrawCalls ?? 0);

    /// <summary>Frames per second, mean draw calls and managed bytes allocated per frame of a measurement run (see <see cref="Run"/>).</summary>
    public (double Fps, double DrawCalls, double UiDrawCalls, double BytesPerFrame)? Measurement { get; private set; }

    /// <summary>Seconds from the process's start to the end of the first drawn frame (-1 before it).</summary>
    public double FirstFrameSeconds { get; private set; } = -1;

    public bool IsWindowed => true;

    /// <summary>Saves the next drawn frame as PNG.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = path;

    /// <summary>
    /// Opens the window and runs <paramref name="runtime"/> until the window is closed or the hook is
    /// finished; returns the process exit code. <paramref name="overlayFactory"/> builds the interface
    /// drawing once the graphics device exists. With <paramref name="measureSeconds"/> above 0 the
    /// window runs without vsync for that long after a second of warm-up and prints its frame rate.
    /// </summary>
    public static int Run(GameRuntime runtime, LaunchOptions options, IDesktopFrameHook? hook = null,
        Func<GraphicsDevice, IOverlayRenderer?>? overlayFactory = null, double measureSeconds = 0)
    {
        using var host = new DesktopHost(runtime, options, hook, overlayFactory, measureSeconds);
        // Ctrl+C in a terminal or a polite kill closes the window the normal way (with the exit screenshot).
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, host.OnStopSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, host.OnStopSignal);
        host.Run();
        if (host.Measurement is { } m)
            Console.WriteLine(FormattableString.Invariant($"measure: fps {m.Fps:F1} drawcalls {m.DrawCalls:F1} ui-drawcalls {m.UiDrawCalls:F1} allocated {m.BytesPerFrame:F0} B/frame static-rebuilds {host._renderer?.StaticRebuilds ?? 0} world-cache {host._measureCacheHits}/{host._measureFrames} redraws {host._renderer?.WorldCacheRedraws ?? 0} peak-memory {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB size {host._graphics.PreferredBackBufferWidth}x{host._graphics.PreferredBackBufferHeight} triangles {host._renderer?.Triangles ?? 0} main-thread {host._measureCpu * 1000 / Math.Max(1, host._measureFrames):F2} ms/frame"));
        if (host.Measurement is not null)
            Console.WriteLine(FormattableString.Invariant($"measure: allocating-frames {host._measureAllocatingFrames} outside-events {host._measureQuietFrames.Count}{(host._measureQuietFrames.Count > 0 ? " (frame:bytes " + string.Join(" ", host._measureQuietFrames.Take(12)) + ")" : "")}"));
        if (host._profile is { } profile) Console.WriteLine("measure: " + profile.Report());
        if (measureSeconds > 0) Console.WriteLine(FormattableString.Invariant($"measure: first-frame {host.FirstFrameSeconds:F3} s after the process started"));
        return hook is { Finished: true } ? hook.ExitCode : 0;
    }

    private volatile bool _stopRequested;

    private void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _stopRequested = true;
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (_restorePosition is { } at) Window.Position = OnScreen(at);
        if (_startFullScreen) ToggleFullScreen();
        _renderer = new SceneRenderer(GraphicsDevice)
        {
            BatchSmallMeshes = !_options.DrawUnbatched,
            Shortcuts = !_options.DrawUnbatched,
            CacheWorld = !_options.DrawUnbatched && _options.WorldCache,
            Profile = _profile,
        };
        _overlay = _overlayFactory?.Invoke(GraphicsDevice);
        UpdateScreenSize();
        _clock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        // From the last present to here: the framework's loop and its window events.
        if (_profileStarted) _profile!.Mark(PassProfile.Rest);
        else if (_profile is not null) { _profile.Begin(); _profileStarted = true; }
        float dt = _options.FixedFrameTime ? _options.FrameTime : (float)gameTime.ElapsedGameTime.TotalSeconds;
        var input = _runtime.Input;
        // Minimised: the game's clock, tweens and sound stand still until the window is back.
        if (SdlWindow.IsMinimized(Window.Handle))
        {
            if (!_suspended) (_runtime.Audio.Backend as DesktopAudioBackend)?.Suspend();
            _suspended = true;
            SuppressDraw();
            base.Update(gameTime);
            return;
        }
        if (_suspended)
        {
            _suspended = false;
            (_runtime.Audio.Backend as DesktopAudioBackend)?.Resume();
        }
        FollowWindowSize();
        UpdateScreenSize();

        // From the key events, so that a tap shorter than a frame is not lost.
        if (_input.TakePress(Keys.F11)) ToggleFullScreen();

        _hook?.BeforeFrame(this, _runtime, dt);
        if (_hook is { ControlsInput: true })
        {
            // The script feeds input itself; the real mouse and keys must not fight it.
            if (!_scriptHadInput) DesktopInput.ReleaseAll(input);
            _scriptHadInput = true;
            _input.Discard();
        }
        else
        {
            _scriptHadInput = false;
            _input.Feed(input, _play, IsActive, Window.ClientBounds.Location);
        }
        input.BeginFrame();
        _runtime.RunFrame(dt);
        (_runtime.Haptics.Backend as GamepadHaptics)?.Update();
        // A scene built at the end of this frame starts at the beginning of the next: drawing it now would
        // flash its ground without the level on it. The last picture stays up for this one frame.
        if (_runtime.Scenes.BuiltThisFrame) SuppressDraw();

        if (_hook is { Finished: true } || _stopRequested) _exitAfterDraw = true;
        if (_measureSeconds > 0 && _measureStart >= 0 && _clock.Elapsed.TotalSeconds - _measureStart >= _measureSeconds)
            _exitAfterDraw = true;
        base.Update(gameTime);
        _profile?.Mark(PassProfile.HostUpdate);
    }

    protected override void Draw(GameTime gameTime)
    {
        DrawWindow();

        if (_pendingScreenshot is { } path)
        {
            _pendingScreenshot = null;
            Screenshot.Save(GraphicsDevice, path);
        }
        if (_exitAfterDraw)
        {
            TakeExitScreenshot();
            Exit();
        }
        if (FirstFrameSeconds < 0) FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        CountFrame();
        base.Draw(gameTime);
        _profile?.Mark(PassProfile.Rest);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_profile is null) return;
        _profile.Mark(PassProfile.Present);
        _profile.EndFrame();
    }

    /// <summary>
    /// The frame in the window. When the play area is the whole window the game draws straight into it;
    /// otherwise it draws into a target of the play area's size, which is shown in its place over a
    /// backdrop of the same picture, spread over the window and dimmed.
    /// </summary>
    private void DrawWindow()
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        if (_play.Width <= 0 || _play.Height <= 0 || (_play.Width == w && _play.Height == h))
        {
            DrawFrame(w, h);
            return;
        }
        if (_playTarget is null || _playTarget.Width != _play.Width || _playTarget.Height != _play.Height)
        {
            _playTarget?.Dispose();
            _playTarget = new RenderTarget2D(GraphicsDevice, _play.Width, _play.Height, false, SurfaceFormat.Color,
                _graphics.PreferredDepthStencilFormat, 0, RenderTargetUsage.DiscardContents); // as the window's, so the world cache can copy depth into either
        }
        GraphicsDevice.SetRenderTarget(_playTarget);
        DrawFrame(_play.Width, _play.Height);
        _blit ??= new SpriteBatch(GraphicsDevice);
        // The backdrop: the picture shrunk to a few pixels (its colours only, no readable shapes), then
        // spread over the window, dimmed.
        _backdropTarget ??= new RenderTarget2D(GraphicsDevice, 9, 16, false, SurfaceFormat.Color, DepthFormat.None);
        GraphicsDevice.SetRenderTarget(_backdropTarget);
        _blit.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        _blit.Draw(_playTarget, new Rectangle(0, 0, 9, 16), Color.White);
        _blit.End();
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Viewport = new Viewport(0, 0, w, h);
        // Every pixel is written once: the backdrop only beside the column (cut by scissor), the column over
        // the rest. A software rasteriser pays for every pixel drawn twice.
        float cover = MathF.Max((float)w / _play.Width, (float)h / _play.Height);
        int bw = (int)MathF.Ceiling(_play.Width * cover), bh = (int)MathF.Ceiling(_play.Height * cover);
        var coverRect = new Rectangle((w - bw) / 2, (h - bh) / 2, bw, bh);
        DrawBackdropPart(coverRect, new Rectangle(0, 0, _play.X, h));
        DrawBackdropPart(coverRect, new Rectangle(_play.Right, 0, w - _play.Right, h));
        DrawBackdropPart(coverRect, new Rectangle(_play.X, 0, _play.Width, _play.Y));
        DrawBackdropPart(coverRect, new Rectangle(_play.X, _play.Bottom, _play.Width, h - _play.Bottom));
        GraphicsDevice.ScissorRectangle = new Rectangle(0, 0, w, h);
        _blit.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _blit.Draw(_playTarget, _play, Color.White);
        _blit.End();
    }

    private readonly RasterizerState _scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private void DrawBackdropPart(Rectangle _cover, Rectangle _part)
    {
        if (_part.Width <= 0 || _part.Height <= 0) return;
        GraphicsDevice.ScissorRectangle = _part;
        _blit!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, _scissored);
        _blit.Draw(_backdropTarget, _cover, BackdropTint);
        _blit.End();
    }
    private static readonly Color BackdropTint = new(120, 126, 140);

    /// <summary>
    /// The 3D world, then the interface. Each interface camera (by depth) draws its models right above
    /// the lowest canvas that names it, so a model sits over its screen's background panel and under the
    /// canvases sorted above. Without interface cameras the interface simply covers the 3D view.
    /// </summary>
    private void DrawFrame(int w, int h)
    {
        var renderer = _renderer!;
        var ui = _overlay as UiRenderer;
        ui?.BeginFrame();
        renderer.BeginFrame(_runtime, w, h);
        _profile?.Mark(PassProfile.Rest);
        // A screen that hides everything (an opaque full-screen backdrop) spares drawing what lies under it.
        int cover = _options.DrawUnbatched ? int.MinValue : ui?.CoverSortOrder(_runtime, w, h) ?? int.MinValue;
        if (cover == int.MinValue) renderer.DrawMainCameras();
        // Canvases in (drawnUpTo, ...] are still to draw; long so that "all up to int.MaxValue" fits.
        long drawnUpTo = cover == int.MinValue ? (long)int.MinValue - 1 : (long)cover - 1;
        for (int i = 0; i < renderer.InterfaceCameraCount; i++)
        {
            int upTo = renderer.InterfaceSortOrder(i);
            if (upTo < cover) continue; // its models sit under the cover
            if (upTo > drawnUpTo && _overlay is not null)
            {
                DrawCanvases(w, h, drawnUpTo, upTo);
                _profile?.Mark(PassProfile.Interface);
                drawnUpTo = upTo;
            }
            renderer.DrawInterfaceCamera(i);
            _profile?.Mark(PassProfile.InterfaceCameras);
        }
        if (drawnUpTo < int.MaxValue && _overlay is not null) DrawCanvases(w, h, drawnUpTo, int.MaxValue);
        _profile?.Mark(PassProfile.Interface);
        renderer.EndFrame();
    }

    private void DrawCanvases(int w, int h, long after, int upTo)
    {
        if (_overlay is UiRenderer ui) ui.Draw(_runtime, w, h, (int)(after + 1), upTo);
        else if (after < int.MinValue) _overlay!.Draw(_runtime, w, h); // an overlay without sort ranges draws once, whole
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (_statePath is not null)
        {
            var pp = GraphicsDevice.PresentationParameters;
            var at = _fullScreen ? _windowedPosition : Window.Position;
            int w = _fullScreen ? _windowedWidth : pp.BackBufferWidth, h = _fullScreen ? _windowedHeight : pp.BackBufferHeight;
            new WindowState(Math.Clamp(w, WindowState.MinSize, WindowState.MaxSize), Math.Clamp(h, WindowState.MinSize, WindowState.MaxSize),
                at.X, at.Y, _fullScreen).Save(_statePath);
        }
        // Closed from the window: draw once more so that --screenshot still gets the last picture.
        if (!_exitScreenshotTaken && _options.ScreenshotPath is not null && _renderer is not null)
        {
            DrawWindow();
            TakeExitScreenshot();
        }
        base.OnExiting(sender, args);
    }

    private void TakeExitScreenshot()
    {
        if (_exitScreenshotTaken) return;
        _exitScreenshotTaken = true;
        if (_options.ScreenshotPath is { } path) Screenshot.Save(GraphicsDevice, path);
    }

    private void CountFrame()
    {
        if (_measureSeconds <= 0) return;
        double now = _clock.Elapsed.TotalSeconds;
        if (_measureStart < 0)
        {
            if (now < 1.0 || _runtime.Clock.Elapsed < _options.MeasureFrom) return; // warm-up: JIT, first uploads
            _measureStart = now;
            _measureCpuStart = ThreadClock.Seconds();
            _measureBytesStart = GC.GetAllocatedBytesForCurrentThread();
            _measureCacheHitsStart = _renderer?.WorldCacheHits ?? 0;
            _profile?.Reset();
            _measureLastBytes = _measureBytesStart;
            _measureLastEvents = EventCount();
            return;
        }
        _measureFrames++;
        // Frames that allocated, and of those the ones without any game or engine event, listed.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int events = EventCount();
        if (bytes != _measureLastBytes)
        {
            _measureAllocatingFrames++;
            if (events == _measureLastEvents) _measureQuietFrames.Add(FormattableString.Invariant($"{_runtime.Clock.Frame}:{bytes - _measureLastBytes}B"));
        }
        _measureLastEvents = events;
        _measureDrawCalls += DrawCalls;
        _measureUiDrawCalls += _overlay?.LastDrawCalls ?? 0;
        _measureCacheHits = (_renderer?.WorldCacheHits ?? 0) - _measureCacheHitsStart;
        _measureCpu = ThreadClock.Seconds() - _measureCpuStart;
        double span = now - _measureStart;
        if (span > 0)
            Measurement = (_measureFrames / span, (double)_measureDrawCalls / _measureFrames, (double)_measureUiDrawCalls / _measureFrames,
                (double)(GC.GetAllocatedBytesForCurrentThread() - _measureBytesStart) / _measureFrames);
        // Read after the sums, so that the counting itself is not counted.
        _measureLastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    private static int EventCount() =>
        GameEvents.Recorded + EngineEvents.Cloned + EngineEvents.Activated + EngineEvents.ContactsBegun + EngineEvents.Painted + TextDrawer.FirstUses;

    /// <summary>
    /// Full screen as a borderless window covering the display: switches instantly, keeps the desktop's
    /// resolution, and needs no window manager to honour a full-screen request (it does not under Xvfb).
    /// </summary>
    private void ToggleFullScreen()
    {
        _fullScreen = !_fullScreen;
        if (_fullScreen)
        {
            _windowedWidth = _graphics.PreferredBackBufferWidth;
            _windowedHeight = _graphics.PreferredBackBufferHeight;
            _windowedPosition = Window.Position;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            Window.IsBorderless = true;
            Window.Position = Point.Zero;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
        }
        else
        {
            Window.IsBorderless = false;
            _graphics.PreferredBackBufferWidth = _windowedWidth;
            _graphics.PreferredBackBufferHeight = _windowedHeight;
        }
        _resizing = true;
        _graphics.ApplyChanges();
        if (!_fullScreen) Window.Position = _windowedPosition;
        _resizing = false;
        // The window system takes a moment to apply the new size; until then the window reports the old one.
        _followWindowAfter = _clock.Elapsed.TotalSeconds + 0.5;
        UpdateScreenSize();
    }

    private void OnClientSizeChanged(object? sender, EventArgs e) => FollowWindowSize();

    /// <summary>A remembered position moved so that the title bar is on the display (a monitor may have gone).</summary>
    private Point OnScreen(Point _at)
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        int x = Math.Clamp(_at.X, 0, Math.Max(0, mode.Width - 120));
        int y = Math.Clamp(_at.Y, 0, Math.Max(0, mode.Height - 120));
        return new Point(x, y);
    }

    /// <summary>
    /// Keeps the back buffer the size the window really has. Checked every frame too: without a window
    /// manager (Xvfb) a full-screen request may leave the window as it was, and the picture must then
    /// stay whole rather than be drawn for a screen the window does not cover.
    /// </summary>
    private void FollowWindowSize()
    {
        if (_resizing || _clock.Elapsed.TotalSeconds < _followWindowAfter) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        var pp = GraphicsDevice?.PresentationParameters;
        if (pp is null) return;
        if (bounds.Width == pp.BackBufferWidth && bounds.Height == pp.BackBufferHeight)
        {
            // MonoGame resized the back buffer itself; remember the size for the next ApplyChanges.
            _graphics.PreferredBackBufferWidth = bounds.Width;
            _graphics.PreferredBackBufferHeight = bounds.Height;
            return;
        }
        _resizing = true;
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        _graphics.ApplyChanges();
        _resizing = false;
        UpdateScreenSize();
    }

    private void UpdateScreenSize()
    {
        if (GraphicsDevice is null) return;
        var pp = GraphicsDevice.PresentationParameters;
        _play = PlayArea.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        var size = new NVector2(_play.Width, _play.Height);
        if (_runtime.Input.ScreenSize != size) _runtime.Input.ScreenSize = size;
        // Touch positions come in the panel's display size: keep it the window's, in pixels.
        if (TouchPanel.DisplayWidth != pp.BackBufferWidth) TouchPanel.DisplayWidth = pp.BackBufferWidth;
        if (TouchPanel.DisplayHeight != pp.BackBufferHeight) TouchPanel.DisplayHeight = pp.BackBufferHeight;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            (_overlay as IDisposable)?.Dispose();
            _renderer?.Dispose();
            _playTarget?.Dispose();
            _backdropTarget?.Dispose();
            _scissored.Dispose();
            _blit?.Dispose();
        }
        base.Dispose(disposing);
    }
}
