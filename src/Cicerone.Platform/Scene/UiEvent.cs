/*
 * Calls parameterless or one-argument handlers synchronously on the invoking thread, persistent
 * ones first, each group in the order added. Both classes repeat the same logic without sharing
 * code, so a change to one must be copied to the other.
 */
namespace Cicerone.Platform;

/// <summary>
/// An event with persistent handlers (wired in a layout or template) and run-time handlers (added by
/// code). <see cref="RemoveAllListeners"/> drops only the run-time ones.
/// </summary>
public class UiEvent
{
    readonly List<Action> persistent = new();
    readonly List<Action> runtime = new();

    public void AddPersistent(Action handler) => persistent.Add(handler);
    public void AddListener(Action handler) => runtime.Add(handler);
    /// <summary>
    /// Drops the first equal delegate only: a handler added twice still runs once after one
    /// removal, and an unknown one is ignored.
    /// </summary>
    public void RemoveListener(Action handler) => runtime.Remove(handler);
    public void RemoveAllListeners() => runtime.Clear();
    public int PersistentCount => persistent.Count;
    public int RuntimeCount => runtime.Count;

    public void Invoke()
    {
        foreach (var h in persistent.ToArray()) Safe(h);
        // This copy is taken after the persistent handlers ran, so a listener they add runs in
        // this same call, while one added by a run-time handler waits for the next.
        foreach (var h in runtime.ToArray()) Safe(h);
    }

    static void Safe(Action h)
    {
        try { h(); }
        catch (Exception e) { Log.Error($"Event handler failed: {e}"); }
    }
}

/// <summary>An event with one argument; see <see cref="UiEvent"/>.</summary>
public class UiEvent<T>
{
    readonly List<Action<T>> persistent = new();
    readonly List<Action<T>> runtime = new();

    public void AddPersistent(Action<T> handler) => persistent.Add(handler);
    public void AddListener(Action<T> handler) => runtime.Add(handler);
    public void RemoveListener(Action<T> handler) => runtime.Remove(handler);
    public void RemoveAllListeners() => runtime.Clear();
    public int PersistentCount => persistent.Count;
    public int RuntimeCount => runtime.Count;

    public void Invoke(T value)
    {
        foreach (var h in persistent.ToArray()) Safe(h, value);
        // Iterating a copy lets a handler remove itself without breaking the loop; a listener
        // removed midway still gets this value.
        foreach (var h in runtime.ToArray()) Safe(h, value);
    }

    static void Safe(Action<T> h, T value)
    {
        // Catching per handler lets the remaining ones run and keeps the exception from the caller
        // of Invoke.
        try { h(value); }
        catch (Exception e) { Log.Error($"Event handler failed: {e}"); }
    }
}
