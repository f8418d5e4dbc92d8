namespace Tellimo.Netcode;

/// <summary>
/// A player of the session. Raw 0 is none; a player's index is raw - 1. Humans take indices below 200; bots use
/// 200-299, may hold input authority and have no connection.
/// </summary>
public readonly record struct PlayerRef(int RawEncoded)
{
    public static readonly PlayerRef None = default;

    public const int FirstBotIndex = 200;
    public const int LastBotIndex = 299;

    public static PlayerRef FromIndex(int index) => new(index + 1);

    public int PlayerId => RawEncoded - 1;

    public bool IsRealPlayer => RawEncoded > 0;

    public bool IsNone => RawEncoded == 0;

    public bool IsBot => PlayerId is >= FirstBotIndex and <= LastBotIndex;

    public override string ToString() => IsNone ? "[Player:None]" : $"[Player:{PlayerId}]";
}
