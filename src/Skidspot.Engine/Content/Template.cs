using Skidspot.Engine.Core;

namespace Skidspot.Engine.Content;

/// <summary>A stored entity tree loaded from a JSON file of the resource folder; cloned into scenes.</summary>
public sealed class Template
{
    internal Template(string path, Entity prototype, bool rootActive)
    {
        Path = path;
        Prototype = prototype;
        RootActive = rootActive;
    }

    /// <summary>Resource path without extension, for instance "Skins/Skin_3".</summary>
    public string Path { get; }

    /// <summary>The template's own tree; never woken, never shown.</summary>
    public Entity Prototype { get; }

    /// <summary>Whether clones start active.</summary>
    public bool RootActive { get; }

    /// <summary>Clones the tree under <paramref name="parent"/>; its components wake once the whole clone exists.</summary>
    public Entity Instantiate(Transform? parent = null)
    {
        var runtime = GameRuntime.Current;
        using (runtime.BeginBuild())
        {
            var clone = EntityCloner.Clone(Prototype, parent);
            clone.SetActiveSelfSilently(RootActive);
            return clone;
        }
    }

    public override string ToString() => $"Template({Path})";
}
