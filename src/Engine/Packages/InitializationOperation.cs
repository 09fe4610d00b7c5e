namespace Engine.Packages;

/// <summary>The start of a package: reads and checks what it runs on, off the main thread.</summary>
public sealed class InitializationOperation : PackageOperation
{
    private readonly ResourcePackage package;
    private readonly InitializeParameters parameters;

    internal InitializationOperation(ResourcePackage package, InitializeParameters parameters)
    {
        this.package = package;
        this.parameters = parameters;
    }

    internal void Refuse(string error) => Fail(error);

    internal override void OnBegin()
    {
        // A start prepared while the launch waited for its server: taken as it is once it is done, so the package is
        // up within this call; still running, its result is awaited instead of reading everything a second time.
        var prepared = ResourcePackage.HasRemote(parameters) ? PackageSystem.TakePrepared(package.PackageName, parameters) : null;
        if (prepared is { IsCompletedSuccessfully: true })
        {
            Started(prepared.Result);
            return;
        }

        RunOnWorker(
            async cancel =>
            {
                if (prepared is not null)
                {
                    try
                    {
                        return await prepared.ConfigureAwait(false);
                    }
                    catch (Exception e) when (e is PackageException or IOException or UnauthorizedAccessException or OperationCanceledException or System.Security.Cryptography.CryptographicException)
                    {
                        // Read again below: the error a fresh start meets is the one to report.
                    }
                }

                return package.StartOnWorker(parameters, cancel);
            },
            Started,
            error =>
            {
                package.FailStart();
                if (error is not PackageException)
                {
                    PackageSystem.Exception(error);
                }

                Fail(error.Message);
            },
            package.Lifetime);
    }

    private void Started(PackageStart start)
    {
        package.ApplyStart(parameters, start);
        Succeed();
    }
}
