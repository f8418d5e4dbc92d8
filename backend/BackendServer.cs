using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tellimo.Backend.Auth;
using Tellimo.Backend.Content;
using Tellimo.Backend.GameServer;
using Tellimo.Backend.Rest;
using Tellimo.Backend.Sessions;

namespace Tellimo.Backend;

/// <summary>A running backend. Dispose it to stop listening and close its database.</summary>
public sealed class BackendHandle : IAsyncDisposable
{
    readonly WebApplication app;
    readonly BackendServices services;

    internal BackendHandle(WebApplication app, BackendServices services)
    {
        this.app = app;
        this.services = services;
    }

    /// <summary>The base address of everything: REST, "content/", the game server and its socket at "ws".</summary>
    public Uri BaseUrl => services.PublicBase!;

    public int Port => BaseUrl.Port;

    /// <summary>The codes the mail stand-in has sent.</summary>
    public Outbox Outbox => services.Outbox;

    public BackendOptions Options => services.Options;

    internal BackendServices Services => services;

    public async ValueTask DisposeAsync()
    {
        services.Stop();
        await app.StopAsync(TimeSpan.FromSeconds(5));
        await app.DisposeAsync();
        services.Dispose();
    }
}

/// <summary>A lifetime that listens to no signals.</summary>
sealed class ManualLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

/// <summary>The local stand-in for the outside services: the platform's REST service, the content store and the game server.</summary>
public static class BackendServer
{
    public static async Task<BackendHandle> StartAsync(BackendOptions options, CancellationToken cancellation = default)
    {
        var builder = WebApplication.CreateSlimBuilder();
        var logWriter = options.LogWriter ?? Console.Error;
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddProvider(new LineLoggerProvider(logWriter));
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
        });
        // Embedded in the desktop host, Ctrl+C and SIGTERM belong to the host: the backend stops only when disposed.
        builder.Services.AddSingleton<IHostLifetime, ManualLifetime>();
        var app = builder.Build();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(30) });

        var services = new BackendServices(
            options,
            app.Services.GetRequiredService<ILoggerFactory>(),
            new Outbox(options.OutboxWriter ?? Console.Error)
        );
        try
        {
            // The public address is known only once Kestrel has bound (port 0 picks one); until then requests are turned away.
            app.Use(
                async (context, next) =>
                {
                    if (services.PublicBase == null)
                        context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                    else
                        await next(context);
                }
            );
            // A write the disk cannot take is the server's trouble, not the request's: the cause goes to the log with
            // the file, the client gets a clear refusal, and what was stored before stays as it was.
            var storage = services.Logger("Storage");
            app.Use(
                async (context, next) =>
                {
                    try
                    {
                        await next(context);
                    }
                    catch (Microsoft.Data.Sqlite.SqliteException e) when (Storage.Store.IsOutOfSpace(e) && !context.Response.HasStarted)
                    {
                        storage.LogError(
                            "The database {File} cannot be written ({Error}); free space on its disk. Nothing was changed by {Path}.",
                            services.Store.File,
                            e.Message,
                            context.Request.Path.Value
                        );
                        context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                        await context.Response.WriteAsJsonAsync(
                            new
                            {
                                isSuccess = false,
                                error = OutOfSpace,
                                message = OutOfSpace,
                            }
                        );
                    }
                }
            );
            services.Hold.Map(app);
            RestRoutes.Map(app, services);
            ContentRoutes.Map(app, services);
            DeviceRoutes.Map(app, services);
            SocketEndpoint.Map(app, services);
            SessionRoutes.Map(app, services.Sessions);
            Matchmaking.MatchmakingRoutes.Map(app, services);
            await app.StartAsync(cancellation);
            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            services.PublicBase = new Uri(
                string.IsNullOrWhiteSpace(options.PublicBaseUrl) ? Loopback(bound) : options.PublicBaseUrl.TrimEnd('/') + "/"
            );
            // The servers quick play starts report to this address, the one configured: never to what a request claims.
            services.Matchmaker.Backend = services.PublicBase;
        }
        catch
        {
            services.Dispose();
            await app.DisposeAsync();
            throw;
        }
        services.Logger("Server").LogInformation("Listening on {Address}", services.PublicBase);
        return new BackendHandle(app, services);
    }

    const string OutOfSpace = "The server cannot store anything just now: its disk is full. Try again later.";

    /// <summary>An address that a client on this machine can use for what Kestrel bound (a wildcard becomes loopback).</summary>
    static string Loopback(string bound)
    {
        var uri = new Uri(
            bound
                .Replace("://+", "://localhost")
                .Replace("://*", "://localhost")
                .Replace("://[::]", "://localhost")
                .Replace("://0.0.0.0", "://localhost")
        );
        var host = uri.Host is "localhost" ? "127.0.0.1" : uri.Host;
        return $"{uri.Scheme}://{host}:{uri.Port}/";
    }
}
