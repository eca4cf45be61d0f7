namespace Cicerone.Platform;

/// <summary>
/// A hand-off of the newest value only, from a producer thread (a camera, a browser's pictures, a
/// position receiver) to its reader: a value put before the last one was taken is replaced and
/// handed back to the producer, which may reuse its buffers. Every value put ends in exactly one
/// place: a <see cref="Take"/>, or the return of the <see cref="Put"/> that replaced it. Lock-free.
/// </summary>
public sealed class Newest<T> where T : class
{
    T value;

    /// <summary>Makes <paramref name="next"/> the newest; returns the value it replaced that nobody took, or null.</summary>
    public T Put(T next) => Interlocked.Exchange(ref value, next);

    /// <summary>The newest value, which is then gone; null when nothing new came since the last take.</summary>
    public T Take() => Interlocked.Exchange(ref value, null);

    /// <summary>The newest value, left in place (for readers that look again and again).</summary>
    public T Peek() => Volatile.Read(ref value);
}
