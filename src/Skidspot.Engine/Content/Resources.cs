using Skidspot.Engine.Core;

namespace Skidspot.Engine.Content;

/// <summary>The running game's resource folder.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => GameRuntime.Current.Resources.Load<T>(path);
}
