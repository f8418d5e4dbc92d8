using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter;

/// <summary>
/// The hub user's profile: name, coins and avatar, from the session record the platform holds. Without a record
/// (the shooter opened on its own) it shows nothing of its own and the coins stay hidden.
/// </summary>
public sealed class Varnholt_PlayerProfile : Component
{
    public Label? playerNameText;
    public Label? coinsText;
    public RawImage? playerAvatarImage;

    /// <summary>What carries the coin count and its mark; shown once there are coins to show.</summary>
    public Entity? coinsGroup;
    Routine? avatarLoad;

    protected override void OnStart()
    {
        if (PlatformUser.Current is { } user)
            UpdateProfile(user.Name, user.Coins, user.Avatar ?? "");
    }

    public void UpdateProfile(string playerName, int coins, string avatarUrl)
    {
        if (playerNameText is not null)
            playerNameText.Text = playerName;
        if (coinsText is not null)
            coinsText.Text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        coinsGroup?.SetActive(true);
        if (playerAvatarImage is not null && avatarUrl.Length > 0)
            BeginAvatarLoad(avatarUrl);
    }

    public void BeginAvatarLoad(string url)
    {
        if (playerAvatarImage is not null)
            avatarLoad = AvatarDownload.Begin(this, avatarLoad, playerAvatarImage, url);
    }
}
