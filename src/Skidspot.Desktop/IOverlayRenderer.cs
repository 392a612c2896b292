using Skidspot.Engine.Core;

namespace Skidspot.Desktop;

/// <summary>
/// Draws the interface over the 3D view, once per frame after the scene. The interface drawing
/// (<c>Skidspot.Desktop.Ui.UiRenderer</c>) implements it; the host takes it from the factory given to
/// <see cref="DesktopHost.Run"/>, and disposes it with the window when it is <see cref="IDisposable"/>.
/// The renderer may change any device state: the 3D renderer sets its own again each frame.
/// </summary>
public interface IOverlayRenderer
{
    void Draw(GameRuntime runtime, int width, int height);

    /// <summary>Draw calls issued by the latest <see cref="Draw"/> (counted in the host's per-frame figure).</summary>
    int LastDrawCalls => 0;
}
