/*
 * Calls GuestSession.CreateAsync against a bare TCP listener on loopback that gives one canned
 * HTTP answer, or against a port nobody listens on, and checks the message of the exception.
 * Answer plays the backend for a single connection. Each case has its own home folder for the
 * secret store, removed in Dispose.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tellimo.App.Host;
using Tellimo.Engine.Storage;
using Xunit;

namespace Tellimo.App.Tests;

/// <summary>What <c>--game</c> says when the backend it names can't make the guest session.</summary>
public sealed class GuestSessionTests : IDisposable
{
    readonly string home = Directory.CreateTempSubdirectory("guest-").FullName;

    /// <summary>
    /// Null stands for no backend at all. The third case answers 200 with JSON of the wrong shape:
    /// a good status alone must not count as a session.
    /// </summary>
    [Theory]
    [InlineData(null, "can't be reached, so no session for 'Surlo' was made")]
    [InlineData("HTTP/1.1 404 Not Found\r\nContent-Type: text/html\r\n\r\n<html>nothing here</html>", "made no session for 'Surlo' (404)")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n\r\n{\"data\":[1]}", "made no session for 'Surlo' (200)")]
    [InlineData("HTTP/1.1 400 Bad Request\r\n\r\n{\"message\":\"no such game\"}", "(400: no such game)")]
    public async Task A_backend_that_makes_no_session_is_named_with_why(string? answer, string said)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var backend = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        Task served = Task.CompletedTask;
        // The address was built while the port was still bound, so it stays valid as text though
        // connecting to it now fails.
        if (answer is null)
            listener.Stop(); // nothing listens there any more
        else
            served = Answer(listener, answer);
        // The answering task is already running but is awaited only at the end: it waits for a
        // client, so awaiting it before this call would hang.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            GuestSession.CreateAsync(backend, "Surlo", "practice", new SecretStore(Path.Combine(home, "secrets")))
        );
        Assert.Contains(said, error.Message);
        if (answer is null)
            Assert.Contains(backend.ToString(), error.Message);
        await served;
    }

    static async Task Answer(TcpListener listener, string answer)
    {
        using var client = await listener.AcceptTcpClientAsync();
        var stream = client.GetStream();
        // Read the request up to the end of its body (the client sends a small JSON body after the headers).
        var buffer = new byte[8192];
        var seen = new StringBuilder();
        // A request may come in several pieces, so the text is gathered until it holds both the
        // blank line after the headers and a closing brace.
        while (true)
        {
            var read = await stream.ReadAsync(buffer);
            if (read == 0)
                break;
            seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
            var text = seen.ToString();
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end >= 0 && text.Contains('}', StringComparison.Ordinal))
                break;
        }
        // Puts the body's length in before the blank line, counted in bytes: {"data":[1]} gives
        // 12. Replace acts on every blank line, so an answer may contain just one.
        var bytes = Encoding.UTF8.GetBytes(
            answer.Replace(
                "\r\n\r\n",
                $"\r\nContent-Length: {Encoding.UTF8.GetByteCount(answer[(answer.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..])}\r\nConnection: close\r\n\r\n"
            )
        );
        await stream.WriteAsync(bytes);
    }

    public void Dispose() => Directory.Delete(home, recursive: true);
}
