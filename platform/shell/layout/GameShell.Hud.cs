/*
 * Builds the in-game HUD as a tree of entities and returns the GameplayUI on its root, which holds
 * the parts that change during play. BuildHud lays a solo panel and a head-to-head panel over the
 * same strip at the top and does not choose between them. PlayerCard, WaitingCard, TimerChip and
 * Countdown create their pieces through a UiBuilder scoped to a parent, then hand back the
 * component, label or entity for BuildHud to store. Names, scores and times start as placeholder
 * text.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.CommonUI;

public sealed partial class GameShell
{
    /// <summary>HUD sizes in canvas units (the canvas is 1280x720 in landscape, 720x1280 in portrait).</summary>
    static class HudSizes
    {
        public const float Margin = 16;
        public const float BarHeight = 92;
        public const float PlayerCard = 300;

        /// <summary>A tall window's canvas is 720 wide: two cards and the timer must fit side by side.</summary>
        public const float PlayerCardPortrait = 250;
        public const float Avatar = 64;
        public const float TimerWidth = 148;
        public const float TimerHeight = 60;
        public const float CountdownBadge = 220;
    }

    static GameplayUI BuildHud(UiBuilder ui, bool portrait)
    {
        // In portrait the bar is 720 - 2 * 16 = 688 wide. Two 250 cards and the 148 timer take
        // 648, leaving 20 on each side of the timer; two 300 cards would need 748 and run into it.
        var card = portrait ? HudSizes.PlayerCardPortrait : HudSizes.PlayerCard;
        var root = ui.Element("HUD", Place.Stretch());
        var hud = root.AddComponent<GameplayUI>();
        var under = ui.Under(root);

        // Solo: the player's card on the left, the timer in the middle.
        var solo = under.Element("TournamentPanel", Place.TopStretch(HudSizes.BarHeight, HudSizes.Margin, -HudSizes.Margin));
        var tournament = solo.AddComponent<TournamentUI>();
        var soloUi = ui.Under(solo);
        tournament.playerTournamentScore = PlayerCard(soloUi, "Player", Place.Left(card, HudSizes.BarHeight), mirrored: false, "Hud");
        // Each panel has a chip of its own, so the HUD keeps two timer labels: this one and
        // gameTimerText.
        hud.tournamentTimerText = TimerChip(soloUi);

        // Head to head: the player left, the opponent right (or a placeholder while none is known), the timer between.
        var versus = under.Element("OneVsOnePanel", Place.TopStretch(HudSizes.BarHeight, HudSizes.Margin, -HudSizes.Margin));
        var oneVsOne = versus.AddComponent<OneVsOneUI>();
        var versusUi = ui.Under(versus);
        oneVsOne.playerScore = PlayerCard(versusUi, "Player", Place.Left(card, HudSizes.BarHeight), mirrored: false, "Hud");
        oneVsOne.opponentScore = PlayerCard(versusUi, "Opponent", Place.Right(card, HudSizes.BarHeight), mirrored: true, "HudOpponent");
        // Takes the same right-hand slot as the opponent's card, so only one of the two should
        // show at a time; this one starts hidden.
        oneVsOne.dummyOpponent = WaitingCard(versusUi, card);
        oneVsOne.dummyOpponent.SetActive(false);
        hud.gameTimerText = TimerChip(versusUi);
        hud.oneVsOneUI = oneVsOne;
        hud.tournamentUI = tournament;

        hud.countdownHandler = Countdown(under);
        return hud;
    }

    /// <summary>A player's card: avatar disc (initial until a picture comes), name and score; the opponent's is mirrored.</summary>
    static PlayerDataUI PlayerCard(UiBuilder ui, string name, Place place, bool mirrored, string prefix)
    {
        var p = ui.Theme.Palette;
        var card = ui.Panel(name + "Card", place, p.Surface.WithAlpha(0.92f), radius: ui.Theme.RadiusPill);
        var data = card.Entity.AddComponent<PlayerDataUI>();
        var inner = ui.Under(card);
        // Centres the disc in the bar's height: (92 - 64) / 2 = 14, used again as the gap to the
        // card's end.
        var pad = (HudSizes.BarHeight - HudSizes.Avatar) / 2;
        var avatarPlace = mirrored
            ? Place.Right(HudSizes.Avatar, HudSizes.Avatar, -pad)
            : Place.Left(HudSizes.Avatar, HudSizes.Avatar, pad);
        // The colour lasts until a picture loads: PlayerDataUI then sets it to white, so that the
        // disc's colour does not tint the picture.
        var disc = inner.Image(prefix + "Avatar", avatarPlace, mirrored ? p.Accent : p.Primary);
        disc.CornerRadius = ui.Theme.RadiusPill;
        var initial = ui.Under(disc)
            .Label("Initial", "?", Place.Stretch(), TextRole.Heading, Alignment.MiddleCenter, p.OnPrimary, richText: false);
        // Keeps the text clear of the disc: 14 * 2 + 64 = 92 on that side and 24 on the other, so
        // a 250 card leaves 134 for the name before it is cut with an ellipsis.
        var textLeft = pad * 2 + HudSizes.Avatar;
        var textPlace = mirrored ? Place.Stretch(24, 0, textLeft, 0) : Place.Stretch(textLeft, 0, 24, 0);
        var texts = inner.Element("Texts", textPlace);
        var align = mirrored ? Alignment.MiddleRight : Alignment.MiddleLeft;
        var t = ui.Under(texts);
        var label = t.Label(
            prefix + "Name",
            "",
            new Place(new(0, 0.5f), new(1, 1), new(0.5f, 0.5f), new(0, -2), new(0, -6)),
            TextRole.Caption,
            align,
            p.TextMuted,
            richText: false
        );
        label.WordWrap = false;
        label.Overflow = TextOverflow.Ellipsis;
        // PlayerDataUI does not count this "0" as a shown score, so the first real score appears
        // without a pulse.
        var score = t.Label(
            prefix + "Score",
            "0",
            new Place(new(0, 0), new(1, 0.5f), new(0.5f, 0.5f), new(0, 6), new(0, 12)),
            TextRole.Heading,
            align,
            p.Text
        );
        score.WordWrap = false;
        // SetPlayerName and SetPlayerScore return at once while their labels are null, so values
        // sent before this wiring would be dropped.
        data.playerImage = disc;
        data.initialText = initial;
        data.playerNameText = label;
        data.playerScoreText = score;
        return data;
    }

    static Entity WaitingCard(UiBuilder ui, float width)
    {
        var p = ui.Theme.Palette;
        var card = ui.Panel(
            "WaitingOpponent",
            Place.Right(width, HudSizes.BarHeight),
            p.Surface.WithAlpha(0.7f),
            radius: ui.Theme.RadiusPill
        );
        card.BorderWidth = ui.Theme.BorderWidth;
        card.BorderColor = p.Outline;
        var inner = ui.Under(card);
        inner.Label(
            "WaitingText",
            "Setting the score to beat",
            Place.Stretch(24, 0, 24, 0),
            TextRole.Caption,
            Alignment.MiddleCenter,
            p.TextMuted
        );
        return card.Entity;
    }

    static Label TimerChip(UiBuilder ui)
    {
        var p = ui.Theme.Palette;
        // The offset of -(92 - 60) / 2 = -16 centres the chip in the bar, with 16 above and below.
        var chip = ui.Panel(
            "TimerChip",
            Place.Top(HudSizes.TimerWidth, HudSizes.TimerHeight, 0, -(HudSizes.BarHeight - HudSizes.TimerHeight) / 2),
            p.SurfaceRaised,
            radius: ui.Theme.RadiusPill
        );
        var inner = ui.Under(chip);
        inner.Icon("TimerIcon", Engine.UI.ShapeKind.Ring, Place.Left(22, 22, 18), p.Warning);
        var timer = inner.Label("Timer", "00:00", Place.Stretch(40, 0, 14, 0), TextRole.Heading, Alignment.MiddleCenter, p.Text);
        timer.WordWrap = false;
        return timer;
    }

    static CountdownUI Countdown(UiBuilder ui)
    {
        var p = ui.Theme.Palette;
        var dim = ui.Image("Countdown", Place.Stretch(), p.Background.WithAlpha(0.55f));
        // The component sits on the full-screen dim itself, so switching that one entity shows or
        // hides the dim, badge and caption together.
        var countdown = dim.Entity.AddComponent<CountdownUI>();
        var inner = ui.Under(dim);
        var badge = inner.Image("CountdownBadge", Place.Center(HudSizes.CountdownBadge, HudSizes.CountdownBadge, 0, 20), p.Primary);
        badge.CornerRadius = ui.Theme.RadiusPill;
        badge.Shadow = true;
        var ring = ui.Under(badge).Icon("CountdownRing", Engine.UI.ShapeKind.Ring, Place.Stretch(-14), p.Primary.WithAlpha(0.35f));
        ring.Thickness = 0.04f;
        var digit = ui.Under(badge).Label("CountdownText", "3", Place.Stretch(), TextRole.Display, Alignment.MiddleCenter, p.OnPrimary);
        digit.FontSize = 120;
        // The badge's lower edge is at 20 - 110 = -90 and the ring reaches 14 further, to -104.
        // The caption is 50 high and centred on -130, so its top at -105 just clears the ring.
        var caption = inner.Label(
            "CountdownCaption",
            CountdownUI.ReadyCaption,
            Place.Center(480, 50, 0, -HudSizes.CountdownBadge / 2 - 20),
            TextRole.Heading,
            Alignment.MiddleCenter,
            p.Text
        );
        countdown.countdownText = digit;
        countdown.caption = caption;
        // The ring and the digit are children of the badge, so they follow its transform; the
        // caption does not.
        countdown.pulseTarget = badge.Transform;
        dim.Entity.SetActive(false);
        return countdown;
    }
}
