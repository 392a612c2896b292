using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Rendering;

public enum PrimitiveShape
{
    Box,
    Cylinder,
    Wedge,
    Plane,
    Sphere,
}

/// <summary>
/// Authoring helper for templates: a box, cylinder, wedge, plane or sphere of a size and colour, built
/// into the entity's <see cref="MeshRenderer"/> when the entity is created. Identical shapes share one mesh.
/// </summary>
public sealed class PrimitiveMesh : Component
{
    private static readonly Dictionary<(PrimitiveShape, Vector3, int), Mesh> Shared = new();

    public PrimitiveShape Shape { get; set; }

    /// <summary>Box, wedge, plane: width, height, depth. Cylinder: diameter, height, (unused). Sphere: diameter.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Centre offset of the shape in the entity's local space.</summary>
    public Vector3 Center { get; set; }

    public int Segments { get; set; } = 12;
    public Color Color { get; set; } = Color.White;
    public Color Emission { get; set; } = Color.Black;
    public bool Lit { get; set; } = true;
    public bool Transparent { get; set; }

    /// <summary>Scenery that never moves relative to its root: batched with the rest of the level.</summary>
    public bool Static { get; set; }

    protected internal override void OnCreate()
    {
        var renderer = Entity.GetComponent<MeshRenderer>() ?? Entity.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFor(Shape, Size, Segments, Center);
        renderer.Material = new Material(Color, Lit, Transparent, Entity.Name) { Emission = Emission };
        renderer.Static = Static;
    }

    /// <summary>The shared mesh of a shape; meshes are never changed after they are built here.</summary>
    public static Mesh MeshFor(PrimitiveShape shape, Vector3 size, int segments, Vector3 center = default)
    {
        var key = (shape, size, segments);
        if (center == Vector3.Zero && Shared.TryGetValue(key, out var mesh)) return mesh;
        mesh = shape switch
        {
            PrimitiveShape.Box => Mesh.CreateBox(size, center),
            PrimitiveShape.Cylinder => Mesh.CreateCylinder(size.X * 0.5f, size.Y, Math.Max(3, segments)),
            PrimitiveShape.Wedge => Mesh.CreateWedge(size),
            PrimitiveShape.Plane => Mesh.CreatePlane(size.X, size.Z),
            _ => Mesh.CreateSphere(size.X * 0.5f, Math.Max(4, segments), Math.Max(3, segments / 2)),
        };
        if (center != Vector3.Zero && shape != PrimitiveShape.Box) OffsetVertices(mesh, center);
        if (center == Vector3.Zero) Shared[key] = mesh;
        return mesh;
    }

    private static void OffsetVertices(Mesh mesh, Vector3 offset)
    {
        var v = (Vector3[])mesh.Vertices.Clone();
        for (int i = 0; i < v.Length; i++) v[i] += offset;
        mesh.SetVertices(v);
    }
}
