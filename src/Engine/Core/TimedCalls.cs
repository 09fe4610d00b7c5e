using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Calls of a behaviour's method by name after scaled time. They fire while the object is inactive,
/// stop with time scale 0 (scaled time stands still) and die with the behaviour.
/// </summary>
internal static class TimedCalls
{
    private sealed class Entry
    {
        public Behaviour Target = null!;
        public string Method = null!;
        public Action<Behaviour> Call = null!;
        public double Due;
        public float Repeat;
        public long ScheduledFrame;
        public long FiredFrame = -1;
        public bool Cancelled;
    }

    private static readonly List<Entry> entries = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> methods = new();

    internal static int PendingCount => entries.Count;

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

        entries.Add(new Entry
        {
            Target = target,
            Method = methodName,
            Call = call,
            Due = Clock.TimeAsDouble + Math.Max(0f, delay),
            Repeat = repeat,
            ScheduledFrame = Clock.FrameCount,
        });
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
        foreach (var e in entries)
        {
            if (ReferenceEquals(e.Target, target) && e.Method == methodName)
            {
                e.Cancelled = true;
            }
        }
    }

    internal static void CancelAll(Behaviour target)
    {
        foreach (var e in entries)
        {
            if (ReferenceEquals(e.Target, target))
            {
                e.Cancelled = true;
            }
        }
    }

    internal static bool IsPending(Behaviour target, string? methodName)
    {
        foreach (var e in entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (methodName is null || e.Method == methodName))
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
        while (true)
        {
            Entry? next = null;
            foreach (var e in entries)
            {
                if (e.Cancelled || e.ScheduledFrame >= frame || e.FiredFrame == frame || e.Due > now)
                {
                    continue;
                }

                if (next is null || e.Due < next.Due)
                {
                    next = e;
                }
            }

            if (next is null)
            {
                break;
            }

            next.FiredFrame = frame;
            if (next.Repeat > 0f)
            {
                next.Due += next.Repeat;
            }
            else
            {
                next.Cancelled = true;
            }

            if (!EngineObject.IsAlive(next.Target))
            {
                next.Cancelled = true;
                continue;
            }

            try
            {
                next.Call(next.Target);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }

        entries.RemoveAll(static e => e.Cancelled);
    }

    internal static void Reset() => entries.Clear();
}
