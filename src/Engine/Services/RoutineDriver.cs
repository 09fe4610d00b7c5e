using System.Collections;

namespace Engine.Services;

/// <summary>Runs routines for code that is not a component, on one persistent scene object.</summary>
public static class RoutineDriver
{
    /// <summary>Name of the scene object that hosts the routines.</summary>
    public const string ObjectName = "[RoutineDriver]";

    private static RoutineHost? host;

    /// <summary>True while the host object is alive.</summary>
    public static bool IsInitialized => EngineObject.IsAlive(host) && EngineObject.IsAlive(host!.SceneObject);

    /// <summary>Creates the host object once; it survives scene loads.</summary>
    public static void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        var obj = new SceneObject(ObjectName, typeof(RoutineHost));
        SceneObject.DontDestroyOnLoad(obj);
        host = obj.GetComponent<RoutineHost>();
    }

    /// <summary>Starts a routine on the host (created on demand); null when it could not start.</summary>
    public static Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Initialize();
        return host!.StartRoutine(routine);
    }

    /// <summary>Stops one routine started here.</summary>
    public static void StopRoutine(Routine? routine)
    {
        if (IsInitialized)
        {
            host!.StopRoutine(routine);
        }
    }

    /// <summary>Stops every routine started here.</summary>
    public static void StopAllRoutines()
    {
        if (IsInitialized)
        {
            host!.StopAllRoutines();
        }
    }

    /// <summary>Forgets the host; the world that owned it is gone.</summary>
    public static void Reset() => host = null;
}
