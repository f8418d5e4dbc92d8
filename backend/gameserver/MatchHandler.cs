namespace Tellimo.Backend.GameServer;

/// <summary>
/// The rules of one kind of match. The room calls these under its lock, one at a time; a handler keeps its own state and
/// answers through the room.
/// </summary>
abstract class MatchHandler(MatchRoom room)
{
    protected MatchRoom Room { get; } = room;

    /// <summary>A player has joined (or joined again); the join reply has already been queued.</summary>
    public abstract void OnJoined(Member member);

    /// <summary>A match message from a member.</summary>
    public abstract void OnData(Member sender, long opCode, ReadOnlySpan<byte> data);

    /// <summary>A member left the match for good; by default the seat is simply given up.</summary>
    public virtual void OnLeft(Member member) => Room.Remove(member);
}

/// <summary>Which handler runs a game's matches and how many players share one match.</summary>
sealed record MatchKind(int Seats, Func<MatchRoom, MatchHandler> Create);

/// <summary>
/// Per-game match handlers by scene name. Games played against recorded runs use the arcade flow; a game with its own
/// referee registers it here with the number of players it seats.
/// </summary>
static class MatchKinds
{
    static readonly MatchKind arcade = new(1, room => new ArcadeMatch(room));

    static readonly Dictionary<string, MatchKind> byScene = new(StringComparer.Ordinal)
    {
        // The shooter runs its own netcode; the game server only hands it a match and stays out of the way.
        ["Varnholt"] = new(1, room => new SilentMatch(room)),
        // The chess variant seats two players and referees every move.
        ["Corvina"] = new(2, room => new CorvinaMatch(room)),
    };

    public static MatchKind For(string scene) => byScene.GetValueOrDefault(scene, arcade);
}

/// <summary>Answers the join with the roster and the loading message, then says nothing more.</summary>
sealed class SilentMatch(MatchRoom room) : MatchHandler(room)
{
    public override void OnJoined(Member member)
    {
        Room.System("MATCH_PLAYER_JOINED", Roster.Of(Room.Members.Select(m => Roster.Player(m, 0))));
        Room.System("GAME_LOADING", Room.Request.Scene);
    }

    public override void OnData(Member sender, long opCode, ReadOnlySpan<byte> data) { }

    public override void OnLeft(Member member)
    {
        Room.Remove(member);
        if (Room.Members.Count == 0)
            Room.End();
    }
}
