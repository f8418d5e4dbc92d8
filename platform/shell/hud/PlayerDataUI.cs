using System.Collections;
using System.Globalization;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;
using Tellimo.SDK;

namespace Tellimo.CommonUI;

/// <summary>One player's name, score and avatar. Names are shown as typed, never as markup.</summary>
public sealed class PlayerDataUI : Component
{
    public Image? playerImage;

    /// <summary>The initial shown on the avatar's disc until a picture arrives.</summary>
    public Label? initialText;
    public Label? playerNameText;
    public Label? playerScoreText;

    /// <summary>The avatar load in progress.</summary>
    public Routine? avatarCoroutine;

    /// <summary>An avatar address kept while the component is inactive.</summary>
    public string? pendingAvatar;

    int shownScore = int.MinValue;

    public void SetPlayerName(string? text)
    {
        if (playerNameText is null)
            return;
        playerNameText.RichText = false;
        playerNameText.Text = text ?? "";
        if (initialText is not null)
        {
            initialText.RichText = false;
            initialText.Text = string.IsNullOrEmpty(text) ? "?" : char.ToUpperInvariant(text[0]).ToString();
        }
    }

    public void SetPlayerScore(int score)
    {
        if (playerScoreText is null)
            return;
        var changed = shownScore != int.MinValue && score != shownScore;
        shownScore = score;
        playerScoreText.Text = score.ToString(CultureInfo.InvariantCulture);
        if (changed && playerScoreText.Entity.ActiveInHierarchy)
            Pulse(playerScoreText.Transform);
    }

    static void Pulse(Transform t)
    {
        Tween.Kill(t);
        t.LocalScale = new System.Numerics.Vector3(1.25f);
        t.TweenScale(1f, 0.22f).SetEase(Ease.OutBack).SetTarget(t);
    }

    public void SetPlayerAvatar(string? address)
    {
        if (IsActiveAndEnabled)
            Load(address);
        else
            pendingAvatar = address;
    }

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(pendingAvatar))
        {
            var address = pendingAvatar;
            pendingAvatar = null;
            Load(address);
        }
    }

    protected override void OnDisable()
    {
        if (avatarCoroutine is not null)
        {
            StopRoutine(avatarCoroutine);
            avatarCoroutine = null;
        }
    }

    void Load(string? address)
    {
        if (avatarCoroutine is not null)
            StopRoutine(avatarCoroutine);
        avatarCoroutine = StartRoutine(Loading(address));
    }

    IEnumerator Loading(string? address)
    {
        // While a picture is on its way the disc stays plain: the initial only stands in for one that cannot come,
        // so a scene opened again does not flash the letter before the same picture.
        var awaited = !string.IsNullOrEmpty(address) && playerImage is { Texture: null };
        if (awaited)
            initialText?.Entity.SetActive(false);
        yield return ImageLoader.LoadTexture(
            address,
            texture =>
            {
                if (playerImage is not null)
                {
                    playerImage.Texture = texture;
                    playerImage.Color = Engine.Color.White;
                    initialText?.Entity.SetActive(false);
                }
            },
            _ =>
            {
                if (playerImage is { Texture: null })
                    initialText?.Entity.SetActive(true);
            }
        );
        avatarCoroutine = null;
    }
}
