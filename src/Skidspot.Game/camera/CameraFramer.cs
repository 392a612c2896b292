using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Game.Level;

namespace Skidspot.Game.Cameras;

/// <summary>
/// Moves the game camera's rig to the <see cref="CameraFrame"/> of the sub-level in play. The frame follows
/// the road itself: while the next stretch slides into place the rig passes from one frame to the next in
/// step with the slide, and while a sub-level stands still (the player aiming) so does the frame. It moves
/// and tips the rig, which stands where the camera does, not the camera itself, so the camera's own kicks
/// and shakes play on top.
/// <para>
/// Every frame, authored or not, keeps the sub-level's bays, the car's start, the obstacles on the road and
/// the boss clear of the interface along the top of the screen (the level's title on the first sub-level,
/// the progress strip, the buttons) and of the banner's strip: where one would fall under them the rig
/// backs away along the camera's view until all of them fit between (<see cref="GetPullBack"/>). The fit is
/// worked out when a level appears and again when the window changes shape, never while aiming.
/// </para>
/// </summary>
public sealed class CameraFramer : Component
{
    /// <summary>The farthest the rig backs away for a sub-level, and the steps it tries, in world units.</summary>
    public const float MaxPullBack = 16f;
    public const float PullBackStep = 0.25f;

    /// <summary>The most the rig tips up or down for a sub-level while backing away, in degrees, and the step it tries.</summary>
    public const float MaxTilt = 8f;
    public const float TiltStep = 0.5f;

    private Vector3 m_Base;
    private Vector3 m_Offset;
    private float m_Pitch;

    private LevelScript? m_FittedLevel;
    private Vector2 m_FittedScreen;
    private float[] m_PullBacks = [];
    private float[] m_Tilts = [];
    private Vector3 m_CameraForward = Vector3.UnitZ;
    private Camera? m_Camera;
    private readonly float[] m_CullDistances = new float[32];

    public Vector3 GetOffset => m_Offset;
    public float GetPitch => m_Pitch;

    /// <summary>How far the rig backs away for sub-level <paramref name="_index"/> (the arena, in a boss level) to keep it clear of the interface.</summary>
    public float GetPullBack(int _index) => _index >= 0 && _index < m_PullBacks.Length ? m_PullBacks[_index] : 0f;

    /// <summary>The extra pitch, in degrees, that goes with <see cref="GetPullBack"/> (negative looks further ahead).</summary>
    public float GetTilt(int _index) => _index >= 0 && _index < m_Tilts.Length ? m_Tilts[_index] : 0f;

    protected override void OnStart() => m_Base = Transform.LocalPosition;

    protected override void OnLateUpdate()
    {
        if (!LevelsController.Exists) return;
        var levels = LevelsController.Instance;
        var script = levels.GetLevelScript;
        if (script is null) return;
        var parts = script.GetLevelParts;
        if (!ReferenceEquals(script, m_FittedLevel) || Camera.ScreenSize != m_FittedScreen) Fit(levels, script);
        Vector3 offset;
        float pitch;
        if (script.GetLevelType == LevelType.Boss || parts.Length == 0)
        {
            Frame(parts, 0, out offset, out pitch);
        }
        else
        {
            // Sub-level i stands in place when the level has slid back by i pitches.
            float along = -levels.Transform.Position.Z / LevelsController.SubLevelPitch;
            int i = Math.Clamp((int)MathF.Floor(along), 0, parts.Length - 1);
            float t = Math.Clamp(along - i, 0f, 1f);
            Frame(parts, i, out var a, out float pa);
            Frame(parts, i + 1, out var b, out float pb);
            // The slide eases in and out; the frame does the same between its two ends.
            float s = t * t * (3f - 2f * t);
            offset = Vector3.Lerp(a, b, s);
            pitch = pa + (pb - pa) * s;
        }
        if (offset == m_Offset && pitch == m_Pitch) return;
        m_Offset = offset;
        m_Pitch = pitch;
        Transform.LocalPosition = m_Base + m_Offset;
        Transform.LocalRotation = MathUtil.Euler(m_Pitch, 0f, 0f);
        // A camera moved back sees the far end from farther: the near layers' draw distance grows with it.
        if (m_Camera is not null)
        {
            float distance = CameraScaler.NearLayersCullDistance + m_Offset.Length();
            for (int layer = 0; layer <= 10; layer++) m_CullDistances[layer] = distance;
            m_Camera.LayerCullDistances = m_CullDistances;
        }
    }

    private void Frame(LevelPart[] _parts, int _index, out Vector3 _offset, out float _pitch)
    {
        Authored(_parts, _index, out _offset, out _pitch);
        int fitted = Math.Min(_index, Math.Max(0, m_PullBacks.Length - 1));
        _pitch += GetTilt(fitted);
        float pull = GetPullBack(fitted);
        if (pull > 0f) _offset += Back(_pitch) * pull;
    }

    private static void Authored(LevelPart[] _parts, int _index, out Vector3 _offset, out float _pitch)
    {
        var frame = _index < _parts.Length && IsAlive(_parts[_index]) ? _parts[_index].GetComponent<CameraFrame>() : null;
        _offset = frame?.m_Offset ?? Vector3.Zero;
        _pitch = frame?.m_Pitch ?? 0f;
    }

    // Straight back along the camera's view, tipped by the frame's pitch.
    private Vector3 Back(float _pitch) => -Vector3.Transform(m_CameraForward, MathUtil.Euler(_pitch, 0f, 0f));

    /// <summary>Works out each sub-level's pull-back for the screen as it is now.</summary>
    private void Fit(LevelsController _levels, LevelScript _script)
    {
        m_FittedLevel = _script;
        m_FittedScreen = Camera.ScreenSize;
        var camera = m_Camera = GetComponentInChildren<Camera>();
        bool boss = _script.GetLevelType == LevelType.Boss;
        var parts = _script.GetLevelParts;
        int count = boss ? 1 : parts.Length;
        m_PullBacks = new float[count];
        m_Tilts = new float[count];
        if (camera is null || count == 0) return;
        m_CameraForward = Vector3.Transform(Vector3.UnitZ, camera.Transform.LocalRotation);

        var covers = new List<ViewCover>();
        foreach (var root in GameRuntime.Current.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(covers, includeInactive: true);
        float screenHeight = Camera.ScreenSize.Y;
        float bottom = screenHeight - PlayView.BannerStrip(covers) - PlayView.Margin;

        // The rig is posed for each try and put back; the camera is fitted to the window, not widened by an aim.
        var position = Transform.LocalPosition;
        var rotation = Transform.LocalRotation;
        float fov = camera.FieldOfView;
        if (camera.GetComponent<CameraScaler>() is { GetFittedFov: > 0f } scaler) camera.FieldOfView = scaler.GetFittedFov;
        var things = new List<KeyThing>();
        for (int i = 0; i < count; i++)
        {
            things.Clear();
            PlayView.Collect(_levels, i, things);
            float top = PlayView.TopCoversBottom(covers, boss || i == 0) + PlayView.Margin;
            Authored(parts, i, out var offset, out float pitch);
            // The least backing away that fits, tipping the view as little as it can to centre it.
            bool found = false;
            for (float pull = 0f; pull <= MaxPullBack && !found; pull += PullBackStep)
            {
                for (int k = 0; k <= 2 * (int)(MaxTilt / TiltStep) && !found; k++)
                {
                    float tilt = (k % 2 == 0 ? 1f : -1f) * ((k + 1) / 2) * TiltStep;
                    Transform.LocalPosition = m_Base + offset + Back(pitch + tilt) * pull;
                    Transform.LocalRotation = MathUtil.Euler(pitch + tilt, 0f, 0f);
                    if (!Fits(camera, things, top, bottom)) continue;
                    m_PullBacks[i] = pull;
                    m_Tilts[i] = tilt;
                    found = true;
                }
            }
        }
        Transform.LocalPosition = position;
        Transform.LocalRotation = rotation;
        camera.FieldOfView = fov;
        // Pose again for the new fit.
        m_Offset = new Vector3(float.NaN);
    }

    private static bool Fits(Camera _camera, List<KeyThing> _things, float _top, float _bottom)
    {
        float width = Camera.ScreenSize.X;
        foreach (var thing in _things)
        {
            if (!PlayView.ScreenRect(_camera, thing.Box, out var r)) return false;
            if (r.YMin < _top || r.YMax > _bottom || r.XMax < 0f || r.XMin > width) return false;
        }
        return true;
    }
}
