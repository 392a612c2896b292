using Skidspot.Engine.Scenes;

namespace Skidspot.Engine.Core;

/// <summary>A positioned node of a scene carrying components.</summary>
public sealed class Entity : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private static int s_treeVersion;

    /// <summary>
    /// Bumped by every change to the shape of any entity tree: an entity switched on or off, re-parented,
    /// moved among its siblings, a component added, enabled, disabled or destroyed. Caches built from a
    /// walk of a tree (the interface's node lists) are valid while it stays the same.
    /// </summary>
    internal static int TreeVersion => Volatile.Read(ref s_treeVersion);

    internal static void TreeChanged() => Interlocked.Increment(ref s_treeVersion);

    /// <summary>Creates an entity in the active scene, under <paramref name="parent"/> when given.</summary>
    public Entity(string name = "Entity", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        var runtime = GameRuntime.Current;
        Scene = parent?.Entity.Scene ?? runtime.Scenes.ActiveScene;
        if (parent is not null)
        {
            Layer = parent.Entity.Layer;
            Transform.SetParent(parent, keepWorldPose: false);
        }
        else
        {
            Scene.AddRoot(this);
        }
    }

    /// <summary>A root entity in a given scene; templates use it to build prototypes in their hidden scene.</summary>
    internal Entity(string name, Scene scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene.AddRoot(this);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }

    /// <summary>Layer index 0 to 31 (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.Entity._activeSelf) return false;
            return !IsDestroyed && !Scene.IsHidden;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        TreeChanged();
        if (!was && ActiveInHierarchy) EngineEvents.OnActivated();
        OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>Keeps this root entity (and its children) alive across scene loads.</summary>
    public void SurviveSceneChanges()
    {
        if (Transform.Parent is not null) Transform.SetParent(null, keepWorldPose: true);
        MoveToScene(GameRuntime.Current.Scenes.PersistentScene);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component instance and wakes it unless a build is under way.</summary>
    public Component AddComponent(Component component)
    {
        if (component.Entity is not null) throw new InvalidOperationException("Component already belongs to an entity.");
        component.Entity = this;
        component.TypeInfo = ComponentTypeInfo.Of(component.GetType());
        _components.Add(component);
        TreeChanged();
        // Prototypes never wake, so templates load without a running game (tools, tests).
        if (!Scene.IsHidden) GameRuntime.Current.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First match on this entity or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.Entity.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
            child.Entity.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First match on this entity or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Entity.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Clones <paramref name="original"/> with its children and components under <paramref name="parent"/>.</summary>
    public static Entity Instantiate(Entity original, Transform? parent = null) =>
        GameRuntime.Current.Instantiate(original, parent);

    public override string ToString() => $"Entity({Transform.Path})";

    internal List<Component> ComponentList => _components;

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        GameRuntime.Current.OnActiveChanged(this, now);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        if (Transform.Parent is null)
        {
            Scene.RemoveRoot(this);
            scene.AddRoot(this);
        }
        SetSceneRecursive(scene);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.ChildList) c.Entity.SetSceneRecursive(scene);
    }

    internal void SetActiveSelfSilently(bool active)
    {
        _activeSelf = active;
        TreeChanged();
    }
}
