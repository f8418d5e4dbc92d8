using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Tellimo.Backend.Rest;

/// <summary>Reading requests defensively and answering in the platform's JSON.</summary>
static class Http
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>The peer's own address; forwarding headers are the client's word and are not read.</summary>
    public static string ClientAddress(HttpContext context) =>
        context.Connection.RemoteIpAddress is { } ip ? (ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip).ToString() : "unknown";

    /// <summary>
    /// The request body as JSON. Bytes that are not UTF-8 are refused here: the parser looks inside texts only when
    /// they are read, which would fail deep in a handler instead of giving a clear answer.
    /// </summary>
    /// <exception cref="JsonException">The body is not UTF-8 JSON.</exception>
    public static async Task<JsonDocument> ParseBodyAsync(HttpContext context)
    {
        using var buffer = new MemoryStream();
        await context.Request.Body.CopyToAsync(buffer, context.RequestAborted);
        var bytes = buffer.ToArray();
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
            throw new JsonException("The body is not UTF-8 text.");
        return JsonDocument.Parse(bytes);
    }

    /// <summary>The body as a JSON object, or the 4xx answer to give: 413 when too large, 400 when not a JSON object.</summary>
    public static async Task<(JsonElement Body, IResult? Error)> ReadObjectAsync(HttpContext context)
    {
        try
        {
            using var document = await ParseBodyAsync(context);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return (default, Fail(400, "The body must be a JSON object."));
            return (document.RootElement.Clone(), null);
        }
        catch (BadHttpRequestException e)
        {
            return (default, Fail(e.StatusCode, "The request body was refused."));
        }
        catch (JsonException)
        {
            return (default, Fail(400, "The body is not valid JSON."));
        }
    }

    public static string? Text(this JsonElement body, string name) =>
        body.ValueKind == JsonValueKind.Object && body.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;

    public static string? BearerToken(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header[7..].Trim() : null;
    }

    public static IResult Fail(int status, string message) =>
        Results.Json(
            new
            {
                isSuccess = false,
                message,
                data = new { success = false, message },
            },
            Json,
            statusCode: status
        );

    public static IResult Ok(object data, string message = "OK") =>
        Results.Json(
            new
            {
                isSuccess = true,
                message,
                data,
            },
            Json
        );
}
