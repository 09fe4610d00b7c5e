namespace Engine.Packages;

/// <summary>An asynchronous package operation: yield it in a routine, then read <see cref="Status"/> and <see cref="Error"/>.</summary>
public abstract class PackageOperation : AsyncOperation
{
    /// <summary>Where the operation stands.</summary>
    public OperationStatus Status { get; private set; } = OperationStatus.None;

    /// <summary>Why it failed; empty otherwise.</summary>
    public string Error { get; private set; } = "";

    internal void Begin()
    {
        if (Status != OperationStatus.None)
        {
            return;
        }

        Status = OperationStatus.Processing;
        PackageSystem.Run(this);
        OnBegin();
    }

    /// <summary>Called once when the operation starts, on the main thread.</summary>
    internal abstract void OnBegin();

    /// <summary>Called every frame while the operation runs, on the main thread, inside the time slice.</summary>
    internal virtual void Step()
    {
    }

    internal void FailFromStep(string error) => Fail(error);

    protected void Succeed()
    {
        if (IsDone)
        {
            return;
        }

        Status = OperationStatus.Succeed;
        OnFinished(true);
        Complete();
    }

    protected void Fail(string error)
    {
        if (IsDone)
        {
            return;
        }

        Status = OperationStatus.Failed;
        Error = error;
        OnFinished(false);
        Complete();
    }

    /// <summary>Last word of a finishing operation, before waiting routines see it done.</summary>
    private protected virtual void OnFinished(bool succeeded)
    {
    }

    /// <summary>Runs work on a worker and hands its result to <paramref name="onMain"/> on the main thread.</summary>
    private protected void RunOnWorker<T>(Func<CancellationToken, Task<T>> work, Action<T> onMain, Action<Exception>? onError, CancellationToken cancel)
    {
        Task.Run(async () =>
        {
            try
            {
                var result = await work(cancel).ConfigureAwait(false);
                MainThreadQueue.Post(() =>
                {
                    if (!cancel.IsCancellationRequested)
                    {
                        onMain(result);
                    }
                });
            }
            catch (Exception e)
            {
                MainThreadQueue.Post(() =>
                {
                    if (cancel.IsCancellationRequested)
                    {
                        return;
                    }

                    if (onError is null)
                    {
                        PackageSystem.Exception(e);
                        Fail(e.Message);
                    }
                    else
                    {
                        onError(e);
                    }
                });
            }
        }, CancellationToken.None);
    }
}
