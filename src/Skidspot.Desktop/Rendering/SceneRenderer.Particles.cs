/*
 * Draws particles as camera-facing quads, in one pass for each blend mode. DrawParticles walks the
 * systems of that mode, places and sizes each particle in world space, and sends it to the
 * untextured quad buffer or to AddSprite. Pending sprites share one texture and one vertex array,
 * so FlushSprites runs when the texture changes, when the array is full and at the end of the
 * pass. The _textured effect must already hold the camera's view, projection and fog, which
 * SetupEffects gives it.
 */
using Microsoft.Xna.Framework.Graphics;
using Skidspot.Engine.Rendering;
using NVector3 = System.Numerics.Vector3;
using NMatrix = System.Numerics.Matrix4x4;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;

namespace Skidspot.Desktop.Rendering;

// The particle pass: untextured particles as quads, textured ones as sprites.
public sealed partial class SceneRenderer
{
    private readonly VertexPositionColorTexture[] _spriteVertices = new VertexPositionColorTexture[MaxQuads * 4];
    /// <summary>
    /// Textures made by ParticleTexture, kept from frame to frame and owned by the renderer, whose
    /// Dispose frees them.
    /// </summary>
    private readonly Dictionary<Skidspot.Engine.Content.Sprite, Texture2D> _particleTextures = new();
    private int _spriteCount;
    /// <summary>
    /// The texture of the sprites now waiting in _spriteVertices; null between passes.
    /// </summary>
    private Texture2D? _spriteTexture;

    private void DrawParticles(RenderWorld world, Camera cam, bool interfaceCamera, NMatrix view, NVector3 camPos, bool additive)
    {
        var blend = additive ? BlendState.Additive : BlendState.NonPremultiplied;
        // The camera's right and up in the world, from the rows of the view (undoing its z flip).
        var right = new NVector3(view.M11, view.M21, view.M31);
        var up = new NVector3(view.M12, view.M22, view.M32);
        BeginQuads();
        var systems = world.ParticleSystems;
        for (int pi = 0; pi < systems.Count; pi++)
        {
            var ps = systems[pi];
            if (ps.Additive != additive || ps.ParticleCount == 0) continue;
            if (!Accepts(cam, interfaceCamera, ps.Entity, out bool mapped, out var canvasToWorld)) continue;
            bool local = ps.SimulationSpace == SimulationSpace.Local;
            var toWorld = local ? ps.Transform.LocalToWorld : NMatrix.Identity;
            // Only the X scale sizes the quads, so an uneven scale spreads the particles without
            // stretching them. The absolute value keeps a mirrored system from flipping its
            // corners.
            float scale = local ? MathF.Abs(ps.Transform.LossyScale.X) : 1f;
            if (mapped)
            {
                // Under a canvas, "world" is canvas space.
                toWorld *= canvasToWorld;
                // World-simulated particles need the canvas transform too; their toWorld was the
                // identity, so it is now canvasToWorld alone.
                local = true;
                scale *= PixelSize(canvasToWorld);
            }
            float maxDist = cam.CullDistanceFor(ps.Entity.Layer);
            var texture = ps.Sprite is null ? null : ParticleTexture(ps.Sprite);
            // Sprites already gathered belong to the old texture and must be drawn before it is
            // replaced. An untextured system leaves them waiting.
            if (texture is not null && texture != _spriteTexture)
            {
                FlushSprites(blend);
                _spriteTexture = texture;
            }
            foreach (ref readonly var p in ps.Particles)
            {
                var pos = local ? NVector3.Transform(p.Position, toWorld) : p.Position;
                if (NVector3.DistanceSquared(pos, camPos) > maxDist * maxDist) continue;
                // Half the side, since corners are offset both ways from the centre: size 2 at
                // scale 0.5 gives 0.5, a quad one unit wide.
                float h = p.Size * scale * 0.5f;
                var r = right * h;
                var u = up * h;
                var c = p.Color.ToXna();
                // Corners run bottom left, top left, top right, bottom right, the order that
                // _quadIndices and AddSprite's texture coordinates rely on.
                if (texture is null) AddQuad(pos - r - u, pos - r + u, pos + r + u, pos + r - u, c, c, c, c, blend);
                else AddSprite(pos - r - u, pos - r + u, pos + r + u, pos + r - u, c, blend);
            }
        }
        FlushQuads(blend);
        FlushSprites(blend);
        _spriteTexture = null;
    }

    private void AddSprite(NVector3 a, NVector3 b, NVector3 c, NVector3 d, XColor color, BlendState blend)
    {
        if (_spriteCount == MaxQuads) FlushSprites(blend);
        int v = _spriteCount * 4;
        // V grows downwards in the picture, so the bottom corners take 1 and the top ones 0.
        _spriteVertices[v] = new VertexPositionColorTexture(a.ToXna(), color, new Microsoft.Xna.Framework.Vector2(0f, 1f));
        _spriteVertices[v + 1] = new VertexPositionColorTexture(b.ToXna(), color, new Microsoft.Xna.Framework.Vector2(0f, 0f));
        _spriteVertices[v + 2] = new VertexPositionColorTexture(c.ToXna(), color, new Microsoft.Xna.Framework.Vector2(1f, 0f));
        _spriteVertices[v + 3] = new VertexPositionColorTexture(d.ToXna(), color, new Microsoft.Xna.Framework.Vector2(1f, 1f));
        _spriteCount++;
    }

    private void FlushSprites(BlendState blend)
    {
        // Without a texture there is nothing to draw with, so the count is simply reset.
        if (_spriteCount == 0 || _spriteTexture is null)
        {
            _spriteCount = 0;
            return;
        }
        _spriteBuffer.SetData(_spriteVertices, 0, _spriteCount * 4, SetDataOptions.Discard);
        _textured.World = XMatrix.Identity;
        _textured.Texture = _spriteTexture;
        _device.BlendState = blend;
        // Solid things still hide particles, but particles write no depth and so cannot cut holes
        // in each other.
        _device.DepthStencilState = DepthStencilState.DepthRead;
        _device.RasterizerState = _twoSided;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.SetVertexBuffer(_spriteBuffer);
        _device.Indices = _quadIndices;
        // Apply hands the effect's values to the device, so World and Texture must be set before
        // it.
        _textured.CurrentTechnique.Passes[0].Apply();
        _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, _spriteCount * 2);
        DrawCalls++;
        _spriteCount = 0;
    }

    // Particle pictures are drawn with straight alpha, like the untextured particles, so fog and the
    // blend work on them the same way; sprites are stored premultiplied, so they are converted once.
    private Texture2D? ParticleTexture(Skidspot.Engine.Content.Sprite sprite)
    {
        if (_particleTextures.TryGetValue(sprite, out var cached) && !cached.IsDisposed) return cached;
        // A sprite with no area or too few bytes gives null, and its particles are drawn as plain
        // coloured quads.
        if (sprite.Width <= 0 || sprite.Height <= 0 || sprite.Pixels.Length < sprite.Width * sprite.Height * 4) return null;
        var px = new byte[sprite.Width * sprite.Height * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            byte a = sprite.Pixels[i + 3];
            px[i + 3] = a;
            // Skipping clear pixels avoids dividing by zero; their colour stays black.
            if (a == 0) continue;
            // Stored 64 at alpha 128 becomes 127. A colour above its alpha would pass 255 (130 at
            // 128 gives 258), so it is capped before the cast can wrap it.
            px[i] = (byte)Math.Min(255, sprite.Pixels[i] * 255 / a);
            px[i + 1] = (byte)Math.Min(255, sprite.Pixels[i + 1] * 255 / a);
            px[i + 2] = (byte)Math.Min(255, sprite.Pixels[i + 2] * 255 / a);
        }
        var texture = new Texture2D(_device, sprite.Width, sprite.Height, false, SurfaceFormat.Color);
        texture.SetData(px);
        _particleTextures[sprite] = texture;
        return texture;
    }
}
