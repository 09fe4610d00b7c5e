using System.Collections;

namespace Engine;

/// <summary>A running routine; yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    /// <summary>The behaviour that hosts it (null for routines of the engine itself).</summary>
    public Behaviour? Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsFinished { get; private set; }

    // Nested enumerators run inside their parent, so one routine is one stack.
    internal readonly Stack<IEnumerator> Stack = new();

    internal object? Waiting;
    internal double WaitUntilTime;
    internal long LastStepFrame = -1;

    internal void Stop()
    {
        if (IsFinished)
        {
            return;
        }

        IsFinished = true;
        Stack.Clear();
        Waiting = null;
        Owner?.ForgetRoutine(this);
    }

}
