using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Game.Level;
using Skidspot.Game.Parking;
using Skidspot.Game.Screens;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Scenes;

/// <summary>The game scene's scenery that never moves: the ground to the horizon, trees and hedges beside the road.</summary>
public static class GameSurroundings
{
    public static readonly Color Grass = Color.FromHex("#7CCB6B");

    public static readonly Color GrassDark = Color.FromHex("#5FB35A");

    /// <summary>
    /// Ground to the horizon, and trees and hedges beside the play area that never move. The ground is one
    /// draw of its own, not batched, because the level's theme recolours it while a sub-level slides in;
    /// the props stand aside for a level whose themes bring their own.
    /// </summary>
    public static void Build(Light _sun)
    {
        var surroundings = new Entity("Surroundings");
        Prop(surroundings, "Grass", PrimitiveShape.Box, new Vector3(0f, -0.6f, 60f), new Vector3(400f, 1f, 400f), Grass);
        var ground = surroundings.Transform.Find("Grass")!.Entity;
        ground.GetComponent<PrimitiveMesh>()!.Static = false;
        var root = new Entity("Countryside", surroundings.Transform);
        var themes = surroundings.AddComponent<Level.Themes.ThemeController>();
        themes.m_Sun = _sun;
        themes.m_CountrysideProps = root;
        themes.m_Ground = ground;
        var random = new System.Random(7);
        for (int i = 0; i < 44; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * (17f + (float)random.NextDouble() * 22f);
            float z = -6f + i * 2.6f + (float)random.NextDouble() * 2f;
            Tree(root, new Vector3(x, 0f, z), 0.8f + (float)random.NextDouble() * 0.6f, random.Next(3));
        }
        for (int i = 0; i < 10; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            Prop(root, "Hedge", PrimitiveShape.Box, new Vector3(side * 14.5f, 0.5f, 42f + i * 9f), new Vector3(1.4f, 1f, 6f), GrassDark);
        }
    }

    private static readonly Color[] Crowns = { Color.FromHex("#3FA34D"), Color.FromHex("#58B947"), Color.FromHex("#2E8B57") };

    private static void Tree(Entity _root, Vector3 _position, float _scale, int _kind)
    {
        var tree = new Entity("Tree", _root.Transform);
        tree.Transform.LocalPosition = _position;
        tree.Transform.LocalScale = new Vector3(_scale);
        Prop(tree, "Trunk", PrimitiveShape.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.5f, 1.6f, 0.5f), Color.FromHex("#8B5A3C"));
        if (_kind == 2)
        {
            Prop(tree, "Crown", PrimitiveShape.Cylinder, new Vector3(0f, 2.4f, 0f), new Vector3(2.4f, 1.6f, 2.4f), Crowns[2], 6);
            Prop(tree, "Top", PrimitiveShape.Cylinder, new Vector3(0f, 3.5f, 0f), new Vector3(1.5f, 1.2f, 1.5f), Crowns[2], 6);
        }
        else
        {
            Prop(tree, "Crown", PrimitiveShape.Sphere, new Vector3(0f, 2.6f, 0f), new Vector3(2.6f), Crowns[_kind], 8);
        }
    }

    private static void Prop(Entity _parent, string _name, PrimitiveShape _shape, Vector3 _position, Vector3 _size, Color _color, int _segments = 12)
    {
        var e = new Entity(_name, _parent.Transform);
        e.Transform.LocalPosition = _position;
        var mesh = e.AddComponent<PrimitiveMesh>();
        mesh.Shape = _shape;
        mesh.Size = _size;
        mesh.Color = _color;
        mesh.Segments = _segments;
        mesh.Static = true;
    }
}
