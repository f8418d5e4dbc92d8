/*
 * Assembles the HUD and holds the small helpers that its builders share. Build makes the canvas,
 * lets BuildCore add the in-match layers, then adds the scoreboards and the podium and returns the
 * HudView that points at the widgets. The order of calls matters: the effects must exist before
 * the hit direction, the match layers before Build gathers them, and the named elements before
 * Upright looks for them. Text, Glass, Bar, Icon and Group give elements a common look and keep
 * them from catching the pointer.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Audio.Synthesis;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>
/// Builds the whole HUD on one canvas and wires its widgets to a <see cref="HudView"/>. Sizes are in the canvas's
/// 1280x720 design units; the canvas scales them to the window.
/// </summary>
public static partial class HudBuilder
{
    /// <summary>The gap kept between the HUD's corner widgets and the window's edges.</summary>
    const float ScreenMargin = 20;

    /// <summary>
    /// The frame's outer side, border included. The minimap therefore ends 20 + 232 = 252 units
    /// below the top, and the drop panel's portrait offset of -290 in Upright relies on that.
    /// </summary>
    const float MinimapSize = 232;

    public static HudView Build(IHudSource source, int sortOrder = 10)
    {
        var canvas = UiBuilder.Canvas("HUD Canvas", sortOrder);
        var root = canvas.Entity;
        // BuildCore puts the HudView on the canvas's own root, so the layers built below become
        // siblings of the ones it made.
        var view = BuildCore(root, source);
        var ui = new UiBuilder(root, controls: Tellimo.Shooter.UI.UIControls.Kinds);
        // What has been built by the time the loop below runs goes into MatchLayers if its root is
        // active. A layer whose root starts inactive is passed over, as is the element holding the
        // agent's widgets.
        BuildInGameScoreboard(ui, view);
        BuildScoreboard(ui, view);
        // The agent's widgets follow the binding and the table its key; the rest close at the finish.
        foreach (var child in root.Transform.Children)
            if (child.Entity.ActiveSelf && child.Entity != view.AgentWidgets)
                view.MatchLayers.Add(child.Entity);
        // Built after the loop, the podium stays out of MatchLayers and so does not close together
        // with the match layers.
        BuildPodium(ui, view);
        return view;
    }

    /// <summary>
    /// The in-match layers on <paramref name="root"/>: effects, the agent's widgets, the match bar, zone, map, feed and
    /// messages. <paramref name="viewPlacesPanels"/>: the gameplay view places the panels itself, for touch and for
    /// either orientation, so only the drop panel is left to turn with the screen.
    /// </summary>
    static HudView BuildCore(Entity root, IHudSource? source, bool viewPlacesPanels = false)
    {
        var ui = new UiBuilder(root, controls: Tellimo.Shooter.UI.UIControls.Kinds);
        var view = root.AddComponent<HudView>();
        // The source may be null here, so a view can be built before it has anything to show.
        view.Source = source;
        view.KillSound = Sfx.Coin;
        view.DeathSound = Sfx.LoseJingle;
        view.FailureSound = Sfx.Cancel;

        // Has to come before BuildHitDirection, which stores its widget on view.Effects.
        BuildEffects(ui, view);
        // The widgets made through this element's builder share one parent, so they can be shown
        // or hidden together. It stretches over the whole root, so places given under it read as
        // if they were on the root itself.
        var agent = ui.Element("Agent Widgets", Place.Stretch());
        view.AgentWidgets = agent;
        var a = ui.Under(agent);
        BuildCrosshair(a, view);
        BuildHitDirection(a, view);
        BuildHealth(a, view);
        BuildJetpack(a, view);
        BuildWeapons(a, view);
        BuildInteractions(a, view);

        BuildDamageNumbers(ui, view);
        BuildMatchPanel(ui, view);
        BuildZoneTimer(ui, view);
        BuildBattleRoyale(ui, view);
        BuildMinimap(ui, view);
        BuildKillFeed(ui, view);
        BuildEvents(ui, view);
        // Runs last because it finds elements by name, and one not built yet would be left out
        // without an error.
        Upright(root, viewPlacesPanels);
        return view;
    }

    /// <summary>
    /// On a screen held upright the drop panel moves below the minimap and, on a HUD shown on its own, the match bar and
    /// zone timer left of the minimap and the weapons up above the health panel, where the landscape places would lay
    /// them over one another.
    /// </summary>
    static void Upright(Entity root, bool onlyDropPanel)
    {
        var places = root.AddComponent<UIOrientationPlaces>();
        void Move(string name, Place landscape, Place portrait)
        {
            // When the name is not found the move is silently dropped, so an element renamed in
            // its builder must be renamed here too.
            if (root.FindDeep(name)?.RectTransform is { } rt)
                places.Add(rt, landscape, portrait);
        }
        // The landscape place repeats the one the element's builder used, here and for the match
        // bar and zone timer below. The two copies have to be changed together.
        Move("Battle Royale", Place.Top(420, 120, 0, -150), Place.TopLeft(420, 120, ScreenMargin, -290));
        if (onlyDropPanel)
            return;
        // At the left margin the match bar spans 20 to 380, while the minimap begins 252 units
        // from the right edge, so the two stay apart on a canvas at least 632 units wide.
        Move("Match Panel", Place.Top(360, 64, 0, -16), Place.TopLeft(360, 64, ScreenMargin, -16));
        Move("Zone Timer", Place.Top(300, 40, 0, -88), Place.TopLeft(300, 40, ScreenMargin, -88));
        Move("Weapons", Place.BottomRight(380, 190, -24, 24), Place.BottomRight(380, 190, -24, 190));
    }

    static Label Text(
        UiBuilder ui,
        string name,
        string text,
        Place place,
        float size,
        Alignment align = Alignment.MiddleLeft,
        Color? color = null,
        bool bold = false
    )
    {
        // The size is set after creation, over whatever the Body role gives. Rich text is on, so a
        // label that shows typed text must turn it off afterwards. With wrapping off, a string too
        // long for its place is not broken into lines.
        var label = ui.Label(name, text, place, TextRole.Body, align, color ?? Color.White, richText: true);
        label.FontSize = size;
        label.Bold = bold;
        label.WordWrap = false;
        label.RaycastTarget = false;
        return label;
    }

    static Image Glass(UiBuilder ui, string name, Place place, float radius = 12, Color? color = null)
    {
        // Only a null colour falls back to HudLook.Glass. Color.Clear is a real value, which is
        // how the minimap frame gets a transparent fill.
        var image = ui.Image(name, place, color ?? HudLook.Glass);
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    static Image Bar(UiBuilder ui, string name, Place place, Color color, out Image track)
    {
        // The track takes the place and the fill stretches over it as a child, so moving or
        // resizing the track carries the fill along. The fill starts full; a FillAmount of 0.25
        // shows a quarter of the bar without changing its rectangle.
        track = Glass(ui, name + " Track", place, 4, HudLook.Track);
        var fill = ui.Under(track).Image(name, Place.Stretch(), color);
        fill.CornerRadius = 4;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1;
        fill.RaycastTarget = false;
        return fill;
    }

    static HudIcon Icon(UiBuilder ui, string name, HudGlyph glyph, Place place, Color? color = null)
    {
        var e = ui.Element(name, place);
        // HudIcon turns off its raycast target in its constructor, so nothing has to be set here
        // as it is in Text and Glass.
        var icon = e.AddComponent<HudIcon>();
        icon.Glyph = glyph;
        icon.Color = color ?? Color.White;
        return icon;
    }

    static CanvasGroup Group(Entity e, float alpha = 1)
    {
        // An existing group is reused rather than doubled, but its alpha is overwritten, so
        // calling this again on the same entity resets any fade in progress.
        var g = e.GetComponent<CanvasGroup>() ?? e.AddComponent<CanvasGroup>();
        g.Alpha = alpha;
        g.BlocksRaycasts = false;
        return g;
    }

    static void BuildEffects(UiBuilder ui, HudView view)
    {
        var root = ui.Element("Effects", Place.Stretch());
        var fx = root.AddComponent<UIAgentEffects>();
        var u = ui.Under(root);
        Entity Glow(string name, Color color, float width) => EdgeGlow.Build(u, name, color, width);
        // Alpha 0 keeps these overlays invisible from the start while their entities stay active,
        // so a fade only has to move the group's alpha.
        fx.LowHealthGroup = Group(Glow("Low Health", new Color(0.85f, 0.05f, 0.05f, 1), 200), 0);
        fx.HitGroup = Group(Glow("Hit Flash", new Color(1f, 0.1f, 0.05f, 0.9f), 110), 0);
        fx.CriticalHitGroup = Group(Glow("Critical Flash", new Color(1f, 0.05f, 0.02f, 1f), 200), 0);
        fx.HealObject = Group(Glow("Heal Overlay", new Color(0.3f, 1f, 0.45f, 1f), 160), 0);
        var flash = u.Image("Eyes Flash", Place.Stretch(), new Color(1, 1, 0.96f));
        flash.RaycastTarget = false;
        fx.EyesFlashOverlay = Group(flash.Entity, 0);
        var death = u.Image("Death Overlay", Place.Stretch(), new Color(0.25f, 0.02f, 0.02f, 0.45f));
        death.RaycastTarget = false;
        // The death overlay is handed over as an entity and gets no canvas group here; its
        // strength comes from the colour's alpha of 0.45.
        fx.DeathGroup = death.Entity;
        fx.Heal = Text(u, "Heal Text", "", Place.Bottom(300, 30, -220, 200), HudLook.Body, Alignment.MiddleCenter, HudLook.Health, true);
        // The heal clip: the pop-up rises and swells, twice a second, while the heal overlay shows.
        var healClip = fx.Heal.Entity.AddComponent<Tellimo.Shooter.Framework.SimpleAnimation>();
        // With automatic play off, the clip waits to be started through HealAnimation. Its two
        // tracks behave differently: the scale goes back and forth, while the rise of 26 units
        // runs once over 1.2 seconds.
        healClip.PlayAutomatically = false;
        healClip.Scale = new Tellimo.Shooter.Framework.SimpleAnimation.Animation
        {
            Value = new Vector3(0.18f, 0.18f, 0),
            Duration = 0.25f,
            Ease = Tellimo.Engine.Maths.Ease.OutCubic,
            Behavior = Tellimo.Shooter.Framework.SimpleAnimation.EPlayBehavior.PingPong,
        };
        healClip.Translation = new Tellimo.Shooter.Framework.SimpleAnimation.Animation
        {
            Value = new Vector3(0, 26, 0),
            Duration = 1.2f,
            Ease = Tellimo.Engine.Maths.Ease.OutCubic,
            Behavior = Tellimo.Shooter.Framework.SimpleAnimation.EPlayBehavior.Once,
        };
        fx.HealAnimation = healClip;
        fx.Shield = Text(
            u,
            "Shield Text",
            "",
            Place.Bottom(300, 30, -220, 232),
            HudLook.Body,
            Alignment.MiddleCenter,
            HudLook.Shield,
            true
        );
        fx.HitSound = Sfx.Hit;
        fx.CriticalHitSound = Sfx.Explosion;
        fx.DeathSound = Sfx.LoseJingle;
        view.Effects = fx;
    }

    static void BuildCrosshair(UiBuilder ui, HudView view)
    {
        var root = ui.Element("Crosshair", Place.Stretch());
        var ch = root.AddComponent<UICrosshair>();
        ch.CrosshairRootGroup = Group(root);
        var u = ui.Under(root);
        var resizing = u.Element("Crosshair Size", Place.Center(48, 48));
        ch.ResizingGroup = resizing.RectTransform;
        var armed = u.Under(resizing).Element("Armed", Place.Stretch());
        ch.ArmedGroup = Group(armed);
        var au = u.Under(armed);
        // Four ticks on the dispersion circle, a dot in the centre.
        var tick = new Color(1, 1, 1, 0.95f);
        // Each tick is anchored to the middle of one edge of the sizing box with its pivot on the
        // inner end, so it stands just outside. When the box grows from 48 to 96 units, the ticks
        // move from 24 to 48 units off the centre and keep their own 3 by 12 size.
        au.Image("Tick Up", new Place(new(0.5f, 1), new(0.5f, 1), new(0.5f, 0), Vector2.Zero, new(3, 12)), tick).RaycastTarget = false;
        au.Image("Tick Down", new Place(new(0.5f, 0), new(0.5f, 0), new(0.5f, 1), Vector2.Zero, new(3, 12)), tick).RaycastTarget = false;
        au.Image("Tick Left", new Place(new(0, 0.5f), new(0, 0.5f), new(1, 0.5f), Vector2.Zero, new(12, 3)), tick).RaycastTarget = false;
        au.Image("Tick Right", new Place(new(1, 0.5f), new(1, 0.5f), new(0, 0.5f), Vector2.Zero, new(12, 3)), tick).RaycastTarget = false;
        // The dot is a child of the root, not of the armed group, so resizing the box or fading
        // that group leaves it alone. A corner radius of half its side makes it round.
        var dot = u.Image("Dot", Place.Center(4, 4), tick);
        dot.CornerRadius = 2;
        dot.RaycastTarget = false;
        var unarmed = u.Element("Unarmed", Place.Center(14, 14));
        ch.UnarmedGroup = Group(unarmed);
        var ring = u.Under(unarmed).Icon("Ring", ShapeKind.Ring, Place.Stretch(), new Color(1, 1, 1, 0.8f));
        ring.Thickness = 0.18f;
        var scope = u.Element("Sniper Scope", Place.Stretch());
        var su = u.Under(scope);
        var shade = new Color(0, 0, 0, 0.88f);
        // On a canvas 1280 units wide the side shades leave 680 units clear, from 300 to 980. The
        // lens ring is 700 wide, 290 to 990, so it overlaps each shade by 10 and leaves no gap at
        // the sides.
        su.Image("Scope Left", Place.LeftStretch(300), shade).RaycastTarget = false;
        su.Image("Scope Right", Place.RightStretch(300), shade).RaycastTarget = false;
        var lens = su.Icon("Scope Lens", ShapeKind.Ring, Place.Center(700, 700), new Color(0, 0, 0, 0.9f));
        lens.Thickness = 0.02f;
        su.Image("Scope H", Place.Center(680, 2), new Color(0, 0, 0, 0.85f)).RaycastTarget = false;
        su.Image("Scope V", Place.Center(2, 680), new Color(0, 0, 0, 0.85f)).RaycastTarget = false;
        scope.SetActive(false);
        ch.SniperScope = scope;
        // Anchored at the parent's lower left corner with a centred pivot, the marker's position
        // is simply the distance of its centre from that corner.
        var marker = Icon(
            u,
            "Undesired Fire",
            HudGlyph.HitMarker,
            new Place(Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(18, 18)),
            HudLook.Damage
        );
        marker.Entity.SetActive(false);
        ch.UndesiredFirePosition = marker.RectTransform;
        // The three markers share one centre and differ in size as well as colour, 30, 36 and 44
        // units, so a stronger hit reads as a larger cross.
        ch.HitGroup = Group(Icon(u, "Hit Marker", HudGlyph.HitMarker, Place.Center(30, 30)).Entity, 0);
        ch.CriticalHitGroup = Group(Icon(u, "Critical Marker", HudGlyph.HitMarker, Place.Center(36, 36), HudLook.Critical).Entity, 0);
        ch.FatalHitGroup = Group(Icon(u, "Fatal Marker", HudGlyph.HitMarker, Place.Center(44, 44), HudLook.Fatal).Entity, 0);
        ch.HitSound = Sfx.Hit;
        ch.CriticalHitSound = Sfx.Pickup;
        ch.PlayClip = clip => AudioEngine.PlayOneShot(clip, 0.6f);
        view.Crosshair = ch;
    }

    static void BuildHitDirection(UiBuilder ui, HudView view)
    {
        var ring = ui.Element("Hit Direction", Place.Center(250, 250));
        var dir = ring.AddComponent<UIHitDirection>();
        var items = new UIHitDirectionItem[4];
        for (var i = 0; i < items.Length; i++)
        {
            // All four items cover the same 250-unit ring. The arc is drawn across the top of its
            // box at radius 0.44, here 110 units from the centre, so an item without rotation
            // points up and turning it swings the arc round the crosshair.
            var e = ui.Under(ring).Element("Direction " + i, Place.Stretch());
            var item = e.AddComponent<UIHitDirectionItem>();
            item.Group = Group(e, 0);
            Icon(ui.Under(e), "Arc", HudGlyph.DirectionArc, Place.Stretch(), HudLook.Damage);
            items[i] = item;
        }
        dir.Items = items;
        // The exclamation mark only quiets the compiler; with Effects still null this line throws.
        view.Effects!.HitDirection = dir;
    }
}
