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
public sealed partial class SceneRenderer : IDisposable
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
    // Interface cameras' models go in batches of their own: sharing the world's, each camera's meshes would
    // replace the other's every frame and neither could keep what it built.
    private readonly MeshBatch _uiLitBatch;
    private readonly MeshBatch _uiFlatBatch;
    // The pair the camera being drawn fills.
    private MeshBatch _opaqueLit;
    private MeshBatch _opaqueFlat;
    private readonly MeshBatch _alphaBatch;
    // Opaque small meshes with emission, one batch per kind and emission.
    private readonly List<MeshBatch> _glowBatches = new();
    private int _glowInUse;
    private readonly DynamicVertexBuffer _quadBuffer;
    private readonly IndexBuffer _quadIndices;
    private readonly BasicEffect _textured;
    private readonly DynamicVertexBuffer _spriteBuffer;
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _interfaceCameras = new();
    private readonly List<int> _interfaceSortOrders = new();
    private readonly List<(MeshRenderer Renderer, NMatrix World, float Distance)> _transparent = new();
    private readonly RasterizerState _twoSided = new() { CullMode = CullMode.None };
    private RenderWorld? _world;
    private UiSystem? _ui;
    private int _width, _height;
    private double _now;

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
        _uiLitBatch = new MeshBatch(device);
        _uiFlatBatch = new MeshBatch(device);
        _litBatch.Begin(lit: true);
        _flatBatch.Begin(lit: false);
        _uiLitBatch.Begin(lit: true);
        _uiFlatBatch.Begin(lit: false);
        _opaqueLit = _litBatch;
        _opaqueFlat = _flatBatch;
        // Made up front, so that the first glowing thing of a level allocates nothing in play.
        for (int i = 0; i < MaxGlowBatches; i++) _glowBatches.Add(new MeshBatch(device, initialVertices: 1024));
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

    /// <summary>
    /// The work saved where it cannot change the picture: static batches split into chunks culled one by one,
    /// faces turned away from the eye left out of them and of the small-mesh batches, the static batches'
    /// light worked out when they are built, and the small-mesh batches' vertices and uploads kept while the
    /// same meshes come back at the same places. Off, every static batch is whole and lit by the effect and
    /// every batch is built afresh with all its faces: the reference picture the shortcuts are checked against.
    /// </summary>
    public bool Shortcuts
    {
        get => _shortcuts;
        set
        {
            _shortcuts = value;
            _batcher.Chunked = value;
            _litBatch.Reuse = _flatBatch.Reuse = _uiLitBatch.Reuse = _uiFlatBatch.Reuse = _alphaBatch.Reuse = value;
            foreach (var b in _glowBatches) b.Reuse = value;
        }
    }

    private bool _shortcuts = true;

    /// <summary>Triangles of meshes (static batches, small-mesh batches, meshes drawn alone) sent by the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Where set, the main cameras' passes are timed into it.</summary>
    public PassProfile? Profile { get; set; }

    private void Mark(bool interfaceCamera, int pass)
    {
        if (!interfaceCamera) Profile?.Mark(pass);
    }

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
        Triangles = 0;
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
        _mainCameraCount = _cameras.Count - _interfaceCameras.Count;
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
        // Most of the time no screen shows a model: then its depth clear alone would cost a full-screen pass.
        if (!SeesAnything(_world!, _interfaceCameras[index])) return;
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

    /// <summary>
    /// Whether interface camera <paramref name="cam"/> would draw anything at all (before culling by
    /// distance and frustum): a static batch on a layer it sees, or a mesh, shadow, particle or trail it accepts.
    /// </summary>
    private bool SeesAnything(RenderWorld world, Camera cam)
    {
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
            if ((cam.CullingMask & (1 << batches[i].Layer)) != 0) return true;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not null && !StaticBatcher.IsBatched(r) && Accepts(cam, true, r.Entity, out _, out _)) return true;
        }
        var shadows = world.Shadows;
        for (int i = 0; i < shadows.Count; i++)
            if (Accepts(cam, true, shadows[i].Entity, out _, out _)) return true;
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
            if (systems[i].ParticleCount > 0 && Accepts(cam, true, systems[i].Entity, out _, out _)) return true;
        var trails = world.Trails;
        for (int i = 0; i < trails.Count; i++)
            if (trails[i].PointCount >= 2 && Accepts(cam, true, trails[i].Entity, out _, out _)) return true;
        return false;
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

    private void DrawCamera(RenderWorld world, Camera cam, int width, int height, double now, bool interfaceCamera)
    {
        var rect = cam.Rect;
        int vx = (int)MathF.Round(rect.X * width), vw = Math.Max(1, (int)MathF.Round(rect.Z * width));
        int vh = Math.Max(1, (int)MathF.Round(rect.W * height));
        int vy = height - (int)MathF.Round(rect.Y * height) - vh;
        _device.Viewport = new Viewport(vx, vy, vw, vh);

        var viewN = cam.ViewMatrix;
        var projN = cam.ProjectionMatrix;
        var viewProjN = viewN * projN;
        var frustum = Frustum.FromViewProjection(viewProjN);
        var view = viewN.ToXna();
        var proj = projN.ToXna();
        var camPos = cam.Transform.Position;

        // The sky and the static batches: from the world cache when it holds this very view, else drawn.
        if (!interfaceCamera && DrawCachedWorld(world, cam, view, proj, frustum, camPos, vx, vy, vw, vh, out bool copied))
        {
            Mark(interfaceCamera, copied ? PassProfile.WorldCopy : PassProfile.Background);
        }
        else
        {
            DrawUnchanging(world, cam, interfaceCamera, view, proj, frustum, camPos);
            Mark(interfaceCamera, PassProfile.Background);
        }
        SetupEffects(world, view, proj, fog: !interfaceCamera);
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = RasterizerState.CullCounterClockwise;

        // Single opaque meshes; transparent ones are kept for later. The batches leave out faces turned away
        // from a main camera's eye (an interface camera draws its models whole).
        _meshEye = _shortcuts && !interfaceCamera && !cam.Orthographic ? camPos : null;
        _opaqueLit = interfaceCamera ? _uiLitBatch : _litBatch;
        _opaqueFlat = interfaceCamera ? _uiFlatBatch : _flatBatch;
        _opaqueLit.SetEye(_meshEye);
        _opaqueFlat.SetEye(_meshEye);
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
            if (BatchSmallMeshes && MeshBatch.CanBatch(mesh, r.Material, out var emission) && OpaqueBatch(r.Material.Lit, emission) is { } batch)
                batch.Add(mesh, r.Material, m);
            else DrawMesh(r, mesh, m);
        }
        Flush(_opaqueLit, _lit);
        Flush(_opaqueFlat, _flat);
        for (int i = 0; i < _glowInUse; i++) Flush(_glowBatches[i], _glowBatches[i].Lit ? _lit : _flat);
        _glowInUse = 0;
        Mark(interfaceCamera, PassProfile.Meshes);

        DrawShadows(world, cam, interfaceCamera, frustum, camPos);
        Mark(interfaceCamera, PassProfile.Shadows);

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
        Mark(interfaceCamera, PassProfile.Transparent);

        DrawParticles(world, cam, interfaceCamera, viewN, camPos, additive: false);
        DrawParticles(world, cam, interfaceCamera, viewN, camPos, additive: true);
        DrawTrails(world, cam, interfaceCamera, camPos, now, additive: false);
        DrawTrails(world, cam, interfaceCamera, camPos, now, additive: true);
        Mark(interfaceCamera, PassProfile.Effects);

        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = RasterizerState.CullCounterClockwise;
    }

    /// <summary>The camera's clear, and the sky when it clears to it.</summary>
    private void DrawBackground(RenderSettings settings, Camera cam, bool interfaceCamera)
    {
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
    }

    /// <summary>What a camera draws first and what rarely changes: its clear, the sky, the static batches.</summary>
    private void DrawUnchanging(RenderWorld world, Camera cam, bool interfaceCamera, XMatrix view, XMatrix proj, in Frustum frustum, NVector3 camPos)
    {
        DrawBackground(world.Settings, cam, interfaceCamera);
        SetupEffects(world, view, proj, fog: !interfaceCamera);
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = RasterizerState.CullCounterClockwise;
        DrawStaticBatches(cam, frustum, camPos, interfaceCamera);
    }

    private void DrawStaticBatches(Camera cam, in Frustum frustum, NVector3 camPos, bool interfaceCamera)
    {
        // An interface camera lights its models by a studio light of its own: it draws with the effect.
        bool bake = _shortcuts && !interfaceCamera && !PerPixelLighting;
        var batches = _batcher.Batches;
        for (int bi = 0; bi < batches.Count; bi++)
        {
            var b = batches[bi];
            if (!BatchVisible(cam, frustum, camPos, b)) continue;
            var anchor = b.Anchor.LocalToWorld;
            var world = anchor.ToXna();
            var effect = b.Lit ? _lit : _flat;
            var emission = b.Emission.Rgb();
            VertexBuffer vertices = b.Vertices;
            if (b.Lit && bake && Baked(b, emission, world) is { } baked)
            {
                // Lit in advance exactly as the effect would light them: only fog is left to do.
                effect = _flat;
                emission = XVector3.Zero;
                vertices = baked;
            }
            effect.World = world;
            effect.DiffuseColor = XVector3.One;
            effect.Alpha = 1f;
            effect.EmissiveColor = emission;
            _device.SetVertexBuffer(vertices);
            _device.Indices = b.Indices;
            effect.CurrentTechnique.Passes[0].Apply();
            if (!_shortcuts)
            {
                DrawTriangles(0, b.TriangleCount);
                continue;
            }
            // Only the faces turned towards a main camera's eye; an interface camera's eye is another.
            var chunks = b.Chunks;
            if (!interfaceCamera && StaticBatcher.EyeUnder(anchor, camPos, !cam.Orthographic) is { } eye && b.Facing(eye))
            {
                _device.Indices = b.FacingIndices;
                chunks = b.FacingChunks;
            }
            DrawChunks(chunks, frustum, anchor);
        }
    }

    /// <summary>The <paramref name="chunks"/> the frustum holds, those that follow each other in the buffer in one call.</summary>
    private void DrawChunks(StaticBatcher.Chunk[] chunks, in Frustum frustum, in NMatrix anchor)
    {
        int start = 0, count = 0;
        for (int i = 0; i < chunks.Length; i++)
        {
            var c = chunks[i];
            if (c.Count == 0) continue;
            if (chunks.Length > 1 && !frustum.Intersects(c.LocalBounds.Transform(anchor))) continue;
            if (count > 0 && start + count == c.First)
            {
                count += c.Count;
                continue;
            }
            DrawTriangles(start, count);
            start = c.First;
            count = c.Count;
        }
        DrawTriangles(start, count);
    }

    /// <summary>Draws <paramref name="count"/> triangles of the bound buffers from triangle <paramref name="first"/> on.</summary>
    private void DrawTriangles(int first, int count)
    {
        if (count == 0) return;
        _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, first * 3, count);
        DrawCalls++;
        Triangles += count;
    }

    /// <summary>
    /// The batch's vertices lit in advance by the light the lit effect now has, or null to draw it with the
    /// effect: a batch is lit in advance when first drawn and again once a new light has held for a frame
    /// (a light that changes every frame, a turning anchor, is left to the effect).
    /// </summary>
    private VertexBuffer? Baked(StaticBatcher.Batch b, XVector3 emission, in XMatrix world)
    {
        var baked = b.Baked!;
        var light = LightSet.Of(_lit, emission, world);
        if (baked.Done && baked.Light == light) return baked.Vertices;
        bool held = b.SeenLight == light;
        b.SeenLight = light;
        if (baked.Done && !held) return null;
        baked.Bake(b.Source, light);
        return baked.Vertices;
    }

    private static bool BatchVisible(Camera cam, in Frustum frustum, NVector3 camPos, StaticBatcher.Batch b)
    {
        if ((cam.CullingMask & (1 << b.Layer)) == 0) return false;
        var wb = b.LocalBounds.Transform(b.Anchor.LocalToWorld);
        return Visible(cam, frustum, wb, b.Layer, camPos);
    }

    /// <summary>
    /// The opaque batch of one kind this frame: lit or not, and the emission it is drawn with. Batches with
    /// emission come from a pool that is handed out afresh each frame (a light fading in has a new emission
    /// every frame), and past <see cref="MaxGlowBatches"/> kinds in one frame the mesh is drawn on its own (null).
    /// </summary>
    private MeshBatch? OpaqueBatch(bool lit, XVector3 emission)
    {
        if (emission == XVector3.Zero) return lit ? _opaqueLit : _opaqueFlat;
        for (int i = 0; i < _glowInUse; i++)
        {
            var b = _glowBatches[i];
            if (b.Lit == lit && b.Emission == emission) return b;
        }
        if (_glowInUse == _glowBatches.Count) return null;
        var batch = _glowBatches[_glowInUse++];
        batch.Begin(lit, emission);
        batch.SetEye(_meshEye);
        return batch;
    }

    private const int MaxGlowBatches = 8;

    /// <summary>The eye the opaque batches of the camera being drawn leave turned-away faces out for.</summary>
    private NVector3? _meshEye;

    private void FlushAlphaBatch() => Flush(_alphaBatch, _alphaBatch.Lit ? _lit : _flat);

    private void Flush(MeshBatch batch, BasicEffect effect)
    {
        int calls = batch.Flush(effect);
        DrawCalls += calls;
        if (calls > 0) Triangles += batch.LastTriangles;
    }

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
        Triangles += gpu.TriangleCount;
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
        _uiLitBatch.Dispose();
        _uiFlatBatch.Dispose();
        _alphaBatch.Dispose();
        foreach (var b in _glowBatches) b.Dispose();
        _quadBuffer.Dispose();
        _quadIndices.Dispose();
        _twoSided.Dispose();
        _worldCache?.Dispose();
    }
}
