using Tellimo.Engine;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>
/// The menu scene's UI service. It shows the cursor while the menu lives, gives a profile without a nickname one, and
/// tells the player why the last session ended.
/// </summary>
public sealed class MenuUI : SceneUI
{
    /// <summary>
    /// A profile without a nickname gets "Player" and three digits, then the hub user's name and avatar when a
    /// session record names a user. A stored nickname is never replaced, and an empty user name keeps the generated one.
    /// </summary>
    protected override void OnInitializeInternal()
    {
        Context.Input?.RequestCursorVisibility(true, Agents.ECursorStateSource.Menu, force: true);
        if (Global.PlayerService?.PlayerData is not { Nickname.Length: 0 } data)
            return;
        data.Nickname =
            "Player" + Tellimo.Engine.Maths.GlobalRandom.Range(0, 1000).ToString("000", System.Globalization.CultureInfo.InvariantCulture);
        if (
            PlatformUser.Current is { } user
            && Tellimo.SDK.Session.GameSessionManager.TryGet(out var s)
            && s.GameSession?.data?.userGameProfile?.user is { } u
        )
        {
            data.Avatar = user.Avatar ?? "";
            if (!string.IsNullOrEmpty(u.username))
                data.Nickname = u.username;
        }
    }

    protected override void OnDeinitializeInternal() =>
        Context.Input?.RequestCursorVisibility(false, Agents.ECursorStateSource.Menu, force: true);

    protected override void OnActivate()
    {
        base.OnActivate();
        ReportNetworkError();
    }

    /// <summary>A start that fails while the menu already shows (quick play, a join) sets the status later: it is told then.</summary>
    protected override void OnTickInternal() => ReportNetworkError();

    void ReportNetworkError()
    {
        if (Global.Networking is not { } n || !n.IsAlive() || n.ErrorStatus.Length == 0 || Get<UIErrorDialogView>() is not { } dialog)
            return;
        var (title, message) = n.ErrorStatus switch
        {
            Networking.STATUS_MATCH_ENDED => ("Match Over", "The host has closed the session. Thanks for playing!"),
            Networking.STATUS_SERVER_CLOSED => ("Connection Issue", "Server was closed."),
            _ => ("Connection Issue", "Failed to start network game\n\nReason:\n" + n.ErrorStatus),
        };
        n.ClearErrorStatus();
        if (Get<UIMultiplayerView>() is { } multiplayer)
            Open(multiplayer);
        dialog.Show(title, message);
    }
}
