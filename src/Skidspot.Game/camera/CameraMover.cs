using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Game.Cameras;

/// <summary>Drifts its entity at a constant speed along the forward direction another entity had at start.</summary>
public sealed class CameraMover : Component
{
    public Entity? m_Preview;
    public float m_Speed = 5f;
    private Vector3 m_Direction;

    protected override void OnStart()
    {
        if (m_Preview is not null) m_Direction = Vector3.Normalize(m_Preview.Transform.Forward);
    }

    protected override void OnUpdate() => Transform.Translate(m_Direction * Time.DeltaTime * m_Speed);
}
