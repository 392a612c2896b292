using Skidspot.Engine.Core;

namespace Skidspot.Engine.Scenes;

/// <summary>Scenes registered by name and built by code; one active scene plus the entities that survive scene changes.</summary>
public sealed class SceneManager
{
    /// <summary>Frames an asynchronous load spends preparing before it builds.</summary>
    public const int AsyncPrepareFrames = 3;

    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly GameRuntime _runtime;
    private string? _pendingLoad;
    private SceneLoad? _asyncLoad;
    private int _asyncFrames;

    internal SceneManager(GameRuntime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene("Persistent");
    }

    /// <summary>The scene new entities go to.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the entities that survive scene changes.</summary>
    public Scene PersistentScene { get; }

    /// <summary>
    /// The frame (<see cref="Core.GameClock.Frame"/>) at whose end the active scene was built; -1 before the
    /// first build. Its components start at the beginning of the next frame, so a host that draws after
    /// such a frame would show a scene half set up (a level's ground without its road): it keeps the
    /// last picture on screen for that frame instead.
    /// </summary>
    public int BuiltOnFrame { get; private set; } = -1;

    /// <summary>True when the frame just run ended by building a scene that has not started yet.</summary>
    public bool BuiltThisFrame => BuiltOnFrame == _runtime.Clock.Frame;

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public IEnumerable<string> RegisteredNames => _builders.Keys;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public void Load(string name)
    {
        EnsureKnown(name);
        _pendingLoad = name;
    }

    /// <summary>Starts loading a scene over a few frames; the returned load reports progress and done.</summary>
    public SceneLoad LoadAsync(string name)
    {
        EnsureKnown(name);
        _asyncLoad = new SceneLoad(name);
        _asyncFrames = 0;
        return _asyncLoad;
    }

    public void ReloadActive() => Load(ActiveScene.Name);

    /// <summary>Builds a scene immediately, replacing the active one (hosts and tests use this at start-up).</summary>
    public void LoadNow(string name)
    {
        EnsureKnown(name);
        Build(name);
    }

    internal void EndOfFrame()
    {
        if (_asyncLoad is not null)
        {
            _asyncFrames++;
            if (_asyncFrames <= AsyncPrepareFrames)
            {
                _asyncLoad.Progress = 0.9f * _asyncFrames / AsyncPrepareFrames;
            }
            else
            {
                var load = _asyncLoad;
                _asyncLoad = null;
                _pendingLoad = null;
                Build(load.SceneName);
                load.Complete();
                return;
            }
        }
        if (_pendingLoad is not null)
        {
            var name = _pendingLoad;
            _pendingLoad = null;
            Build(name);
        }
    }

    private void Build(string name)
    {
        var old = ActiveScene;
        old.IsLoaded = false;
        for (int i = old.Roots.Count - 1; i >= 0; i--) _runtime.DestroyNow(old.Roots[i]);
        // Every scene starts on a whole fixed step: frames and physics steps then line up the same way
        // in each run of it, instead of in a phase left over from whatever played before.
        _runtime.Clock.FixedAccumulator = 0f;

        var scene = new Scene(name);
        ActiveScene = scene;
        BuiltOnFrame = _runtime.Clock.Frame;
        using (_runtime.BeginBuild())
        {
            _builders[name](scene);
        }
        SceneLoaded?.Invoke(scene);
    }

    private void EnsureKnown(string name)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"No scene named \"{name}\" is registered (known: {string.Join(", ", _builders.Keys)}).", nameof(name));
    }
}
