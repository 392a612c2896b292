using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;

namespace Skidspot.Game.Level.Themes;

/// <summary>The lit disc a street lamp throws on the road at night: a soft outer ring and a brighter core.</summary>
public static class LampPool
{
    public const string PoolName = "Pool";
    public static readonly Color Warm = Color.FromHex("#FFD98A");

    /// <summary>Builds the pool under <paramref name="_light"/>, centred on <paramref name="_groundPoint"/> (world space).</summary>
    public static Entity Build(Entity _light, Vector3 _groundPoint, float _diameter, float _glow)
    {
        var pool = new Entity(PoolName, _light.Transform);
        pool.Transform.Position = _groundPoint + new Vector3(0f, 0.035f, 0f);
        Disc(pool, "Outer", _diameter, 0f, 0.2f * _glow);
        Disc(pool, "Middle", _diameter * 0.68f, 0.006f, 0.24f * _glow);
        Disc(pool, "Core", _diameter * 0.36f, 0.012f, 0.3f * _glow);
        return pool;
    }

    private static void Disc(Entity _pool, string _name, float _diameter, float _lift, float _alpha)
    {
        var e = new Entity(_name, _pool.Transform);
        e.Transform.LocalPosition = new Vector3(0f, _lift, 0f);
        var renderer = e.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.MeshFor(PrimitiveShape.Cylinder, new Vector3(_diameter, 0.01f, _diameter), 28);
        renderer.Material = new Material(Warm.WithAlpha(Math.Clamp(_alpha, 0f, 1f)), lit: false, transparent: true, name: _name);
        renderer.CastShadows = false;
    }
}
