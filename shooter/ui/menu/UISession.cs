using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>A listed session's card: name, players, map, gameplay type and state, with a dash for what is missing.</summary>
public sealed class UISession : Component
{
    public Label? _name;
    public Label? _playerCount;
    public Label? _map;
    public Label? _gameplayType;
    public Label? _state;
    public string _emptyField = "-";

    /// <summary>A dedicated server is one of the session's connections but not a player, so it is taken off both counts.</summary>
    public void SetData(SessionInfo? session)
    {
        if (session is null)
            return;
        int players = session.PlayerCount,
            max = session.MaxPlayers;
        if (players > 0 && session.GetGameMode() == (int)GameMode.Server)
        {
            players--;
            max--;
        }
        Set(_name, session.GetDisplayName());
        Set(_playerCount, $"{players}/{max}");
        var maps = Global.Settings?.Map.Maps;
        var map = session.GetMapIndex();
        Set(_map, maps is not null && map >= 0 && map < maps.Count ? maps[map].DisplayName : null);
        var type = session.GetGameplayType();
        Set(
            _gameplayType,
            type == EGameplayType.None ? null
                : type == EGameplayType.BattleRoyale ? "Battle Royale"
                : type.ToString()
        );
        Set(_state, session.IsOpen ? "In Game" : "Finished");
    }

    void Set(Label? label, string? text)
    {
        if (label is not null)
            label.Text = string.IsNullOrEmpty(text) ? _emptyField : text;
    }
}

public sealed class UISessionItem : UIListItemBase<UISession>;

public sealed class UISessionList : UIListBase<UISessionItem, UISession>;
