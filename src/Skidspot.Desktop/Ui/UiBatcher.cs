using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Skidspot.Engine.UI;
using EColor = Skidspot.Engine.Mathematics.Color;
using NVector2 = System.Numerics.Vector2;

namespace Skidspot.Desktop.Ui;

/// <summary>
/// Collects interface triangles and draws them with the stock textured, vertex-coloured effect,
/// one draw call per run of the same texture and clip. Positions are screen pixels with y up; colours
/// are premultiplied. Also the text back end of FontStashSharp: glyph quads arrive in the text's own
/// space and are carried to the screen by <see cref="TextMatrix"/>, so text rotates and scales with its element.
/// </summary>
internal sealed class UiBatcher : IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 65000;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState _scissorOff = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4096];
    private short[] _indices = new short[6144];
    private int _vertexCount;
    private int _indexCount;
    private Texture2D? _texture;
    private bool _clipOn;
    private Rectangle _clip;
    private int _height;

    public UiBatcher(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Text space (font pixels, y down) to screen pixels (y up).</summary>
    public System.Numerics.Matrix3x2 TextMatrix { get; set; }

    /// <summary>Number of draw calls since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    public void Begin(int width, int height)
    {
        _height = height;
        DrawCalls = 0;
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, 0, height, -1, 1);
        _clipOn = false;
        _texture = null;
    }

    public void SetClip(UiRect? clip)
    {
        bool on = clip.HasValue;
        Rectangle rect = default;
        if (on)
        {
            var c = clip!.Value;
            int x0 = (int)MathF.Floor(c.XMin), x1 = (int)MathF.Ceiling(c.XMax);
            int top = (int)MathF.Floor(_height - c.YMax), bottom = (int)MathF.Ceiling(_height - c.YMin);
            rect = new Rectangle(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
        }
        if (on == _clipOn && (!on || rect == _clip)) return;
        Flush();
        _clipOn = on;
        _clip = rect;
    }

    private void UseTexture(Texture2D texture, int vertices, int indices)
    {
        if (texture != _texture || _vertexCount + vertices > MaxVertices)
        {
            Flush();
            _texture = texture;
        }
        if (_vertexCount + vertices > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices));
        if (_indexCount + indices > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices));
    }

    /// <summary>
    /// Adds <paramref name="mesh"/> drawn with the picture at <paramref name="region"/>: its texture
    /// coordinates (0..1 over the picture, clamped as a texture of its own would be) are carried into the region.
    /// </summary>
    public void AddMesh(UiTextureRegion region, UiMesh mesh)
    {
        if (mesh.IndexCount == 0) return;
        UseTexture(region.Texture, mesh.VertexCount, mesh.IndexCount);
        int baseVertex = _vertexCount;
        float u0 = region.U0, v0 = region.V0, us = region.USize, vs = region.VSize;
        foreach (var v in mesh.Vertices)
        {
            var uv = new Vector2(u0 + Math.Clamp(v.Uv.X, 0f, 1f) * us, v0 + Math.Clamp(v.Uv.Y, 0f, 1f) * vs);
            _vertices[_vertexCount++] = new VertexPositionColorTexture(new Vector3(v.Position.X, v.Position.Y, 0), Premultiply(v.Color), uv);
        }
        foreach (int i in mesh.Indices) _indices[_indexCount++] = (short)(baseVertex + i);
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        UseTexture(texture, 4, 6);
        int b = _vertexCount;
        _vertices[_vertexCount++] = Carry(topLeft);
        _vertices[_vertexCount++] = Carry(topRight);
        _vertices[_vertexCount++] = Carry(bottomRight);
        _vertices[_vertexCount++] = Carry(bottomLeft);
        _indices[_indexCount++] = (short)b;
        _indices[_indexCount++] = (short)(b + 1);
        _indices[_indexCount++] = (short)(b + 2);
        _indices[_indexCount++] = (short)b;
        _indices[_indexCount++] = (short)(b + 2);
        _indices[_indexCount++] = (short)(b + 3);
    }

    private VertexPositionColorTexture Carry(VertexPositionColorTexture v)
    {
        var p = NVector2.Transform(new NVector2(v.Position.X, v.Position.Y), TextMatrix);
        v.Position = new Vector3(p.X, p.Y, 0);
        return v;
    }

    public static Microsoft.Xna.Framework.Color Premultiply(EColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Microsoft.Xna.Framework.Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Flush()
    {
        if (_indexCount == 0 || _texture is null)
        {
            _vertexCount = 0;
            _indexCount = 0;
            return;
        }
        var d = _device;
        d.BlendState = BlendState.AlphaBlend;
        d.DepthStencilState = DepthStencilState.None;
        d.SamplerStates[0] = SamplerState.LinearClamp;
        d.RasterizerState = _clipOn ? _scissorOn : _scissorOff;
        if (_clipOn) d.ScissorRectangle = _clip;
        _effect.Texture = _texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            d.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        }
        DrawCalls++;
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void End()
    {
        Flush();
        _device.RasterizerState = RasterizerState.CullCounterClockwise;
        _device.ScissorRectangle = new Rectangle(0, 0, _device.PresentationParameters.BackBufferWidth, _device.PresentationParameters.BackBufferHeight);
    }

    public void Dispose()
    {
        _effect.Dispose();
        _scissorOn.Dispose();
        _scissorOff.Dispose();
    }
}
