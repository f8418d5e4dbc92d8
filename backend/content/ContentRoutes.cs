/*
 * Maps the HTTP endpoints that hand out what ContentStore holds in memory. The handlers read the
 * store at request time, so setting CutAfterBytes affects later requests without mapping again. A
 * file request looks up its address and then gets either a normal response or, through Cut, a
 * broken one.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Net.Http.Headers;
using Tellimo.Backend.Rest;

namespace Tellimo.Backend.Content;

/// <summary>The catalog and the files below the content base, with Content-Length, ETag and byte ranges.</summary>
static class ContentRoutes
{
    public static void Map(IEndpointRouteBuilder app, BackendServices s)
    {
        app.MapGet("/content/catalog.json", () => Results.Json(s.Content.Catalog(), Http.Json));
        app.MapGet("/content/catalog.hash", () => Results.Text(s.Content.Version));
        // The catch-all takes addresses containing slashes; the two literal routes above still win
        // for their own paths.
        app.MapMethods(
            "/content/{**address}",
            ["GET", "HEAD"],
            async (HttpContext context, string address) =>
            {
                var entry = s.Content.Find(address);
                if (entry == null)
                    return Results.NotFound();
                if (s.Content.CutAfterBytes > 0)
                {
                    await Cut(context, entry, s.Content.CutAfterBytes);
                    // Cut has already written the response, so the result must add nothing.
                    return Results.Empty;
                }
                return Results.Bytes(
                    entry.Bytes,
                    entry.ContentType,
                    entityTag: new EntityTagHeaderValue($"\"{entry.Hash}\""),
                    enableRangeProcessing: true
                );
            }
        );
    }

    /// <summary>Promises the whole file, sends part of it and drops the connection.</summary>
    static async Task Cut(HttpContext context, ContentEntry entry, int bytes)
    {
        context.Response.ContentType = entry.ContentType;
        context.Response.ContentLength = entry.Bytes.Length;
        // Min keeps the slice in range for files shorter than the limit.
        await context.Response.Body.WriteAsync(entry.Bytes.AsMemory(0, Math.Min(bytes, entry.Bytes.Length)));
        // Flushing pushes the partial body out before Abort drops the connection.
        await context.Response.Body.FlushAsync();
        context.Abort();
    }
}
