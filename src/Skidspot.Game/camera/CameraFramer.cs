using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Game.Level;

namespace Skidspot.Game.Cameras;

/// <summary>
/// Moves the game camera's rig to the <see cref="CameraFrame"/> of the sub-level in play. The frame follows
/// the road itself: while the next stretch slides into place the rig passes from one frame to the next in
/// step with the slide, and while a sub-level stands still (the player aiming) so does the frame. It moves
/// and tips the rig, which stands where the camera does, not the camera itself, so the camera's own kicks
/// and shakes play on top.
/// </summary>
public sealed class CameraFramer : Component
{
    private Vector3 m_Base;
    private Vector3 m_Offset;
    private float m_Pitch;

    public Vector3 GetOffset => m_Offset;
    public float GetPitch => m_Pitch;

    protected override void OnStart() => m_Base = Transform.LocalPosition;

    protected override void OnLateUpdate()
    {
        if (!LevelsController.Exists) return;
        var levels = LevelsController.Instance;
        var script = levels.GetLevelScript;
        if (script is null) return;
        var parts = script.GetLevelParts;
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
    }

    private static void Frame(LevelPart[] _parts, int _index, out Vector3 _offset, out float _pitch)
    {
        var frame = _index < _parts.Length && IsAlive(_parts[_index]) ? _parts[_index].GetComponent<CameraFrame>() : null;
        _offset = frame?.m_Offset ?? Vector3.Zero;
        _pitch = frame?.m_Pitch ?? 0f;
    }
}
