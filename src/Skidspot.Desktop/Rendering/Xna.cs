using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Skidspot.Desktop.Rendering;

/// <summary>Conversions from the engine's System.Numerics and colour types to MonoGame's (same layouts, row vectors).</summary>
internal static class Xna
{
    public static XVector3 ToXna(this System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    public static XColor ToXna(this Skidspot.Engine.Mathematics.Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Colour as a vector of red, green, blue (the form effects take).</summary>
    public static XVector3 Rgb(this Skidspot.Engine.Mathematics.Color c) => new(c.R, c.G, c.B);

    public static XMatrix ToXna(this in System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);
}
