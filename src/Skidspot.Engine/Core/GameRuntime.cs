using Skidspot.Engine.Ads;
using Skidspot.Engine.Audio;
using Skidspot.Engine.Content;
using Skidspot.Engine.Haptics;
using Skidspot.Engine.Input;
using Skidspot.Engine.Physics;
using Skidspot.Engine.Scenes;
using Skidspot.Engine.Scheduling;
using Skidspot.Engine.Services;
using Skidspot.Engine.Tweening;

namespace Skidspot.Engine.Core;

/// <summary>
/// One running game: scenes, clock, frame loop and the engine services. Hosts create it, register
/// scenes and call <see cref="RunFrame"/>; everything else reaches it through <see cref="Current"/>.
///
/// Frame order: due physics steps (each: step callbacks, solver, collision and trigger callbacks),
/// per-frame callbacks, timed tasks, advertising reports, tweens, late callbacks, destruction of what was destroyed, then
/// a pending scene load. The host draws afterwards.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    /// <summary>Longest frame the clock accepts; slower frames run slow motion rather than many physics steps.</summary>
    public const float MaxFrameDelta = 0.1f;

    private static GameRuntime? _current;

    private readonly UpdateList _fixedUpdaters = new("FixedUpdate");
    private readonly UpdateList _updaters = new("Update");
    private readonly UpdateList _lateUpdaters = new("LateUpdate");
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<Component> _wakeQueue = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Target, double At)> _delayedDestroys = new();
    private readonly List<Entity> _compactEntities = new();
    private int _buildDepth;

    public GameRuntime()
    {
        _current = this;
        Clock = new GameClock();
        Scenes = new SceneManager(this);
        Tasks = new TimedTaskScheduler();
        Tweens = new TweenEngine();
        Physics = new PhysicsWorld();
        Ads = new AdService(this);
    }

    /// <summary>The runtime of the running game (the last one created).</summary>
    public static GameRuntime Current => _current ?? throw new InvalidOperationException("No game runtime has been created.");

    public static bool HasCurrent => _current is not null;

    public GameClock Clock { get; }
    public SceneManager Scenes { get; }
    public TimedTaskScheduler Tasks { get; }
    public TweenEngine Tweens { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; } = new();

    /// <summary>The preference store; in memory until a host opens the player's file.</summary>
    public PreferenceStore Prefs { get; set; } = PreferenceStore.InMemory();
    /// <summary>The device; a headless stand-in (no browser launched) until a host sets the real one.</summary>
    public DeviceServices Device { get; set; } = new() { LaunchBrowser = false };
    public LocalizationService Localization { get; set; } = new();
    public RandomSource Random { get; set; } = new(0);
    public ResourceStore Resources { get; set; } = null!;

    /// <summary>Audio sources play through this; silent (but recording) until a host attaches a device back end.</summary>
    public AudioSystem Audio { get; set; } = new();

    /// <summary>Haptic requests go through this; records everything, vibrates nothing until a host attaches a back end.</summary>
    public HapticsService Haptics { get; set; } = new();

    /// <summary>The simulated advertising service; its reports are delivered each frame after timed tasks.</summary>
    public AdService Ads { get; set; }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> game time (clamped to <see cref="MaxFrameDelta"/>).</summary>
    public void RunFrame(float deltaSeconds)
    {
        float dt = Math.Clamp(deltaSeconds, 0f, MaxFrameDelta);
        Clock.Frame++;
        Clock.FrameDelta = dt;
        Clock.Elapsed += dt;
        // Laps name where a watched frame allocated (AllocationWatch); each costs a flag test otherwise.
        AllocationWatch.Lap("before the frame");
        RunStarts();
        AllocationWatch.Lap("starts");

        // Physics steps that are due. A tiny tolerance keeps 0.02-long frames from drifting a step.
        Clock.FixedAccumulator += dt;
        while (Clock.FixedAccumulator >= Time.FixedDeltaTime - 1e-5f)
        {
            Clock.FixedAccumulator -= Time.FixedDeltaTime;
            Clock.InFixedStep = true;
            _fixedUpdaters.Run(static c => c.OnFixedUpdate());
            Physics.Simulate(Time.FixedDeltaTime);
            AllocationWatch.Lap("physics step");
            Clock.InFixedStep = false;
            RunStarts();
            AllocationWatch.Lap("starts");
        }

        _updaters.Run(static c => c.OnUpdate());
        Tasks.Update(dt);
        AllocationWatch.Lap("timed tasks");
        Ads.Update();
        AllocationWatch.Lap("advertising");
        Tweens.Update(dt);
        AllocationWatch.Lap("tweens");
        _lateUpdaters.Run(static c => c.OnLateUpdate());

        RunDelayedDestroys();
        FlushDestroys();
        AllocationWatch.Lap("destroys");
        Scenes.EndOfFrame();
        AllocationWatch.Lap("scene load");
    }

    /// <summary>Suspends waking of new components until the returned scope ends, then wakes them in creation order.</summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    public readonly struct BuildScope : IDisposable
    {
        private readonly GameRuntime _runtime;
        internal BuildScope(GameRuntime runtime) => _runtime = runtime;
        public void Dispose() => _runtime.EndBuild();
    }

    private void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Waking may create further components (which wake at once, the build being over).
        var batch = _wakeQueue.ToArray();
        _wakeQueue.Clear();
        foreach (var c in batch)
            if (!c.IsDestroyed) RefreshLive(c);
    }

    internal void OnComponentAdded(Component c)
    {
        if (_buildDepth > 0) _wakeQueue.Add(c);
        else RefreshLive(c);
    }

    internal void OnActiveChanged(Entity root, bool active)
    {
        if (_buildDepth > 0 && active) return; // woken when the build ends
        RefreshTree(root);
    }

    private void RefreshTree(Entity e)
    {
        // Copy: callbacks may add components or children.
        var comps = e.ComponentList;
        for (int i = 0; i < comps.Count; i++) RefreshLive(comps[i]);
        var children = e.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) RefreshTree(children[i].Entity);
    }

    /// <summary>Brings a component's created/enabled state in line with its flags and its entity's activity.</summary>
    internal void RefreshLive(Component c)
    {
        if (c.IsDestroyed) return;
        if (_buildDepth > 0 && !c.Created) return;
        bool shouldLive = c.Enabled && c.Entity.ActiveInHierarchy;
        if (shouldLive && !c.Created)
        {
            c.Created = true;
            c.OnCreate();
            if (c.IsDestroyed) return;
            shouldLive = c.Enabled && c.Entity.ActiveInHierarchy;
        }
        if (shouldLive == c.Live) return;
        if (shouldLive)
        {
            c.Live = true;
            Register(c);
            c.OnEnable();
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
        }
        else
        {
            c.Live = false;
            Unregister(c);
            if (!c.Entity.ActiveInHierarchy) Tasks.StopAll(c);
            c.OnDisable();
        }
    }

    private void Register(Component c)
    {
        if (c.TypeInfo.HasFixedUpdate) _fixedUpdaters.Add(c);
        if (c.TypeInfo.HasUpdate) _updaters.Add(c);
        if (c.TypeInfo.HasLateUpdate) _lateUpdaters.Add(c);
    }

    private void Unregister(Component c)
    {
        if (c.TypeInfo.HasFixedUpdate) _fixedUpdaters.Remove(c);
        if (c.TypeInfo.HasUpdate) _updaters.Remove(c);
        if (c.TypeInfo.HasLateUpdate) _lateUpdaters.Remove(c);
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (c.IsDestroyed || c.Started) continue;
                if (!c.Live) continue; // starts when it is next enabled
                c.Started = true;
                c.OnStart();
            }
            _startBatch.Clear();
        }
    }

    internal void Destroy(EngineObject o, float delay)
    {
        if (delay > 0f) _delayedDestroys.Add((o, Clock.Elapsed + delay));
        else if (!_destroyQueue.Contains(o)) _destroyQueue.Add(o);
    }

    private void RunDelayedDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at) = _delayedDestroys[i];
            if (target.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (Clock.Elapsed + 1e-5 >= at)
            {
                _delayedDestroys.RemoveAt(i);
                if (!_destroyQueue.Contains(target)) _destroyQueue.Add(target);
            }
        }
    }

    private void FlushDestroys()
    {
        // Destroy callbacks may destroy more; those go in the same flush.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        foreach (var e in _compactEntities) e.ComponentList.RemoveAll(static c => c.IsDestroyed);
        _compactEntities.Clear();
    }

    internal void DestroyNow(EngineObject o)
    {
        if (o.IsDestroyed) return;
        switch (o)
        {
            case Component c:
                // Left in the entity's list until the end of the frame so that loops over it never shift.
                DestroyComponent(c);
                if (!_compactEntities.Contains(c.Entity)) _compactEntities.Add(c.Entity);
                break;
            case Entity e:
                DestroyEntityTree(e);
                if (e.Transform.Parent is null) e.Scene.RemoveRoot(e);
                else e.Transform.DetachFromParentSilently();
                break;
        }
    }

    private void DestroyEntityTree(Entity e)
    {
        var children = e.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) DestroyEntityTree(children[i].Entity);
        var comps = e.ComponentList;
        for (int i = 0; i < comps.Count; i++) DestroyComponent(comps[i]);
        e.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Live)
        {
            c.Live = false;
            Unregister(c);
            c.OnDisable();
        }
        Tasks.StopAll(c);
        c.IsDestroyed = true;
        if (c.Created) c.OnDestroy();
    }

    /// <summary>Clones an entity tree under <paramref name="parent"/> and wakes its components once the whole tree exists.</summary>
    internal Entity Instantiate(Entity original, Transform? parent)
    {
        using (BeginBuild())
        {
            return EntityCloner.Clone(original, parent);
        }
    }

    /// <summary>Every live component of type T in the loaded scenes (active and enabled only).</summary>
    public void FindComponents<T>(List<T> results) where T : class
    {
        foreach (var root in Scenes.ActiveScene.Roots) root.GetComponentsInChildren(results);
        foreach (var root in Scenes.PersistentScene.Roots) root.GetComponentsInChildren(results);
        for (int i = results.Count - 1; i >= 0; i--)
            if (results[i] is Component { IsActiveAndEnabled: false }) results.RemoveAt(i);
    }

    /// <summary>The first active and enabled component of type T in the loaded scenes, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        var list = new List<T>();
        FindComponents(list);
        return list.Count > 0 ? list[0] : null;
    }

    public void Dispose()
    {
        foreach (var root in Scenes.ActiveScene.Roots.ToArray()) DestroyNow(root);
        foreach (var root in Scenes.PersistentScene.Roots.ToArray()) DestroyNow(root);
        Tweens.KillAll(complete: false);
        Physics.Dispose();
        Prefs.Dispose();
        if (_current == this) _current = null;
    }
}
