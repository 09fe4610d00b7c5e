using System.Collections;

namespace Engine;

public abstract partial class Behaviour
{
    private List<Routine>? routines;

    /// <summary>
    /// Starts a routine: it runs at once up to its first yield, then resumes once per frame as its
    /// yields allow. It stops when this object is deactivated or destroyed.
    /// </summary>
    public Routine? StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine could not be started: \"{Name}\" is inactive or destroyed.");
            return null;
        }

        var routine = new Routine(this, body);
        (routines ??= new List<Routine>()).Add(routine);
        RoutineScheduler.Start(routine);
        return routine;
    }

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this)
        {
            return;
        }

        routine.Stop();
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines()
    {
        if (routines is null)
        {
            return;
        }

        foreach (var routine in routines.ToArray())
        {
            routine.Stop();
        }

        routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => routines?.Remove(routine);

    /// <summary>
    /// Called by the object when it leaves the active hierarchy. Routines end with the object's activity,
    /// not with the enabled flag: a disabled behaviour on an active object keeps its routines.
    /// </summary>
    internal void StopRoutinesOnDeactivate() => StopAllRoutines();

    internal override void OnDestroyedInternal()
    {
        StopAllRoutines();
        TimedCalls.CancelAll(this);
    }
}
