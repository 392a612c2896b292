using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Skidspot.Engine.UI;
using EColor = Skidspot.Engine.Mathematics.Color;
using NVector2 = System.Numerics.Vector2;

namespace Skidspot.Desktop.Ui;

/// <summary>
/// Collects interface triangles and draws them with the stock textured, vertex-coloured effect.
/// Positions are screen pixels with y up; colours are premultiplied. Also the text back end of
/// FontStashSharp: glyph quads arrive in the text's own space and are carried to the screen by
/// <see cref="TextMatrix"/>, so text rotates and scales with its element.
/// <para>
/// Pictures come from the atlas and glyphs from the font's texture, and a screen alternates between
/// them. Two runs are kept open, one per texture, the second drawn after the first: a triangle for the
/// first run may still join it after triangles of the second as long as it does not overlap any of them,
/// since drawing it earlier then changes nothing. So a panel of cards and labels takes two calls, not one
/// per label. A third texture, a change of clip or an overlap draws both runs.
/// </para>
/// </summary>
internal sealed class UiBatcher : IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 65000;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState _scissorOff = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly Run _first = new();
    private readonly Run _second = new();
    private bool _clipOn;
    private Rectangle _clip;
    private int _width;
    private bool _anyDrawn;
    private int _height;
    // What can be drawn on, in screen pixels with y up: the screen, or the scissor box of the clip.
    private float _visX0, _visY0, _visX1, _visY1;

    /// <summary>Triangles of one texture waiting to be drawn, and (for the second run) the screen boxes they cover.</summary>
    private sealed class Run
    {
        public Texture2D? Texture;
        /// <summary>Drawn without blending: every triangle in it covers its pixels with full alpha.</summary>
        public bool Opaque;
        public VertexPositionColorTexture[] Vertices = new VertexPositionColorTexture[4096];
        public short[] Indices = new short[6144];
        public int VertexCount;
        public int IndexCount;
        public readonly List<(float X0, float Y0, float X1, float Y1)> Boxes = new();

        public void Clear()
        {
            Texture = null;
            Opaque = false;
            VertexCount = 0;
            IndexCount = 0;
            Boxes.Clear();
        }

        public void Reserve(int vertices, int indices)
        {
            if (VertexCount + vertices > Vertices.Length) Array.Resize(ref Vertices, Math.Max(Vertices.Length * 2, VertexCount + vertices));
            if (IndexCount + indices > Indices.Length) Array.Resize(ref Indices, Math.Max(Indices.Length * 2, IndexCount + indices));
        }

        /// <summary>Notes a box; one that continues the last (the next glyph of a line) widens it instead.</summary>
        public void AddBox(float x0, float y0, float x1, float y1)
        {
            if (Boxes.Count > 0)
            {
                var b = Boxes[^1];
                float h = MathF.Max(b.Y1 - b.Y0, y1 - y0);
                if (y0 < b.Y1 && y1 > b.Y0 && x0 <= b.X1 + h && x1 >= b.X0 - h)
                {
                    Boxes[^1] = (MathF.Min(b.X0, x0), MathF.Min(b.Y0, y0), MathF.Max(b.X1, x1), MathF.Max(b.Y1, y1));
                    return;
                }
            }
            Boxes.Add((x0, y0, x1, y1));
        }

        public bool Takes(Texture2D texture, bool opaque) => Texture == texture && Opaque == opaque;

        public bool Overlaps(float x0, float y0, float x1, float y1)
        {
            foreach (var b in Boxes)
                if (x0 < b.X1 && x1 > b.X0 && y0 < b.Y1 && y1 > b.Y0) return true;
            return false;
        }
    }

    public UiBatcher(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Text space (font pixels, y down) to screen pixels (y up).</summary>
    public System.Numerics.Matrix3x2 TextMatrix { get; set; }

    /// <summary>Off: one run at a time, every change of texture drawn at once (the reference order).</summary>
    public bool Reorder { get; set; } = true;

    /// <summary>The screen's size in pixels, as of <see cref="Begin"/>.</summary>
    public float ScreenArea => (float)_width * _height;

    /// <summary>Number of draw calls since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    public void Begin(int width, int height)
    {
        _width = width;
        _height = height;
        _anyDrawn = false;
        SetVisible(false, default);
        DrawCalls = 0;
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, 0, height, -1, 1);
        _clipOn = false;
        _first.Clear();
        _second.Clear();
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
        SetVisible(on, rect);
    }

    private void SetVisible(bool clipped, Rectangle scissor)
    {
        _visX0 = 0;
        _visY0 = 0;
        _visX1 = _width;
        _visY1 = _height;
        if (!clipped) return;
        _visX0 = MathF.Max(_visX0, scissor.Left);
        _visX1 = MathF.Min(_visX1, scissor.Right);
        _visY0 = MathF.Max(_visY0, _height - scissor.Bottom);
        _visY1 = MathF.Min(_visY1, _height - scissor.Top);
    }

    /// <summary>
    /// Whether triangles inside this box (screen pixels, y up) reach no pixel: the box lies wholly off the
    /// screen or outside the scissor box of the clip, so no pixel centre it could cover is drawn. Such
    /// triangles are left out (a page of a scroll view out of sight). The reference order keeps them all.
    /// </summary>
    public bool Culls(float x0, float y0, float x1, float y1) =>
        Reorder && (x1 <= _visX0 || x0 >= _visX1 || y1 <= _visY0 || y0 >= _visY1);

    /// <summary>The run that takes triangles of <paramref name="texture"/> covering the given box, drawing what must come first.</summary>
    private Run RunFor(Texture2D texture, bool opaque, int vertices, int indices, float x0, float y0, float x1, float y1)
    {
        _anyDrawn = true;
        Run run;
        if (!Reorder && _first.Texture is not null && !_first.Takes(texture, opaque)) Flush();
        if (!Reorder) run = _first;
        else if (_first.Takes(texture, opaque) && !_second.Overlaps(x0, y0, x1, y1)) run = _first;
        else if (_second.Takes(texture, opaque)) run = _second;
        else if (_first.Texture is null) run = _first;
        else if (_second.Texture is null) run = _second;
        else
        {
            Flush();
            run = _first;
        }
        if (run.Texture is not null && run.VertexCount + vertices > MaxVertices)
        {
            Flush();
            run = _first;
        }
        run.Texture = texture;
        run.Opaque = opaque;
        run.Reserve(vertices, indices);
        if (run == _second) run.AddBox(x0, y0, x1, y1);
        return run;
    }

    /// <summary>
    /// Adds <paramref name="mesh"/> drawn with the picture at <paramref name="region"/>: its texture
    /// coordinates (0..1 over the picture, clamped as a texture of its own would be) are carried into the region.
    /// </summary>
    /// <param name="opaque">
    /// Every pixel the mesh covers gets full alpha (an opaque picture at full colour alpha): as the first
    /// mesh since <see cref="Begin"/>, it is drawn without blending, which gives the same pixels and spares reading what lies below.
    /// </param>
    public void AddMesh(UiTextureRegion region, UiMesh mesh, bool opaque = false)
    {
        if (mesh.IndexCount == 0) return;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, alpha = 0f;
        foreach (var v in mesh.Vertices)
        {
            alpha = MathF.Max(alpha, v.Color.A);
            x0 = MathF.Min(x0, v.Position.X);
            x1 = MathF.Max(x1, v.Position.X);
            y0 = MathF.Min(y0, v.Position.Y);
            y1 = MathF.Max(y1, v.Position.Y);
        }
        if (Culls(x0, y0, x1, y1) || Invisible(alpha)) return;
        // Only the first mesh since Begin (a screen's backdrop) goes unblended: anywhere else its own call
        // would split the runs around it.
        var run = RunFor(region.Texture, opaque && Reorder && !_anyDrawn, mesh.VertexCount, mesh.IndexCount, x0, y0, x1, y1);
        int baseVertex = run.VertexCount;
        float u0 = region.U0, v0 = region.V0, us = region.USize, vs = region.VSize;
        foreach (var v in mesh.Vertices)
        {
            var uv = new Vector2(u0 + Math.Clamp(v.Uv.X, 0f, 1f) * us, v0 + Math.Clamp(v.Uv.Y, 0f, 1f) * vs);
            run.Vertices[run.VertexCount++] = new VertexPositionColorTexture(new Vector3(v.Position.X, v.Position.Y, 0), Premultiply(v.Color), uv);
        }
        foreach (int i in mesh.Indices) run.Indices[run.IndexCount++] = (short)(baseVertex + i);
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        // A glyph in transparent black (premultiplied) leaves every pixel as it was.
        if (Reorder && (topLeft.Color.PackedValue | topRight.Color.PackedValue | bottomLeft.Color.PackedValue | bottomRight.Color.PackedValue) == 0) return;
        var a = Carry(topLeft);
        var b = Carry(topRight);
        var c = Carry(bottomRight);
        var d = Carry(bottomLeft);
        float x0 = MathF.Min(MathF.Min(a.Position.X, b.Position.X), MathF.Min(c.Position.X, d.Position.X));
        float x1 = MathF.Max(MathF.Max(a.Position.X, b.Position.X), MathF.Max(c.Position.X, d.Position.X));
        float y0 = MathF.Min(MathF.Min(a.Position.Y, b.Position.Y), MathF.Min(c.Position.Y, d.Position.Y));
        float y1 = MathF.Max(MathF.Max(a.Position.Y, b.Position.Y), MathF.Max(c.Position.Y, d.Position.Y));
        if (Culls(x0, y0, x1, y1)) return;
        var run = RunFor(texture, false, 4, 6, x0, y0, x1, y1);
        int v = run.VertexCount;
        run.Vertices[run.VertexCount++] = a;
        run.Vertices[run.VertexCount++] = b;
        run.Vertices[run.VertexCount++] = c;
        run.Vertices[run.VertexCount++] = d;
        var idx = run.Indices;
        idx[run.IndexCount++] = (short)v;
        idx[run.IndexCount++] = (short)(v + 1);
        idx[run.IndexCount++] = (short)(v + 2);
        idx[run.IndexCount++] = (short)v;
        idx[run.IndexCount++] = (short)(v + 2);
        idx[run.IndexCount++] = (short)(v + 3);
    }

    private VertexPositionColorTexture Carry(VertexPositionColorTexture v)
    {
        var p = NVector2.Transform(new NVector2(v.Position.X, v.Position.Y), TextMatrix);
        v.Position = new Vector3(p.X, p.Y, 0);
        return v;
    }

    /// <summary>
    /// Whether triangles whose vertex alphas are all at most <paramref name="maxAlpha"/> draw nothing: each
    /// premultiplied colour rounds to transparent black, which blending leaves the pixel as it was.
    /// </summary>
    private bool Invisible(float maxAlpha) => Reorder && Premultiply(new EColor(1f, 1f, 1f, maxAlpha)).A == 0;

    public static Microsoft.Xna.Framework.Color Premultiply(EColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Microsoft.Xna.Framework.Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary>Draws both open runs, the first one first, and empties them.</summary>
    public void Flush()
    {
        Draw(_first);
        Draw(_second);
        _first.Clear();
        _second.Clear();
    }

    private void Draw(Run run)
    {
        if (run.IndexCount == 0 || run.Texture is null) return;
        var d = _device;
        d.BlendState = run.Opaque ? BlendState.Opaque : BlendState.AlphaBlend;
        d.DepthStencilState = DepthStencilState.None;
        d.SamplerStates[0] = SamplerState.LinearClamp;
        d.RasterizerState = _clipOn ? _scissorOn : _scissorOff;
        if (_clipOn) d.ScissorRectangle = _clip;
        _effect.Texture = run.Texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            d.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, run.Vertices, 0, run.VertexCount, run.Indices, 0, run.IndexCount / 3);
        }
        DrawCalls++;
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
