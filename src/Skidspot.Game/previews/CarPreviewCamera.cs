using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Game.Previews;

/// <summary>Keeps the car preview's camera behind the sliding car, so its drift, smoke and skid marks stay in view.</summary>
public sealed class CarPreviewCamera : Component
{
    public Transform? m_Target;
    public Vector3 m_Offset;
    public float m_Speed = 3f;

    protected override void OnLateUpdate()
    {
        if (m_Target is null || m_Target.Entity.IsDestroyed) return;
        var target = new Vector3(m_Target.Position.X, 0f, m_Target.Position.Z) + m_Offset;
        Transform.Position = Vector3.Lerp(Transform.Position, target, Math.Clamp(m_Speed * Time.DeltaTime, 0f, 1f));
    }
}
