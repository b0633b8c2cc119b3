using System.Collections;

namespace SkinBrowser.Platform;

/// <summary>The scene's tasks, stepped by the frame loop.</summary>
public sealed class TaskRunner
{
    private readonly List<TaskHandle> _tasks = [];
    private readonly List<TaskHandle> _snapshot = [];
    private readonly Scene _scene;

    internal TaskRunner(Scene scene)
    {
        _scene = scene;
    }

    public int Count => _tasks.Count;

    internal TaskHandle Start(Component owner, IEnumerator routine)
    {
        var handle = new TaskHandle(owner, routine);
        if (!owner.IsActive)
        {
            // As on the device: a component whose object is hidden cannot run a task.
            handle.Stop();
            _scene.Services.Log.Error($"Task not started: '{owner.Owner.Name}' is inactive.");
            return handle;
        }
        if (handle.Step(_scene.Services.Clock))
        {
            _tasks.Add(handle);
        }
        return handle;
    }

    internal void StopOwnedBy(SceneObject obj)
    {
        foreach (var t in _tasks)
        {
            if (t.Owner.Owner == obj)
            {
                t.Stop();
            }
        }
    }

    /// <summary>Steps the tasks whose wait is over; with <paramref name="endOfFrame"/>, those waiting for the frame's end.</summary>
    internal void Run(bool endOfFrame)
    {
        var clock = _scene.Services.Clock;
        _snapshot.Clear();
        _snapshot.AddRange(_tasks);
        foreach (var t in _snapshot)
        {
            if (!t.IsRunning)
            {
                continue;
            }
            var ready = endOfFrame ? t.Wait is WaitEndOfFrame : t.ReadyInTaskPhase(clock);
            if (ready)
            {
                t.Step(clock);
            }
        }
        _tasks.RemoveAll(static t => !t.IsRunning);
    }
}
