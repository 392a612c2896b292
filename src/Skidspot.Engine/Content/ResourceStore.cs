namespace Skidspot.Engine.Content;

/// <summary>
/// Content loaded by path from the resource folder: templates (.json), sprites (.png), sounds (.wav)
/// and texts (.txt, .json as text). Paths have no extension and use '/'. Loads are cached.
/// </summary>
public sealed class ResourceStore
{
    public ResourceStore(string rootFolder) => Root = rootFolder;

    public string Root { get; }

    /// <summary>The resource at <paramref name="path"/> as T, or null when there is none.</summary>
    public T? Load<T>(string path) where T : class => throw new NotImplementedException();

    /// <summary>Paths of every resource of type T directly in <paramref name="folder"/>.</summary>
    public IReadOnlyList<string> List<T>(string folder) where T : class => throw new NotImplementedException();

    /// <summary>Drops cached resources that nothing in a scene refers to any more.</summary>
    public void UnloadUnused() => throw new NotImplementedException();
}
