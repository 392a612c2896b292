namespace Skidspot.Engine.UI;

/// <summary>
/// A list of listeners invoked in the order they were added. Listeners may add or remove listeners
/// (themselves included) while it runs; invoking allocates nothing.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private int _snapshotCount;
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty) TakeSnapshot();
        var snapshot = _snapshot;
        int count = _snapshotCount;
        for (int i = 0; i < count; i++) snapshot[i]();
    }

    private void TakeSnapshot()
    {
        // A fresh array when listeners changed, so a run already under way keeps its own list.
        _snapshot = _listeners.ToArray();
        _snapshotCount = _snapshot.Length;
        _dirty = false;
    }
}

/// <summary>A <see cref="UiEvent"/> with one argument.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        var snapshot = _snapshot;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i](value);
    }
}
