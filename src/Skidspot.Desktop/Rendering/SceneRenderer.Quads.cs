/*
 * Gathers coloured world-space quads for the particle, shadow and trail passes. A pass calls
 * BeginQuads, then AddQuad for each quad, then FlushQuads; without that last call the remaining
 * quads are lost at the next BeginQuads. View, projection and fog are those SetupEffects left in
 * _flat.
 */
using Microsoft.Xna.Framework.Graphics;
using NVector3 = System.Numerics.Vector3;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Skidspot.Desktop.Rendering;

// Coloured quads gathered into one buffer and drawn in one call: the shadow and trail passes fill it.
public sealed partial class SceneRenderer
{
    private readonly VertexPositionColor[] _quadVertices = new VertexPositionColor[MaxQuads * 4];
    private int _quadCount;

    private void BeginQuads() => _quadCount = 0;

    private void FlushQuads(BlendState blend)
    {
        if (_quadCount == 0) return;
        // Discard gives the buffer fresh storage, so a second flush in one pass does not disturb
        // vertices an earlier draw may still be reading.
        _quadBuffer.SetData(_quadVertices, 0, _quadCount * 4, SetDataOptions.Discard);
        _flat.World = XMatrix.Identity;
        // Meshes leave their own colour, alpha and emission in this shared effect; neutral values
        // let the vertex colours through unchanged.
        _flat.DiffuseColor = XVector3.One;
        _flat.Alpha = 1f;
        _flat.EmissiveColor = XVector3.Zero;
        _device.BlendState = blend;
        _device.DepthStencilState = DepthStencilState.DepthRead;
        _device.RasterizerState = _twoSided;
        _device.SetVertexBuffer(_quadBuffer);
        _device.Indices = _quadIndices;
        _flat.CurrentTechnique.Passes[0].Apply();
        _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, _quadCount * 2);
        DrawCalls++;
        _quadCount = 0;
    }

    private void AddQuad(NVector3 a, NVector3 b, NVector3 c, NVector3 d, XColor ca, XColor cb, XColor cc, XColor cd, BlendState blend)
    {
        // A full buffer is drawn at once, so a pass may exceed MaxQuads at the cost of another
        // draw call.
        if (_quadCount == MaxQuads) FlushQuads(blend);
        int v = _quadCount * 4;
        _quadVertices[v] = new VertexPositionColor(a.ToXna(), ca);
        _quadVertices[v + 1] = new VertexPositionColor(b.ToXna(), cb);
        _quadVertices[v + 2] = new VertexPositionColor(c.ToXna(), cc);
        _quadVertices[v + 3] = new VertexPositionColor(d.ToXna(), cd);
        _quadCount++;
    }
}
