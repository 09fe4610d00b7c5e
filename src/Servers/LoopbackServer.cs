using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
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
    // Listening before the server runs: clients that connect meanwhile wait in its backlog instead of being refused.
    Socket? listener;

    protected LoopbackServer(int port, Action<string>? log)
    {
        if (port is < 0 or > 65535)
            throw new ArgumentOutOfRangeException(nameof(port));
        requestedPort = port;
        this.log = log ?? Console.Out.WriteLine;
    }

    /// <summary>Base address without a trailing slash, such as http://127.0.0.1:5180; null until the port is bound and once stopped.</summary>
    public string? BaseUrl { get; private set; }

    /// <summary>The port actually bound; 0 until then and once stopped.</summary>
    public int Port { get; private set; }

    public bool IsRunning => app is not null;

    /// <summary>Short name that starts each log line.</summary>
    protected abstract string Name { get; }

    /// <summary>Largest request body accepted.</summary>
    protected virtual long MaxRequestBodyBytes => 1 << 20;

    /// <summary>
    /// Binds the port now (a free one when the configured port is 0) and returns the base address. Clients may
    /// connect at once: what they send is answered when <see cref="StartAsync"/> has the server running, so a
    /// caller can hand out the address before the server's state is loaded. Does nothing once bound.
    /// </summary>
    /// <exception cref="IOException">The port is taken.</exception>
    public string Bind()
    {
        lifecycle.Wait();
        try
        {
            return BindLocked();
        }
        finally
        {
            lifecycle.Release();
        }
    }

    string BindLocked()
    {
        if (listener is not null || app is not null)
            return BaseUrl!;
        Socket socket;
        try
        {
            socket = SocketTransportOptions.CreateDefaultBoundListenSocket(new IPEndPoint(IPAddress.Loopback, requestedPort));
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            throw new IOException($"Failed to bind to address http://127.0.0.1:{requestedPort}: address already in use.", e);
        }

        try
        {
            socket.Listen(512);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        listener = socket;
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        BaseUrl = $"http://127.0.0.1:{Port}";
        return BaseUrl;
    }

    /// <summary>Binds the port unless <see cref="Bind"/> did, loads the state and serves; returns the base address.</summary>
    /// <exception cref="IOException">The port is taken.</exception>
    public async Task<string> StartAsync(CancellationToken cancellationToken = default)
    {
        await lifecycle.WaitAsync(cancellationToken);
        try
        {
            if (app is not null)
                throw new InvalidOperationException($"The {Name} server is already running.");
            BindLocked();
            try
            {
                await OnStartingAsync(cancellationToken);
            }
            catch
            {
                ReleaseListener();
                throw;
            }

            try
            {
                // The empty builder reads no settings files nor environment, so a developer's
                // ASPNETCORE_* variables cannot move these servers off loopback.
                var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = GetType().Name });
                builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
                {
                    kestrel.AddServerHeader = false;
                    kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
                    kestrel.Listen(IPAddress.Loopback, Port);
                });
                // Kestrel serves the socket bound above, and closes it when it stops.
                var bound = listener!;
                builder.Services.Configure<SocketTransportOptions>(sockets => sockets.CreateBoundListenSocket =
                    endpoint => Interlocked.Exchange(ref bound, null) ?? SocketTransportOptions.CreateDefaultBoundListenSocket(endpoint));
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
                listener = null;
                Log($"listening on {BaseUrl}");
            }
            catch
            {
                ReleaseListener();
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
            {
                ReleaseListener();
                return;
            }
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

    /// <summary>Lets go of the port <see cref="Bind"/> took, unless the server runs.</summary>
    internal void ReleaseBinding()
    {
        lifecycle.Wait();
        try
        {
            if (app is null)
                ReleaseListener();
        }
        finally
        {
            lifecycle.Release();
        }
    }

    // Closing it refuses (resets) the connections that waited in its backlog, so their clients learn at once.
    void ReleaseListener()
    {
        listener?.Dispose();
        listener = null;
        BaseUrl = null;
        Port = 0;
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
