/*
 * Drives one waiting screen through its stages, with MatchMakingManager deciding when each begins.
 * Init resets the view for a tournament or a rival match and comes first, since it also records
 * the layout's home positions. After that a tournament calls UpdateTime once per count, while a
 * rival match calls MatchFound, which fills in names and pictures, fades them in through
 * ShowMatchFoundUI and then reports back. The manager answers that callback with
 * ShowProfileAnimation. If no opponent is known, SetChallengerState is shown instead.
 */
using System.Numerics;
using Quenmark.SDK.Extensions;
using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.Engine.Audio.Synthesis;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;
using Tellimo.SDK.Models;

namespace Tellimo.SDK.Screen;

/// <summary>
/// The matchmaking waiting screen (one per orientation): the heading, the pulsing bar, the tournament count, and
/// the match-found view with both avatars and the "matched with" line.
/// </summary>
public sealed class MMLandscapeWaitingScreen : Component
{
    public const string TOURNAMENT_HEADING = "ENTERING\nTOURNAMENT";
    public const string STANDARD_HEADING = "WAITING\nFOR OPPONENT";
    public const int NameLimit = 18;

    public Label? heading;
    public Label? timer;
    public Label? tooltips;
    public Image? playerAvatarImg;
    public Image? opponentAvatarImg;
    public LoadingBar? loadingBar;
    public Entity? waitingState;
    public Entity? challengerState;
    public RectTransform? challengerPos;
    public RectTransform? defenderPos;
    public RectTransform? vsPos;
    public RectTransform? playerAvatarBodyPos;
    public RectTransform? opponentAvatarBodyPos;
    /// <summary>
    /// Where ShowProfileAnimation moves the player's avatar body; the next field does the same for
    /// the opponent's.
    /// </summary>
    public Vector2 challengerAvatarBodyRectPos;
    public Vector2 defenderAvatarBodyRectPos;
    public Color waitingColor = Color.Hex("#F5B83D");
    public Color matchFoundColor = Color.Hex("#4CC76A");
    public float avatarAppearAnimTime = 0.25f;

    // On creation, not on the first frame: a count may be shown in the very frame the screen first appears.
    protected override void OnCreate() => timer?.Entity.SetActive(false);

    /// <summary>The line under the avatars while waiting, per kind of match.</summary>
    public Label? waitingText;

    public const string StandardWaitingText = "Looking for a worthy rival";
    public const string TournamentWaitingText = "Getting your run ready";

    (Vector2 Body, Vector2 Plate)? home;

    public void Init(bool isTournament)
    {
        ShowRival(!isTournament);
        if (waitingText is not null)
            waitingText.Text = isTournament ? TournamentWaitingText : StandardWaitingText;
        if (heading is not null)
            heading.Text = isTournament ? TOURNAMENT_HEADING : STANDARD_HEADING;
        // The colour is set before the bar is switched on, because its OnEnable builds the tweens
        // from the colour it finds.
        loadingBar?.SetColor(waitingColor);
        loadingBar?.Entity.SetActive(true);
        if (timer is not null)
        {
            // ShowMatchFoundUI fades the timer to zero, so its opacity is restored here. The empty
            // text keeps it blank until UpdateTime writes the first count.
            timer.Color = timer.Color.WithAlpha(1);
            timer.Text = "";
            timer.Entity.SetActive(true);
        }
        playerAvatarImg?.Entity.SetActive(false);
        opponentAvatarImg?.Entity.SetActive(false);
        tooltips?.Entity.SetActive(false);
        waitingState?.SetActive(true);
        challengerState?.SetActive(false);
    }

    // A tournament run has no rival to wait for: the player stands alone in the middle.
    void ShowRival(bool show)
    {
        // Without these two parts nothing is rearranged, and the rival's parts keep whatever
        // visibility they had.
        if (playerAvatarBodyPos is null || challengerPos is null)
            return;
        // Recorded on the first call only, before anything is moved. A later Init for a rival
        // match can then undo the centring: a body at (-300, 40) goes to (0, 40) for a tournament
        // and back to (-300, 40) afterwards.
        home ??= (playerAvatarBodyPos.AnchoredPosition, challengerPos.AnchoredPosition);
        var (body, plate) = home.Value;
        playerAvatarBodyPos.AnchoredPosition = show ? body : body with { X = 0 };
        challengerPos.AnchoredPosition = show ? plate : plate with { X = 0 };
        opponentAvatarBodyPos?.Entity.SetActive(show);
        defenderPos?.Entity.SetActive(show);
        vsPos?.Entity.SetActive(show);
    }

    public void UpdateTime(int seconds)
    {
        if (timer is null)
            return;
        if (!timer.Entity.ActiveSelf)
            timer.Entity.SetActive(true);
        timer.Text = seconds.GetTime(TimeFormat.MM_SS);
        // Stops the previous pop, found by its target, so two tweens never pull at the same scale.
        // Each count jumps to 1.3 and settles at 1 within 0.3 s, well inside the one second
        // between the manager's calls.
        Tween.Kill(timer.Transform);
        timer.Transform.LocalScale = new Vector3(1.3f);
        timer.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetTarget(timer.Transform);
        ShellSounds.Play(Sfx.CountdownBeep);
    }

    /// <summary>
    /// Used for a competitive match with no known opponent; the manager holds this view for 3 s and
    /// then loads the game.
    /// </summary>
    public void SetChallengerState()
    {
        waitingState?.SetActive(false);
        challengerState?.SetActive(true);
        ShellSounds.Play(Sfx.Confirm);
    }

    public void MatchFound(GameSessionResponse.UserGameProfile? player, GameSessionResponse.UserGameProfile? opponent, Action? onCompleted)
    {
        loadingBar?.SetColor(matchFoundColor);
        loadingBar?.Entity.SetActive(true);
        timer?.Entity.SetActive(false);
        waitingState?.SetActive(false);
        // The letters go in before the pictures are requested, because a picture that arrives
        // hides its letter. A missing or empty name shows "?".
        Initial(playerAvatarImg, player?.user?.username);
        Initial(opponentAvatarImg, opponent?.user?.username);
        UpdateProfileImg(player?.user?.avatar?.png, playerAvatarImg);
        UpdateProfileImg(opponent?.user?.avatar?.png, opponentAvatarImg);
        if (tooltips is not null)
        {
            // Player names are outside text, so markup in them is shown literally. With no
            // opponent the line is just "matched with ", as null joins as empty text.
            tooltips.RichText = false;
            tooltips.Text = "matched with " + opponent?.user?.username.Limit(NameLimit);
        }
        ShellSounds.Play(Sfx.PowerUp);
        ShowMatchFoundUI(onCompleted);
    }

    // Until a picture arrives the disc shows the name's first letter.
    static void Initial(Image? avatar, string? name)
    {
        if (avatar?.Entity.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            label.RichText = false;
            label.Text = string.IsNullOrEmpty(name) ? "?" : char.ToUpperInvariant(name[0]).ToString();
        }
    }

    public void UpdateProfileImg(string? avatarUrl, Image? avatarImg)
    {
        // With no address the disc simply keeps its letter.
        if (avatarImg is null || string.IsNullOrEmpty(avatarUrl))
            return;
        StartRoutine(
            ImageLoader.LoadTexture(
                avatarUrl,
                texture =>
                {
                    // The load finishes later, and the image may have been destroyed by then, for
                    // instance by a scene change.
                    if (!avatarImg.IsAlive())
                        return;
                    avatarImg.Texture = texture;
                    avatarImg.Color = Color.White;
                    if (avatarImg.Entity.GetComponentInChildren<Label>(includeInactive: true) is { } initial)
                        initial.Entity.SetActive(false);
                }
            )
        );
    }

    /// <summary>
    /// Everything is made transparent before it is activated, so nothing flashes at full strength
    /// ahead of its fade. The callback comes last, also when some parts are null, since those are
    /// only left out of the sequence.
    /// </summary>
    public void ShowMatchFoundUI(Action? onCompleted)
    {
        Log.Info("Showing Match FoundUI");
        foreach (var image in new[] { playerAvatarImg, opponentAvatarImg })
            if (image is not null)
            {
                // A picture shows as it is; without one the disc keeps its colour.
                image.Color = (image.Texture is null ? image.Color : Color.White).WithAlpha(0);
                image.Entity.SetActive(true);
            }
        if (tooltips is not null)
            tooltips.Color = tooltips.Color.WithAlpha(0);
        Log.Info("Match Found UI");
        tooltips?.Entity.SetActive(true);
        // Lays out the newly activated parts before their tweens start.
        UiSystem.ResolveLayout();
        if (timer is not null)
            timer.TweenFade(0, avatarAppearAnimTime).OnComplete(() => timer.Entity.SetActive(false)).SetTarget(timer);
        // The steps run one after another: player 0.25 s, opponent 0.25 s after a 0.2 s delay,
        // text 0.25 s, then a 1 s hold, 1.95 s in all. That fits in the 3 s the manager waits
        // before loading the game.
        var s = Tween.Sequence().SetTarget(this);
        if (playerAvatarImg is not null)
            s.Append(playerAvatarImg.TweenFade(1, avatarAppearAnimTime));
        if (opponentAvatarImg is not null)
            s.Append(opponentAvatarImg.TweenFade(1, avatarAppearAnimTime).SetDelay(0.2f));
        if (tooltips is not null)
            s.Append(tooltips.TweenFade(1, avatarAppearAnimTime));
        s.AppendInterval(1);
        s.AppendCallback(() => onCompleted?.Invoke());
    }

    /// <summary>
    /// Clears the plates away and moves both avatar bodies to their configured places. With all
    /// parts present the steps add up to 0.2 + 3 × 0.25 + 2 × 0.25 + 1 = 2.45 s. The callback may
    /// be null, as it is when the manager calls this.
    /// </summary>
    public void ShowProfileAnimation(Action? onCompleted)
    {
        Log.Info("Showing Match FoundUI");
        var s = Tween.Sequence().SetTarget(this);
        s.AppendInterval(0.2f);
        foreach (var plate in new[] { vsPos, challengerPos, defenderPos })
        {
            if (plate is null)
                continue;
            s.Append(plate.TweenAnchoredPosition(Vector2.Zero, avatarAppearAnimTime));
            // Join runs the shrink alongside the move just appended, so each plate travels and
            // collapses at once while the next plate waits its turn.
            s.Join(plate.TweenSizeDelta(Vector2.Zero, avatarAppearAnimTime));
        }
        if (playerAvatarBodyPos is not null)
            s.Append(playerAvatarBodyPos.TweenAnchoredPosition(challengerAvatarBodyRectPos, avatarAppearAnimTime));
        if (opponentAvatarBodyPos is not null)
            s.Append(opponentAvatarBodyPos.TweenAnchoredPosition(defenderAvatarBodyRectPos, avatarAppearAnimTime));
        s.AppendInterval(1);
        s.AppendCallback(() => onCompleted?.Invoke());
        s.SetEase(Ease.OutBack);
    }
}
