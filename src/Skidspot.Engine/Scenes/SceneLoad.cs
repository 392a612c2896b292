namespace Skidspot.Engine.Scenes;

/// <summary>
/// An asynchronous scene load. Progress climbs from 0 to 0.9 while the load is prepared over a
/// few frames, then the scene is built at the end of a frame and the load reports done with progress 1.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>Called once the new scene has been built.</summary>
    public event Action<SceneLoad>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
