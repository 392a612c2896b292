using Microsoft.Xna.Framework.Graphics;
using Skidspot.Engine.Rendering;
using NVector3 = System.Numerics.Vector3;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Skidspot.Desktop.Rendering;

// The sky pass: drawn first under each main camera, behind everything.
public sealed partial class SceneRenderer
{
    private readonly VertexPositionColor[] _skyVertices = new VertexPositionColor[6];

    /// <summary>
    /// The sky: the horizon colour up to the horizon line, then a gradient to the top colour, so that
    /// fogged ground melts into the sky wherever the camera points.
    /// </summary>
    private void DrawSky(RenderSettings s, Camera cam)
    {
        var fwd = cam.Transform.Forward;
        var flat = new NVector3(fwd.X, 0f, fwd.Z);
        float horizon = -1f;
        if (flat.LengthSquared() > 1e-6f)
        {
            var far = cam.Transform.Position + NVector3.Normalize(flat) * cam.FarClipPlane;
            var clip = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(far, 1f), cam.ViewProjectionMatrix);
            if (clip.W > 1e-6f) horizon = Math.Clamp(clip.Y / clip.W, -1f, 1f);
        }
        else if (fwd.Y < 0f)
        {
            horizon = 1f; // straight down: no sky in view
        }
        var top = s.SkyTopColor.ToXna();
        var low = s.SkyHorizonColor.ToXna();
        int k = 0;
        void Tri(float x0, float y0, XColor c0, float x1, float y1, XColor c1, float x2, float y2, XColor c2)
        {
            _skyVertices[k++] = new VertexPositionColor(new XVector3(x0, y0, 0), c0);
            _skyVertices[k++] = new VertexPositionColor(new XVector3(x1, y1, 0), c1);
            _skyVertices[k++] = new VertexPositionColor(new XVector3(x2, y2, 0), c2);
        }
        // Below the horizon the sky is the horizon colour the camera has just cleared to: only the
        // gradient above it is drawn, and nothing when the camera sees no sky (software GL pays per pixel).
        if (horizon >= 1f) return;
        Tri(-1, horizon, low, -1, 1, top, 1, 1, top);
        Tri(-1, horizon, low, 1, 1, top, 1, horizon, low);
        _flat.World = XMatrix.Identity;
        _flat.View = XMatrix.Identity;
        _flat.Projection = XMatrix.Identity;
        _flat.FogEnabled = false;
        _flat.DiffuseColor = XVector3.One;
        _flat.Alpha = 1f;
        _flat.EmissiveColor = XVector3.Zero;
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _twoSided;
        _flat.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserPrimitives(PrimitiveType.TriangleList, _skyVertices, 0, 2);
        DrawCalls++;
    }
}
