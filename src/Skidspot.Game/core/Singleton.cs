using Skidspot.Engine.Core;

namespace Skidspot.Game.Core;

/// <summary>
/// A component that exists once per type. The first one created registers itself; any later one,
/// while the first is alive, removes itself (the component only, its entity stays). A registered
/// instance that has been destroyed, for instance with its scene, leaves the slot free for the next.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    protected static T? m_Instance;

    /// <summary>The registered instance, or null when none is alive.</summary>
    public static T Instance => (IsAlive(m_Instance) ? m_Instance : null)!;

    /// <summary>True when an instance is registered and alive.</summary>
    public static bool Exists => IsAlive(m_Instance);

    /// <summary>
    /// Registers this component, or removes it if another instance is alive. Overrides call this
    /// first and stop when <see cref="EngineObject.IsDestroyed"/> has become true.
    /// </summary>
    protected override void OnCreate()
    {
        if (IsAlive(m_Instance) && m_Instance != this)
        {
            DestroyImmediate(this);
            return;
        }
        m_Instance = (T)this;
    }
}
