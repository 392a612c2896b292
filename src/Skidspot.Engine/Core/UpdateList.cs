namespace Skidspot.Engine.Core;

/// <summary>
/// Components called every frame. Removal during a run leaves a hole that is compacted after the run,
/// so iteration never allocates and never skips a neighbour.
/// </summary>
internal sealed class UpdateList
{
    private readonly List<Component?> _items = new();
    private readonly string _name;
    private bool _running;
    private bool _hasHoles;

    /// <param name="name">What the list calls ("Update", ...), naming its laps when allocations are watched.</param>
    public UpdateList(string name) => _name = name;

    public int Count => _items.Count;

    public void Add(Component c) => _items.Add(c);

    public void Remove(Component c)
    {
        int i = _items.IndexOf(c);
        if (i < 0) return;
        if (_running)
        {
            _items[i] = null;
            _hasHoles = true;
        }
        else
        {
            _items.RemoveAt(i);
        }
    }

    public void Run(Action<Component> call)
    {
        _running = true;
        try
        {
            // New components added during the run wait for their start first.
            int count = _items.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c is null || !c.Started || !c.Live) continue;
                call(c);
                AllocationWatch.Lap(_name, c);
            }
        }
        finally
        {
            _running = false;
            if (_hasHoles)
            {
                _items.RemoveAll(static c => c is null);
                _hasHoles = false;
            }
        }
    }
}
