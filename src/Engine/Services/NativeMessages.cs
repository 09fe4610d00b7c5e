using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Services;

/// <summary>Delivers texts from native code to a named method of a named scene object, on the main thread.</summary>
/// <remarks>
/// Native callbacks arrive on whatever thread the platform uses, so a message is only queued here and delivered
/// when the frame loop drains <see cref="MainThreadQueue"/>. The receiver is looked up at delivery, not at sending:
/// an object created or renamed in between still gets it. Every behaviour on the object that has a public instance
/// method of that name taking one string receives the text, enabled or not; the object itself must be active.
/// </remarks>
public static class NativeMessages
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> receivers = new();

    /// <summary>Queues <paramref name="text"/> for the method <paramref name="methodName"/> of the object <paramref name="objectName"/>; any thread.</summary>
    public static void Send(string objectName, string methodName, string? text)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        MainThreadQueue.Post(() => Deliver(objectName, methodName, text));
    }

    /// <summary>Delivers at once on the calling (main) thread; true when at least one method received the text.</summary>
    public static bool Deliver(string objectName, string methodName, string? text)
    {
        var target = SceneObject.Find(objectName);
        if (target is null)
        {
            Log.Warning("NativeMessages: no active object named " + objectName + " for " + methodName);
            return false;
        }

        var delivered = false;
        foreach (var component in target.Components.ToArray())
        {
            if (component is not Behaviour behaviour || !EngineObject.IsAlive(behaviour))
            {
                continue;
            }

            var method = receivers.GetOrAdd((behaviour.GetType(), methodName), static key => FindReceiver(key.Item1, key.Item2));
            if (method is null)
            {
                continue;
            }

            delivered = true;
            try
            {
                method.Invoke(behaviour, new object?[] { text });
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // One failing receiver must not keep the message from the others.
                Log.Exception(e.InnerException);
            }
        }

        if (!delivered)
        {
            Log.Warning("NativeMessages: object " + objectName + " has no method " + methodName + "(string)");
        }

        return delivered;
    }

    private static MethodInfo? FindReceiver(Type type, string methodName) =>
        type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, new[] { typeof(string) });
}
