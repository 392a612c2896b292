using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Cameras;

/// <summary>Stretches an interface panel over the screen's usable rectangle.</summary>
public sealed class SetCanvasBounds : Component
{
    public RectTransform? panel;
    public Vector4 lastSafeArea;

    protected override void OnCreate()
    {
        panel ??= GetComponent<RectTransform>();
        var safe = GetSafeArea();
        if (safe != lastSafeArea) ApplySafeArea(safe);
    }

    /// <summary>The usable screen rectangle (x, y, width, height) in pixels; a desktop window has no notch, so all of it.</summary>
    private static Vector4 GetSafeArea()
    {
        var size = GameRuntime.Current.Input.ScreenSize;
        return new Vector4(0, 0, size.X, size.Y);
    }

    private void ApplySafeArea(Vector4 _area)
    {
        if (panel is null) return;
        var size = GameRuntime.Current.Input.ScreenSize;
        if (size.X <= 0 || size.Y <= 0) return;
        panel.AnchorMin = new Vector2(_area.X / size.X, _area.Y / size.Y);
        panel.AnchorMax = new Vector2((_area.X + _area.Z) / size.X, (_area.Y + _area.W) / size.Y);
        lastSafeArea = _area;
    }
}
