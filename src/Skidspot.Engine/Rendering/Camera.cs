using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Skybox,
    SolidColor,
    /// <summary>Keep the picture below, clear depth only (cameras drawn on top).</summary>
    Depth,
    Nothing,
}

/// <summary>
/// A view into the world: perspective (vertical field of view) or orthographic (half height), with
/// near and far planes, a viewport rectangle and the screen's aspect. Cameras draw in order of
/// <see cref="Depth"/>. Screen positions are pixels from the bottom-left corner, y up.
/// </summary>
public sealed class Camera : Component
{
    private RenderWorld? _world;
    private readonly float[] _layerCullDistances = new float[Layers.Count];

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the visible height in world units (orthographic cameras).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers drawn, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Drawing order: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>
    /// Marks an interface camera: one that draws the 3D entities placed under the rectangles of
    /// camera-mode canvases (the "UI" layer), between those canvases, after every other camera. A camera
    /// named as <c>Canvas.WorldCamera</c> by a live camera-mode canvas is drawn that way too; the flag
    /// also keeps the camera out of <see cref="Main"/>. An interface camera clears depth only, whatever
    /// <see cref="ClearFlags"/> says, and draws without fog.
    /// </summary>
    public bool IsInterfaceCamera { get; set; }

    /// <summary>Viewport as fractions of the screen: x, y (from the bottom-left), width, height.</summary>
    public Vector4 Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>
    /// Per-layer distances beyond which objects of that layer are not drawn; 0 means the far plane.
    /// Setting copies the values (at most 32).
    /// </summary>
    public float[] LayerCullDistances
    {
        get => (float[])_layerCullDistances.Clone();
        set
        {
            Array.Clear(_layerCullDistances);
            Array.Copy(value, _layerCullDistances, Math.Min(value.Length, Layers.Count));
        }
    }

    /// <summary>The draw distance for a layer: its own cull distance, or the far plane.</summary>
    public float CullDistanceFor(int layer)
    {
        float d = (uint)layer < Layers.Count ? _layerCullDistances[layer] : 0f;
        return d > 0f ? MathF.Min(d, FarClipPlane) : FarClipPlane;
    }

    /// <summary>
    /// A camera for 3D models inside interface screens: it sees only the "UI" layer, clears depth only and
    /// draws after the world. Canvases in camera mode name it as their <c>WorldCamera</c>.
    /// </summary>
    public static Camera CreateInterfaceCamera(string name = "UICamera", float fieldOfView = 30f, float distance = 1000f)
    {
        var entity = new Entity(name) { Layer = Layers.UI };
        entity.Transform.Position = new Vector3(0f, 0f, -distance);
        var camera = entity.AddComponent<Camera>();
        camera.IsInterfaceCamera = true;
        camera.CullingMask = 1 << Layers.UI;
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.Depth = 1f;
        camera.FieldOfView = fieldOfView;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 400f;
        return camera;
    }

    /// <summary>The live camera that draws first (lowest depth), or null; interface cameras never are.</summary>
    public static Camera? Main
    {
        get
        {
            var cams = RenderWorld.Current.Cameras;
            Camera? best = null;
            for (int i = 0; i < cams.Count; i++)
                if (!cams[i].IsInterfaceCamera && (best is null || cams[i].Depth < best.Depth)) best = cams[i];
            return best;
        }
    }

    /// <summary>The screen size in pixels, as the host reports it.</summary>
    public static Vector2 ScreenSize => GameRuntime.Current.Input.ScreenSize;

    public float PixelWidth => MathF.Max(1f, Rect.Z * ScreenSize.X);
    public float PixelHeight => MathF.Max(1f, Rect.W * ScreenSize.Y);

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect => PixelWidth / PixelHeight;

    /// <summary>
    /// World to view. The world's axes are left-handed (z forward, into the screen); the view flips z
    /// once here so that the usual right-handed projection shows the world the right way round.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var inv);
            return inv * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>View to clip space (depth 0 to 1).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = MathF.Max(NearClipPlane, 1e-4f);
            float far = MathF.Max(FarClipPlane, near + 1e-3f);
            if (Orthographic)
            {
                float h = OrthographicSize * 2f;
                return Matrix4x4.CreateOrthographic(h * Aspect, h, near, far);
            }
            float fov = Math.Clamp(FieldOfView, 0.01f, 179f) * MathUtil.Deg2Rad;
            return Matrix4x4.CreatePerspectiveFieldOfView(fov, Aspect, near, far);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>
    /// From canvas space (screen pixels from the bottom-left, z into the screen in pixels) to the world,
    /// for a camera-mode canvas at <paramref name="planeDistance"/>: the viewport's centre lands on the
    /// camera's axis at that distance, and a pixel is the world size of a screen pixel there, so a point
    /// of the canvas plane shows on the very pixel it was laid out at.
    /// </summary>
    public Matrix4x4 CanvasToWorldMatrix(float planeDistance)
    {
        var screen = ScreenSize;
        float vh = PixelHeight;
        float cx = Rect.X * screen.X + PixelWidth * 0.5f, cy = Rect.Y * screen.Y + vh * 0.5f;
        float pixel = Orthographic
            ? OrthographicSize * 2f / vh
            : 2f * planeDistance * MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * 0.5f * MathUtil.Deg2Rad) / vh;
        var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
        return Matrix4x4.CreateTranslation(-cx, -cy, 0f) * Matrix4x4.CreateScale(pixel)
            * Matrix4x4.CreateTranslation(0f, 0f, planeDistance) * pose;
    }

    /// <summary>A screen point (pixels) as a fraction of the viewport: (0, 0) bottom-left, (1, 1) top-right; z is kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new((screen.X - Rect.X * ScreenSize.X) / PixelWidth, (screen.Y - Rect.Y * ScreenSize.Y) / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * PixelWidth + Rect.X * ScreenSize.X, viewport.Y * PixelHeight + Rect.Y * ScreenSize.Y, viewport.Z);

    /// <summary>A world point in screen pixels; z is its distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        var viewport = new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, Vector3.Dot(world - Transform.Position, Transform.Forward));
        return ViewportToScreenPoint(viewport);
    }

    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenToViewportPoint(WorldToScreenPoint(world));

    /// <summary>The ray from the near plane through a screen point (pixels), into the world.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var vp = ScreenToViewportPoint(new Vector3(screen, 0f));
        float nx = vp.X * 2f - 1f, ny = vp.Y * 2f - 1f;
        Matrix4x4.Invert(ViewProjectionMatrix, out var inv);
        var near = Unproject(new Vector4(nx, ny, 0f, 1f), inv);
        var far = Unproject(new Vector4(nx, ny, 1f, 1f), inv);
        var dir = far - near;
        return new Ray(near, dir.LengthSquared() > 0f ? Vector3.Normalize(dir) : Transform.Forward);
    }

    /// <summary>A viewport point (fractions, z = distance in front of the camera) in the world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ScreenPointToRay(new Vector2(ViewportToScreenPoint(viewport).X, ViewportToScreenPoint(viewport).Y));
        // Walk along the ray until the point is z in front of the camera.
        float along = Vector3.Dot(ray.Direction, Transform.Forward);
        float fromNear = viewport.Z - Vector3.Dot(ray.Origin - Transform.Position, Transform.Forward);
        return ray.Origin + ray.Direction * (MathF.Abs(along) < 1e-6f ? 0f : fromNear / along);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    private static Vector3 Unproject(Vector4 ndc, in Matrix4x4 inv)
    {
        var p = Vector4.Transform(ndc, inv);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    protected internal override void OnEnable() => (_world = RenderWorld.Current).Add(this);

    protected internal override void OnDisable()
    {
        // The world it joined: a runtime being disposed need not be the current one.
        _world?.Remove(this);
        _world = null;
    }
}
