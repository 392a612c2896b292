using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its entity's pose. <see cref="Static"/> renderers never move on
/// their own: the renderer merges them into a few big buffers per material, so a whole level costs a
/// handful of draw calls; moving one (or its parents below the root) makes the batch rebuild.
/// </summary>
public sealed class MeshRenderer : Component
{
    private RenderWorld? _world;
    private Mesh? _mesh;
    private Material _material = new();
    private bool _static;
    private MeshFilter? _filter;

    /// <summary>The mesh drawn: this renderer's own, or else the one of a <see cref="MeshFilter"/> on the same entity.</summary>
    public Mesh? Mesh
    {
        get => _mesh ?? (_filter ??= Entity.GetComponent<MeshFilter>())?.Mesh;
        set { _mesh = value; Changed(); }
    }

    public Material Material
    {
        get => _material;
        set { _material = value ?? throw new ArgumentNullException(nameof(value)); Changed(); }
    }

    public bool Static
    {
        get => _static;
        set
        {
            if (_static == value) return;
            _static = value;
            _world?.StaticChanged();
        }
    }

    /// <summary>Whether it throws a shadow; the game uses blob shadows, so this only marks intent.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>The mesh's box in world coordinates (empty when there is no mesh).</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            var m = Transform.LocalToWorld;
            return mesh.Bounds.Transform(m);
        }
    }

    protected internal override void OnEnable() => (_world = RenderWorld.Current).Add(this);

    protected internal override void OnDisable()
    {
        // The world it joined: a runtime being disposed need not be the current one.
        _world?.Remove(this);
        _world = null;
    }

    private void Changed()
    {
        if (_static) _world?.StaticChanged();
    }
}
