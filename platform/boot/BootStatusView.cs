using System.Globalization;
using System.Text.RegularExpressions;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using TellimoSDK.NativeBridge;
using TellimoSDK.Scripts.Managers;

namespace Tellimo.SDK;

/// <summary>
/// What the boot screen says: "Starting your game..." while the road runs, and when it fails, what went wrong in the
/// player's words with the ways on: back to where the player came from, and (when there is a road to run again) try again.
/// </summary>
public sealed partial class BootStatusView : Component
{
    public const string StartingText = "Starting your game...";
    public const string FailedTitle = "We couldn't start your game";

    public Label? caption;
    public Label? detail;
    public Entity? actions;
    public Entity? tryAgainButton;

    public const float BothWidth = 420;
    public const float BackOnlyWidth = 200;

    /// <summary>The road to run again on "Try again"; none when nothing was there to start.</summary>
    string? retryJson;

    protected override void OnStart() => ShowStarting();

    public void ShowStarting()
    {
        if (caption is not null)
            caption.Text = StartingText;
        detail?.Entity.SetActive(false);
        actions?.SetActive(false);
    }

    /// <summary>Shows the failure; <paramref name="retry"/> is the request text to start again with, if any.</summary>
    public void ShowFailure(string reason, string? retry)
    {
        retryJson = retry;
        if (caption is not null)
            caption.Text = FailedTitle;
        if (detail is not null)
        {
            detail.Text = reason;
            detail.Entity.SetActive(true);
        }
        tryAgainButton?.SetActive(retry is not null);
        // The row holds Back on its left and Try again on its right: alone, Back stands in the middle.
        if (actions?.RectTransform is { } row)
            row.SizeDelta = row.SizeDelta with { X = retry is null ? BackOnlyWidth : BothWidth };
        actions?.SetActive(true);
    }

    public void OnClick_Back() => NativeBridge.Instance?.SendDataToNative(NativeEventType.HOME);

    public void OnClick_TryAgain()
    {
        if (retryJson is null || BootManager.Instance is not { } boot)
            return;
        ShowStarting();
        boot.TryStartGame(retryJson);
    }

    /// <summary>The player's words for a failed session fetch, from the error text the fetch reported.</summary>
    public static string ReasonFor(string? error)
    {
        if (error is null)
            return Texts.Unknown;
        var status = ApiStatus().Match(error) is { Success: true } m ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : -1;
        return status switch
        {
            0 => Texts.Unreachable,
            404 => Texts.NotFound,
            401 or 403 => Texts.Refused,
            >= 500 => Texts.ServiceFault,
            > 0 => Texts.Unknown,
            _ => error switch
            {
                "GameSessionRequest is null" or "GameSessionId is null or empty" => Texts.NoSession,
                "Empty response received." or "Failed to parse server response." => Texts.Unreadable,
                _ => Texts.Unknown,
            },
        };
    }

    [GeneratedRegex(@"^API Error \[(\d+)\]")]
    private static partial Regex ApiStatus();

    public static class Texts
    {
        public const string Unreachable = "The game service can't be reached. Check your connection and try again.";
        public const string NotFound = "This game session no longer exists. Go back and start a new one.";
        public const string Refused = "The game service did not accept your sign-in. Go back and sign in again.";
        public const string ServiceFault = "The game service ran into a problem. Try again in a moment.";
        public const string Unreadable = "The game service sent an answer we couldn't read. Try again in a moment.";
        public const string NoSession = "No game was chosen to start. Go back and pick one.";
        public const string NoGame = "The game service named no game to start. Go back and pick one.";
        public const string Unknown = "Something went wrong while starting. Try again, or go back.";
    }
}
