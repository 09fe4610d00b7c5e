namespace Engine;

/// <summary>
/// Work that finishes later (a web request, a disk read, a package step). Routines can yield it and
/// resume in the first frame after it is done. Completion is always observed on the main thread.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? completed;

    /// <summary>True once the work has finished, successfully or not.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Progress from 0 to 1, as far as the work can tell.</summary>
    public virtual float Progress => IsDone ? 1f : 0f;

    /// <summary>Raised on the main thread when the operation finishes; a late subscriber is called at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                completed += value;
            }
        }
        remove => completed -= value;
    }

    /// <summary>Marks the operation done and raises <see cref="Completed"/>; call on the main thread only.</summary>
    protected void Complete()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        var handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }

    /// <summary>Completes from any thread: the completion is queued to the main thread.</summary>
    protected void CompleteFromWorker() => MainThreadQueue.Post(Complete);
}
