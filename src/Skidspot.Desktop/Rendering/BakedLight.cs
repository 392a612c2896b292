using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Skidspot.Desktop.Rendering;

/// <summary>
/// What the lit effect lights a static batch with: the ambient light, the batch's emission, the two
/// directional lights (the sun and the sky's fill) and the rotation and scale of the batch's anchor,
/// which turns its normals. Two frames with the same light give the same lit colours.
/// </summary>
internal readonly record struct LightSet(
    Vector3 Ambient, Vector3 Emission,
    bool Light0, Vector3 Direction0, Vector3 Color0,
    bool Light1, Vector3 Direction1, Vector3 Color1,
    bool Light2, Vector3 Direction2, Vector3 Color2,
    Matrix Turn)
{
    /// <summary>The light <paramref name="effect"/> (set up for this camera) gives a batch with <paramref name="emission"/> under <paramref name="anchor"/>.</summary>
    public static LightSet Of(BasicEffect effect, Vector3 emission, Matrix anchor)
    {
        anchor.Translation = Vector3.Zero;
        var l0 = effect.DirectionalLight0;
        var l1 = effect.DirectionalLight1;
        var l2 = effect.DirectionalLight2;
        return new LightSet(effect.AmbientLightColor, emission,
            l0.Enabled, l0.Direction, l0.DiffuseColor,
            l1.Enabled, l1.Direction, l1.DiffuseColor,
            l2.Enabled, l2.Direction, l2.DiffuseColor,
            anchor);
    }

    /// <summary>
    /// The colour the lit, vertex-coloured stock effect gives a vertex with <paramref name="normal"/> and
    /// <paramref name="color"/>, drawn with a white material of alpha 1 (as the batches are): each enabled
    /// light's diffuse times the clamped cosine of its angle, summed, plus emission and ambient, then times
    /// the vertex colour, in that order and unclamped (the pipeline clamps what reaches the screen, after fog).
    /// </summary>
    public Vector4 Light(Vector3 normal, Color color) => Light(normal, color, NormalMatrix);

    /// <summary><see cref="Light(Vector3, Color)"/> with <see cref="NormalMatrix"/> worked out once.</summary>
    public Vector4 Light(Vector3 normal, Color color, in Matrix normalMatrix)
    {
        // Normals go by the inverse transpose of the world, as the effect carries them.
        var n = Vector3.Normalize(Vector3.TransformNormal(normal, normalMatrix));
        var diffuse = Term(Light0, Direction0, Color0, n) + Term(Light1, Direction1, Color1, n) + Term(Light2, Direction2, Color2, n);
        var rgb = diffuse + (Emission + Ambient);
        var vc = color.ToVector4();
        return new Vector4(rgb.X * vc.X, rgb.Y * vc.Y, rgb.Z * vc.Z, vc.W);
    }

    public Matrix NormalMatrix => Matrix.Transpose(Matrix.Invert(Turn));

    private static Vector3 Term(bool enabled, Vector3 direction, Vector3 diffuse, Vector3 n)
    {
        if (!enabled) return Vector3.Zero;
        float d = Vector3.Dot(-direction, n);
        return d >= 0f ? diffuse * d : Vector3.Zero;
    }
}

/// <summary>
/// A static batch's vertices lit in advance by a <see cref="LightSet"/>, to be drawn with the unlit
/// effect (fog and all): the vertex stage then only places them. Lit again in place when the light changes.
/// </summary>
internal sealed class BakedLight : IDisposable
{
    private readonly VertexPositionFloatColor[] _lit;

    /// <summary>Room for <paramref name="vertexCount"/> vertices, made with the batch so that lighting it later allocates nothing.</summary>
    public BakedLight(GraphicsDevice device, int vertexCount)
    {
        _lit = new VertexPositionFloatColor[vertexCount];
        Vertices = new VertexBuffer(device, VertexPositionFloatColor.Declaration, vertexCount, BufferUsage.WriteOnly);
    }

    public VertexBuffer Vertices { get; }

    /// <summary>Whether the vertices have been lit yet.</summary>
    public bool Done { get; private set; }

    /// <summary>The light the vertices were lit with.</summary>
    public LightSet Light { get; private set; }

    /// <summary>Lights <paramref name="source"/> (as many vertices as made room for) with <paramref name="light"/> and uploads the result.</summary>
    public void Bake(VertexPositionNormalColor[] source, in LightSet light)
    {
        var normalMatrix = light.NormalMatrix;
        for (int i = 0; i < _lit.Length; i++)
            _lit[i] = new VertexPositionFloatColor(source[i].Position, light.Light(source[i].Normal, source[i].Color, normalMatrix));
        Vertices.SetData(_lit);
        Light = light;
        Done = true;
    }

    public void Dispose() => Vertices.Dispose();
}
