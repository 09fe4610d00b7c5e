using Microsoft.Extensions.Hosting;

namespace Servers;

/// <summary>
/// Host lifetime that leaves process signals alone: the servers run inside the App or a test, whose own
/// Ctrl+C and SIGTERM handling must not be swallowed by a server that merely stops itself.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
