namespace Skidspot.Engine.Core;

/// <summary>Base of everything a scene owns and can destroy: entities and components.</summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed; a destroyed object behaves as absent.</summary>
    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            if (_destroyed == value) return;
            _destroyed = value;
            Entity.TreeChanged();
        }
    }

    private bool _destroyed;

    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Destroys at the end of the current frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? o, float delay = 0f)
    {
        if (o is null || o.IsDestroyed) return;
        GameRuntime.Current.Destroy(o, delay);
    }

    /// <summary>Destroys at once, running the disable and destroy callbacks before returning.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (o is null || o.IsDestroyed) return;
        GameRuntime.Current.DestroyNow(o);
    }
}
