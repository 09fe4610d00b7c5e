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
        RunOnWorker(
            cancel => Task.FromResult(package.StartOnWorker(parameters, cancel)),
            start =>
            {
                package.ApplyStart(parameters, start);
                Succeed();
            },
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
}
