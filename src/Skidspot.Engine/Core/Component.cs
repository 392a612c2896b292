using System.Collections;
using Skidspot.Engine.Physics;
using Skidspot.Engine.Scheduling;

namespace Skidspot.Engine.Core;

/// <summary>
/// A behaviour attached to an entity. Callbacks, in lifecycle order: created (once the whole
/// entity or template has been built and the entity is active), enabled, started (before its first
/// frame), per physics step, per frame, late frame, disabled, destroyed; plus collision and trigger enter.
/// Per-frame callbacks are only called for types that override them.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    public Entity Entity { get; internal set; } = null!;
    public Transform Transform => Entity.Transform;
    public string Name => Entity.Name;

    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    /// <summary>True between the enabled and the disabled callback.</summary>
    internal bool Live;
    internal ComponentTypeInfo TypeInfo = null!;

    /// <summary>Whether the component takes part; toggling runs the enabled/disabled callbacks when its entity is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Entity.TreeChanged();
            if (IsDestroyed) return;
            GameRuntime.Current.RefreshLive(this);
        }
    }

    /// <summary>Sets the flag without callbacks; for components not yet attached or never woken (clones, prototypes).</summary>
    internal void SetEnabledSilently(bool enabled)
    {
        _enabled = enabled;
        Entity.TreeChanged();
    }

    /// <summary>Enabled, on an entity active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => Live && !IsDestroyed;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }

    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Entity.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Entity.GetComponentInParent<T>();
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        Entity.GetComponentsInChildren(results, includeInactive);

    /// <summary>Starts a timed task owned by this component; it stops when the entity is deactivated or the component destroyed.</summary>
    public TaskHandle StartTask(IEnumerator routine) => GameRuntime.Current.Tasks.Start(this, routine);

    public void StopTask(TaskHandle handle) => GameRuntime.Current.Tasks.Stop(handle);

    public void StopAllTasks() => GameRuntime.Current.Tasks.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {Entity?.Name}";
}
