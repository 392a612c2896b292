using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Skidspot.Desktop.Rendering;

/// <summary>
/// A position and a colour kept as floats: a colour worked out in advance (light included) reaches the
/// effect exactly as the lit effect would have computed it, above 1 or not, with no rounding to bytes.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct VertexPositionFloatColor : IVertexType
{
    public Vector3 Position;
    public Vector4 Color;

    public static readonly VertexDeclaration Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Vector4, VertexElementUsage.Color, 0));

    public VertexPositionFloatColor(Vector3 position, Vector4 color)
    {
        Position = position;
        Color = color;
    }

    readonly VertexDeclaration IVertexType.VertexDeclaration => Declaration;
}
