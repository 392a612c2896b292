using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;

namespace Skidspot.Game.Cameras;

/// <summary>
/// Fits a camera designed for 720x1280 to the screen's aspect, and keeps near layers to a short
/// culling distance. A desktop window can be resized, so the fit follows the screen size.
/// </summary>
public sealed class CameraScaler : Component
{
    /// <summary>Layers 0 to 10 are culled beyond this distance; higher layers use the far plane.</summary>
    public const float NearLayersCullDistance = 55f;

    public Vector2 m_DefaultResolution = new(720, 1280);

    /// <summary>0 keeps the design width on screen, 1 keeps the camera's initial height; values between blend.</summary>
    public float m_WidthOrHeight;

    private Camera? m_Camera;
    private float m_InitialSize;
    private float m_TargetAspect = 0.5625f;
    private float m_InitialFov;
    private float m_HorizontalFov;
    private Vector2 m_FittedScreen;
    private float m_FittedFov;

    /// <summary>The vertical field of view the fit gave for the screen as it is (0 before the first fit); an aim widens the camera's own on top.</summary>
    public float GetFittedFov => m_FittedFov;

    protected override void OnStart()
    {
        m_Camera = GetComponent<Camera>();
        if (m_Camera is null) return;
        m_InitialSize = m_Camera.OrthographicSize;
        m_InitialFov = m_Camera.FieldOfView;
        m_TargetAspect = m_DefaultResolution.X / m_DefaultResolution.Y;
        m_HorizontalFov = CalculateHorizontalFov(m_InitialFov, m_TargetAspect);
        SetSize();

        var distances = new float[32];
        for (int layer = 0; layer <= 10; layer++) distances[layer] = NearLayersCullDistance;
        m_Camera.LayerCullDistances = distances;
    }

    protected override void OnLateUpdate()
    {
        // Phones keep one aspect for the life of a scene; a window can change it at any time.
        if (m_Camera is not null && Camera.ScreenSize != m_FittedScreen) SetSize();
    }

    private void SetSize()
    {
        var screen = Camera.ScreenSize;
        m_FittedScreen = screen;
        float aspect = screen.Y > 0 ? screen.X / screen.Y : m_TargetAspect;
        float blend = Math.Clamp(m_WidthOrHeight, 0f, 1f);
        if (m_Camera!.Orthographic)
        {
            float keepWidth = m_InitialSize * (m_TargetAspect / aspect);
            m_Camera.OrthographicSize = keepWidth + (m_InitialSize - keepWidth) * blend;
        }
        else
        {
            float keepWidth = CalculateVerticalFov(m_HorizontalFov, aspect);
            m_Camera.FieldOfView = m_FittedFov = keepWidth + (m_InitialFov - keepWidth) * blend;
        }
    }

    /// <summary>Vertical field of view, in degrees, that gives <paramref name="_hFovInDeg"/> horizontally at <paramref name="_aspectRatio"/>.</summary>
    public static float CalculateVerticalFov(float _hFovInDeg, float _aspectRatio) =>
        2f * MathF.Atan(MathF.Tan(_hFovInDeg * 0.017453292f / 2f) / _aspectRatio) * 57.29578f;

    /// <summary>Horizontal field of view, in degrees, of a vertical one at an aspect.</summary>
    public static float CalculateHorizontalFov(float _vFovInDeg, float _aspectRatio) =>
        2f * MathF.Atan(MathF.Tan(_vFovInDeg * 0.017453292f / 2f) * _aspectRatio) * 57.29578f;
}
