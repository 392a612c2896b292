using Skidspot.Engine.Core;

namespace Skidspot.Desktop;

/// <summary>
/// Draws the interface over the 3D view, once per frame after the scene. The interface drawing
/// (<c>Skidspot.Desktop.Ui.UiRenderer</c>) implements it; the host takes it from the factory given to
/// <see cref="DesktopHost.Run"/>.
/// </summary>
public interface IOverlayRenderer : IDisposable
{
    void Draw(GameRuntime runtime, int width, int height);
}
