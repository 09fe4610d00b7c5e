using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Hands work finished on other threads (web, disk, native callbacks) back to the main thread.
/// The frame loop drains it at the start of every frame, before input.
/// </summary>
public static class MainThreadQueue
{
    private static readonly ConcurrentQueue<Action> pending = new();

    /// <summary>Queues an action for the start of the next frame; safe from any thread.</summary>
    public static void Post(Action action) => pending.Enqueue(action);

    /// <summary>Number of actions waiting.</summary>
    public static int Count => pending.Count;

    /// <summary>Runs what was queued before the call; actions queued while draining wait for the next frame.</summary>
    public static void Drain()
    {
        var count = pending.Count;
        for (var i = 0; i < count && pending.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Drops everything queued (tests, a new loop).</summary>
    public static void Clear() => pending.Clear();
}
