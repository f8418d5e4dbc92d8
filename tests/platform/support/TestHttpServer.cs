/*
 * Runs a real web server inside the test process and answers requests with the handler the test
 * passes in. The constructor returns once the server listens, so BaseUrl can be used at once. Each
 * request is queued in Requests before the handler runs, so it is on record even if the handler
 * throws.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tellimo.Platform.Tests;

/// <summary>A small HTTP endpoint on 127.0.0.1 and a free port; records every request it answered.</summary>
sealed class TestHttpServer : IAsyncDisposable, IDisposable
{
    readonly WebApplication app;

    public sealed record Seen(string Method, string Path, string RawTarget, string? Authorization, string? Range, string Body);

    public ConcurrentQueue<Seen> Requests { get; } = new();

    public string BaseUrl { get; }

    public TestHttpServer(Func<HttpContext, Task> handle)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        app = builder.Build();
        app.Run(async context =>
        {
            using var reader = new StreamReader(context.Request.Body);
            // Reads the body to its end for the record, so the handler finds the request stream
            // already consumed.
            var body = await reader.ReadToEndAsync();
            // Keeps the target as sent, with escapes and query: for "/a%20b?x=1" Path holds only
            // "/a b".
            var target = context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpRequestFeature>()?.RawTarget ?? "";
            Requests.Enqueue(
                new Seen(
                    context.Request.Method,
                    context.Request.Path.Value ?? "",
                    target,
                    context.Request.Headers.Authorization.FirstOrDefault(),
                    context.Request.Headers.Range.FirstOrDefault(),
                    body
                )
            );
            await handle(context);
        });
        Task.Run(() => app.StartAsync()).GetAwaiter().GetResult(); // off the engine's main-thread context
        // Port 0 lets the system choose, so the real address is known only after the start.
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
