using Microsoft.Xna.Framework.Graphics;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using NMatrix = System.Numerics.Matrix4x4;
using NVector3 = System.Numerics.Vector3;
using XMatrix = Microsoft.Xna.Framework.Matrix;

namespace Skidspot.Desktop.Rendering;

// The world cache: the main camera's clear, sky and static batches drawn once into a target with colour
// and depth, and copied into the frame while nothing they depend on changes. Software GL pays for every
// pixel filled, and in play the camera stands still for long stretches over a world that mostly does not move.
public sealed partial class SceneRenderer
{
    /// <summary>
    /// Everything the sky and the static batches are drawn from, besides the batches' poses: two frames with
    /// the same view draw the same pixels.
    /// </summary>
    private readonly record struct WorldView(
        Camera Camera, NMatrix View, NMatrix Projection, int Width, int Height, SurfaceFormat Format, DepthFormat Depth,
        CameraClearFlags Clear, Color Background, int CullingMask,
        Color SkyTop, Color SkyHorizon, Color Ambient, bool Fog, Color FogColor, float FogStart, float FogEnd,
        bool Sun, NVector3 SunDirection, Color SunColor, float SunIntensity,
        int Rebuilds, int Batches, bool PerPixel);

    private RenderTarget2D? _worldCache;
    private int _worldCacheFramebuffer;
    private bool _worldCacheValid;
    private bool _worldCacheBroken;
    private WorldView _cachedView, _lastView;
    // Per static batch: its anchor's pose and whether the camera sees it, for the cached picture and last frame.
    private readonly List<(NMatrix Pose, bool Visible)> _cachedPoses = new(), _lastPoses = new(), _nowPoses = new();
    private readonly RenderTargetBinding[] _boundTargets = new RenderTargetBinding[4];
    private int _mainCameraCount;

    /// <summary>
    /// Keep the main camera's sky and static batches in a cached picture and copy it into each frame
    /// while the view and the batches stay as they are. Off (the default), or where the copy is not
    /// possible (no <c>glBlitFramebuffer</c>, formats it refuses, a camera that covers part of the window
    /// or draws over another), every frame draws them. On software GL (Mesa llvmpipe) a copy into the
    /// window goes through the rasteriser as a full-screen pass for colour and another for depth, which
    /// costs more than drawing the sky and the batches; a GPU copies them for next to nothing.
    /// </summary>
    public bool CacheWorld { get; set; }

    /// <summary>Frames whose sky and static batches came from the world cache, since the start.</summary>
    public long WorldCacheHits { get; private set; }

    /// <summary>Times the world cache was drawn anew, since the start.</summary>
    public int WorldCacheRedraws { get; private set; }

    /// <summary>
    /// Copies the cached sky and static batches into the frame when they are current, drawing them anew
    /// first when the view has stood still since the last frame (a moving view would pay twice: for the
    /// cache and for the copy). False when the caller must draw them itself; <paramref name="copied"/> says
    /// whether they came from the cache or were drawn anew into it.
    /// </summary>
    private bool DrawCachedWorld(RenderWorld world, Camera cam, XMatrix view, XMatrix proj, in Frustum frustum, NVector3 camPos,
        int vx, int vy, int vw, int vh, out bool copied)
    {
        copied = false;
        if (!CacheWorld || _worldCacheBroken) return false;
        if (_mainCameraCount != 1 || vx != 0 || vy != 0 || vw != _width || vh != _height) return false;
        if (cam.ClearFlags is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor)) return false;
        if (_device.RenderTargetCount > 1) return false;
        if (!GlFramebuffers.Available)
        {
            _worldCacheBroken = true;
            return false;
        }

        var pp = _device.PresentationParameters;
        var s = world.Settings;
        var sun = world.Sun;
        var now = new WorldView(cam, cam.ViewMatrix, cam.ProjectionMatrix, _width, _height, pp.BackBufferFormat, pp.DepthStencilFormat,
            cam.ClearFlags, cam.BackgroundColor, cam.CullingMask,
            s.SkyTopColor, s.SkyHorizonColor, s.AmbientColor, s.Fog, s.FogColor, s.FogStart, s.FogEnd,
            sun is not null, sun?.Direction ?? default, sun?.Color ?? default, sun?.Intensity ?? 0f,
            _batcher.Rebuilds, _batcher.Batches.Count, PerPixelLighting);
        _nowPoses.Clear();
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
            _nowPoses.Add((batches[i].Anchor.LocalToWorld, BatchVisible(cam, frustum, camPos, batches[i])));

        if (!(_worldCacheValid && now == _cachedView && SamePoses(_nowPoses, _cachedPoses)))
        {
            bool still = now == _lastView && SamePoses(_nowPoses, _lastPoses);
            _lastView = now;
            CopyPoses(_nowPoses, _lastPoses);
            if (!still) return false;
            // Drawn into the frame and kept: this frame is done with them.
            if (!RedrawWorldCache(world, cam, view, proj, frustum, camPos, pp)) return false;
            _cachedView = now;
            CopyPoses(_nowPoses, _cachedPoses);
            return true;
        }

        if (!GlFramebuffers.Copy(_worldCacheFramebuffer, GlFramebuffers.BoundDrawFramebuffer(), _width, _height))
        {
            _worldCacheBroken = true;
            _worldCacheValid = false;
            return false;
        }
        DrawCalls++;
        WorldCacheHits++;
        copied = true;
        return true;
    }

    /// <summary>
    /// Draws the sky and the static batches into the frame and copies them into the cache target. False,
    /// with nothing drawn, when the cache target cannot be had.
    /// </summary>
    private bool RedrawWorldCache(RenderWorld world, Camera cam, XMatrix view, XMatrix proj, in Frustum frustum, NVector3 camPos,
        PresentationParameters pp)
    {
        if (_worldCache is null || _worldCache.Width != _width || _worldCache.Height != _height
            || _worldCache.Format != pp.BackBufferFormat)
        {
            _worldCache?.Dispose();
            _worldCache = new RenderTarget2D(_device, _width, _height, false, pp.BackBufferFormat, DepthFormat.Depth24Stencil8, 0,
                RenderTargetUsage.PreserveContents);
            _worldCacheFramebuffer = 0;
        }
        if (_worldCacheFramebuffer == 0)
        {
            // The framework makes the target's framebuffer when the target is first bound: bind it once to learn it.
            int bound = _device.RenderTargetCount;
            if (bound == 1) _device.GetRenderTargets(_boundTargets);
            var frameTarget = bound == 1 ? _boundTargets[0].RenderTarget as RenderTarget2D : null;
            _boundTargets[0] = default;
            if (bound == 1 && frameTarget is null) return false;
            _device.SetRenderTarget(_worldCache);
            _worldCacheFramebuffer = GlFramebuffers.BoundDrawFramebuffer();
            _device.SetRenderTarget(frameTarget);
            if (_worldCacheFramebuffer == 0) return false;
        }
        // Drawn into the frame as always, then copied into the cache: the rasteriser treats the window and
        // an offscreen target differently where an edge falls exactly on a pixel centre, and a copy is exact.
        int frame = GlFramebuffers.BoundDrawFramebuffer();
        DrawUnchanging(world, cam, interfaceCamera: false, view, proj, frustum, camPos);
        if (!GlFramebuffers.Copy(frame, _worldCacheFramebuffer, _width, _height))
        {
            _worldCacheBroken = true;
            _worldCacheValid = false;
            return true; // the frame has it all the same
        }
        _worldCacheValid = true;
        WorldCacheRedraws++;
        return true;
    }

    private static bool SamePoses(List<(NMatrix Pose, bool Visible)> a, List<(NMatrix Pose, bool Visible)> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i].Visible != b[i].Visible || a[i].Pose != b[i].Pose) return false;
        return true;
    }

    private static void CopyPoses(List<(NMatrix Pose, bool Visible)> from, List<(NMatrix Pose, bool Visible)> to)
    {
        to.Clear();
        for (int i = 0; i < from.Count; i++) to.Add(from[i]);
    }
}
