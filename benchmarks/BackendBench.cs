/*
 * Runs a backend in this process and measures how long scores take to come back to 500 players,
 * each on a web socket of its own. ScoreEcho moves all players through the same phases: join,
 * ready, wait for the start, play, end, wait for the end. Each Player has a background read loop
 * that completes what the phases wait on: replies to calls, the start and the end of the match.
 * Sender and read loop share the table of pending scores, from which the latencies come.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tellimo.Backend;

namespace Tellimo.Benchmarks;

/// <summary>
/// The backend under many players at once: 500 arcade matches held concurrently on loopback, each player sending ten
/// scores a second; measures the time from a score's send to its echo.
/// </summary>
public static class BackendBench
{
    const int matches = 500;
    /// <summary>
    /// Each player sends 10 × 8 = 80 scores, 40,000 in all, at intervals of 1000 / 10 = 100 ms.
    /// </summary>
    const int scoresPerSecond = 10;
    const int playSeconds = 8;

    public static IEnumerable<Dictionary<string, object>> Run()
    {
        // An iterator like this cannot await, so it blocks until the whole run is over.
        yield return ScoreEcho().GetAwaiter().GetResult();
    }

    static async Task<Dictionary<string, object>> ScoreEcho()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        // The thread pool adds threads only slowly above its minimum, which would show up as
        // latency when hundreds of players start at once. A minimum already higher than 64 is
        // kept.
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
        var folder = Path.Combine(Path.GetTempPath(), "tellimo-backend-bench-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port, which the players then read from the backend's
        // handle. The folder name is unique, so runs do not share data.
        var options = new BackendOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDirectory = folder,
            PlaySecondsOverride = playSeconds + 30,
            LogWriter = TextWriter.Null,
            OutboxWriter = TextWriter.Null,
        };
        await using var backend = await BackendServer.StartAsync(options);
        using var http = new HttpClient { BaseAddress = backend.BaseUrl };
        // Each join writes only its own slot, so the array needs no lock. A slot stays null if its
        // join fails, which the clean-up allows for.
        var players = new Player[matches];
        try
        {
            // At most 32 players log in and join at a time.
            using var gate = new SemaphoreSlim(32);
            await Task.WhenAll(
                Enumerable
                    .Range(0, matches)
                    .Select(async i =>
                    {
                        await gate.WaitAsync();
                        try
                        {
                            players[i] = await Player.JoinAsync(http, backend, i);
                        }
                        finally
                        {
                            gate.Release();
                        }
                    })
            );
            foreach (var player in players)
                await player.SendAsync(1, """{"MATCH_PLAYER_READY":"TRUE"}""");
            await Task.WhenAll(players.Select(p => p.Started.Task));

            var watch = Stopwatch.StartNew();
            await Task.WhenAll(players.Select(p => p.PlayAsync(playSeconds * scoresPerSecond, 1000 / scoresPerSecond)));
            // This includes the random start delay and the final 200 ms wait, about 8.3 s in all,
            // so a full run reports some 4,800 echoes a second rather than 5,000.
            var elapsed = watch.Elapsed.TotalSeconds;
            foreach (var player in players)
                await player.SendAsync(1, """{"type":"MATCH_END","SCORE":1,"reason":"GameOver"}""");
            // A match that does not end within 30 seconds throws here, and the players are still
            // disposed.
            await Task.WhenAll(players.Select(p => p.Ended.Task.WaitAsync(TimeSpan.FromSeconds(30))));

            var latencies = players.SelectMany(p => p.Latencies).Order().ToArray();
            // Picks by index from the sorted values: of 40,000, 0.99 takes index 39,600, and 1.0
            // is held to the last, 39,999. With no values it gives NaN instead of indexing an
            // empty array.
            double At(double q) =>
                latencies.Length == 0 ? double.NaN : Math.Round(latencies[(int)Math.Min(latencies.Length - 1, q * latencies.Length)], 3);
            return new()
            {
                ["bench"] = "backend.score_echo",
                ["concurrent_matches"] = matches,
                ["echoes"] = latencies.Length,
                ["echoes_per_second"] = Math.Round(latencies.Length / elapsed),
                ["p50_ms"] = At(0.50),
                ["p99_ms"] = At(0.99),
                ["max_ms"] = At(1.0),
                ["target_p99_ms"] = 10,
            };
        }
        finally
        {
            foreach (var player in players)
                player?.Dispose();
            try
            {
                // A failed delete must not cost the result, so an IOException is ignored; other
                // exceptions still surface.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException) { }
        }
    }

    /// <summary>One player on a raw socket: login, match, then scores timed against their echoes.</summary>
    sealed class Player : IDisposable
    {
        readonly ClientWebSocket socket = new();
        /// <summary>
        /// Send timestamps by score number. PlayAsync adds and the read loop removes, possibly on
        /// different threads, so both lock it.
        /// </summary>
        readonly Dictionary<int, long> pending = [];
        /// <summary>
        /// A ClientWebSocket allows only one send at a time; this semaphore queues them.
        /// </summary>
        readonly SemaphoreSlim sending = new(1);
        string matchId = "";
        int cid;

        public List<double> Latencies { get; } = [];
        /// <summary>
        /// Continuations run elsewhere, so code waiting for the start does not hold up the read
        /// loop.
        /// </summary>
        public TaskCompletionSource Started { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public TaskCompletionSource Ended { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// Each step needs the one before: the guest session gives the device id, the device login
        /// gives the token, the token opens the socket, and start_match gives the id that
        /// match_join and later sends use.
        /// </summary>
        public static async Task<Player> JoinAsync(HttpClient http, BackendHandle backend, int index)
        {
            var record = (
                await (
                    await http.PostAsJsonAsync("/game/guest-session", new { game = "Surlo", type = "competitive" })
                ).Content.ReadFromJsonAsync<JsonObject>()
            )!;
            var device = record["data"]!["userGameProfile"]!["user"]!["device"]!["deviceId"]!.GetValue<string>();
            using var login = new HttpRequestMessage(HttpMethod.Post, "/v2/account/authenticate/device?create=true")
            {
                Content = JsonContent.Create(new { id = device }),
            };
            login.Headers.Authorization = new("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(backend.Options.ServerKey + ":")));
            var token = (await (await http.SendAsync(login)).Content.ReadFromJsonAsync<JsonObject>())!["token"]!.GetValue<string>();

            var player = new Player();
            await player.socket.ConnectAsync(new Uri($"ws://127.0.0.1:{backend.Port}/ws?lang=en&status=false&token={token}"), default);
            // The loop must run before the first CallAsync, since it alone completes the replies.
            _ = player.ReadLoopAsync();
            var start = new JsonObject
            {
                ["gameName"] = "Surlo",
                ["gameSceneName"] = "Surlo",
                ["gameType"] = "COMPETITIVE",
                ["countDown"] = 1,
                ["roomId"] = $"bench-{index}",
            };
            var reply = await player.CallAsync(
                new JsonObject
                {
                    ["rpc"] = new JsonObject { ["id"] = "start_match", ["payload"] = start.ToJsonString() },
                }
            );
            // The payload is JSON held as a string inside the JSON reply, so it is parsed a second
            // time.
            player.matchId = JsonDocument
                .Parse(reply.GetProperty("rpc").GetProperty("payload").GetString()!)
                .RootElement.GetProperty("match_id")
                .GetString()!;
            await player.CallAsync(
                new JsonObject
                {
                    ["match_join"] = new JsonObject
                    {
                        ["match_id"] = player.matchId,
                        ["metadata"] = new JsonObject { ["id"] = $"bench-{index}" },
                    },
                }
            );
            return player;
        }

        readonly Dictionary<string, TaskCompletionSource<JsonElement>> calls = [];

        async Task<JsonElement> CallAsync(JsonObject envelope)
        {
            var id = (++cid).ToString();
            var reply = new TaskCompletionSource<JsonElement>(TaskCreationOptions.RunContinuationsAsynchronously);
            // Registered before sending, so that even an immediate reply finds its entry.
            lock (calls)
                calls[id] = reply;
            envelope["cid"] = id;
            await SendRawAsync(envelope.ToJsonString());
            return await reply.Task.WaitAsync(TimeSpan.FromSeconds(30));
        }

        /// <summary>
        /// The inner JSON travels as base64, so it needs no escaping inside the envelope.
        /// </summary>
        public Task SendAsync(long opCode, string json) =>
            SendRawAsync(
                "{\"match_data_send\":{\"match_id\":\""
                    + matchId
                    + "\",\"op_code\":\""
                    + opCode
                    + "\",\"data\":\""
                    + Convert.ToBase64String(Encoding.UTF8.GetBytes(json))
                    + "\"}}"
            );

        async Task SendRawAsync(string text)
        {
            await sending.WaitAsync();
            try
            {
                await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, default);
            }
            finally
            {
                sending.Release();
            }
        }

        public async Task PlayAsync(int scores, int intervalMs)
        {
            // Spread the players over the interval so that the load is steady rather than in bursts.
            await Task.Delay(Random.Shared.Next(intervalMs));
            // Sends are timed against a running deadline rather than from the previous send, so
            // delays do not add up. If a send takes 30 ms, the wait is 70 ms; a player who is
            // behind sends at once until caught up.
            var next = Stopwatch.GetTimestamp();
            for (var score = 1; score <= scores; score++)
            {
                // Recorded before the send, so the echo cannot arrive first; any wait for the
                // socket counts as latency.
                lock (pending)
                    pending[score] = Stopwatch.GetTimestamp();
                await SendAsync(2, $$"""{"type":"score","SCORE":{{score}}}""");
                next += Stopwatch.Frequency * intervalMs / 1000;
                var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
                if (wait > TimeSpan.Zero)
                    await Task.Delay(wait);
            }
            // Give the last echoes time to arrive.
            await Task.Delay(200);
        }

        async Task ReadLoopAsync()
        {
            var buffer = new byte[16384];
            try
            {
                while (socket.State == WebSocketState.Open)
                {
                    var result = await socket.ReceiveAsync(buffer, default);
                    if (result.MessageType == WebSocketMessageType.Close)
                        return;
                    // Taken before parsing, so the latency leaves out the time spent reading the
                    // JSON.
                    var arrived = Stopwatch.GetTimestamp();
                    var envelope = JsonDocument.Parse(buffer.AsMemory(0, result.Count)).RootElement;
                    if (envelope.TryGetProperty("cid", out var c))
                    {
                        TaskCompletionSource<JsonElement>? call;
                        lock (calls)
                            calls.Remove(c.GetString()!, out call);
                        // The parsed element points into the receive buffer, which the next
                        // message overwrites, so the caller gets a copy. A reply with an unknown
                        // id is dropped.
                        call?.TrySetResult(envelope.Clone());
                        continue;
                    }
                    if (!envelope.TryGetProperty("match_data", out var data))
                        continue;
                    var message = JsonDocument.Parse(data.GetProperty("data").GetBytesFromBase64()).RootElement;
                    var type = message.TryGetProperty("type", out var t) ? t.GetString() : null;
                    if (type == "score")
                    {
                        var value = message.GetProperty("value").GetInt32();
                        // Removing the entry means that a repeated echo of the same score is not
                        // counted twice.
                        lock (pending)
                            if (pending.Remove(value, out var sent))
                                Latencies.Add(Stopwatch.GetElapsedTime(sent, arrived).TotalMilliseconds);
                    }
                    else if (type == "MATCH_START")
                        Started.TrySetResult();
                    else if (type == "MATCH_END")
                        Ended.TrySetResult();
                }
            }
            catch (WebSocketException) { }
        }

        public void Dispose()
        {
            // Abort drops the connection without a closing handshake, so disposal does not wait
            // for the backend.
            socket.Abort();
            socket.Dispose();
        }
    }
}
