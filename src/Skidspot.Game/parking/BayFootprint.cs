using System.Numerics;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Game.Parking;

/// <summary>
/// Where a car's footprint stands against a bay's painted rectangle, on the road's plane. The bay is
/// measured in its own frame: x across its width, z across its depth, centred on the spot's entity.
/// </summary>
public static class BayFootprint
{
    /// <summary>
    /// Half extents, along the bay's x and z, of a car of footprint <paramref name="_carSize"/> (width, length)
    /// turned <paramref name="_relativeYaw"/> degrees from the bay.
    /// </summary>
    public static Vector2 HalfExtents(Vector2 _carSize, float _relativeYaw)
    {
        float r = _relativeYaw * MathF.PI / 180f;
        float c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
        return new Vector2(
            0.5f * (c * _carSize.X + s * _carSize.Y),
            0.5f * (s * _carSize.X + c * _carSize.Y));
    }

    /// <summary>A world point in the bay's frame (x, z), for a bay centred at <paramref name="_bayCentre"/> with yaw <paramref name="_bayYaw"/>.</summary>
    public static Vector2 ToBay(Vector3 _world, Vector3 _bayCentre, float _bayYaw)
    {
        var d = _world - _bayCentre;
        float r = _bayYaw * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        // Positive yaw turns +z towards +x, so the bay's own x axis is (cos, 0, -sin) and its z axis (sin, 0, cos).
        return new Vector2(d.X * c - d.Z * s, d.X * s + d.Z * c);
    }

    /// <summary>The inverse of <see cref="ToBay"/>, at height <paramref name="_y"/>.</summary>
    public static Vector3 FromBay(Vector2 _local, Vector3 _bayCentre, float _bayYaw, float _y)
    {
        float r = _bayYaw * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(
            _bayCentre.X + _local.X * c + _local.Y * s,
            _y,
            _bayCentre.Z - _local.X * s + _local.Y * c);
    }

    /// <summary>
    /// The nearest centre, in the bay's frame, from which the car's footprint lies inside the painted
    /// rectangle with <paramref name="_margin"/> to spare on every side (the bay's middle along an axis
    /// where the car does not fit).
    /// </summary>
    public static Vector2 ClampInside(Vector2 _local, Vector2 _halfExtents, Vector2 _baySize, float _margin)
    {
        float roomX = MathF.Max(0f, 0.5f * _baySize.X - _halfExtents.X - _margin);
        float roomZ = MathF.Max(0f, 0.5f * _baySize.Y - _halfExtents.Y - _margin);
        return new Vector2(Math.Clamp(_local.X, -roomX, roomX), Math.Clamp(_local.Y, -roomZ, roomZ));
    }

    /// <summary>
    /// How far the car's footprint reaches beyond the painted rectangle: 0 when it stands fully inside,
    /// otherwise the largest overshoot of a corner, in world units.
    /// </summary>
    public static float OutsideBy(Vector3 _carCentre, float _carYaw, Vector2 _carSize, Vector3 _bayCentre, float _bayYaw, Vector2 _baySize)
    {
        var local = ToBay(_carCentre, _bayCentre, _bayYaw);
        var half = HalfExtents(_carSize, MathUtil.DeltaAngle(_bayYaw, _carYaw));
        float overX = MathF.Abs(local.X) + half.X - 0.5f * _baySize.X;
        float overZ = MathF.Abs(local.Y) + half.Y - 0.5f * _baySize.Y;
        return MathF.Max(0f, MathF.Max(overX, overZ));
    }
}
