/*
 * Runs the given work through RunOnWorker, then hands its ManifestUpdate to accept before
 * reporting success; a refusal or a worker error fails the operation instead.
 */
namespace Engine.Packages;

/// <summary>Fetches and checks the manifest of a version and makes it the package's manifest.</summary>
public sealed class UpdatePackageManifestOperation : PackageOperation
{
    private readonly Func<Task<ManifestUpdate>>? work;
    private readonly Action<ManifestUpdate>? accept;
    private readonly CancellationToken cancel;

    internal UpdatePackageManifestOperation(Func<Task<ManifestUpdate>>? work, Action<ManifestUpdate>? accept, CancellationToken cancel)
    {
        this.work = work;
        this.accept = accept;
        this.cancel = cancel;
    }

    internal string? Refusal { get; init; }

    internal override void OnBegin()
    {
        if (Refusal is not null)
        {
            Fail(Refusal);
            return;
        }

        // If either delegate is null, the operation succeeds at once and calls neither.
        if (work is null || accept is null)
        {
            Succeed();
            return;
        }

        RunOnWorker(
            _ => work(),
            update =>
            {
                // Runs before Succeed, so the update is already accepted when success is reported.
                accept(update);
                Succeed();
            },
            error => Fail(error.Message),
            cancel);
    }
}
