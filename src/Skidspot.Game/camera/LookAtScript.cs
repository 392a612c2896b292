using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Game.Level;

namespace Skidspot.Game.Cameras;

/// <summary>Turns a decoration of a sub-level smoothly round to face that sub-level's car.</summary>
public sealed class LookAtScript : Component
{
    public float m_Speed;
    private LevelPart? m_levelPart;

    protected override void OnStart()
    {
        m_levelPart = GetComponentInParent<LevelPart>();
        m_Speed = GameRuntime.Current.Random.Range(1f, 3f);
    }

    protected override void OnUpdate()
    {
        var car = m_levelPart?.m_Player;
        if (!IsAlive(car)) return;
        var own = Transform.Position;
        var target = car!.Transform.Position;
        float yaw = MathF.Atan2(target.X - own.X, target.Z - own.Z) * 57.29578f;
        float t = MathUtil.Clamp01(m_Speed * Time.DeltaTime);
        // A linear blend of quaternions, normalised by the transform.
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, MathUtil.Euler(0f, yaw, 0f), t);
    }
}
