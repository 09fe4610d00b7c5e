using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Calls of a behaviour's method by name after scaled time. They fire while the object is inactive,
/// stop with time scale 0 (scaled time stands still) and die with the behaviour. Pending calls sit in a
/// heap by due time (ties in scheduling order), and each behaviour lists its own, so a due call, a cancel
/// and a query cost what they touch rather than everything pending. Spent entries are kept for reuse.
/// </summary>
internal static class TimedCalls
{
    internal sealed class Entry
    {
        public Behaviour Target = null!;
        public string Method = null!;
        public Action<Behaviour> Call = null!;
        public double Due;
        public long Sequence;
        public float Repeat;
        public long ScheduledFrame;
        public long FiredFrame = -1;
        public int HeapIndex = -1;
    }

    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> methods = new();
    private static readonly Stack<Entry> spare = new();
    private static readonly List<Entry> heldBack = new();
    private static Entry[] heap = new Entry[16];
    private static int count;
    private static long nextSequence;

    internal static int PendingCount => count;

    internal static void Schedule(Behaviour target, string methodName, float delay, float repeat)
    {
        if (!EngineObject.IsAlive(target))
        {
            return;
        }

        if (repeat != -1f && !(repeat > 0.00001f))
        {
            Log.Error($"InvokeRepeating of \"{methodName}\" needs a repeat rate above zero.");
            return;
        }

        var call = methods.GetOrAdd((target.GetType(), methodName), static key => Compile(key.Item1, key.Item2));
        if (call is null)
        {
            Log.Error($"Trying to invoke method {target.GetType().Name}.{methodName} couldn't be called: no parameterless method of that name.");
            return;
        }

        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.Target = target;
        e.Method = methodName;
        e.Call = call;
        e.Due = Clock.TimeAsDouble + Math.Max(0f, delay);
        e.Sequence = nextSequence++;
        e.Repeat = repeat;
        e.ScheduledFrame = Clock.FrameCount;
        e.FiredFrame = -1;
        (target.timedCalls ??= new List<Entry>()).Add(e);
        Push(e);
    }

    private static Action<Behaviour>? Compile(Type type, string name)
    {
        MethodInfo? method = null;
        for (var t = type; t is not null && method is null; t = t.BaseType)
        {
            method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
        }

        if (method is null)
        {
            return null;
        }

        var p = Expression.Parameter(typeof(Behaviour), "b");
        return Expression.Lambda<Action<Behaviour>>(Expression.Call(Expression.Convert(p, type), method), p).Compile();
    }

    internal static void Cancel(Behaviour target, string methodName)
    {
        var own = target.timedCalls;
        if (own is null)
        {
            return;
        }

        for (var i = own.Count - 1; i >= 0; i--)
        {
            if (own[i].Method == methodName)
            {
                Drop(own[i]);
            }
        }
    }

    internal static void CancelAll(Behaviour target)
    {
        var own = target.timedCalls;
        if (own is null)
        {
            return;
        }

        for (var i = own.Count - 1; i >= 0; i--)
        {
            Drop(own[i]);
        }
    }

    internal static bool IsPending(Behaviour target, string? methodName)
    {
        var own = target.timedCalls;
        if (own is null)
        {
            return false;
        }

        for (var i = 0; i < own.Count; i++)
        {
            if (methodName is null || own[i].Method == methodName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Fires due calls, earliest first; a call scheduled during this frame waits for the next one.</summary>
    internal static void Run()
    {
        var frame = Clock.FrameCount;
        var now = Clock.TimeAsDouble;
        while (count > 0 && heap[0].Due <= now)
        {
            var next = heap[0];
            RemoveAt(0);
            if (next.ScheduledFrame >= frame || next.FiredFrame == frame)
            {
                // Back in the heap after this frame: it may not fire (again) before the next one.
                heldBack.Add(next);
                continue;
            }

            next.FiredFrame = frame;
            var target = next.Target;
            var call = next.Call;
            if (next.Repeat > 0f)
            {
                next.Due += next.Repeat;
                heldBack.Add(next);
            }
            else
            {
                Release(next);
            }

            if (!EngineObject.IsAlive(target))
            {
                CancelAll(target);
                continue;
            }

            try
            {
                call(target);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }

        for (var i = 0; i < heldBack.Count; i++)
        {
            // A held-back call cancelled by a later one this frame was released already.
            if (heldBack[i].HeapIndex == -2)
            {
                Push(heldBack[i]);
            }
        }

        heldBack.Clear();
    }

    internal static void Reset()
    {
        for (var i = 0; i < count; i++)
        {
            heap[i].Target.timedCalls?.Clear();
            heap[i] = null!;
        }

        foreach (var e in heldBack)
        {
            e.Target.timedCalls?.Clear();
        }

        heldBack.Clear();
        count = 0;
    }

    /// <summary>Takes a pending call out of the heap (or off the held-back list) and releases it.</summary>
    private static void Drop(Entry e)
    {
        if (e.HeapIndex >= 0)
        {
            RemoveAt(e.HeapIndex);
        }

        Release(e);
    }

    private static void Release(Entry e)
    {
        e.Target.timedCalls?.Remove(e);
        e.HeapIndex = -1;
        e.Target = null!;
        e.Call = null!;
        e.Method = null!;
        spare.Push(e);
    }

    private static bool Before(Entry a, Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Sequence < b.Sequence);

    private static void Push(Entry e)
    {
        if (count == heap.Length)
        {
            Array.Resize(ref heap, count * 2);
        }

        heap[count] = e;
        e.HeapIndex = count;
        count++;
        Up(count - 1);
    }

    /// <summary>Removes the entry at heap slot <paramref name="i"/>; it is marked as out of the heap but still pending.</summary>
    private static void RemoveAt(int i)
    {
        var removed = heap[i];
        count--;
        if (i != count)
        {
            heap[i] = heap[count];
            heap[i].HeapIndex = i;
            heap[count] = null!;
            if (!Up(i))
            {
                Down(i);
            }
        }
        else
        {
            heap[count] = null!;
        }

        removed.HeapIndex = -2;
    }

    private static bool Up(int i)
    {
        var moved = false;
        var e = heap[i];
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (!Before(e, heap[parent]))
            {
                break;
            }

            heap[i] = heap[parent];
            heap[i].HeapIndex = i;
            i = parent;
            moved = true;
        }

        heap[i] = e;
        e.HeapIndex = i;
        return moved;
    }

    private static void Down(int i)
    {
        var e = heap[i];
        while (true)
        {
            var child = (2 * i) + 1;
            if (child >= count)
            {
                break;
            }

            if (child + 1 < count && Before(heap[child + 1], heap[child]))
            {
                child++;
            }

            if (!Before(heap[child], e))
            {
                break;
            }

            heap[i] = heap[child];
            heap[i].HeapIndex = i;
            i = child;
        }

        heap[i] = e;
        e.HeapIndex = i;
    }
}
