using Nakama;

namespace Tellimo.Backend.Tests;

public class LogTests
{
    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task No_log_line_carries_a_token_key_code_address_or_device_id()
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("grace.hopper@example.com");
        var code = backend.Handle.Outbox.LastCodeFor("grace.hopper@example.com")!;
        var record = await backend.GuestSessionAsync("Burrowin", "competitive");
        var sessionId = record["data"]!["id"]!.GetValue<string>();
        await backend.FetchSessionAsync(sessionId);
        await using var hub = await HubClient.ConnectAsync(record);
        await hub.StartMatchAsync(countDown: 0);
        await hub.ReadyAsync();
        await hub.NextAsync("MATCH_START");
        await hub.GameOverAsync(3, "Match Over");
        await hub.NextAsync("MATCH_END");
        await Assert.ThrowsAsync<ApiResponseException>(() =>
            new Client("http", "127.0.0.1", backend.Handle.Port, "wrongkey00").AuthenticateDeviceAsync(
                "x-device-123",
                null,
                true,
                null,
                new RetryConfiguration(1, 0)
            )
        );

        var log = backend.Log.ToString();
        Assert.Contains("Match", log);
        string[] secrets =
        [
            login,
            hub.Session.AuthToken,
            hub.Session.RefreshToken,
            code,
            "grace.hopper",
            record["data"]!["userGameProfile"]!["user"]!["device"]!["deviceId"]!.GetValue<string>(),
            backend.Options.ServerKey,
            backend.Options.ProdRestToken,
            sessionId,
            hub.PlayerId,
            hub.MatchId,
        ];
        Assert.All(secrets, secret => Assert.DoesNotContain(secret, log));
    }
}
