using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Game.Objects.Surfaces;

/// <summary>
/// A rectangle on the road's plane, taken from an entity: its size (before the entity's scale) centred on
/// the entity and turned with its yaw. Positive yaw turns +z towards +x, so the rectangle's own x axis is
/// (cos, −sin) and its z axis (sin, cos) in world (x, z).
/// </summary>
public struct GroundRect
{
    private Vector2 m_Centre;
    private Vector2 m_HalfSize;
    private float m_Cos, m_Sin;

    /// <summary>The rectangle of <paramref name="_size"/> (width along the entity's x, depth along its z) where <paramref name="_transform"/> stands now.</summary>
    public static GroundRect Of(Transform _transform, Vector2 _size)
    {
        var p = _transform.Position;
        var scale = _transform.LossyScale;
        float yaw = MathUtil.ToEuler(_transform.Rotation).Y * MathF.PI / 180f;
        return new GroundRect
        {
            m_Centre = new Vector2(p.X, p.Z),
            m_HalfSize = new Vector2(0.5f * _size.X * MathF.Abs(scale.X), 0.5f * _size.Y * MathF.Abs(scale.Z)),
            m_Cos = MathF.Cos(yaw),
            m_Sin = MathF.Sin(yaw),
        };
    }

    /// <summary>The rectangle's own +x on the road's plane (unit length).</summary>
    public readonly Vector2 AxisX => new(m_Cos, -m_Sin);

    /// <summary>Whether world (x, z) lies inside (edges included).</summary>
    public readonly bool Contains(float _x, float _z)
    {
        float dx = _x - m_Centre.X, dz = _z - m_Centre.Y;
        float lx = dx * m_Cos - dz * m_Sin;
        float lz = dx * m_Sin + dz * m_Cos;
        return MathF.Abs(lx) <= m_HalfSize.X && MathF.Abs(lz) <= m_HalfSize.Y;
    }
}
