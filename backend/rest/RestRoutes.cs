/*
 * Maps HTTP paths to handlers that log a player in with a one-time code, list the live tournament
 * and the games, and create or read game sessions. A player asks for a code, trades it for an
 * access token and sends that token as a bearer header to the list and session paths, where
 * LoggedIn checks it. The handlers close over the same BackendServices, so requests share its code
 * service, token signer and store. Both ways of making a session end in CreateSession, which saves
 * the row that the session read path later loads by id. Handlers answer a refusal by returning an
 * Http.Fail result, not by throwing.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Tellimo.Backend.Auth;
using Tellimo.Backend.Catalog;
using Tellimo.Backend.Storage;

namespace Tellimo.Backend.Rest;

/// <summary>The platform's REST service: e-mail login, the tournament and game lists, and game sessions.</summary>
static class RestRoutes
{
    /// <summary>
    /// Handlers can run for several requests at once, so whatever they reach through s must bear
    /// concurrent use. A string parameter such as gameId is bound by name to the braces in its
    /// pattern, so the two must be renamed together.
    /// </summary>
    public static void Map(IEndpointRouteBuilder app, BackendServices s)
    {
        var log = s.Logger("Rest");

        app.MapPost(
            "/auth/send-email-otp",
            async (HttpContext context) =>
            {
                // Exactly one half of the pair is meaningful: while error is set, body is a
                // default element without content, so the error has to be returned before body is
                // read.
                var (body, error) = await Http.ReadObjectAsync(context);
                if (error != null)
                    return error;
                // Text gives null for a missing or non-string member, and the fallback turns that
                // into an empty text, so Normalise gets a string either way. The verify handler
                // normalises in the same manner; if the two differed, a code could be sought under
                // another spelling than the one it was sent for.
                var email = OtpService.Normalise(body.Text("email") ?? "");
                if (!OtpService.IsPlainAddress(email))
                    return Http.Fail(400, "Please enter a valid email address");
                // Send answers null when the code went out and a waiting time when it was held
                // back, so a non-null result is the refusal.
                if (s.Otp.Send(email, Http.ClientAddress(context)) is { } wait)
                {
                    log.LogWarning("One-time code for {Email} not sent: too many requests", Redact.Email(email));
                    // Rounded up, so that a client obeying the header does not come back too
                    // early: a wait of 90.2 seconds is sent as 91.
                    context.Response.Headers.RetryAfter = ((int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                    // The text counts whole minutes, rounded up and never below 1: 61 seconds
                    // reads as 2 minutes, and a wait of zero still as 1.
                    return Http.Fail(
                        429,
                        $"Too many codes were requested, please try again in {Math.Max(1, (int)Math.Ceiling(wait.TotalMinutes))} minutes"
                    );
                }
                log.LogInformation("One-time code sent to {Email}", Redact.Email(email));
                // Unlike the answers of Http.Ok, this one has no message beside isSuccess; the
                // text stands inside data.
                return Results.Json(new { isSuccess = true, data = new { success = true, message = "OTP sent" } }, Http.Json);
            }
        );

        app.MapPost(
            "/auth/verify-email-otp",
            async (HttpContext context) =>
            {
                var (body, error) = await Http.ReadObjectAsync(context);
                if (error != null)
                    return error;
                var email = OtpService.Normalise(body.Text("email") ?? "");
                // Blanks around a pasted code are dropped, and a missing code becomes an empty
                // text, so Verify gets a string in every case.
                var code = (body.Text("otp") ?? "").Trim();
                var check = s.Otp.Verify(email, code, Http.ClientAddress(context));
                // Every result but Accepted leaves inside this block, so the code after it may
                // take the address as proven.
                if (check != OtpCheck.Accepted)
                {
                    log.LogInformation("One-time code for {Email} refused: {Reason}", Redact.Email(email), check);
                    // 429 marks the two limits on attempts, 401 a code that does not log in. The
                    // last arm also catches any value without an arm of its own, so a new OtpCheck
                    // member would be answered as "Invalid OTP" until it is given one.
                    return check switch
                    {
                        OtpCheck.Expired => Http.Fail(401, "OTP expired, please request a new one"),
                        OtpCheck.TooManyTries => Http.Fail(429, "Too many wrong codes, please request a new one"),
                        OtpCheck.TooManyGuesses => Http.Fail(429, "Too many attempts, please try again later"),
                        OtpCheck.NoCode => Http.Fail(401, "No OTP was requested for this email"),
                        _ => Http.Fail(401, "Invalid OTP"),
                    };
                }
                // Reached only with an accepted code. The result is used without a null test, so
                // the store has to give an account for a first login too.
                var account = s.Store.AccountForEmail(email);
                // The kind named here must stay the one LoggedIn asks for, or a fresh login would
                // not open the other paths. The lifetime is counted in minutes: an option of 30
                // gives half an hour.
                var token = s.Tokens.Issue(
                    account.Id,
                    account.Username,
                    TokenSigner.Access,
                    TimeSpan.FromMinutes(s.Options.AccessTokenMinutes)
                );
                log.LogInformation("{Email} logged in as {User}", Redact.Email(email), Redact.Id(account.Id));
                var avatar = s.AvatarAddress(account.Id);
                // Keys of a JsonObject are written as they stand, untouched by the naming policy
                // in Http.Json, so they must be spelled here just as the client reads them.
                return Results.Json(
                    new JsonObject
                    {
                        ["isSuccess"] = true,
                        ["data"] = new JsonObject
                        {
                            ["access_token"] = token,
                            ["message"] = "Login successful",
                            ["user"] = new JsonObject
                            {
                                ["id"] = account.Id,
                                ["username"] = account.Username,
                                ["name"] = account.Username,
                                ["avatar"] = new JsonObject
                                {
                                    ["jpg"] = "",
                                    ["pdf"] = "",
                                    ["png"] = avatar,
                                    ["svg"] = "",
                                },
                                ["isProfileComplete"] = true,
                            },
                        },
                    },
                    Http.Json
                );
            }
        );

        app.MapGet(
            "/tournament",
            (HttpContext context) =>
            {
                // The claims are tested only for being there, as the answer is the same for every
                // player.
                if (LoggedIn(context, s) == null)
                    return Unauthorised();
                // The clock alone decides which tournament is live. Its game must be in the
                // catalogue, since the lookup's result is used as non-null.
                var t = GameCatalog.LiveTournament(DateTimeOffset.UtcNow);
                var game = GameCatalog.ById(t.GameId)!;
                // The entrants are counted in the store on each request, while the "O" format
                // writes the times in a round-trip form that does not vary with the server's
                // culture.
                var live = new
                {
                    id = t.Id,
                    name = t.Name,
                    description = t.Description,
                    image = s.BannerAddress(game),
                    startDate = t.Start.ToString("O"),
                    endDate = t.End.ToString("O"),
                    status = "LIVE",
                    registrationFeeCoins = 0,
                    registrationFeeGems = 0,
                    maxEntriesPerUser = 1,
                    maxTriesPerEntry = 10,
                    assets = new
                    {
                        mobile = s.BannerAddress(game),
                        desktop = s.BannerAddress(game),
                        highlight = s.BannerAddress(game),
                    },
                    scoringCriteria = "HIGHEST_SCORE",
                    seasonId = "season-1",
                    priority = 1,
                    isHighlighted = true,
                    createdAt = t.Start.ToString("O"),
                    updatedAt = t.Start.ToString("O"),
                    gameId = t.GameId,
                    participantsCount = s.Store.TournamentEntrants(t.Id),
                    tournamentProfile = (object?)null,
                    prizeDistributionResult = Array.Empty<object>(),
                };
                // The one live tournament is wrapped in an array, and the other lists are sent
                // empty instead of being left out, so a client can loop over all three.
                return Http.Ok(
                    new
                    {
                        tournaments = new
                        {
                            live = new[] { live },
                            upcoming = Array.Empty<object>(),
                            expired = Array.Empty<object>(),
                        },
                    }
                );
            }
        );

        app.MapGet(
            "/game/active-games",
            (HttpContext context) =>
            {
                if (LoggedIn(context, s) == null)
                    return Unauthorised();
                // The query runs when the result is written, not here, so an exception in it would
                // surface after this handler has returned. Each game needs at least one mode,
                // because Max throws on an empty list; modes for 2 and 4 players give a maxPlayers
                // of 4.
                return Http.Ok(
                    GameCatalog.Games.Select(g => new
                    {
                        id = g.Id,
                        name = g.Name,
                        gameName = g.Name,
                        description = g.Description,
                        status = "ACTIVE",
                        gameType = "CASUAL",
                        minPlayers = 1,
                        maxPlayers = g.Modes.Max(m => m.MaxPlayers),
                        entryFee = 0,
                        sceneName = g.Scene,
                        orientation = g.Orientation,
                        banner = s.BannerAddress(g),
                        gameModes = g.Modes.Select(m => new { id = m.Id, gameType = m.GameType }),
                    })
                );
            }
        );

        app.MapGet(
            "/game/game-details/{gameId}",
            (HttpContext context, string gameId) =>
            {
                if (LoggedIn(context, s) == null)
                    return Unauthorised();
                var game = GameCatalog.ById(gameId);
                return game == null ? Http.Fail(404, "No such game") : Http.Ok(GameDetails(game, s));
            }
        );

        app.MapPost(
            "/game/game-session",
            async (HttpContext context) =>
            {
                var claims = LoggedIn(context, s);
                if (claims == null)
                    return Unauthorised();
                // The token only carries a user id, while the record needs the stored account. An
                // id the store does not know is answered like a missing login.
                var account = s.Store.AccountById(claims.UserId);
                if (account == null)
                    return Unauthorised();
                // Read only after the login checks, so a caller without a valid login is turned
                // away before the body is buffered.
                var (body, error) = await Http.ReadObjectAsync(context);
                if (error != null)
                    return error;
                var tournamentId = body.Text("tournamentId");
                GameMode? mode;
                // A non-empty tournamentId settles the choice alone: the mode comes from the live
                // tournament's game, and a gameId or gameModeId in the same body is ignored.
                if (!string.IsNullOrEmpty(tournamentId))
                {
                    // Looked up afresh, so an id taken from an earlier list gets a 404 once
                    // another tournament is live.
                    var live = GameCatalog.LiveTournament(DateTimeOffset.UtcNow);
                    if (tournamentId != live.Id)
                        return Http.Fail(404, "No such tournament");
                    mode = GameCatalog.ById(live.GameId)!.Mode(GameKind.Tournament);
                }
                else
                {
                    // The mode id already determines the game, and the gameId must agree with it:
                    // a mode of one game sent with the id of another is refused, as is a body
                    // without a gameId.
                    var found = GameCatalog.ModeById(body.Text("gameModeId"));
                    if (found == null || found.Value.Game.Id != body.Text("gameId"))
                        return Http.Fail(400, "Unknown game or game mode");
                    // Without this test, a tournament mode could be started by its id and stored
                    // with an empty tournament id.
                    if (found.Value.Mode.Kind == GameKind.Tournament)
                        return Http.Fail(400, "Tournament ID is mandatory for tournament sessions.");
                    mode = found.Value.Mode;
                }
                // An empty tournament id, not null, marks a session outside any tournament.
                return CreateSession(s, account, mode!, tournamentId ?? "", log);
            }
        );

        // The boot fetches a session with the service's own token of its environment, not with a player's login.
        app.MapGet(
            "/game/game-session/{sessionId}",
            (HttpContext context, string sessionId) =>
            {
                var token = Http.BearerToken(context);
                if (!s.IsRestToken(token))
                    return Unauthorised();
                var session = s.Store.Session(sessionId);
                // The row names its player only by id. A missing session and a missing account
                // both end in the same 404.
                var account = session == null ? null : s.Store.AccountById(session.UserId);
                if (session == null || account == null)
                    return Http.Fail(404, "No such game session");
                return Results.Json(s.Record(session, account), Http.Json);
            }
        );

        // A session without a login, for starting one game from the desktop; only from this machine.
        app.MapPost(
            "/game/guest-session",
            async (HttpContext context) =>
            {
                // Tested before the body is read. A connection without a known peer address fails
                // the pattern and is refused too.
                if (context.Connection.RemoteIpAddress is not { } address || !System.Net.IPAddress.IsLoopback(address))
                    return Http.Fail(403, "Guest sessions are made only on this machine");
                var (body, error) = await Http.ReadObjectAsync(context);
                if (error != null)
                    return error;
                var game = GameCatalog.ByName(body.Text("game"));
                if (game == null)
                    return Http.Fail(404, "No such game");
                // A missing type means practice, and letter case does not matter, so "Tournament"
                // and "tournament" are alike. An unknown word gives null, which leaves mode null
                // and ends in the 400 below.
                var kind = Enum.TryParse<GameKind>(body.Text("type") ?? "practice", ignoreCase: true, out var k) ? k : (GameKind?)null;
                var mode = kind == null ? null : game.Mode(kind.Value);
                if (mode == null)
                    return Http.Fail(400, "That game has no such mode");
                // A tournament session is one of the live tournament's: a game that has none gets no session.
                var tournament = kind == GameKind.Tournament ? GameCatalog.LiveTournament(DateTimeOffset.UtcNow) : null;
                // The tournament is null for the other kinds, which therefore pass this test.
                if (tournament != null && tournament.GameId != game.Id)
                    return Http.Fail(404, $"No live tournament for {game.Name}; the live one is {tournament.Name}");
                // Left until the checks are done, so a refused request does not reach the guest
                // accounts in the store.
                var account = s.Store.GuestAccount(body.Text("guestKey"));
                return CreateSession(s, account, mode, tournament?.Id ?? "", log);
            }
        );
    }

    /// <summary>
    /// Saves a new session and answers with its full record. Callers must have settled the account,
    /// mode and tournament, as nothing is checked here. The id is a new GUID written as 32 hex
    /// digits without dashes. The row keeps ids only, so names, stakes and times are looked up when
    /// the record is built.
    /// </summary>
    static IResult CreateSession(BackendServices s, Account account, GameMode mode, string tournamentId, ILogger log)
    {
        var session = new SessionRow(Guid.NewGuid().ToString("N"), account.Id, mode.GameId, mode.Id, tournamentId);
        // Saved before the answer goes out, so that a client asking for the id at once finds the
        // session.
        s.Store.SaveSession(session);
        log.LogInformation("Session {Session} made: {Mode} for {User}", Redact.Id(session.Id), mode.Id, Redact.Id(account.Id));
        return Results.Json(s.Record(session, account), Http.Json);
    }

    /// <summary>
    /// Sorts the game's modes into four lists by kind; a kind the game lacks gives an empty list,
    /// not a missing member.
    /// </summary>
    static object GameDetails(Game game, BackendServices s)
    {
        var stakes = GameCatalog.Stakes(game);
        // Returns object because the element type is anonymous; the serializer goes by the runtime
        // type, so all members are still written. The play time follows the same rule as
        // SessionRecord.Build, and the reward id has the same form there, so change both places
        // together.
        object Modes(GameKind kind) =>
            game
                .Modes.Where(m => m.Kind == kind)
                .Select(m => new
                {
                    id = m.Id,
                    gameId = game.Id,
                    gameType = m.GameType,
                    gameLayout = game.Orientation,
                    alias = $"{game.Name} {m.Kind}",
                    tournamentId = "",
                    isActive = true,
                    scoringCriteriaId = "highest-score",
                    entryFeeCoins = 0,
                    entryFeeGems = 0,
                    matchMakeWaitTime = m.MatchMakeWaitTime,
                    gamePlayTime = s.Options.PlaySecondsOverride > 0 ? s.Options.PlaySecondsOverride : game.PlaySeconds,
                    countDown = GameCatalog.CountDownSeconds,
                    reward = new
                    {
                        id = $"{m.Id}-reward",
                        gameModeId = m.Id,
                        maxWinnerCoinReward = stakes.WinCoins,
                        maxWinnerGemReward = 0,
                        maxWinnerTrophyReward = stakes.WinTrophies,
                        maxLoserCoinDeduction = stakes.LossCoins,
                        maxLoserGemDeduction = 0,
                        maxLoserTrophyDeduction = stakes.LossTrophies,
                    },
                })
                .ToArray();
        return new
        {
            game = new
            {
                id = game.Id,
                name = game.Name,
                description = game.Description,
                orientation = game.Orientation,
                image = s.BannerAddress(game),
                titleImage = s.BannerAddress(game),
                tags = new[] { "casual" },
                guide = new { url = "", description = game.Description },
                assets = new { grid = "", selection = "" },
                scoringCriteria = new[]
                {
                    new
                    {
                        // Each mode's scoringCriteriaId refers to this id, so the two texts must
                        // stay equal.
                        id = "highest-score",
                        name = "HIGHEST_SCORE",
                        gameId = game.Id,
                    },
                },
            },
            competitiveGameModes = Modes(GameKind.Competitive),
            friendlyGameModes = Modes(GameKind.Friendly),
            practiceGameModes = Modes(GameKind.Practice),
            tournamentGameModes = Modes(GameKind.Tournament),
        };
    }

    /// <summary>
    /// Gives the claims of the player's access token, or null, on which callers must answer with
    /// Unauthorised. A request without a bearer header passes null on to Check.
    /// </summary>
    static TokenClaims? LoggedIn(HttpContext context, BackendServices s) => s.Tokens.Check(Http.BearerToken(context), TokenSigner.Access);

    /// <summary>
    /// Shared by a missing login, a refused token and an unknown account, so the reply does not
    /// tell which it was.
    /// </summary>
    static IResult Unauthorised() => Http.Fail(401, "Authentication required");
}
