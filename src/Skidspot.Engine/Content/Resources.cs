using Skidspot.Engine.Core;

namespace Skidspot.Engine.Content;

/// <summary>The running game's resource folder.</summary>
public static class Resources
{
    /// <summary>The resource at <paramref name="path"/> (no extension, '/' separators) as T, or null when there is none.</summary>
    public static T? Load<T>(string path) where T : class => GameRuntime.Current.Resources.Load<T>(path);

    /// <summary>Paths of every resource of type T directly in <paramref name="folder"/>.</summary>
    public static IReadOnlyList<string> List<T>(string folder) where T : class => GameRuntime.Current.Resources.List<T>(folder);

    /// <summary>Drops cached sprites, sounds and texts nothing refers to any more (see <see cref="ResourceStore.UnloadUnused"/>).</summary>
    public static void UnloadUnused() => GameRuntime.Current.Resources.UnloadUnused();
}
