using System.Runtime.CompilerServices;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Rendering;

/// <summary>
/// Everything a runtime has to draw: the live cameras, lights, renderers, shadows, particle systems
/// and trails, registered by the components when they are enabled. The desktop renderer reads it
/// after each frame; headless runs simply never draw it.
/// </summary>
public sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<GameRuntime, RenderWorld> Worlds = new();

    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<BlobShadow> _shadows = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<TrailRenderer> _trails = new();

    /// <summary>The render world of <see cref="GameRuntime.Current"/>.</summary>
    public static RenderWorld Current => For(GameRuntime.Current);

    public static RenderWorld For(GameRuntime runtime) => Worlds.GetValue(runtime, static _ => new RenderWorld());

    public RenderSettings Settings { get; } = new();

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<BlobShadow> Shadows => _shadows;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    public IReadOnlyList<TrailRenderer> Trails => _trails;

    /// <summary>Grows whenever a static renderer appears, goes or changes: static batches rebuild when it moves.</summary>
    public int StaticVersion { get; private set; }

    internal void StaticChanged() => StaticVersion++;

    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(BlobShadow s) => _shadows.Add(s);
    internal void Remove(BlobShadow s) => _shadows.Remove(s);
    internal void Add(ParticleSystem p) => _particles.Add(p);
    internal void Remove(ParticleSystem p) => _particles.Remove(p);
    internal void Add(TrailRenderer t) => _trails.Add(t);
    internal void Remove(TrailRenderer t) => _trails.Remove(t);

    internal void Add(MeshRenderer r)
    {
        _renderers.Add(r);
        if (r.Static) StaticVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        _renderers.Remove(r);
        if (r.Static) StaticVersion++;
    }

    /// <summary>The first live directional light (the sun), or null.</summary>
    public Light? Sun
    {
        get
        {
            for (int i = 0; i < _lights.Count; i++)
                if (_lights[i].Type == LightType.Directional) return _lights[i];
            return null;
        }
    }
}
