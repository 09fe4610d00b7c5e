namespace Engine.Packages;

/// <summary>Asks the content server for the package's newest version; the signed answer is checked before use.</summary>
public sealed class UpdatePackageVersionOperation : PackageOperation
{
    private readonly Func<UpdatePackageVersionOperation, Task<PackageVersionFile>> work;
    private readonly Action<PackageVersionFile> accept;
    private readonly CancellationToken cancel;

    internal UpdatePackageVersionOperation(Func<UpdatePackageVersionOperation, Task<PackageVersionFile>> work, Action<PackageVersionFile> accept, CancellationToken cancel)
    {
        this.work = work;
        this.accept = accept;
        this.cancel = cancel;
    }

    /// <summary>The version found; empty until the operation succeeds.</summary>
    public string PackageVersion { get; private set; } = "";

    internal string? Refusal { get; init; }

    internal override void OnBegin()
    {
        if (Refusal is not null)
        {
            Fail(Refusal);
            return;
        }

        RunOnWorker(
            _ => work(this),
            record =>
            {
                accept(record);
                PackageVersion = record.Version;
                Succeed();
            },
            error => Fail(error.Message),
            cancel);
    }
}
