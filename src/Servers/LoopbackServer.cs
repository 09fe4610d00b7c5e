using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Servers;

/// <summary>An HTTP server bound to 127.0.0.1 only, started and stopped in-process.</summary>
public abstract class LoopbackServer : IAsyncDisposable
{
    readonly int requestedPort;
    readonly Action<string> log;
    readonly SemaphoreSlim lifecycle = new(1, 1);
    WebApplication? app;

    protected LoopbackServer(int port, Action<string>? log)
    {
        if (port is < 0 or > 65535)
            throw new ArgumentOutOfRangeException(nameof(port));
        requestedPort = port;
        this.log = log ?? Console.Out.WriteLine;
    }

    /// <summary>Base address without a trailing slash, such as http://127.0.0.1:5180; null while stopped.</summary>
    public string? BaseUrl { get; private set; }

    /// <summary>The port actually bound; 0 while stopped.</summary>
    public int Port { get; private set; }

    public bool IsRunning => app is not null;

    /// <summary>Short name that starts each log line.</summary>
    protected abstract string Name { get; }

    /// <summary>Largest request body accepted.</summary>
    protected virtual long MaxRequestBodyBytes => 1 << 20;

    /// <summary>Binds the port (a free one when the configured port is 0) and returns the base address.</summary>
    public async Task<string> StartAsync(CancellationToken cancellationToken = default)
    {
        await lifecycle.WaitAsync(cancellationToken);
        try
        {
            if (app is not null)
                throw new InvalidOperationException($"The {Name} server is already running.");
            await OnStartingAsync(cancellationToken);
            try
            {
                // The empty builder reads no settings files nor environment, so a developer's
                // ASPNETCORE_* variables cannot move these servers off loopback.
                var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = GetType().Name });
                builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
                {
                    kestrel.AddServerHeader = false;
                    kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
                    kestrel.Listen(IPAddress.Loopback, requestedPort);
                });
                builder.Services.AddRoutingCore();
                builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
                var built = builder.Build();
                MapEndpoints(built);
                await built.StartAsync(cancellationToken);
                var address = built.Services.GetRequiredService<IServer>().Features
                    .GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
                var uri = new Uri(address);
                Port = uri.Port;
                BaseUrl = $"http://127.0.0.1:{Port}";
                app = built;
                Log($"listening on {BaseUrl}");
            }
            catch
            {
                await OnStoppedAsync();
                throw;
            }
            return BaseUrl;
        }
        finally
        {
            lifecycle.Release();
        }
    }

    /// <summary>Stops serving; requests in flight get a short grace period.</summary>
    public async Task StopAsync()
    {
        await lifecycle.WaitAsync();
        try
        {
            if (app is null)
                return;
            using (var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
                await app.StopAsync(grace.Token);
            await app.DisposeAsync();
            app = null;
            await OnStoppedAsync();
            Log("stopped");
            BaseUrl = null;
            Port = 0;
        }
        finally
        {
            lifecycle.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        GC.SuppressFinalize(this);
    }

    /// <summary>Loads persisted state before the port opens.</summary>
    protected virtual Task OnStartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>Releases what <see cref="OnStartingAsync"/> opened, once no request is served any more.</summary>
    protected virtual Task OnStoppedAsync() => Task.CompletedTask;

    protected abstract void MapEndpoints(WebApplication app);

    protected void Log(string line) => log($"[{Name}] {LogText.Escape(line, LogText.MaxLine)}");
}
