using Tellimo.SDK.Session;

namespace Tellimo.Shooter.UI;

/// <summary>The hub's signed-in user, as the session record names them; none when the shooter runs without a session.</summary>
public static class PlatformUser
{
    /// <summary>
    /// The user's name ("Player" when the record leaves it empty), coins in the wallet and avatar address, when a
    /// session record has a user.
    /// </summary>
    public static (string Name, int Coins, string? Avatar)? Current
    {
        get
        {
            if (!GameSessionManager.TryGet(out var sessions) || sessions.GameSession?.data is not { userGameProfile.user: { } user } data)
                return null;
            return (string.IsNullOrEmpty(user.username) ? "Player" : user.username, data.wallets?.qxCoins ?? 0, user.avatar?.png);
        }
    }
}
