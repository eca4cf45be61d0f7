namespace Cicerone.Platform;

public sealed partial class SceneGraph
{
    readonly Dictionary<Type, object> states = new();

    /// <summary>
    /// The graph's own instance of a state class, made on first use: what the application keeps for
    /// one running guide (its kiosk, tour or narration state) lives here instead of in statics, so
    /// two hosts in one process keep theirs apart. UI thread only, as the graph itself.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        if (!states.TryGetValue(typeof(T), out var state)) states[typeof(T)] = state = new T();
        return (T)state;
    }

    /// <summary>
    /// The host has ended: the states that hold something open (a file watcher, a timer) are
    /// disposed and forgotten. The host calls it once, when it is disposed.
    /// </summary>
    public void EndStates()
    {
        foreach (var (type, state) in states.ToList())
        {
            if (state is not IDisposable open) continue;
            states.Remove(type);
            try { open.Dispose(); }
            catch (Exception e) { Log.Error($"Ending the guide's {type.Name} failed: {e.Message}"); }
        }
    }
}
