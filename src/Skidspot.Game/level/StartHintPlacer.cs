using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Level;

/// <summary>
/// Keeps the start overlay's sweeping finger and its track just above the car, wherever the camera's frame
/// and the window's shape put the car on the screen: they cover the run-up in front of the car, where
/// nothing moves, and never the car itself. (The hint's text stands under the level's title.)
/// </summary>
public sealed class StartHintPlacer : Component
{
    /// <summary>Reference pixels between the car's top on the screen and the middle of the finger's track.</summary>
    public const float TrackGap = 58f;

    public RectTransform? m_Track;
    public RectTransform? m_Finger;

    private float m_Placed = float.NaN;

    protected override void OnLateUpdate()
    {
        if (m_Track is null || !LevelsController.Exists || Camera.Main is not { } camera) return;
        var car = LevelsController.Instance.GetCurrentPlayer;
        var canvas = m_Track.GetComponentInParent<Canvas>();
        if (car is null || canvas is null) return;

        // The highest point of the car's box on the screen, in pixels up from the screen's bottom.
        var p = car.Transform.Position;
        float top = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            var corner = p + new Vector3((i & 1) == 0 ? -1.05f : 1.05f, 0.9f, (i & 2) == 0 ? -2.2f : 2.2f);
            var s = camera.WorldToScreenPoint(corner);
            top = MathF.Min(top, Camera.ScreenSize.Y - s.Y);
        }
        float carTopUp = Camera.ScreenSize.Y - top;
        // The overlay is laid out above the banner's strip, in reference pixels.
        float scale = MathF.Max(1e-3f, canvas.ScaleFactor);
        float reserved = canvas.UsesWholeScreen ? 0f : UiSystem.Current.ReservedBottom;
        float y = (carTopUp - reserved) / scale + TrackGap;
        if (y == m_Placed) return;
        m_Placed = y;
        SetY(m_Track, y);
        SetY(m_Finger, y);
    }

    private static void SetY(RectTransform? _rect, float _y)
    {
        if (_rect is null) return;
        var a = _rect.AnchoredPosition;
        _rect.AnchoredPosition = new Vector2(a.X, _y);
    }
}
