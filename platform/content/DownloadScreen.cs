/*
 * Builds a fixed tree of UI elements once, in the DownloadScreen constructor, and from then on
 * only copies a view's values into it. The orientation picks one of two layout tables, and the
 * canvas stays hidden until Apply sees an active view. DownloadScreens calls Apply from the view's
 * Changed event, so a single changed value rewrites them all, and Apply has to stay cheap and
 * repeatable. PulsingDot animates the three waiting dots by itself each frame, without the view.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.UI;
using Tellimo.Enums;
using Tellimo.SDK;

namespace TellimoSDK.Scripts.AddressableManager;

/// <summary>
/// One download screen drawn from a <see cref="DownloadOrientationView"/>: the game's banner, its name, the status
/// line, a progress bar with size and percentage, and the one action button. The portrait and landscape screens
/// differ only in their layout table.
/// </summary>
public sealed class DownloadScreen
{
    /// <summary>Where each part sits, in canvas units of the orientation's design size.</summary>
    sealed record Layout(
        Vector2 Design,
        Place Banner,
        Place Title,
        Place Status,
        Place Track,
        Place Size,
        Place Percent,
        Place Waiting,
        Place Button,
        Place Brand,
        Place Note,
        Place Close
    );

    /// <summary>
    /// Size and Percent share the line under the track: 300 + 160 plus a gap of 20 make its width
    /// of 480. The gap comes from the offsets, 252 - 72 - 160 = 20, so changing one width means
    /// moving its neighbour.
    /// </summary>
    static readonly Layout Landscape = new(
        Design: new(1280, 720),
        Banner: Place.Left(600, 300, 72, 20),
        Title: Place.Right(480, 56, -72, 150),
        Status: Place.Right(480, 34, -72, 92),
        Track: Place.Right(480, 14, -72, 40),
        Size: Place.Right(300, 26, -252, 6),
        Percent: Place.Right(160, 26, -72, 6),
        Waiting: Place.Right(480, 60, -72, 20),
        Button: Place.Right(480, 68, -72, -90),
        Brand: Place.TopLeft(300, 36, 40, -28),
        Note: Place.Right(480, 24, -72, -152),
        Close: Place.TopRight(56, 56, -32, -22)
    );

    /// <summary>
    /// Size and Percent have the same place on purpose: one is aligned left and the other right, so
    /// they sit at the two ends of one line as long as their texts stay short.
    /// </summary>
    static readonly Layout Portrait = new(
        Design: new(540, 960),
        Banner: Place.Top(476, 238, 0, -110),
        Title: Place.Top(476, 52, 0, -372),
        Status: Place.Top(476, 32, 0, -440),
        Track: Place.Top(476, 14, 0, -500),
        Size: Place.Top(476, 26, 0, -526),
        Percent: Place.Top(476, 26, 0, -526),
        Waiting: Place.Top(476, 60, 0, -490),
        Button: Place.Bottom(476, 68, 0, 72),
        Brand: Place.TopLeft(300, 36, 32, -34),
        Note: Place.Bottom(476, 24, 0, 160),
        Close: Place.TopRight(56, 56, -26, -24)
    );

    readonly Image banner;
    readonly Label title;
    readonly Label status;
    readonly Image track;
    readonly Image fill;
    readonly Label size;
    readonly Label percent;
    readonly Entity initialRoot;
    readonly Entity downloadingRoot;
    readonly Button action;
    /// <summary>
    /// The theme's colours, read back after building, so Apply can return to them when the view
    /// carries no colour of its own, as after ResetUI.
    /// </summary>
    readonly Color fillColor;
    readonly Color statusColor;
    byte[]? shownBanner;

    public Canvas Canvas { get; }

    public DownloadScreen(GameOrientation orientation, Action onAction, Action onClose)
    {
        // Anything other than PORTRAIT gets the landscape table.
        var layout = orientation == GameOrientation.PORTRAIT ? Portrait : Landscape;
        var name = orientation == GameOrientation.PORTRAIT ? "Portrait" : "Landscape";
        Canvas = UiBuilder.Canvas("Download " + name, sortOrder: 10, referenceResolution: layout.Design);
        var ui = new UiBuilder(Canvas.Entity);
        var p = ui.Theme.Palette;
        ui.Image("Backdrop", Place.Stretch(), p.Background);
        // Sized from the shorter side: 720 * 1.2 = 864 units in landscape, 540 * 1.2 = 648 in
        // portrait. The positive offsets push the circle partly out of the top right corner, and
        // it takes no raycasts, so it cannot catch presses meant for the controls.
        var glowSize = MathF.Min(layout.Design.X, layout.Design.Y) * 1.2f;
        ui.Icon(
            "Glow",
            ShapeKind.Circle,
            Place.TopRight(glowSize, glowSize, glowSize * 0.45f, glowSize * 0.45f),
            p.Primary with
            {
                A = 0.05f,
            }
        ).RaycastTarget = false;

        var brand = ui.Label("Brand", "Tellimo", layout.Brand, TextRole.Heading, Alignment.MiddleLeft, p.TextMuted);
        brand.FontSize = 24;

        banner = ui.Image("Banner", layout.Banner, p.SurfaceRaised);
        banner.CornerRadius = 24;
        banner.Shadow = true;
        banner.RaycastTarget = false;

        title = ui.Label(
            "Game Title",
            "",
            layout.Title,
            TextRole.Title,
            orientation == GameOrientation.PORTRAIT ? Alignment.MiddleCenter : Alignment.MiddleLeft,
            richText: false
        );
        var align = orientation == GameOrientation.PORTRAIT ? Alignment.MiddleCenter : Alignment.MiddleLeft;
        status = ui.Label("Status", "", layout.Status, TextRole.Body, align, p.Text, richText: false);
        status.FontSize = 24;
        statusColor = status.Color;

        // The status line and the action button are built outside this group and the waiting
        // group, so they stay visible whichever of the two is shown.
        downloadingRoot = ui.Element("Downloading", Place.Stretch());
        var d = ui.Under(downloadingRoot);
        track = d.Image("Progress Track", layout.Track, p.SurfaceRaised);
        track.CornerRadius = 999;
        // A stretched child of the track, so a fill amount of 0.25 covers a quarter of the track
        // in either layout.
        fill = d.Under(track).Image("Progress Fill", Place.Stretch(), p.Primary);
        fill.CornerRadius = 999;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fillColor = fill.Color;
        size = d.Label(
            "Size",
            "[0/0]",
            layout.Size,
            TextRole.Caption,
            orientation == GameOrientation.PORTRAIT ? Alignment.MiddleLeft : Alignment.MiddleLeft,
            richText: false
        );
        percent = d.Label("Percent", "0%", layout.Percent, TextRole.Caption, Alignment.MiddleRight, p.Text, richText: false);
        percent.Bold = true;

        initialRoot = ui.Element("Waiting", layout.Waiting);
        var w = ui.Under(initialRoot);
        var dots = w.Row("Dots", Place.Stretch(), spacing: 10, alignment: align);
        for (var i = 0; i < 3; i++)
        {
            var dot = ui.Under(dots).Icon("Dot " + i, ShapeKind.Circle, Place.Sized(12, 12), p.Accent);
            // The dots start 0, 0.22 and 0.44 of a cycle apart, which makes the swelling run along
            // the row.
            dot.Entity.AddComponent<PulsingDot>().Phase = i * 0.22f;
        }

        var note = ui.Label(
            "Content Note",
            "Checked against the catalog and kept for next time.",
            layout.Note,
            TextRole.Caption,
            align,
            richText: false
        );
        note.FontSize = 16;

        // The way out before the game starts: the exit question, whose quit leaves the hub.
        ui.Button("Close Download", "", onClose, layout.Close, ButtonStyle.Icon, ShapeKind.Cross);

        action = ui.Button("Action Button", "Start", onAction, layout.Button, ButtonStyle.Primary);
        action.Label!.FontSize = 28;
        Canvas.Entity.SetActive(false);
    }

    /// <summary>Shows what the view holds now.</summary>
    public void Apply(DownloadOrientationView view, string? gameName)
    {
        Canvas.Entity.SetActive(view.Active);
        title.Text = gameName ?? "";
        status.Text = view.Status;
        status.Color = view.StatusColor ?? statusColor;
        action.Text = view.ActionLabel;
        fill.FillAmount = view.Progress;
        fill.Color = view.FillColor ?? fillColor;
        size.Text = view.SizeText;
        percent.Text = view.PercentText;
        // A stopped view that still shows the initial group hides both groups, leaving the status
        // and the button. The downloading group ignores Stopped, so the bar keeps its last
        // progress after a cancel or an error.
        initialRoot.SetActive(view.ShowingInitial && !view.Stopped);
        downloadingRoot.SetActive(!view.ShowingInitial);
        // Compared by reference, because Apply runs on each view change and decoding the same
        // image every time would be wasteful. A new image therefore has to arrive as a new array,
        // not as changed bytes in the old one.
        if (view.Banner is { } bytes && !ReferenceEquals(bytes, shownBanner))
        {
            // Recorded before decoding, so bytes that cannot be decoded are tried once and the
            // banner keeps what it showed.
            shownBanner = bytes;
            if (ImageLoader.TryDecode(bytes, "banner", "[Download]") is { } texture)
            {
                banner.Texture = texture;
                // White leaves the picture's own colours; the placeholder's surface colour would
                // tint it.
                banner.Color = Color.White;
            }
        }
    }
}

/// <summary>A waiting dot that swells and fades in turn with its neighbours (real time, so a paused game still shows life).</summary>
public sealed class PulsingDot : Component
{
    public float Phase;
    /// <summary>
    /// Length of one cycle in seconds. OnUpdate divides by it, so it must not be zero.
    /// </summary>
    public float Period = 0.9f;

    protected override void OnUpdate()
    {
        // Position within the cycle, from 0 up to 1: at 1.8 s with a period of 0.9 and a phase of
        // 0.22 it is 2.22 % 1 = 0.22.
        var t = (Time.UnscaledTime / Period + Phase) % 1f;
        // Shifts the sine into 0..1. At t = 0.25, k is 1, giving scale 1.2 and alpha 1; at t =
        // 0.75, k is 0, giving scale 0.7 and alpha 0.35.
        var k = 0.5f + 0.5f * MathF.Sin(t * MathF.Tau);
        Transform.LocalScale = new Vector3(0.7f + 0.5f * k, 0.7f + 0.5f * k, 1);
        if (GetComponent<Shape>() is { } shape)
            shape.Color = shape.Color with { A = 0.35f + 0.65f * k };
    }
}
