using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Tellimo.Backend.Tests;

/// <summary>E-mail codes through the mail stand-in, and the signed tokens that follow.</summary>
public class LoginTests
{
    static async Task<HttpResponseMessage> VerifyAsync(TestBackend backend, string email, string otp) =>
        await backend.Http.PostAsJsonAsync(
            "/auth/verify-email-otp",
            new
            {
                email,
                otp,
                deviceId = "machine-1",
            }
        );

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_code_reaches_the_outbox_only_and_logs_in_once()
    {
        await using var backend = await TestBackend.StartAsync();
        var sent = await backend.Http.PostAsJsonAsync("/auth/send-email-otp", new { email = "  Ana.Lima@Example.com " });
        Assert.Equal(HttpStatusCode.OK, sent.StatusCode);
        var reply = await sent.Content.ReadFromJsonAsync<JsonObject>();
        Assert.True(reply!["isSuccess"]!.GetValue<bool>() && reply["data"]!["success"]!.GetValue<bool>());

        var code = backend.Handle.Outbox.LastCodeFor("ana.lima@example.com")!;
        Assert.Matches("^[0-9]{6}$", code);
        Assert.Equal($"OUTBOX one-time code for a***@example.com: {code}", backend.OutboxLines.ToString().Trim());
        Assert.DoesNotContain(code, backend.Log.ToString());
        Assert.DoesNotContain("ana.lima", backend.Log.ToString());

        Assert.Equal(
            HttpStatusCode.Unauthorized,
            (await VerifyAsync(backend, "ana.lima@example.com", code == "000000" ? "111111" : "000000")).StatusCode
        );
        var verified = await VerifyAsync(backend, "ANA.LIMA@example.com", $" {code} ");
        Assert.Equal(HttpStatusCode.OK, verified.StatusCode);
        var data = (await verified.Content.ReadFromJsonAsync<JsonObject>())!["data"]!;
        Assert.False(string.IsNullOrEmpty(data["access_token"]!.GetValue<string>()));
        Assert.Equal("ana.lima", data["user"]!["username"]!.GetValue<string>());
        // A code works once.
        Assert.Equal(HttpStatusCode.Unauthorized, (await VerifyAsync(backend, "ana.lima@example.com", code)).StatusCode);
    }

    public static TheoryData<int, int, HttpStatusCode> Refusals =>
        new()
        {
            // wrong tries first, minutes waited, then the right code gives
            { 0, 9, HttpStatusCode.OK },
            { 0, 11, HttpStatusCode.Unauthorized },
            { 4, 0, HttpStatusCode.OK },
            { 5, 0, HttpStatusCode.Unauthorized },
        };

    [Theory(Timeout = Bounds.RealBackendTestMs)]
    [MemberData(nameof(Refusals))]
    public async Task A_code_expires_and_allows_few_tries(int wrongTries, int minutes, HttpStatusCode rightCode)
    {
        await using var backend = await TestBackend.StartAsync();
        await backend.Http.PostAsJsonAsync("/auth/send-email-otp", new { email = "bo@example.com" });
        var code = backend.Handle.Outbox.LastCodeFor("bo@example.com")!;
        var wrong = code == "123456" ? "654321" : "123456";
        for (var i = 0; i < wrongTries; i++)
        {
            var status = (await VerifyAsync(backend, "bo@example.com", wrong)).StatusCode;
            Assert.Equal(i == 4 ? HttpStatusCode.TooManyRequests : HttpStatusCode.Unauthorized, status);
        }
        backend.Time.Advance(TimeSpan.FromMinutes(minutes));
        Assert.Equal(rightCode, (await VerifyAsync(backend, "bo@example.com", code)).StatusCode);
    }

    [Theory(Timeout = Bounds.RealBackendTestMs)]
    [InlineData("")]
    [InlineData("not-an-address")]
    [InlineData("Ana <ana@example.com>")]
    public async Task Only_plain_addresses_get_a_code(string email)
    {
        await using var backend = await TestBackend.StartAsync();
        Assert.Equal(HttpStatusCode.BadRequest, (await backend.Http.PostAsJsonAsync("/auth/send-email-otp", new { email })).StatusCode);
        Assert.Equal("", backend.OutboxLines.ToString());
    }

    public static TheoryData<string, HttpStatusCode> Tokens =>
        new()
        {
            { "valid", HttpStatusCode.OK },
            { "none", HttpStatusCode.Unauthorized },
            { "tampered", HttpStatusCode.Unauthorized },
            { "expired", HttpStatusCode.Unauthorized },
            { "game-server", HttpStatusCode.Unauthorized },
        };

    [Theory(Timeout = Bounds.RealBackendTestMs)]
    [MemberData(nameof(Tokens))]
    public async Task Every_platform_call_checks_the_login_token(string token, HttpStatusCode expected)
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("cy@example.com");
        var bearer = token switch
        {
            "valid" or "expired" => login,
            "tampered" => login[..^4] + (login.EndsWith("AAAA") ? "BBBB" : "AAAA"),
            "game-server" => await GameTokenAsync(backend),
            _ => null,
        };
        if (token == "expired")
            backend.Time.Advance(TimeSpan.FromMinutes(backend.Options.AccessTokenMinutes + 1));
        foreach (
            var (method, path) in new[]
            {
                ("GET", "/tournament"),
                ("GET", "/game/active-games"),
                ("GET", "/game/game-details/surlo"),
                ("POST", "/game/game-session"),
            }
        )
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), path);
            if (bearer != null)
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            if (method == "POST")
                request.Content = JsonContent.Create(
                    new
                    {
                        opponentUserIds = Array.Empty<string>(),
                        gameId = "surlo",
                        gameModeId = "surlo-practice",
                    }
                );
            Assert.Equal(expected, (await backend.Http.SendAsync(request)).StatusCode);
        }
    }

    static async Task<string> GameTokenAsync(TestBackend backend)
    {
        var client = new Nakama.Client("http", "127.0.0.1", backend.Handle.Port, backend.Options.ServerKey);
        return (await client.AuthenticateDeviceAsync("device-for-a-token", null, true, null)).AuthToken;
    }
}

/// <summary>Guessing a code: neither re-sending nor switching accounts buys more tries.</summary>
public class CodeGuessingTests
{
    static Task<HttpResponseMessage> SendCode(TestBackend b, string email) => b.Http.PostAsJsonAsync("/auth/send-email-otp", new { email });

    static Task<HttpResponseMessage> Guess(TestBackend b, string email, string otp) =>
        b.Http.PostAsJsonAsync(
            "/auth/verify-email-otp",
            new
            {
                email,
                otp,
                deviceId = "machine-1",
            }
        );

    static string Wrong(string code) => code == "000000" ? "111111" : "000000";

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task Re_sending_keeps_the_used_tries_and_sends_are_limited_per_account()
    {
        await using var b = await TestBackend.StartAsync();
        const string email = "target@example.com";
        (await SendCode(b, email)).EnsureSuccessStatusCode();
        for (var i = 0; i < 4; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await Guess(b, email, Wrong(b.Handle.Outbox.LastCodeFor(email)!))).StatusCode);
        (await SendCode(b, email)).EnsureSuccessStatusCode();
        // The fresh code has one try left, not five.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Guess(b, email, Wrong(b.Handle.Outbox.LastCodeFor(email)!))).StatusCode);

        for (var i = 2; i < b.Options.OtpSendsPerAccount; i++)
            (await SendCode(b, email)).EnsureSuccessStatusCode();
        var refused = await SendCode(b, email);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Contains("try again in", await refused.Content.ReadAsStringAsync());
        Assert.NotNull(refused.Headers.RetryAfter);
        b.Time.Advance(TimeSpan.FromMinutes(b.Options.OtpLimitMinutes));
        (await SendCode(b, email)).EnsureSuccessStatusCode();
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task Guesses_are_limited_per_account_and_per_address_even_with_the_right_code()
    {
        await using var b = await TestBackend.StartAsync(o => o.OtpGuessesPerAddress = 11);
        const string email = "victim@example.com";
        for (var round = 0; round < 2; round++)
        {
            (await SendCode(b, email)).EnsureSuccessStatusCode();
            for (var i = 0; i < 5; i++)
                await Guess(b, email, Wrong(b.Handle.Outbox.LastCodeFor(email)!));
        }
        (await SendCode(b, email)).EnsureSuccessStatusCode();
        var right = await Guess(b, email, b.Handle.Outbox.LastCodeFor(email)!);
        Assert.Equal(HttpStatusCode.TooManyRequests, right.StatusCode);
        Assert.Contains("Too many attempts", await right.Content.ReadAsStringAsync());

        // The same address on other accounts runs out too.
        (await SendCode(b, "other@example.com")).EnsureSuccessStatusCode();
        await Guess(b, "other@example.com", Wrong(b.Handle.Outbox.LastCodeFor("other@example.com")!));
        var blocked = await Guess(b, "other@example.com", b.Handle.Outbox.LastCodeFor("other@example.com")!);
        Assert.Equal(HttpStatusCode.TooManyRequests, blocked.StatusCode);
    }
}
