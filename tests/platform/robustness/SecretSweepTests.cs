/*
 * Signs in through the screens, opens a practice round and then searches the log lines of the game
 * and the backend for secrets. The values searched for are read from the running game and hub
 * after the round has begun, so they are the ones really in use. A pattern for token shapes covers
 * tokens whose value the test does not know.
 */
using System.Text.RegularExpressions;
using Tellimo.Engine.Storage;
using Tellimo.Login.Session;
using Tellimo.Platform.Tests.Harness;

namespace Tellimo.Platform.Tests.Robustness;

public class SecretSweepTests
{
    const string Email = "sweep@example.com";

    /// <summary>A signed token or a bearer header, whoever's it is.</summary>
    static readonly Regex AnyToken = new(@"eyJ[A-Za-z0-9_-]{8,}\.[A-Za-z0-9_-]{8,}|Bearer [A-Za-z0-9._-]{8,}");

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task No_line_of_a_sign_in_and_a_practice_round_carries_the_code_a_token_a_key_or_the_address()
    {
        await using var hub = await HubFixture.StartAsync();
        using var game = hub.Start();
        game.TypeInto("Email", Email).Click("Send Code");
        game.Until(() => game.IsVisible("Code"), "the code to be sent");
        var code = hub.LastCodeFor(Email)!;
        game.TypeInto("Code", code).Click("Verify");
        // Waits for the stored token as well as the list, since the token is read back later as
        // one of the secrets.
        game.Until(() => AccessTokenStore.Has && game.IsVisible("Game Surlo"), "the sign-in and the game list");
        game.Click("Game Surlo");
        game.Until(() => game.IsVisible("Play Practice"), "the mode panel");
        game.Click("Play Practice");
        game.Until(() => Tellimo.SDK.Session.GameSessionManager.Instance?.GameSession is not null, "the session record");
        game.Run(2);

        var token = AccessTokenStore.Get();
        // The backend's terminal shows the code once, on its outbox line: the designed way in without a mail server.
        var lines = (Pump.AllLog() + "\n" + hub.BackendLog)
            .Split('\n')
            .Where(l => !l.StartsWith("OUTBOX one-time code", StringComparison.Ordinal));
        string[] secrets = [token, DeviceIdentity.Get(), hub.Settings.GameServerKey, hub.Settings.ProdAuthToken];
        foreach (var line in lines)
        {
            Assert.DoesNotMatch(AnyToken, line);
            // The code counts only when no digit touches it: 123456 would be found in
            // "code=123456" but not inside 91234567.
            Assert.DoesNotMatch($"(^|[^0-9]){code}([^0-9]|$)", line);
            Assert.All(secrets, s => Assert.DoesNotContain(s, line));
            Assert.DoesNotContain(Email, line);
        }
    }
}
