/*
 * Turns the raw argument list into one immutable record that the rest of the host reads. Parse
 * walks the list once, replacing the record with a changed copy for each double-dash option, and
 * collects the other arguments in order for the shooter. Values with a restricted form go through
 * ParseType, ParseSize or ParseFrames, and a bad one ends as an ArgumentException that
 * Program.Main prints with the usage text. Options left out stay null or false, so the consumers
 * choose the defaults.
 */
namespace Tellimo.App.Host;

/// <summary>
/// The desktop host's command line. Double-dash options belong to the host; single-dash switches (and the value
/// after a valued one) pass through untouched to the shooter.
/// </summary>
public sealed record HostArguments
{
    public string? Game { get; init; }
    public string? SessionType { get; init; }
    public string? GameData { get; init; }
    public bool Headless { get; init; }
    public string? Backend { get; init; }
    public string? Home { get; init; }
    public string? Scene { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Null when --frames was not given. ParseFrames rejects zero and below, so a set value is at
    /// least 1.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Set together with Height by --size or not at all; while null, Hub takes the window size from
    /// the settings.
    /// </summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Help { get; init; }
    public IReadOnlyList<string> PassThrough { get; init; } = [];

    public const string Usage = """
        Usage: play [options] [-switch ...]

          --game NAME               open a game with a guest session: Surlo, Dorvane, Prismo, Halvex,
                                    Burrowin, Stellune, Corvina, Varnholt or ColourSwap
          --type TYPE               session type for --game: practice (default), competitive or tournament
          --gameData JSON           native mode: a host launched us with this session request;
                                    status messages leave as JSON lines on standard output
          --headless                no window and no sound (dedicated servers, stripped clients)
          --backend URL             use another backend instead of the embedded one
          --home DIR                keep preferences and caches in DIR
          --scene NAME              open a registered scene directly (development)
          --screenshot PATH         save a PNG of the window to PATH, then quit (with --frames)
          --frames N                run N frames, then quit
          --size WxH                window size in pixels
          --help                    show this text

        Single-dash switches (such as -dedicatedServer or -port 7777) are passed to the shooter.
        """;

    /// <summary>Parses the command line; an unknown double-dash option or a missing value is an error.</summary>
    public static HostArguments Parse(IReadOnlyList<string> args)
    {
        var result = new HostArguments();
        var passThrough = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // A switch and its value both land here without being paired: -port 7777 adds two
            // entries, in that order.
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                passThrough.Add(arg);
                continue;
            }
            var name = arg;
            string? inline = null;
            // Only the first equals sign splits, so --home=a=b gives the name --home and the value
            // a=b.
            var eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            // Called only by the arms that take a value, so --headless leaves the next argument
            // alone. It shares i with the loop, and its increment keeps a consumed value from
            // being read again as an argument.
            string Value()
            {
                if (inline is not null)
                    return inline;
                // A following double-dash option is not taken as a value, but a single-dash
                // argument is: --frames -5 reaches ParseFrames and fails there. A value that
                // itself begins with two dashes has to use the equals form.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"Option {name} needs a value.");
                return args[++i];
            }
            // Each arm builds on the result so far, so a repeated option keeps its last value.
            result = name switch
            {
                "--game" => result with { Game = Value() },
                "--type" => result with { SessionType = ParseType(Value()) },
                "--gameData" => result with { GameData = Value() },
                "--headless" => result with { Headless = true },
                "--backend" => result with { Backend = Value() },
                "--home" => result with { Home = Value() },
                "--scene" => result with { Scene = Value() },
                "--screenshot" => result with { Screenshot = Value() },
                "--frames" => result with { Frames = ParseFrames(Value()) },
                "--size" => ParseSize(result, Value()),
                "--help" => result with { Help = true },
                _ => throw new ArgumentException($"Unknown option {name}."),
            };
        }
        return result with { PassThrough = passThrough };
    }

    /// <summary>
    /// Case does not matter on input, but the result is lower case: Competitive becomes
    /// competitive.
    /// </summary>
    static string ParseType(string value) =>
        value.ToLowerInvariant() switch
        {
            "practice" or "competitive" or "tournament" => value.ToLowerInvariant(),
            _ => throw new ArgumentException($"--type takes practice, competitive or tournament, not '{value}'."),
        };

    static HostArguments ParseSize(HostArguments result, string value)
    {
        var parts = value.Split('x', 'X');
        // 1280x720 splits into two numbers and passes; 1280x720x2 gives three parts and 199x720 is
        // too narrow, so both throw. The limits are inclusive.
        if (
            parts.Length == 2
            && int.TryParse(parts[0], out var w)
            && int.TryParse(parts[1], out var h)
            && w >= 200
            && h >= 200
            && w <= 7680
            && h <= 4320
        )
            return result with { Width = w, Height = h };
        throw new ArgumentException($"--size takes WIDTHxHEIGHT such as 1280x720, not '{value}'.");
    }

    /// <summary>
    /// Text that is not a number, or is too large for an int, fails like zero does.
    /// </summary>
    static int ParseFrames(string value) =>
        int.TryParse(value, out var n) && n > 0 ? n : throw new ArgumentException($"--frames takes a positive number, not '{value}'.");
}
