/*
 * Packs position, normal and a four-byte colour into one 28-byte vertex, and describes that layout
 * to MonoGame through a single shared declaration.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Skidspot.Desktop.Rendering;

/// <summary>The vertex the lit, vertex-coloured stock effect needs; MonoGame ships no such type.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct VertexPositionNormalColor : IVertexType
{
    public Vector3 Position;
    public Vector3 Normal;
    public Color Color;

    /// <summary>
    /// Offsets must follow the field order and sizes: 12 bytes of position, then 12 of normal, put
    /// the colour at 24. Moving or resizing a field means changing them too.
    /// </summary>
    public static readonly VertexDeclaration Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
        new VertexElement(24, VertexElementFormat.Color, VertexElementUsage.Color, 0));

    public VertexPositionNormalColor(Vector3 position, Vector3 normal, Color color)
    {
        Position = position;
        Normal = normal;
        Color = color;
    }

    readonly VertexDeclaration IVertexType.VertexDeclaration => Declaration;
}
