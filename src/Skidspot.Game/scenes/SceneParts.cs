using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;

namespace Skidspot.Game.Scenes;

/// <summary>Small building blocks the scene builders share.</summary>
public static class SceneParts
{
    /// <summary>A box of scenery that never moves relative to its parent, batched with the rest; boxes of one size share a mesh.</summary>
    public static MeshRenderer StaticBox(Entity _parent, string _name, Vector3 _position, Vector3 _size, Color _color)
    {
        var e = new Entity(_name, _parent.Transform);
        e.Transform.LocalPosition = _position;
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.MeshFor(PrimitiveShape.Box, _size, 0);
        r.Material = new Material(_color);
        r.Static = true;
        return r;
    }
}
