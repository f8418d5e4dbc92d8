using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tellimo.Backend.Testing;

/// <summary>
/// Holds chosen requests before they are served, so that a test can kill the backend while a client waits at that
/// stage. Off unless <see cref="BackendOptions.HoldStages"/> names something. A stage is a request path prefix
/// ("/auth/send-email-otp", "/content/Games/Surlo/") or a socket message kind ("ws:rpc", "ws:match_join"); each
/// hold is logged as "Holding STAGE" when it begins.
/// </summary>
sealed class StageHold
{
    public const string SocketPrefix = "ws:";

    readonly string[] stages;
    readonly TimeSpan length;
    readonly ILogger log;

    public StageHold(BackendOptions options, ILogger log)
    {
        stages = options.HoldStages.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        length = TimeSpan.FromSeconds(options.HoldSeconds);
        this.log = log;
    }

    public bool IsOn => stages.Length > 0;

    public void Map(WebApplication app)
    {
        if (!IsOn)
            return;
        app.Use(
            async (context, next) =>
            {
                await HoldAsync(context.Request.Path.Value ?? "", context.RequestAborted);
                await next(context);
            }
        );
    }

    /// <summary>Waits when a socket message of a held kind arrives (the kind is the envelope's first member).</summary>
    public Task HoldSocketAsync(ReadOnlyMemory<byte> frame, CancellationToken cancel)
    {
        if (!IsOn)
            return Task.CompletedTask;
        var reader = new Utf8JsonReader(frame.Span);
        try
        {
            if (reader.Read() && reader.TokenType == JsonTokenType.StartObject)
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var kind = reader.GetString();
                    if (kind != "cid")
                        return HoldAsync(SocketPrefix + kind, cancel);
                    reader.Skip();
                }
        }
        catch (JsonException)
        {
            // Not JSON: the dispatcher answers it.
        }
        return Task.CompletedTask;
    }

    async Task HoldAsync(string stage, CancellationToken cancel)
    {
        var held = Array.Find(stages, s => stage.StartsWith(s, StringComparison.Ordinal));
        if (held is null)
            return;
        log.LogWarning("Holding {Stage}", stage);
        try
        {
            await Task.Delay(length, cancel);
        }
        catch (OperationCanceledException) { }
    }
}
