/*
 * Builds the entity trees for the waiting screen and the two-player presentation and gives each
 * screen component the labels, images and rects it works with. Build calls WaitingScreen and
 * Presentation once per orientation, passing a Layout with the numbers that differ, and stores the
 * returned components on the manager. AvatarBody, Plate, Bar and Side make the smaller pieces
 * under whatever builder the caller hands them. Both screens are returned with their root
 * inactive, so neither shows until its root is activated.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.SDK.Screen;

namespace Tellimo.SDK.MatchMaking;

public static partial class MatchMakingScene
{
    static MMLandscapeWaitingScreen WaitingScreen(UiBuilder ui, string name, Layout at)
    {
        var p = ui.Theme.Palette;
        var root = ui.Element(name, Place.Stretch());
        var screen = root.AddComponent<MMLandscapeWaitingScreen>();
        var r = ui.Under(root);

        var heading = r.Label(
            "Heading",
            MMLandscapeWaitingScreen.STANDARD_HEADING,
            Place.TopStretch(150, 40, at.HeadingY),
            TextRole.Display,
            Alignment.MiddleCenter
        );
        heading.LineSpacing = 0.95f;
        screen.heading = heading;

        // The two sides: an avatar body over a name plate, and the versus mark between them.
        screen.playerAvatarBodyPos = AvatarBody(r, "PlayerBody", new Vector2(-at.PlayerX, at.PlayersY), at.Avatar, p.Primary, out var mine);
        screen.opponentAvatarBodyPos = AvatarBody(
            r,
            "OpponentBody",
            new Vector2(at.PlayerX, at.PlayersY),
            at.Avatar,
            p.Accent,
            out var theirs
        );
        screen.playerAvatarImg = mine;
        screen.opponentAvatarImg = theirs;
        // Both end points repeat PlayersY as their y (10 in landscape, 60 in portrait), so a
        // change to PlayersY has to be made there too.
        screen.challengerAvatarBodyRectPos = at.ChallengerEnd;
        screen.defenderAvatarBodyRectPos = at.DefenderEnd;
        // The plate hangs below the body: in landscape its centre is 10 - 85 - 40 = -115, so its
        // top edge at -89 just clears the body's lower edge at 10 - 97 = -87.
        screen.challengerPos = Plate(
            r,
            "ChallengerPlate",
            "YOU",
            new Vector2(-at.PlayerX, at.PlayersY - at.Avatar / 2 - 40),
            at.PlateWidth,
            p.Primary
        );
        screen.defenderPos = Plate(
            r,
            "DefenderPlate",
            "RIVAL",
            new Vector2(at.PlayerX, at.PlayersY - at.Avatar / 2 - 40),
            at.PlateWidth,
            p.Accent
        );
        var vs = r.Panel("VersusMark", Place.Center(96, 96, 0, at.PlayersY), p.SurfaceRaised, radius: ui.Theme.RadiusPill);
        ui.Under(vs).Label("VersusText", "VS", Place.Stretch(), TextRole.Heading, Alignment.MiddleCenter, p.Warning);
        screen.vsPos = vs.RectTransform;

        // Tooltip, timer and state lines are offsets from PlayersY, so they move with the players.
        // Rich text is off, so markup in a tooltip shows as typed.
        var tooltip = r.Label(
            "Tooltip",
            "",
            Place.Center(900, 44, 0, at.PlayersY + at.TooltipY - 20),
            TextRole.Body,
            Alignment.MiddleCenter,
            p.Text,
            richText: false
        );
        screen.tooltips = tooltip;

        var timer = r.Label(
            "CountTimer",
            "",
            Place.Center(400, 90, 0, at.PlayersY + at.TimerY),
            TextRole.Display,
            Alignment.MiddleCenter,
            p.Warning
        );
        screen.timer = timer;

        // In landscape the centre is 10 - 150 - 20 = -160, the same as the tooltip's, so the two
        // texts would overlap if both were filled.
        var waiting = r.Element("WaitingState", Place.Center(900, 44, 0, at.PlayersY + at.StateY - 20));
        screen.waitingText = ui.Under(waiting)
            .Label(
                "WaitingText",
                MMLandscapeWaitingScreen.StandardWaitingText,
                Place.Stretch(),
                TextRole.Body,
                Alignment.MiddleCenter,
                p.TextMuted
            );
        screen.waitingState = waiting;
        // Ten units lower than the waiting state and taller, to hold two lines. It covers the same
        // area, which is why it starts inactive.
        var challenger = r.Element("ChallengerState", Place.Center(900, 80, 0, at.PlayersY + at.StateY - 30));
        ui.Under(challenger)
            .Label(
                "ChallengerText",
                "No rival yet: you are the challenger.\nSet the score to beat!",
                Place.Stretch(),
                TextRole.Body,
                Alignment.MiddleCenter,
                p.Accent
            );
        challenger.SetActive(false);
        screen.challengerState = challenger;

        screen.loadingBar = Bar(r, at);
        root.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Makes a body 24 units larger than the avatar: 170 gives 194, and the 12-unit inset brings
    /// the disc back to 170 with the ring showing around it. The returned rect moves the whole
    /// body, while the out image is the part that takes a picture.
    /// </summary>
    static RectTransform AvatarBody(UiBuilder ui, string name, Vector2 at, float size, Color color, out Image avatar)
    {
        var p = ui.Theme.Palette;
        var body = ui.Element(name, Place.Center(size + 24, size + 24, at.X, at.Y));
        var b = ui.Under(body);
        var halo = b.Icon("Halo", ShapeKind.Ring, Place.Stretch(), color.WithAlpha(0.6f));
        halo.Thickness = 0.05f;
        var disc = b.Image("Disc", Place.Stretch(12), p.SurfaceRaised);
        disc.CornerRadius = ui.Theme.RadiusPill;
        ui.Under(disc)
            .Icon("Silhouette", ShapeKind.Circle, Place.Center(size * 0.36f, size * 0.36f, 0, size * 0.12f), color.WithAlpha(0.8f));
        ui.Under(disc)
            .Label("Unknown", "?", Place.Bottom(size, size * 0.4f, 0, size * 0.06f), TextRole.Title, Alignment.MiddleCenter, color);
        // Has the same inset as the disc, so while active it covers the silhouette and question
        // mark beneath.
        avatar = b.Image("Avatar", Place.Stretch(12), Color.White);
        avatar.CornerRadius = ui.Theme.RadiusPill;
        // Replaces the white passed above, so without a picture the avatar is a plain disc in the
        // side's colour.
        avatar.Color = color;
        ui.Under(avatar)
            .Label("Initial", "?", Place.Stretch(), TextRole.Display, Alignment.MiddleCenter, p.OnPrimary, richText: false)
            .FontSize = size * 0.45f;
        // The null-forgiving mark checks nothing at run time; it relies on ui.Element giving the
        // body a RectTransform.
        return body.RectTransform!;
    }

    static RectTransform Plate(UiBuilder ui, string name, string text, Vector2 at, float width, Color color)
    {
        var plate = ui.Panel(name, Place.Center(width, 52, at.X, at.Y), color, shadow: true, radius: ui.Theme.RadiusPill);
        ui.Under(plate).Label("PlateText", text, Place.Stretch(), TextRole.Body, Alignment.MiddleCenter, ui.Theme.Palette.OnPrimary).Bold =
            true;
        return plate.RectTransform;
    }

    static LoadingBar Bar(UiBuilder ui, Layout at)
    {
        const int segments = 5;
        const float size = 22,
            gap = 18;
        // Gaps lie only between dots: 5 * 22 + 4 * 18 = 182.
        var width = segments * size + (segments - 1) * gap;
        var row = ui.Element("LoadingBar", Place.Bottom(width, size * 1.4f, 0, at.BarY));
        var bar = row.AddComponent<LoadingBar>();
        for (var i = 0; i < segments; i++)
        {
            // Left edges fall at 0, 40, 80, 120 and 160, so the last dot ends at 182, flush with
            // the row.
            var dot = ui.Under(row).Image("Segment" + i, Place.Left(size, size, i * (size + gap)), Color.White);
            dot.CornerRadius = ui.Theme.RadiusPill;
            // Added from left to right, so an index in the list matches the dot's place in the
            // row.
            bar.rectTransforms.Add(dot.RectTransform);
        }
        return bar;
    }

    static MMLandScapeWaitingAnimUIScreen Presentation(UiBuilder ui, string name, Layout at)
    {
        var p = ui.Theme.Palette;
        var root = ui.Element(name, Place.Stretch());
        var screen = root.AddComponent<MMLandScapeWaitingAnimUIScreen>();
        var r = ui.Under(root);
        // Two halves side by side on a wide window, stacked on a tall one.
        var (first, second) = at.Stacked
            ? (
                new Place(new(0, 0.5f), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero),
                new Place(new(0, 0), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero)
            )
            : (
                new Place(new(0, 0), new(0.5f, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero),
                new Place(new(0.5f, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero)
            );
        // The player gets the left half, or the top one when stacked. That agrees with the slide,
        // where direction -1 brings this side in from the left or from above.
        var left = r.Image("PlayerSide", first, p.Primary);
        var right = r.Image("OpponentSide", second, p.SurfaceRaised);
        screen.playerSide = left.RectTransform;
        screen.opponentSide = right.RectTransform;
        // The data is parented to its half, so avatar and name travel with it during the slide.
        screen.playerDataUI = Side(ui.Under(left), "Player", p.PrimaryPressed);
        screen.opponentDataUI = Side(ui.Under(right), "Opponent", p.Accent);
        // Sits under the root rather than a half, so it stays centred on the seam while the halves
        // move.
        var vs = r.Panel("PresentationVs", Place.Center(130, 130), p.Surface, radius: ui.Theme.RadiusPill);
        vs.BorderWidth = 4;
        vs.BorderColor = p.Warning;
        ui.Under(vs).Label("PresentationVsText", "VS", Place.Stretch(), TextRole.Title, Alignment.MiddleCenter, p.Warning);
        // Activating this root later runs the screen's OnEnable, which starts the slide and its
        // sound.
        root.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Fills a 420 by 320 holder, which still fits a stacked half 360 units tall. The prefix only
    /// keeps entity names apart.
    /// </summary>
    static PlayerMatchmakingDataUI Side(UiBuilder ui, string prefix, Color disc)
    {
        var p = ui.Theme.Palette;
        var holder = ui.Element(prefix + "Data", Place.Center(420, 320));
        var data = holder.AddComponent<PlayerMatchmakingDataUI>();
        var h = ui.Under(holder);
        var avatar = h.Image(prefix + "PresentationAvatar", Place.Top(180, 180), disc);
        avatar.CornerRadius = ui.Theme.RadiusPill;
        avatar.Shadow = true;
        // SetPlayerData swaps the question mark for the name's first letter in upper case, and a
        // loaded picture hides the label.
        data.initial = ui.Under(avatar)
            .Label("Initial", "?", Place.Stretch(), TextRole.Display, Alignment.MiddleCenter, p.OnPrimary, richText: false);
        var name = h.Label(
            prefix + "PresentationName",
            "",
            Place.BottomStretch(70, 0, 40),
            TextRole.Title,
            Alignment.MiddleCenter,
            p.OnPrimary,
            richText: false
        );
        // Keeps the name on one line with an ellipsis; only the profile overload of SetPlayerData
        // limits its length, the string overload does not.
        name.WordWrap = false;
        name.Overflow = TextOverflow.Ellipsis;
        data.playerAvatar = avatar;
        data.playerName = name;
        return data;
    }
}
