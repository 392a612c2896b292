using Skidspot.Engine.Core;

namespace Skidspot.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same entity draws, when the renderer has none of its own.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>The shared mesh; same as <see cref="Mesh"/> (kept apart for code that distinguishes instance and asset).</summary>
    public Mesh? SharedMesh { get => Mesh; set => Mesh = value; }
}
