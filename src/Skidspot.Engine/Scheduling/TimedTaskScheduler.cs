using System.Collections;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Scheduling;

/// <summary>A running timed task; stopping a finished task does nothing.</summary>
public readonly record struct TaskHandle(int Id)
{
    public bool IsRunning => GameRuntime.Current.Tasks.IsRunning(this);
}

/// <summary>
/// Timed tasks: routines owned by a component that wait across frames. A task resumes after the
/// frame's per-frame callbacks; yielding null waits one frame, yielding a <see cref="WaitInstruction"/>
/// waits for it, yielding another routine runs it to its end first.
/// </summary>
public sealed class TimedTaskScheduler
{
    private sealed class TimedTask
    {
        public int Id;
        public Component Owner = null!;
        public readonly Stack<IEnumerator> Routines = new();
        public WaitInstruction? Waiting;
        public bool Stopped;
        public int StartFrame;
    }

    private readonly List<TimedTask> _tasks = new();
    private readonly Stack<TimedTask> _pool = new();
    private int _nextId = 1;

    public int Count => _tasks.Count;

    /// <summary>Starts a task; its first part runs at once, up to its first yield.</summary>
    public TaskHandle Start(Component owner, IEnumerator routine)
    {
        var task = _pool.Count > 0 ? _pool.Pop() : new TimedTask();
        task.Id = _nextId++;
        task.Owner = owner;
        task.Stopped = false;
        task.Waiting = null;
        task.Routines.Clear();
        task.Routines.Push(routine);
        task.StartFrame = GameRuntime.Current.Clock.Frame;
        _tasks.Add(task);
        var handle = new TaskHandle(task.Id);
        Advance(task, 0f);
        return handle;
    }

    public bool IsRunning(TaskHandle handle)
    {
        foreach (var t in _tasks)
            if (t.Id == handle.Id && !t.Stopped) return true;
        return false;
    }

    public void Stop(TaskHandle handle)
    {
        foreach (var t in _tasks)
            if (t.Id == handle.Id) StopTask(t);
    }

    /// <summary>Stops every task owned by <paramref name="owner"/>.</summary>
    public void StopAll(Component owner)
    {
        foreach (var t in _tasks)
            if (t.Owner == owner) StopTask(t);
    }

    internal void Update(float dt)
    {
        int frame = GameRuntime.Current.Clock.Frame;
        int count = _tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (t.Stopped) continue;
            if (t.StartFrame == frame) continue; // started this frame: its first yield lasts until the next
            if (t.Waiting is not null)
            {
                if (t.Waiting.KeepWaiting(dt)) continue;
                var w = t.Waiting;
                t.Waiting = null;
                w.End();
            }
            Advance(t, dt);
        }
        for (int i = _tasks.Count - 1; i >= 0; i--)
        {
            var t = _tasks[i];
            if (!t.Stopped) continue;
            _tasks.RemoveAt(i);
            t.Owner = null!;
            _pool.Push(t);
        }
    }

    private void Advance(TimedTask t, float dt)
    {
        while (!t.Stopped)
        {
            if (t.Owner.IsDestroyed) { StopTask(t); return; }
            var routine = t.Routines.Peek();
            if (!routine.MoveNext())
            {
                t.Routines.Pop();
                if (t.Routines.Count == 0) { StopTask(t); return; }
                continue; // the outer routine goes on in the same frame
            }
            switch (routine.Current)
            {
                case null:
                    return;
                case WaitInstruction w:
                    w.Begin();
                    t.Waiting = w;
                    return;
                case IEnumerator nested:
                    t.Routines.Push(nested);
                    continue;
                default:
                    return; // anything else waits one frame
            }
        }
    }

    private static void StopTask(TimedTask t)
    {
        if (t.Stopped) return;
        t.Stopped = true;
        t.Waiting?.End();
        t.Waiting = null;
        t.Routines.Clear();
    }
}
