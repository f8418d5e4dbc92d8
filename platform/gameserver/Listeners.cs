using Tellimo.SDK.Managers;
using Tellimo.SDK.Models;

namespace Tellimo.SDK;

/// <summary>Match control on the system channel: countdown, start, end and the match timer, each with its value's text.</summary>
public interface INakamaSystemEvents
{
    void OnCountdownStart(string value);
    void OnCountdownTick(string value);
    void OnMatchStart(string value);
    void OnMatchEnd(string value);
    void OnGameTimerTick(string value);
}

/// <summary>Every message of the game channel, whole.</summary>
public interface INakamaGameEvents
{
    void OnGameMessage(BaseMessage message);
}

/// <summary>The roster and the game-loading notice.</summary>
public interface INakamaMatchEvents
{
    void OnMatchPlayerJoined(JoinedPlayers joinedPlayers);
    void OnMatchPlayerLeft(JoinedPlayers joinedPlayers);
    void OnGameLoad(string scene);
}

/// <summary>The matchmaking scene's manager: a practice session asks it to load the game at once.</summary>
public interface IMatchMakingScene
{
    void OnGameLoad(string scene);
}
