using System.Collections;
using System.Numerics;
using Quenmark.SDK.Extensions;
using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.Engine.Audio.Synthesis;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;
using Tellimo.SDK.Models;
using EngineScreen = Tellimo.Engine.Screen;

namespace Tellimo.SDK.Screen;

/// <summary>One side of the two-player presentation: a name (shown as typed) and an avatar.</summary>
public sealed class PlayerMatchmakingDataUI : Component
{
    public const int NameLimit = 18;

    public Label? playerName;
    public Image? playerAvatar;

    /// <summary>The initial on the avatar's disc until a picture arrives.</summary>
    public Label? initial;

    public void SetPlayerData(string? names)
    {
        if (playerName is not null)
        {
            playerName.RichText = false;
            playerName.Text = names ?? "";
        }
        if (initial is not null)
        {
            initial.RichText = false;
            initial.Text = string.IsNullOrEmpty(names) ? "?" : char.ToUpperInvariant(names[0]).ToString();
        }
    }

    public void SetPlayerData(GameSessionResponse.UserGameProfile? profile)
    {
        SetPlayerData(profile?.user?.username.Limit(NameLimit));
        SetPlayerAvatar(profile?.user?.avatar?.png);
    }

    public void SetPlayerAvatar(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return;
        StartRoutine(Load(url));
    }

    IEnumerator Load(string url)
    {
        yield return ImageLoader.LoadTexture(
            url,
            texture =>
            {
                if (playerAvatar is null)
                    return;
                playerAvatar.Texture = texture;
                playerAvatar.Color = Color.White;
                initial?.Entity.SetActive(false);
            }
        );
    }
}

/// <summary>The two-player presentation shown once a competitive match found its opponent.</summary>
public sealed class MMLandScapeWaitingAnimUIScreen : Component
{
    public PlayerMatchmakingDataUI? playerDataUI;
    public PlayerMatchmakingDataUI? opponentDataUI;

    /// <summary>The two halves that slide in from the sides (optional).</summary>
    public RectTransform? playerSide;
    public RectTransform? opponentSide;

    public float slideTime = 0.45f;

    public void SetPlayerData(GameSessionResponse.UserGameProfile? player, GameSessionResponse.UserGameProfile? opponent)
    {
        playerDataUI?.SetPlayerData(player);
        opponentDataUI?.SetPlayerData(opponent);
    }

    protected override void OnEnable()
    {
        Slide(playerSide, -1);
        Slide(opponentSide, 1);
        ShellSounds.Play(Sfx.Whoosh);
    }

    void Slide(RectTransform? side, float direction)
    {
        if (side is null)
            return;
        Tween.Kill(side);
        var rest = side.AnchoredPosition;
        // In from the sides on a wide window, from above and below on a tall one.
        var away = EngineScreen.Width > EngineScreen.Height ? new Vector2(800 * direction, 0) : new Vector2(0, -900 * direction);
        side.AnchoredPosition = rest + away;
        side.TweenAnchoredPosition(rest, slideTime).SetEase(Ease.OutBack).SetTarget(side);
    }
}
