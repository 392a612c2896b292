using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Game.Objects;

/// <summary>Poses shared by the obstacles that travel between two marks.</summary>
internal static class MoverPose
{
    /// <summary>Turns <paramref name="_transform"/> to look along the world vector from one mark to the other (left as it is when they coincide).</summary>
    public static void Face(Transform _transform, Entity _from, Entity _to)
    {
        var direction = _to.Transform.Position - _from.Transform.Position;
        if (direction.LengthSquared() < 1e-8f) return;
        _transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
    }
}
