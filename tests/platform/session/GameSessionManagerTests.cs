/*
 * Checks how the session manager keeps its roster in step with the current session: practice adds
 * a bot, an online match keeps just the players it was given. Each test sets the session first,
 * because the roster handed over afterwards is treated according to it. Player ids are compared as
 * one joined string, so their order is checked along with their presence.
 */
using Tellimo.SDK.Models;

namespace Tellimo.Platform.Tests.Session;

public class GameSessionManagerTests
{
    static GameSessionResponse Practice(string? userId, string? username)
    {
        var r = new GameSessionResponse();
        r.data.gameType = "PRACTICE";
        r.data.userGameProfile.userId = userId;
        r.data.userGameProfile.user.username = username;
        return r;
    }

    /// <summary>
    /// The rows cover a named player, a missing name that falls back to "Player", and an empty user
    /// id, which leaves the bot alone in the roster. A null localName marks that last case.
    /// </summary>
    [Theory]
    [InlineData("u1", "Ana", "u1,BOT", "Ana")]
    [InlineData("u1", null, "u1,BOT", "Player")]
    [InlineData("", "Ana", "BOT", null)]
    public void A_practice_session_builds_the_player_and_the_bot(string userId, string? username, string keys, string? localName)
    {
        using var hub = new PlatformHub();
        hub.Sessions.SetGameSession(Practice(userId, username));

        var players = hub.Sessions.joinedPlayers!.players;
        Assert.Equal(keys, string.Join(",", players.Keys));
        Assert.Equal(("Chess Bot", "1200", "bot_device"), (players["BOT"].username, players["BOT"].elo, players["BOT"].deviceId));
        // Without a local player there is no entry to look up and nobody for the bot to oppose, so
        // the opponent is null.
        if (localName is null)
            Assert.Null(hub.Sessions.Get1V1Opponent());
        else
        {
            Assert.Equal((localName, "1000", "local_device"), (players[userId].username, players[userId].elo, players[userId].deviceId));
            Assert.Equal("BOT", hub.Sessions.Get1V1Opponent()!.platformUserId);
        }
    }

    [Fact]
    public void A_practice_after_an_online_match_does_not_meet_the_last_opponent()
    {
        using var hub = new PlatformHub();
        hub.Sessions.SetGameSession(PlatformHub.Online());
        // Leaves a rival and a match id behind, so the practice session that follows has something
        // to clear.
        hub.Sessions.SetJoinedPlayers(
            new JoinedPlayers
            {
                players =
                {
                    ["u1"] = new JoinedPlayer { platformUserId = "u1" },
                    ["u2"] = new JoinedPlayer { platformUserId = "u2", username = "Rival" },
                },
            }
        );
        hub.Sessions.SetMatchId("old-match");

        hub.Sessions.SetGameSession(Practice("u1", "Ana"));

        Assert.Equal("u1,BOT", string.Join(",", hub.Sessions.joinedPlayers!.players.Keys));
        Assert.Equal("BOT", hub.Sessions.Get1V1Opponent()!.platformUserId);
        Assert.Null(hub.Sessions.GetMatchId());
    }

    [Fact]
    public void A_roster_in_practice_gets_the_bot_and_online_rosters_do_not()
    {
        using var hub = new PlatformHub();
        hub.Sessions.SetGameSession(Practice("u1", "Ana"));
        // The player object is empty: the dictionary key alone identifies the player here.
        hub.Sessions.SetJoinedPlayers(new JoinedPlayers { players = { ["u1"] = new JoinedPlayer() } });
        Assert.Equal("u1,BOT", string.Join(",", hub.Sessions.joinedPlayers!.players.Keys));

        hub.Sessions.SetGameSession(PlatformHub.Online());
        // The same roster as before, now under an online session, stays at one player and
        // therefore has no opponent.
        hub.Sessions.SetJoinedPlayers(new JoinedPlayers { players = { ["u1"] = new JoinedPlayer() } });
        Assert.Equal("u1", string.Join(",", hub.Sessions.joinedPlayers!.players.Keys));
        Assert.Null(hub.Sessions.Get1V1Opponent());
    }

    [Fact]
    public void The_local_player_test_uses_the_user_id_and_never_matches_an_empty_one()
    {
        using var hub = new PlatformHub();
        var session = PlatformHub.Online();
        // An empty stored id equals an empty argument as text, so a plain comparison would wrongly
        // accept it.
        session.data.userGameProfile.user.id = "";
        hub.Sessions.SetGameSession(session);
        Assert.False(hub.Sessions.IsLocalPlayer(""));
        Assert.False(hub.Sessions.IsLocalPlayer("u1"));

        // Changed on the object already handed over: the manager has to read the id at the time of
        // the call.
        session.data.userGameProfile.user.id = "user-7";
        Assert.True(hub.Sessions.IsLocalPlayer("user-7"));
        Assert.False(hub.Sessions.IsLocalPlayer("u1"));
    }
}
