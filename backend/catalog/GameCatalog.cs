namespace Tellimo.Backend.Catalog;

public enum GameKind
{
    Practice,
    Competitive,
    Friendly,
    Tournament,
}

/// <summary>One way to play a game. <see cref="GameType"/> is the name the hub parses.</summary>
public sealed record GameMode(string Id, string GameId, GameKind Kind, int MinPlayers, int MaxPlayers, int MatchMakeWaitTime)
{
    public string GameType => Kind.ToString().ToUpperInvariant();
}

/// <summary>
/// A game the platform offers. <see cref="Scene"/> is its content label and the key of its scene, never a path.
/// <see cref="PaysResults"/> is false for a game whose matches the game server only hands out, so no result is paid.
/// </summary>
public sealed record Game(
    string Id,
    string Name,
    string Scene,
    string Orientation,
    int PlaySeconds,
    uint ColourTop,
    uint ColourBottom,
    string MetaData,
    string Description,
    bool PaysResults = true
)
{
    public IReadOnlyList<GameMode> Modes { get; init; } = [];

    public GameMode? Mode(GameKind kind) => Modes.FirstOrDefault(m => m.Kind == kind);
}

/// <summary>A tournament of one game; the stand-in runs one, always live.</summary>
public sealed record Tournament(string Id, string Name, string Description, string GameId, DateTimeOffset Start, DateTimeOffset End);

/// <summary>The games, their modes, timings and rewards, and the one live tournament.</summary>
public static class GameCatalog
{
    public const int CountDownSeconds = 3;
    public const int WinTrophies = 20;
    public const int WinCoins = 100;
    public const int LossTrophies = 10;
    public const int LossCoins = 50;
    public const string CommonLabel = "Common";

    // id, name, scene label, orientation, play seconds, banner colours (top, bottom), per-game metadata, one line.
    // A match lasts long enough for a good player to meet every stage of its game: Prismo's bigger grid from 200 s,
    // Dorvane's sweeping cubes from 120 s and its top speed from 150 s, Stellune's last dune phase from 180 s, and
    // Surlo's harder groups, which follow the score, well within its time.
    static readonly Game[] table =
    [
        new(
            "corvina",
            "Corvina",
            "Corvina",
            "PORTRAIT",
            300,
            0x7A4A2A,
            0x2B1A10,
            "",
            "Four by four chess with captured pieces dropped back in."
        ),
        new(
            "burrowin",
            "Burrowin",
            "Burrowin",
            "LANDSCAPE",
            120,
            0x1B3B6F,
            0x07111F,
            "",
            "Steer a craft down a ribbed tunnel past spinning fans."
        ),
        new("prismo", "Prismo", "Prismo", "PORTRAIT", 240, 0x3FA7F0, 0xE8F4FF, "", "Shape your slab of cells to pass the walls ahead."),
        new(
            "halvex",
            "Halvex",
            "Halvex",
            "PORTRAIT",
            120,
            0x2A1450,
            0x0A0418,
            "",
            "Thread a ring along a glowing rope without touching it."
        ),
        new(
            "stellune",
            "Stellune",
            "Stellune",
            "LANDSCAPE",
            300,
            0x1A2660,
            0xF29E5C,
            """{"0":["Flow","Jump"],"1":["Skill","Chain"],"2":["Mastery"]}""",
            "Glide over the dunes and land the slopes."
        ),
        new(
            "dorvane",
            "Dorvane",
            "Dorvane",
            "PORTRAIT",
            180,
            0x2E3440,
            0x5E81AC,
            "",
            "Two cars, four lanes: collect the discs, dodge the cubes."
        ),
        new("surlo", "Surlo", "Surlo", "PORTRAIT", 150, 0x3B82F6, 0x22C55E, "", "Swing the ball between the shapes and chain the stars."),
        // The shooter runs its own matches: the game server hands it a match and pays nothing.
        new(
            "varnholt",
            "Varnholt",
            "Varnholt",
            "LANDSCAPE",
            600,
            0x4B5D3A,
            0x1C2418,
            "",
            "Drop in, gear up, be the last one standing.",
            PaysResults: false
        ),
    ];

    static readonly Game[] games = table.Select(WithModes).ToArray();

    public static IReadOnlyList<Game> Games => games;

    /// <summary>The live tournament. Its dates roll with the calendar so that it is always running.</summary>
    public static Tournament LiveTournament(DateTimeOffset now) =>
        new(
            "surlo-weekly-sprint",
            "Surlo Weekly Sprint",
            "Best run of the week wins the pot.",
            "surlo",
            now.Date.AddDays(-(int)now.DayOfWeek),
            now.Date.AddDays(7 - (int)now.DayOfWeek)
        );

    /// <summary>What a win gives and a loss takes in a game's sessions; nothing where no result is paid.</summary>
    public static (int WinCoins, int WinTrophies, int LossCoins, int LossTrophies) Stakes(Game game) =>
        game.PaysResults ? (WinCoins, WinTrophies, LossCoins, LossTrophies) : default;

    public static Game? ById(string? id) => games.FirstOrDefault(g => g.Id == id);

    /// <summary>By name or scene label, in any case; "Fennick" is an older name of Prismo's scene.</summary>
    public static Game? ByName(string? name)
    {
        if (string.Equals(name, "Fennick", StringComparison.OrdinalIgnoreCase))
            name = "Prismo";
        return games.FirstOrDefault(g =>
            string.Equals(g.Name, name, StringComparison.OrdinalIgnoreCase)
            || string.Equals(g.Scene, name, StringComparison.OrdinalIgnoreCase)
        );
    }

    public static (Game Game, GameMode Mode)? ModeById(string? modeId)
    {
        foreach (var game in games)
        foreach (var mode in game.Modes)
            if (mode.Id == modeId)
                return (game, mode);
        return null;
    }

    public static Game? ByScene(string? scene) => games.FirstOrDefault(g => g.Scene == scene);

    // Points a second that a run of each game can never outpace: several times the best play, so that no honest score
    // is ever refused, yet far below what a forged one claims. Streak and trick games pay in bursts, hence their
    // higher ceilings.
    static readonly Dictionary<string, int> pointsPerSecond = new(StringComparer.Ordinal)
    {
        ["Surlo"] = 20,
        ["Prismo"] = 30,
        ["Dorvane"] = 50,
        ["Burrowin"] = 60,
        ["Halvex"] = 150,
        ["Stellune"] = 200,
    };

    /// <summary>Seconds of play granted up front: a burst of points can land before the first second is out.</summary>
    public const int ScoreHeadStartSeconds = 5;

    /// <summary>The highest score a run of <paramref name="scene"/> can have reached after this much play.</summary>
    public static long MostPoints(string scene, double secondsPlayed) =>
        (long)(pointsPerSecond.GetValueOrDefault(scene, 100) * (Math.Max(0, secondsPlayed) + ScoreHeadStartSeconds));

    static Game WithModes(Game game)
    {
        List<GameMode> modes =
        [
            new($"{game.Id}-practice", game.Id, GameKind.Practice, 1, 1, 0),
            new($"{game.Id}-competitive", game.Id, GameKind.Competitive, 2, 2, 10),
            new($"{game.Id}-tournament", game.Id, GameKind.Tournament, 1, 100, 10),
        ];
        // Chess is the one game that two people play live against each other.
        if (game.Id == "corvina")
            modes.Add(new($"{game.Id}-friendly", game.Id, GameKind.Friendly, 2, 2, 30));
        return game with { Modes = modes };
    }
}
