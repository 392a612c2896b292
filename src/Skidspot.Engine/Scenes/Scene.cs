using Skidspot.Engine.Core;

namespace Skidspot.Engine.Scenes;

/// <summary>A loaded scene: a name and its root entities, in creation order.</summary>
public sealed class Scene
{
    private readonly List<Entity> _roots = new();

    internal Scene(string name, bool hidden = false)
    {
        Name = name;
        IsHidden = hidden;
    }

    public string Name { get; }

    /// <summary>
    /// A holding scene for template prototypes: its entities count as inactive, so they never wake,
    /// and scene searches and scene loads never look at it.
    /// </summary>
    internal bool IsHidden { get; }

    public IReadOnlyList<Entity> Roots => _roots;
    public bool IsLoaded { get; internal set; } = true;

    internal void AddRoot(Entity e)
    {
        if (!_roots.Contains(e)) _roots.Add(e);
    }

    internal void RemoveRoot(Entity e) => _roots.Remove(e);

    public override string ToString() => $"Scene({Name})";
}
