/*
 * Turns each trail's points into a ribbon of quads, in one pass for each blend mode. DrawTrails
 * finds a left and a right edge at every point and joins them to the previous point's edges, so
 * neighbouring quads share an edge without gaps. Width and colour follow the point's age.
 */
using Microsoft.Xna.Framework.Graphics;
using Skidspot.Engine.Rendering;
using NVector3 = System.Numerics.Vector3;
using XColor = Microsoft.Xna.Framework.Color;

namespace Skidspot.Desktop.Rendering;

// The trail pass: each trail renderer's ribbon of quads.
public sealed partial class SceneRenderer
{
    private void DrawTrails(RenderWorld world, Camera cam, bool interfaceCamera, NVector3 camPos, double now, bool additive)
    {
        var blend = additive ? BlendState.Additive : BlendState.NonPremultiplied;
        BeginQuads();
        var trails = world.Trails;
        for (int ti = 0; ti < trails.Count; ti++)
        {
            var trail = trails[ti];
            if (trail.Additive != additive || trail.PointCount < 2) continue;
            if (!Accepts(cam, interfaceCamera, trail.Entity, out bool mapped, out var toWorld)) continue;
            float widthScale = mapped ? PixelSize(toWorld) : 1f;
            int n = trail.PointCount;
            // A lifetime of zero or less would break the division below, so 1 is used.
            float life = trail.Time > 0f ? trail.Time : 1f;
            NVector3 prevL = default, prevR = default;
            XColor prevC = default;
            for (int i = 0; i < n; i++)
            {
                var p = trail.GetPoint(i);
                // At either end the missing neighbour is the point itself. For points at 0, 1 and
                // 3 the tangents are 1, 3 and 2 long.
                var before = trail.GetPoint(Math.Max(0, i - 1)).Position;
                var after = trail.GetPoint(Math.Min(n - 1, i + 1)).Position;
                var up = p.Up;
                if (mapped)
                {
                    p.Position = NVector3.Transform(p.Position, toWorld);
                    before = NVector3.Transform(before, toWorld);
                    after = NVector3.Transform(after, toWorld);
                    up = NVector3.TransformNormal(up, toWorld);
                }
                var tangent = after - before;
                if (tangent.LengthSquared() < 1e-10f) tangent = NVector3.UnitZ;
                // View alignment turns the ribbon towards the camera; otherwise it lies square to
                // the point's own up.
                var normal = trail.Alignment == TrailAlignment.View ? camPos - p.Position : up;
                var side = NVector3.Cross(normal, tangent);
                // The cross product vanishes when the ribbon runs along its normal, so a fixed
                // side is used.
                side = side.LengthSquared() > 1e-10f ? NVector3.Normalize(side) : NVector3.UnitX;
                // Age as a share of the lifetime: 0.5 seconds into 2 gives 0.25.
                float t = Math.Clamp((float)(now - p.Time) / life, 0f, 1f);
                var half = side * (trail.WidthAt(t) * 0.5f * widthScale);
                var l = p.Position - half;
                var rr = p.Position + half;
                var c = trail.ColorAt(t).ToXna();
                // The first point only sets the previous edge, so n points make n - 1 quads.
                if (i > 0) AddQuad(prevL, l, rr, prevR, prevC, c, c, prevC, blend);
                prevL = l;
                prevR = rr;
                prevC = c;
            }
        }
        FlushQuads(blend);
    }
}
