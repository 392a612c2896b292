/*
 * Draws each shadow as a flat dark ellipse just above the ground, turned with its owner's heading.
 * DrawShadows builds it from two rings of quads and sends them through the shared quad buffer,
 * which draws them after the last shadow or whenever it fills.
 */
using Microsoft.Xna.Framework.Graphics;
using Skidspot.Engine.Rendering;
using NVector3 = System.Numerics.Vector3;
using XColor = Microsoft.Xna.Framework.Color;

namespace Skidspot.Desktop.Rendering;

// The blob-shadow pass.
public sealed partial class SceneRenderer
{
    private readonly VertexPositionColor[] _fan = new VertexPositionColor[ShadowSegments + 2];

    /// <summary>Every blob shadow as a soft fan of quads (dark centre, clear rim), in one draw call.</summary>
    private void DrawShadows(RenderWorld world, Camera cam, bool interfaceCamera, in Frustum frustum, NVector3 camPos)
    {
        if (world.Shadows.Count == 0) return;
        var blend = BlendState.NonPremultiplied;
        BeginQuads();
        var shadows = world.Shadows;
        for (int si = 0; si < shadows.Count; si++)
        {
            var s = shadows[si];
            int layer = s.Entity.Layer;
            if (!Accepts(cam, interfaceCamera, s.Entity, out bool mapped, out var toWorld)) continue;
            float alpha = s.CurrentOpacity;
            if (alpha <= 0f) continue;
            var t = s.Transform;
            var fwd = t.Forward;
            fwd.Y = 0f;
            // An owner facing straight up or down has no heading left once Y is removed, so Z
            // stands in rather than normalizing a zero vector.
            fwd = fwd.LengthSquared() > 1e-6f ? NVector3.Normalize(fwd) : NVector3.UnitZ;
            // A quarter turn of fwd in the ground plane: (0, 0, 1) gives (1, 0, 0).
            var right = new NVector3(fwd.Z, 0f, -fwd.X);
            var center = t.Position;
            // The small lift keeps the disc from fighting the ground for depth.
            center.Y = s.GroundHeight + 0.02f;
            var size = s.Size;
            if (mapped)
            {
                // Laid out in canvas space: carry the disc into the world with its canvas.
                float k = PixelSize(toWorld);
                center = NVector3.Transform(center, toWorld);
                fwd = NVector3.Normalize(NVector3.TransformNormal(fwd, toWorld));
                right = NVector3.Normalize(NVector3.TransformNormal(right, toWorld));
                size *= k;
            }
            // The disc reaches size.X along right and size.Y along fwd, so a width built from both
            // holds it at any heading.
            var bounds = new Bounds(center, new NVector3(size.Y * 2f + size.X * 2f, 0.1f, size.Y * 2f + size.X * 2f));
            if (!Visible(cam, frustum, bounds, layer, camPos)) continue;
            var dark = new XColor(0f, 0f, 0f, alpha);
            var clear = new XColor(0f, 0f, 0f, 0f);
            // An inner ring at 55% of the size keeps the core dark and the rim soft.
            for (int i = 0; i < ShadowSegments; i++)
            {
                // With 16 segments each step is 22.5 degrees and a shadow takes 32 quads, so 128
                // shadows fill the buffer.
                float a0 = MathF.Tau * i / ShadowSegments, a1 = MathF.Tau * (i + 1) / ShadowSegments;
                var d0 = right * (MathF.Cos(a0) * size.X) + fwd * (MathF.Sin(a0) * size.Y);
                var d1 = right * (MathF.Cos(a1) * size.X) + fwd * (MathF.Sin(a1) * size.Y);
                // The centre is given twice, which collapses the quad's first triangle and leaves
                // one wedge of the core.
                AddQuad(center, center, center + d1 * 0.55f, center + d0 * 0.55f, dark, dark, dark, dark, blend);
                // The outer ring fades from full opacity at 55% to nothing at the rim.
                AddQuad(center + d0 * 0.55f, center + d1 * 0.55f, center + d1, center + d0, dark, dark, clear, clear, blend);
            }
        }
        FlushQuads(blend);
    }
}
