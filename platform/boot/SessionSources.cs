using Tellimo.Enums;
using Tellimo.SDK.Models;
using Tellimo.SDK.NetworkSystem.Nakama;

namespace Tellimo.Enums
{
    /// <summary>Where the boot scene takes the session from.</summary>
    public enum SessionDataMode
    {
        SIMULATED = 0,
        NATIVE = 1,
        PRACTICE = 2,
    }

    /// <summary>Which configured game server a simulated session uses.</summary>
    public enum NakamaMode
    {
        LOCAL = 0,
        DEV = 1,
    }
}

namespace Tellimo.SDK.NetworkSystem.Nakama
{
    /// <summary>One configured game-server address.</summary>
    public sealed class ServerConfigSO
    {
        public GameSessionResponse.NakamaServerDetail nakamaServerDetail = new()
        {
            scheme = "http",
            host = "127.0.0.1",
            port = 7350,
            serverKey = PlatformSettings.Current.GameServerKey,
            socketConnectionTimeOut = 10,
        };

        /// <summary>The server of the platform settings.</summary>
        public static ServerConfigSO FromSettings(PlatformSettings settings) =>
            new()
            {
                nakamaServerDetail = new GameSessionResponse.NakamaServerDetail
                {
                    scheme = settings.GameServerScheme,
                    host = settings.GameServerHost,
                    port = settings.GameServerPort,
                    serverKey = settings.GameServerKey,
                    socketConnectionTimeOut = 10,
                },
            };
    }
}

namespace Tellimo.SDK
{
    /// <summary>The boot scene's session-source settings.</summary>
    public sealed class SimulatedSessionSO
    {
        public SessionDataMode sessionDataMode = SessionDataMode.SIMULATED;
        public SimulatedGameData simulatedData = new();
    }

    /// <summary>The game and server of a locally built (practice) or simulated session.</summary>
    public sealed class SimulatedGameData
    {
        public GameName GameName = GameName.Surlo;
        public NakamaMode nakamaMode = NakamaMode.LOCAL;

        /// <summary>Indexed by <see cref="nakamaMode"/>.</summary>
        public List<ServerConfigSO> nakamaServerDetail = [];

        public string? gameMetaData;

        /// <summary>The local player of a locally built session; both its profile's user id and its user's id.</summary>
        public string localUserId = "local-player";

        public string localUsername = "Player";

        /// <summary>Null: the game's own orientation from <see cref="GameDefaults"/>.</summary>
        public GameOrientation? gameOrientation;

        public ServerConfigSO? GetNakamaServerConfig() => nakamaServerDetail.Count == 0 ? null : nakamaServerDetail[(int)nakamaMode];
    }

    /// <summary>Per-game defaults no session states: the screen orientation.</summary>
    public static class GameDefaults
    {
        static readonly Dictionary<GameName, GameOrientation> Orientations = new()
        {
            [GameName.Stellune] = GameOrientation.LANDSCAPE,
            [GameName.Varnholt] = GameOrientation.LANDSCAPE,
            [GameName.Dorvane] = GameOrientation.PORTRAIT,
            [GameName.Fennick] = GameOrientation.PORTRAIT,
            [GameName.Surlo] = GameOrientation.PORTRAIT,
            [GameName.Corvina] = GameOrientation.PORTRAIT,
            [GameName.Burrowin] = GameOrientation.PORTRAIT,
            [GameName.Halvex] = GameOrientation.PORTRAIT,
        };

        public static GameOrientation OrientationOf(GameName game) =>
            Orientations.TryGetValue(game, out var o) ? o : GameOrientation.LANDSCAPE;
    }
}
