using Microsoft.Xna.Framework.Graphics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;
using NVector3 = System.Numerics.Vector3;
using NMatrix = System.Numerics.Matrix4x4;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Skidspot.Desktop.Rendering;

/// <summary>
/// Draws a runtime's <see cref="RenderWorld"/> with MonoGame's stock effects: cameras in order of
/// depth, each with its sky, static batches, single meshes, blob shadows, transparent meshes (far to
/// near), particles and trails. Software GL pays per draw call, so everything that can share a
/// buffer does: static geometry per material kind, all shadows, all particles, all trails.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int MaxQuads = 4096;
    private const int ShadowSegments = 16;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _lit;
    private readonly BasicEffect _flat;
    private readonly GpuMeshCache _meshes;
    private readonly StaticBatcher _batcher;
    private readonly MeshBatch _litBatch;
    private readonly MeshBatch _flatBatch;
    private readonly MeshBatch _alphaBatch;
    private readonly DynamicVertexBuffer _quadBuffer;
    private readonly IndexBuffer _quadIndices;
    private readonly VertexPositionColor[] _quadVertices = new VertexPositionColor[MaxQuads * 4];
    private readonly BasicEffect _textured;
    private readonly DynamicVertexBuffer _spriteBuffer;
    private readonly VertexPositionColorTexture[] _spriteVertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly Dictionary<Skidspot.Engine.Content.Sprite, Texture2D> _particleTextures = new();
    private int _spriteCount;
    private Texture2D? _spriteTexture;
    private readonly VertexPositionColor[] _skyVertices = new VertexPositionColor[6];
    private readonly VertexPositionColor[] _fan = new VertexPositionColor[ShadowSegments + 2];
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _interfaceCameras = new();
    private readonly List<int> _interfaceSortOrders = new();
    private readonly List<(MeshRenderer Renderer, NMatrix World, float Distance)> _transparent = new();
    private readonly RasterizerState _twoSided = new() { CullMode = CullMode.None };
    private int _quadCount;
    private RenderWorld? _world;
    private UiSystem? _ui;
    private int _width, _height;
    private float _now;

    public SceneRenderer(GraphicsDevice device)
    {
        _device = device;
        _lit = new BasicEffect(device) { VertexColorEnabled = true, LightingEnabled = true, PreferPerPixelLighting = false };
        _flat = new BasicEffect(device) { VertexColorEnabled = true, LightingEnabled = false };
        _textured = new BasicEffect(device) { VertexColorEnabled = true, LightingEnabled = false, TextureEnabled = true };
        _spriteBuffer = new DynamicVertexBuffer(device, VertexPositionColorTexture.VertexDeclaration, MaxQuads * 4, BufferUsage.WriteOnly);
        _meshes = new GpuMeshCache(device);
        _batcher = new StaticBatcher(device);
        _litBatch = new MeshBatch(device);
        _flatBatch = new MeshBatch(device);
        _alphaBatch = new MeshBatch(device);
        _litBatch.Begin(lit: true);
        _flatBatch.Begin(lit: false);
        _quadBuffer = new DynamicVertexBuffer(device, VertexPositionColor.VertexDeclaration, MaxQuads * 4, BufferUsage.WriteOnly);
        var idx = new int[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            idx[i] = v; idx[i + 1] = v + 1; idx[i + 2] = v + 2;
            idx[i + 3] = v; idx[i + 4] = v + 2; idx[i + 5] = v + 3;
        }
        _quadIndices = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, idx.Length, BufferUsage.WriteOnly);
        _quadIndices.SetData(idx);
    }

    /// <summary>
    /// Lighting per pixel instead of per vertex. Off by default: with faceted meshes, directional
    /// lights and no specular both give the same picture, and per vertex runs at twice the frame
    /// rate on software GL.
    /// </summary>
    public bool PerPixelLighting
    {
        get => _lit.PreferPerPixelLighting;
        set => _lit.PreferPerPixelLighting = value;
    }

    /// <summary>
    /// Small meshes share draw calls (<see cref="MeshBatch"/>); off, every mesh is drawn on its own,
    /// which gives the reference picture the batched one is checked against.
    /// </summary>
    public bool BatchSmallMeshes { get; set; } = true;

    /// <summary>Draw calls issued by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Times the static batches were rebuilt so far.</summary>
    public int StaticRebuilds => _batcher.Rebuilds;

    /// <summary>Number of static batches now.</summary>
    public int StaticBatchCount => _batcher.Batches.Count;

    /// <summary>Draws every camera of <paramref name="runtime"/>'s world into the back buffer, interface cameras last.</summary>
    public void Draw(GameRuntime runtime, int width, int height)
    {
        BeginFrame(runtime, width, height);
        DrawMainCameras();
        for (int i = 0; i < _interfaceCameras.Count; i++) DrawInterfaceCamera(i);
        EndFrame();
    }

    /// <summary>
    /// Starts a frame drawn in steps: <see cref="DrawMainCameras"/>, then each interface camera
    /// (<see cref="DrawInterfaceCamera"/>) between the canvases, then <see cref="EndFrame"/>.
    /// </summary>
    public void BeginFrame(GameRuntime runtime, int width, int height)
    {
        DrawCalls = 0;
        _world = RenderWorld.For(runtime);
        _ui = UiSystem.For(runtime);
        _width = width;
        _height = height;
        _now = runtime.Clock.Elapsed;
        _batcher.Update(_world);

        _cameras.Clear();
        var cameras = _world.Cameras;
        for (int i = 0; i < cameras.Count; i++) _cameras.Add(cameras[i]);
        // Stable insertion sort by depth: few cameras, and no comparer allocation.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }

        _interfaceCameras.Clear();
        _interfaceSortOrders.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            int sortOrder = LowestNamingCanvas(cam, out bool named);
            if (!named && !cam.IsInterfaceCamera) continue;
            _interfaceCameras.Add(cam);
            _interfaceSortOrders.Add(named ? sortOrder : int.MinValue);
        }
    }

    /// <summary>Interface cameras of this frame, in order of depth.</summary>
    public int InterfaceCameraCount => _interfaceCameras.Count;

    public Camera InterfaceCamera(int index) => _interfaceCameras[index];

    /// <summary>
    /// The sort order of the lowest live camera-mode canvas that names interface camera
    /// <paramref name="index"/>: canvases up to it are drawn before the camera's models, the rest
    /// after. <see cref="int.MinValue"/> when no canvas names it.
    /// </summary>
    public int InterfaceSortOrder(int index) => _interfaceSortOrders[index];

    /// <summary>Every camera that is not an interface camera, by depth (the 3D world).</summary>
    public void DrawMainCameras()
    {
        var world = _world!;
        _device.Viewport = new Viewport(0, 0, _width, _height);
        // Nothing draws the world: start from black rather than from the last frame.
        if (_cameras.Count == _interfaceCameras.Count) _device.Clear(XColor.Black);
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (!_interfaceCameras.Contains(cam)) DrawCamera(world, cam, _width, _height, _now, interfaceCamera: false);
        }
        _device.Viewport = new Viewport(0, 0, _width, _height);
    }

    /// <summary>
    /// Interface camera <paramref name="index"/>: depth cleared, then the 3D entities under the canvases
    /// that name it (placed by their interface rectangles) and the "UI"-layer entities outside any canvas.
    /// </summary>
    public void DrawInterfaceCamera(int index)
    {
        DrawCamera(_world!, _interfaceCameras[index], _width, _height, _now, interfaceCamera: true);
        _device.Viewport = new Viewport(0, 0, _width, _height);
    }

    public void EndFrame() => _meshes.EndFrame();

    private int LowestNamingCanvas(Camera cam, out bool named)
    {
        // Sorted by sort order, so the first match is the lowest.
        var canvases = _ui!.SortedCanvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.RenderMode == CanvasRenderMode.ScreenSpaceCamera && ReferenceEquals(c.WorldCamera, cam) && c.IsActiveAndEnabled && c.IsRootCanvas)
            {
                named = true;
                return c.SortOrder;
            }
        }
        named = false;
        return int.MinValue;
    }

    /// <summary>
    /// Whether <paramref name="cam"/> draws something on <paramref name="e"/>, and how its coordinates
    /// reach the world. Outside the "UI" layer, or on it outside any canvas, the layer mask decides and
    /// coordinates are the world's. Under a canvas they are screen pixels: only an interface camera named
    /// by that (live, camera-mode) canvas draws it, placed at the canvas's plane distance, and not while
    /// a group above has faded it out completely.
    /// </summary>
    private bool Accepts(Camera cam, bool interfaceCamera, Entity e, out bool mapped, out NMatrix toWorld)
    {
        mapped = false;
        toWorld = NMatrix.Identity;
        int layer = e.Layer;
        if ((cam.CullingMask & (1 << layer)) == 0) return false;
        if (layer != Layers.UI) return true;
        var canvas = RootCanvasOf(e);
        if (canvas is null) return true;
        if (!interfaceCamera || canvas.RenderMode != CanvasRenderMode.ScreenSpaceCamera || !ReferenceEquals(canvas.WorldCamera, cam)
            || !canvas.IsActiveAndEnabled) return false;
        if (UiSystem.GroupAlpha(e) <= 0f) return false;
        toWorld = cam.CanvasToWorldMatrix(canvas.PlaneDistance);
        mapped = true;
        return true;
    }

    private static Canvas? RootCanvasOf(Entity e)
    {
        for (var t = e.Transform.Parent; t is not null; t = t.Parent)
        {
            var canvas = t.Entity.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsRootCanvas) return canvas;
        }
        return null;
    }

    private void DrawCamera(RenderWorld world, Camera cam, int width, int height, float now, bool interfaceCamera)
    {
        var rect = cam.Rect;
        int vx = (int)MathF.Round(rect.X * width), vw = Math.Max(1, (int)MathF.Round(rect.Z * width));
        int vh = Math.Max(1, (int)MathF.Round(rect.W * height));
        int vy = height - (int)MathF.Round(rect.Y * height) - vh;
        _device.Viewport = new Viewport(vx, vy, vw, vh);

        var settings = world.Settings;
        // An interface camera sits between canvases: a colour clear would wipe the panels below its
        // models, so it clears depth only, whatever its flags say.
        switch (interfaceCamera ? CameraClearFlags.Depth : cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                _device.Clear(ClearOptions.DepthBuffer | ClearOptions.Target, settings.SkyHorizonColor.ToXna(), 1f, 0);
                DrawSky(settings, cam);
                break;
            case CameraClearFlags.SolidColor:
                _device.Clear(ClearOptions.DepthBuffer | ClearOptions.Target, cam.BackgroundColor.ToXna(), 1f, 0);
                break;
            case CameraClearFlags.Depth:
                _device.Clear(ClearOptions.DepthBuffer, XColor.Black, 1f, 0);
                break;
        }

        var viewN = cam.ViewMatrix;
        var projN = cam.ProjectionMatrix;
        var viewProjN = viewN * projN;
        var frustum = Frustum.FromViewProjection(viewProjN);
        var view = viewN.ToXna();
        var proj = projN.ToXna();
        var camPos = cam.Transform.Position;
        SetupEffects(world, view, proj, fog: !interfaceCamera);

        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = RasterizerState.CullCounterClockwise;

        // Static batches.
        var batches = _batcher.Batches;
        for (int bi = 0; bi < batches.Count; bi++)
        {
            var b = batches[bi];
            if ((cam.CullingMask & (1 << b.Layer)) == 0) continue;
            var anchorWorld = b.Anchor.LocalToWorld;
            var wb = b.LocalBounds.Transform(anchorWorld);
            if (!Visible(cam, frustum, wb, b.Layer, camPos)) continue;
            var effect = b.Lit ? _lit : _flat;
            effect.World = anchorWorld.ToXna();
            effect.DiffuseColor = XVector3.One;
            effect.Alpha = 1f;
            effect.EmissiveColor = b.Emission.Rgb();
            _device.SetVertexBuffer(b.Vertices);
            _device.Indices = b.Indices;
            effect.CurrentTechnique.Passes[0].Apply();
            _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, b.TriangleCount);
            DrawCalls++;
        }

        // Single opaque meshes; transparent ones are kept for later.
        _transparent.Clear();
        var renderers = world.Renderers;
        for (int ri = 0; ri < renderers.Count; ri++)
        {
            var r = renderers[ri];
            if (StaticBatcher.IsBatched(r)) continue;
            var mesh = r.Mesh;
            if (mesh is null) continue;
            if (!Accepts(cam, interfaceCamera, r.Entity, out bool mapped, out var toWorld)) continue;
            int layer = r.Entity.Layer;
            var m = r.Transform.LocalToWorld;
            if (mapped) m *= toWorld;
            var wb = mesh.Bounds.Transform(m);
            if (!Visible(cam, frustum, wb, layer, camPos)) continue;
            if (r.Material.Transparent)
            {
                _transparent.Add((r, m, NVector3.DistanceSquared(wb.Center, camPos)));
                continue;
            }
            if (BatchSmallMeshes && MeshBatch.CanBatch(mesh, r.Material)) (r.Material.Lit ? _litBatch : _flatBatch).Add(mesh, r.Material, m);
            else DrawMesh(r, mesh, m);
        }
        DrawCalls += _litBatch.Flush(_lit);
        DrawCalls += _flatBatch.Flush(_flat);

        DrawShadows(world, cam, interfaceCamera, frustum, camPos);

        if (_transparent.Count > 0)
        {
            // Far to near (insertion sort: allocation-free, and the list is short).
            for (int i = 1; i < _transparent.Count; i++)
            {
                var e = _transparent[i];
                int j = i - 1;
                while (j >= 0 && _transparent[j].Distance < e.Distance) { _transparent[j + 1] = _transparent[j]; j--; }
                _transparent[j + 1] = e;
            }
            // The effect already multiplies a material's colour by its alpha, so blending must not again:
            // straight-alpha blending drew every translucent surface darker than it was authored.
            _device.BlendState = BlendState.AlphaBlend;
            _device.DepthStencilState = DepthStencilState.DepthRead;
            // Runs of small meshes of one kind share a call; the order, far to near, stays as it is.
            foreach (var (r, m, _) in _transparent)
            {
                var mesh = r.Mesh!;
                var mat = r.Material;
                bool batch = BatchSmallMeshes && MeshBatch.CanBatch(mesh, mat);
                if (!_alphaBatch.IsEmpty && (!batch || _alphaBatch.Lit != mat.Lit)) FlushAlphaBatch();
                if (!batch)
                {
                    DrawMesh(r, mesh, m);
                    continue;
                }
                if (_alphaBatch.IsEmpty) _alphaBatch.Begin(mat.Lit);
                _alphaBatch.Add(mesh, mat, m);
            }
            FlushAlphaBatch();
        }

        DrawParticles(world, cam, interfaceCamera, viewN, camPos, additive: false);
        DrawParticles(world, cam, interfaceCamera, viewN, camPos, additive: true);
        DrawTrails(world, cam, interfaceCamera, camPos, now, additive: false);
        DrawTrails(world, cam, interfaceCamera, camPos, now, additive: true);

        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = RasterizerState.CullCounterClockwise;
    }

    private void FlushAlphaBatch() => DrawCalls += _alphaBatch.Flush(_alphaBatch.Lit ? _lit : _flat);

    private static bool Visible(Camera cam, in Frustum frustum, in Bounds worldBounds, int layer, NVector3 camPos)
    {
        float d = cam.CullDistanceFor(layer);
        if (worldBounds.SqrDistance(camPos) > d * d) return false;
        return frustum.Intersects(worldBounds);
    }

    // Fog is the world's distance haze: interface models sit at the canvas plane, in clear air.
    private void SetupEffects(RenderWorld world, XMatrix view, XMatrix proj, bool fog)
    {
        var s = world.Settings;
        SetupCommon(_lit, s, view, proj, fog);
        SetupCommon(_flat, s, view, proj, fog);
        SetupCommon(_textured, s, view, proj, fog);
        var sun = world.Sun;
        // Without fog this is an interface camera: its models may have a light of their own.
        bool studio = !fog && s.InterfaceSunColor is not null;
        _lit.AmbientLightColor = (!fog && s.InterfaceAmbientColor is { } studioAmbient ? studioAmbient : s.AmbientColor).Rgb();
        _lit.SpecularColor = XVector3.Zero;
        _lit.SpecularPower = 16f;
        if (sun is not null)
        {
            var dir = sun.Direction;
            _lit.DirectionalLight0.Enabled = true;
            _lit.DirectionalLight0.Direction = NVector3.Normalize(dir).ToXna();
            _lit.DirectionalLight0.DiffuseColor = (studio ? s.InterfaceSunColor!.Value : sun.Color * sun.Intensity).Rgb();
            _lit.DirectionalLight0.SpecularColor = XVector3.Zero;
            // A faint bounce from the sky, opposite the sun, keeps shaded faces from going flat.
            var fill = new NVector3(-dir.X, -MathF.Abs(dir.Y) * 0.3f - 0.2f, -dir.Z);
            _lit.DirectionalLight1.Enabled = true;
            _lit.DirectionalLight1.Direction = NVector3.Normalize(fill).ToXna();
            _lit.DirectionalLight1.DiffuseColor = (s.SkyTopColor * 0.18f).Rgb();
            _lit.DirectionalLight1.SpecularColor = XVector3.Zero;
        }
        else
        {
            _lit.DirectionalLight0.Enabled = false;
            _lit.DirectionalLight1.Enabled = false;
        }
        _lit.DirectionalLight2.Enabled = false;
    }

    private static void SetupCommon(BasicEffect e, RenderSettings s, XMatrix view, XMatrix proj, bool fog)
    {
        e.View = view;
        e.Projection = proj;
        e.FogEnabled = fog && s.Fog;
        if (!e.FogEnabled) return;
        e.FogColor = s.FogColor.Rgb();
        e.FogStart = s.FogStart;
        e.FogEnd = s.FogEnd;
    }

    private void DrawMesh(MeshRenderer r, Mesh mesh, NMatrix world)
    {
        var gpu = _meshes.Get(mesh);
        if (gpu is null) return;
        var mat = r.Material;
        var effect = mat.Lit ? _lit : _flat;
        effect.World = world.ToXna();
        effect.DiffuseColor = mat.Color.Rgb();
        effect.Alpha = mat.Color.A;
        effect.EmissiveColor = mat.Emission.Rgb();
        _device.SetVertexBuffer(gpu.Vertices);
        _device.Indices = gpu.Indices;
        effect.CurrentTechnique.Passes[0].Apply();
        _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, gpu.TriangleCount);
        DrawCalls++;
    }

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

    private void BeginQuads() => _quadCount = 0;

    private void FlushQuads(BlendState blend)
    {
        if (_quadCount == 0) return;
        _quadBuffer.SetData(_quadVertices, 0, _quadCount * 4, SetDataOptions.Discard);
        _flat.World = XMatrix.Identity;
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
        if (_quadCount == MaxQuads) FlushQuads(blend);
        int v = _quadCount * 4;
        _quadVertices[v] = new VertexPositionColor(a.ToXna(), ca);
        _quadVertices[v + 1] = new VertexPositionColor(b.ToXna(), cb);
        _quadVertices[v + 2] = new VertexPositionColor(c.ToXna(), cc);
        _quadVertices[v + 3] = new VertexPositionColor(d.ToXna(), cd);
        _quadCount++;
    }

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
            fwd = fwd.LengthSquared() > 1e-6f ? NVector3.Normalize(fwd) : NVector3.UnitZ;
            var right = new NVector3(fwd.Z, 0f, -fwd.X);
            var center = t.Position;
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
            var bounds = new Bounds(center, new NVector3(size.Y * 2f + size.X * 2f, 0.1f, size.Y * 2f + size.X * 2f));
            if (!Visible(cam, frustum, bounds, layer, camPos)) continue;
            var dark = new XColor(0f, 0f, 0f, alpha);
            var clear = new XColor(0f, 0f, 0f, 0f);
            // An inner ring at 55% of the size keeps the core dark and the rim soft.
            for (int i = 0; i < ShadowSegments; i++)
            {
                float a0 = MathF.Tau * i / ShadowSegments, a1 = MathF.Tau * (i + 1) / ShadowSegments;
                var d0 = right * (MathF.Cos(a0) * size.X) + fwd * (MathF.Sin(a0) * size.Y);
                var d1 = right * (MathF.Cos(a1) * size.X) + fwd * (MathF.Sin(a1) * size.Y);
                AddQuad(center, center, center + d1 * 0.55f, center + d0 * 0.55f, dark, dark, dark, dark, blend);
                AddQuad(center + d0 * 0.55f, center + d1 * 0.55f, center + d1, center + d0, dark, dark, clear, clear, blend);
            }
        }
        FlushQuads(blend);
    }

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
            float scale = local ? MathF.Abs(ps.Transform.LossyScale.X) : 1f;
            if (mapped)
            {
                // Under a canvas, "world" is canvas space.
                toWorld *= canvasToWorld;
                local = true;
                scale *= PixelSize(canvasToWorld);
            }
            float maxDist = cam.CullDistanceFor(ps.Entity.Layer);
            var texture = ps.Sprite is null ? null : ParticleTexture(ps.Sprite);
            if (texture is not null && texture != _spriteTexture)
            {
                FlushSprites(blend);
                _spriteTexture = texture;
            }
            foreach (ref readonly var p in ps.Particles)
            {
                var pos = local ? NVector3.Transform(p.Position, toWorld) : p.Position;
                if (NVector3.DistanceSquared(pos, camPos) > maxDist * maxDist) continue;
                float h = p.Size * scale * 0.5f;
                var r = right * h;
                var u = up * h;
                var c = p.Color.ToXna();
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
        _spriteVertices[v] = new VertexPositionColorTexture(a.ToXna(), color, new Microsoft.Xna.Framework.Vector2(0f, 1f));
        _spriteVertices[v + 1] = new VertexPositionColorTexture(b.ToXna(), color, new Microsoft.Xna.Framework.Vector2(0f, 0f));
        _spriteVertices[v + 2] = new VertexPositionColorTexture(c.ToXna(), color, new Microsoft.Xna.Framework.Vector2(1f, 0f));
        _spriteVertices[v + 3] = new VertexPositionColorTexture(d.ToXna(), color, new Microsoft.Xna.Framework.Vector2(1f, 1f));
        _spriteCount++;
    }

    private void FlushSprites(BlendState blend)
    {
        if (_spriteCount == 0 || _spriteTexture is null)
        {
            _spriteCount = 0;
            return;
        }
        _spriteBuffer.SetData(_spriteVertices, 0, _spriteCount * 4, SetDataOptions.Discard);
        _textured.World = XMatrix.Identity;
        _textured.Texture = _spriteTexture;
        _device.BlendState = blend;
        _device.DepthStencilState = DepthStencilState.DepthRead;
        _device.RasterizerState = _twoSided;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.SetVertexBuffer(_spriteBuffer);
        _device.Indices = _quadIndices;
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
        if (sprite.Width <= 0 || sprite.Height <= 0 || sprite.Pixels.Length < sprite.Width * sprite.Height * 4) return null;
        var px = new byte[sprite.Width * sprite.Height * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            byte a = sprite.Pixels[i + 3];
            px[i + 3] = a;
            if (a == 0) continue;
            px[i] = (byte)Math.Min(255, sprite.Pixels[i] * 255 / a);
            px[i + 1] = (byte)Math.Min(255, sprite.Pixels[i + 1] * 255 / a);
            px[i + 2] = (byte)Math.Min(255, sprite.Pixels[i + 2] * 255 / a);
        }
        var texture = new Texture2D(_device, sprite.Width, sprite.Height, false, SurfaceFormat.Color);
        texture.SetData(px);
        _particleTextures[sprite] = texture;
        return texture;
    }

    private void DrawTrails(RenderWorld world, Camera cam, bool interfaceCamera, NVector3 camPos, float now, bool additive)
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
            float life = trail.Time > 0f ? trail.Time : 1f;
            NVector3 prevL = default, prevR = default;
            XColor prevC = default;
            for (int i = 0; i < n; i++)
            {
                var p = trail.GetPoint(i);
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
                var normal = trail.Alignment == TrailAlignment.View ? camPos - p.Position : up;
                var side = NVector3.Cross(normal, tangent);
                side = side.LengthSquared() > 1e-10f ? NVector3.Normalize(side) : NVector3.UnitX;
                float t = Math.Clamp((now - p.Time) / life, 0f, 1f);
                var half = side * (trail.WidthAt(t) * 0.5f * widthScale);
                var l = p.Position - half;
                var rr = p.Position + half;
                var c = trail.ColorAt(t).ToXna();
                if (i > 0) AddQuad(prevL, l, rr, prevR, prevC, c, c, prevC, blend);
                prevL = l;
                prevR = rr;
                prevC = c;
            }
        }
        FlushQuads(blend);
    }

    /// <summary>World size of one canvas pixel under a canvas-to-world matrix (uniform scale).</summary>
    private static float PixelSize(in NMatrix canvasToWorld) => new NVector3(canvasToWorld.M11, canvasToWorld.M12, canvasToWorld.M13).Length();

    public void Dispose()
    {
        _lit.Dispose();
        _flat.Dispose();
        _textured.Dispose();
        _spriteBuffer.Dispose();
        foreach (var t in _particleTextures.Values) t.Dispose();
        _particleTextures.Clear();
        _meshes.Dispose();
        _batcher.Dispose();
        _litBatch.Dispose();
        _flatBatch.Dispose();
        _alphaBatch.Dispose();
        _quadBuffer.Dispose();
        _quadIndices.Dispose();
        _twoSided.Dispose();
    }
}
