namespace Engine.Packages;

/// <summary>
/// Several assets read off the main thread, each handed as a stream to the caller's reader, which keeps of it only
/// what it needs. Yield it in a routine or wait for <see cref="AsyncOperation.Completed"/>, then read
/// <see cref="Results"/> (in the order the paths were given) or <see cref="PackageOperation.Error"/>.
/// </summary>
public sealed class AssetsReadOperation<T> : PackageOperation
{
    private readonly Func<CancellationToken, AssetsRead<T>> work;
    private readonly Action<AssetsRead<T>> apply;
    private readonly Func<bool> stillPinned;
    private readonly bool onWorker;
    private readonly CancellationToken cancel;

    internal AssetsReadOperation(Func<CancellationToken, AssetsRead<T>> work, Action<AssetsRead<T>> apply, Func<bool> stillPinned, bool onWorker, CancellationToken cancel)
    {
        this.work = work;
        this.apply = apply;
        this.stillPinned = stillPinned;
        this.onWorker = onWorker;
        this.cancel = cancel;
    }

    /// <summary>What the reader gave for each asset, in the order of the paths; empty unless the read succeeded.</summary>
    public IReadOnlyList<T> Results { get; private set; } = Array.Empty<T>();

    /// <summary>
    /// True while every asset read still comes from the bundle the package's manifest names for it (the same file
    /// and digest): results read before a manifest update stay good for the new manifest when it kept the bundles.
    /// </summary>
    public bool IsCurrent => Status == OperationStatus.Succeed && stillPinned();

    internal string? Refusal { get; init; }

    internal override void OnBegin()
    {
        if (Refusal is not null)
        {
            Fail(Refusal);
            return;
        }

        if (onWorker)
        {
            RunOnWorker(token => Task.FromResult(work(token)), Finish, null, cancel);
        }
        else
        {
            Finish(work(cancel));
        }
    }

    private void Finish(AssetsRead<T> read)
    {
        apply(read);
        if (read.Error is not null)
        {
            Fail(read.Error);
            return;
        }

        Results = read.Results;
        Succeed();
    }
}
