/*
 * Drives the menu's matchmaker against a local HTTP listener that plays the front end, and checks
 * request paths, the key header and the reported match. The constructor picks a port and runs
 * Serve on a background task while the test steps the game. Both sides share the list of seen
 * requests and touch it only under its lock. A start request is answered with a queued ticket and
 * any other path with a completed one, so the first describe already brings the match.
 */
using System.Net;
using System.Text;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.Framework;

/// <summary>Quick play's requests as the front end receives them, from the menu's own matchmaker.</summary>
public sealed class MatchmakerTests : IDisposable
{
    readonly HeadlessGame game = ShooterGame.Create();
    readonly HttpListener listener = new();
    /// <summary>
    /// The key is null when a request carried no key header, which is how the test tells a missing
    /// key from a sent one.
    /// </summary>
    readonly List<(string Path, string? Key)> seen = [];
    readonly string stage;

    public MatchmakerTests()
    {
        var port = FreePort();
        stage = $"http://127.0.0.1:{port}/prod/api";
        // Listens at the root rather than below /prod/api, so a request that lost the base path is
        // still answered and recorded, and then fails the path check.
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free port. The probe is stopped before returning
    /// because the listener must bind the same number.
    /// </summary>
    static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes a pending wait throw; that is the normal end of this
            // loop, not a failure.
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                return;
            }
            var path = context.Request.Url!.AbsolutePath;
            // Recorded before the reply is written, so once the game has seen an answer its
            // request is already in the list.
            lock (seen)
                seen.Add((path, context.Request.Headers["x-api-key"]));
            var body = path.EndsWith("/matchmaking/start", StringComparison.Ordinal)
                ? """{"MatchmakingTicket":{"TicketId":"t1","Status":"QUEUED"}}"""
                : """{"TicketList":[{"TicketId":"t1","Status":"COMPLETED","GameSessionConnectionInfo":{"IpAddress":"10.0.0.5","Port":7777,"GameSessionArn":"arn:room","MatchedPlayerSessions":[{"PlayerId":"tester","PlayerSessionId":"ps1","GameSessionId":"gs1"}]}}]}""";
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    /// <summary>
    /// A key of nothing but spaces counts as no key: the header must be absent, not sent blank.
    /// </summary>
    [Theory]
    [InlineData("k1", "k1")]
    [InlineData("  ", null)]
    public void Quick_play_posts_below_the_front_ends_own_path_with_its_key_and_reports_the_match(string key, string? sent)
    {
        game.ToMenu();
        Matchmaker.DefaultBaseUrl = new Uri(stage);
        Matchmaker.ApiKey = key;
        var context = game.Host.Scenes.FindFirst<Menu>()!.Context;
        Assert.NotNull(context.PlayerPreview);
        var matchmaker = context.Matchmaker!;
        FlexMatchAssignment? found = null;
        // Subscribed before the search starts, so the match cannot arrive unheard.
        matchmaker.MatchFound += a => found = a;
        _ = matchmaker.StartMatchmaker("queue");
        game.StepUntil(() => found is not null, "the match", seconds: 15);
        Assert.Equal(("arn:room", "10.0.0.5", 7777), (found!.GameSessionArn, found.IpAddress, found.Port));
        lock (seen)
        {
            // Only the first two requests are fixed, which leaves room for further polls.
            Assert.Equal(["/prod/api/matchmaking/start", "/prod/api/matchmaking/describe"], seen.Select(s => s.Path).Take(2));
            Assert.All(seen, s => Assert.Equal(sent, s.Key));
        }
        // A matched ticket is done with: putting the search away asks the front end for nothing more.
        var cancel = matchmaker.CancelMatchmaker();
        // The game is stepped while the task finishes, since blocking on it here would stop the
        // game from running.
        game.StepUntil(() => cancel.IsCompleted, "the search put away", seconds: 5);
        Assert.True(cancel.IsCompletedSuccessfully);
        lock (seen)
            Assert.DoesNotContain(seen, s => s.Path.EndsWith("/matchmaking/stop", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // The game first: a request its teardown sends must meet a listener, not a closed port whose refusal would
        // come back to a main thread that is gone and be reported, unread, in some later test.
        game.Dispose();
        listener.Close();
        Matchmaker.ApiKey = null;
        Matchmaker.DefaultBaseUrl = null;
        StaticState.ResetAll();
    }
}
