/*
 * Builds the HUD layers that belong to the match rather than to the player's agent: match bar,
 * zone timer, drop panel, minimap, kill feed and event messages. Each Build method makes a root
 * element, puts a widget component on it or on a child, fills that component's properties with
 * elements made by Text, Glass, Bar, Icon and Group, and hands the widget to the HudView.
 * BuildCore calls these methods while the HUD is put together; they only wire references and
 * starting states. Upright later looks up three of the roots by element name, so those names must
 * agree on both sides.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

public static partial class HudBuilder
{
    /// <summary>A value shown as a whole number, or with <paramref name="clock"/> as a count-down clock ("0:05").</summary>
    static UIValue Value(UiBuilder ui, Entity on, Label? text, Image? fill, bool clock)
    {
        // One flag sets both clock options, so a value is either a plain number or a clock that
        // keeps its minutes. Text and fill may each be null: the zone bar passes only a fill, the
        // timers only a label.
        var v = on.AddComponent<UIValue>();
        v._text = text;
        v._fill = fill;
        v._displayInTimeFormat = clock;
        v._showZeroMinutes = clock;
        return v;
    }

    static void BuildMatchPanel(UiBuilder ui, HudView view)
    {
        // The panel covers 16 to 80 units below the top edge and the zone timer starts at 88, so a
        // taller panel also means moving the zone timer.
        var panel = Glass(ui, "Match Panel", Place.Top(360, 64, 0, -16), 14);
        var m = panel.Entity.AddComponent<UIGameplayPanel>();
        var u = ui.Under(panel);
        m.Mode = Text(u, "Mode", "", Place.TopStretch(18, 0, -6), HudLook.Caption, Alignment.MiddleCenter, HudLook.Muted, true);
        m.Time = Text(u, "Time", "0:00", Place.Center(120, 32, 0, -2), 30, Alignment.MiddleCenter, Color.White, true);
        m.TimeBarFill = Bar(u, "Time Bar", Place.BottomStretch(4, 128, 8), HudLook.Zone, out var track);
        m.TimeBarBackground = track;
        m.LeftCaption = Text(u, "Place Caption", "Place", Place.TopLeft(90, 16, 14, -8), HudLook.Caption, color: HudLook.Muted);
        m.LeftText = Text(u, "Place", "~", Place.BottomLeft(90, 34, 14, 6), 28, color: Color.White, bold: true);
        m.RightCaption = Text(
            u,
            "Kills Caption",
            "Kills",
            Place.TopRight(90, 16, -14, -8),
            HudLook.Caption,
            Alignment.MiddleRight,
            HudLook.Muted
        );
        m.RightText = Text(u, "Kills", "0", Place.BottomRight(60, 34, -14, 6), 28, Alignment.MiddleRight, Color.White, true);
        m.TotalKillCountText = Text(
            u,
            "Kill Limit",
            "",
            Place.BottomRight(80, 16, -70, 9),
            HudLook.Caption,
            Alignment.MiddleRight,
            HudLook.Muted
        );
        view.Widgets.Add(m);
    }

    static void BuildZoneTimer(UiBuilder ui, HudView view)
    {
        var root = ui.Element("Zone Timer", Place.Top(300, 40, 0, -88));
        // The component sits on the root and its three groups are children, so switching a group
        // off leaves the component itself active.
        var z = root.AddComponent<UIShrinkingArea>();
        var u = ui.Under(root);
        var progress = Glass(u, "Zone Progress", Place.Stretch(), 10);
        var pu = u.Under(progress);
        Icon(pu, "Zone Icon", HudGlyph.ShrinkingArea, Place.Left(22, 22, 10), HudLook.Zone);
        // The insets keep the bar clear of its neighbours: the icon ends at 10 + 22 = 32 and the
        // bar starts at 42, while on the right the time label takes 10 + 56 = 66 of the 70 units
        // left free.
        var fill = Bar(pu, "Zone Bar", Place.Stretch(42, 15, 70, 15), HudLook.Zone, out _);
        z.RemainingProgressValue = Value(pu, progress.Entity, null, fill, clock: false);
        var t = Text(pu, "Zone Time", "", Place.Right(56, 24, -10), HudLook.Small, Alignment.MiddleRight, Color.White, true);
        z.RemainingProgressTimeValue = Value(pu, t.Entity, t, null, clock: true);
        z.RemainingProgressGroup = progress.Entity;
        // The negative offset hangs this panel below the root: its bottom edge is 30 units under
        // the root's and it is 24 high, which leaves a gap of 6 beneath the progress panel.
        var announced = Glass(u, "Zone Announced", Place.Bottom(300, 24, 0, -30), 8, HudLook.GlassStrong);
        var au = u.Under(announced);
        var at = Text(
            au,
            "Zone Announced Time",
            "",
            Place.Stretch(8, 0, 8, 0),
            HudLook.Caption,
            Alignment.MiddleCenter,
            HudLook.Critical,
            true
        );
        var announcedValue = Value(au, at.Entity, at, null, clock: true);
        Text(au, "Zone Announced Caption", "NEXT ZONE", Place.Left(90, 20, 8), HudLook.Caption, color: HudLook.NextZone, bold: true);
        z.RemainingTimeValue = announcedValue;
        z.RemainingTimeGroup = announced.Entity;
        // This warning takes the same rectangle as the progress panel, so it is built inactive and
        // would otherwise cover the bar from the start.
        var shrinking = Glass(u, "Zone Shrinking", Place.Stretch(), 10, new Color(0.55f, 0.1f, 0.1f, 0.8f));
        var su = u.Under(shrinking);
        Icon(su, "Shrinking Icon", HudGlyph.ShrinkingArea, Place.Left(22, 22, 10), Color.White);
        Text(su, "Shrinking Text", "ZONE SHRINKING", Place.Stretch(40, 0, 10, 0), HudLook.Small, Alignment.MiddleCenter, Color.White, true);
        z.AreaShrinkingGroup = shrinking.Entity;
        shrinking.Entity.SetActive(false);
        var sound = root.AddComponent<Tellimo.Engine.Audio.AudioSource>();
        sound.Clip = Tellimo.Engine.Audio.Synthesis.Sfx.Whoosh;
        // With looping on, the sound goes on until something stops the source. Nothing here starts
        // it; the widget only receives the source.
        sound.Loop = true;
        sound.Volume = 0.35f;
        z.ShrinkingSound = sound;
        // Unlike the other widgets built here, the zone timer is kept only in its own property, so
        // code that walks view.Widgets does not meet it.
        view.ShrinkingArea = z;
    }

    static void BuildBattleRoyale(UiBuilder ui, HudView view)
    {
        var root = ui.Element("Battle Royale", Place.Top(420, 120, 0, -150));
        var br = root.AddComponent<UIBattleRoyale>();
        var u = ui.Under(root);
        var waiting = Glass(u, "Waiting", Place.Top(300, 44), 12);
        var wu = u.Under(waiting);
        Text(wu, "Waiting Caption", "Waiting for players", Place.Left(190, 24, 14), HudLook.Small, color: HudLook.Muted);
        var wt = Text(wu, "Waiting Time", "", Place.Right(80, 30, -14), 26, Alignment.MiddleRight, Color.White, true);
        br.WaitingForPlayersTime = Value(wu, wt.Entity, wt, null, clock: true);
        br.WaitingForPlayersGroup = waiting.Entity;
        // The waiting panel above ends at 44 and the buttons take 52 to 96, inside the root's
        // height of 120.
        var server = u.Element("Server Controls", Place.Top(420, 44, 0, -52));
        var cu = u.Under(server);
        br.StartDropButton = cu.Button("Start Drop", "Start drop", null, Place.Left(200, 40), ButtonStyle.Primary);
        br.AddTimeButton = cu.Button("Add Time", "+30 s", null, Place.Right(200, 40), ButtonStyle.Secondary);
        br.WaitingForPlayersServerGroup = server;
        // The jump panel has the same place as the waiting panel, so the two lie over one another
        // whenever both groups are active.
        var jump = Glass(u, "Jump", Place.Top(300, 44), 12);
        var ju = u.Under(jump);
        Icon(ju, "Jump Icon", HudGlyph.Airplane, Place.Left(24, 24, 12), Color.White);
        Text(ju, "Jump Caption", "Press SPACE to jump", Place.Left(160, 24, 44), HudLook.Small, color: HudLook.Muted);
        var jt = Text(ju, "Jump Time", "", Place.Right(80, 30, -14), 26, Alignment.MiddleRight, HudLook.Critical, true);
        br.JumpTime = Value(ju, jt.Entity, jt, null, clock: true);
        br.JumpGroup = jump.Entity;
        // The request can only turn the cursor on. With visible false the expression gives back
        // the current state, so a cursor already shown for another reason is not hidden by this
        // widget.
        br.RequestCursor = visible => Input.CursorVisible = visible || Input.CursorVisible;
        view.Widgets.Add(br);
    }

    static void BuildMinimap(UiBuilder ui, HudView view)
    {
        // The map hides all but the frame's edge: a border alone, so the pixels under the map are not filled first.
        var frame = Glass(ui, "Minimap Frame", Place.TopRight(MinimapSize, MinimapSize, -ScreenMargin, -ScreenMargin), 16, Color.Clear);
        frame.BorderWidth = 8;
        frame.BorderColor = HudLook.GlassStrong;
        view.MinimapFrame = frame.Entity;
        // Inset by the frame's border, the map area is 232 - 2 * 8 = 216 units square. The
        // RectMask clips what is parented under it, so a zone circle or marker that runs past the
        // map does not spill over the HUD.
        var mapArea = ui.Under(frame).Element("Minimap", Place.Stretch(8));
        mapArea.AddComponent<RectMask>();
        var m = mapArea.AddComponent<UIMinimap>();
        var u = ui.Under(mapArea);
        m.MapImage = u.RawImage("Map Image", Place.Stretch(), null);
        m.MapImage.RaycastTarget = false;
        MinimapCircle Circle(string name, Color color, bool dashed)
        {
            // Both circles get the whole map area as their rectangle; here only colour and dashes
            // tell the current zone from the next.
            var e = u.Element(name, Place.Stretch());
            var c = e.AddComponent<MinimapCircle>();
            c.Color = color;
            c.Dashed = dashed;
            return c;
        }
        m.CurrentShrinkArea = Circle("Current Zone", HudLook.Zone, false);
        m.NextShrinkArea = Circle("Next Zone", HudLook.NextZone, true);
        // The widget receives the markers' RectTransforms, so placement is its part while glyph
        // and colour are set here. Both glyphs point up when they are not rotated.
        m.Airplane = Icon(u, "Airplane Marker", HudGlyph.Airplane, Place.Center(22, 22), Color.White).RectTransform;
        m.LocalPlayer = Icon(u, "Player Marker", HudGlyph.PlayerArrow, Place.Center(18, 18), HudLook.Critical).RectTransform;
        m.CenterOnPlayer = false;
        view.Widgets.Add(m);
    }

    static void BuildKillFeed(UiBuilder ui, HudView view)
    {
        // The feed starts 14 units below the minimap, which ends at ScreenMargin + MinimapSize =
        // 20 + 232 = 252. The offsets are plain numbers, so a change to either constant does not
        // move the feed.
        var root = ui.Element("Kill Feed", Place.TopRight(420, 200, -20, -266));
        var feed = root.AddComponent<UIKillFeed>();
        feed.Fader = Group(root);
        var u = ui.Under(root);
        var items = new UIKillFeedItem[5];
        for (var i = 0; i < items.Length; i++)
        {
            // Anchors and pivot at (1, 1) hang each row from the root's top right corner. Rows are
            // 30 high and 34 apart: row 0 starts at 0, row 1 at -34, and row 4 ends at -136 - 30 =
            // -166. The root's height of 200 has room for exactly one row more.
            var row = u.Element("Feed Row " + i, new Place(new(1, 1), new(1, 1), new(1, 1), new(0, -i * 34), new(420, 30)));
            var item = row.AddComponent<UIKillFeedItem>();
            var ru = u.Under(row);
            // Right to left: victim, cause, head shot, killer, so names hug the screen edge.
            (Image, Label) NameBox(string name, float x)
            {
                var box = Glass(ru, name + " Bg", Place.Right(150, 28, x), 8);
                var label = Text(
                    ru.Under(box),
                    name,
                    "",
                    Place.Stretch(10, 0, 10, 0),
                    HudLook.Small,
                    Alignment.MiddleRight,
                    Color.White,
                    true
                );
                // Player names are shown as typed, never as markup.
                label.RichText = false;
                return (box, label);
            }
            (item.VictimBackground, item.Victim) = NameBox("Victim", 0);
            // Measured from the right edge, the victim box ends at 150, the cause icon takes 156
            // to 208, the head shot mark 212 to 234 and the killer box 240 to 390, within the
            // row's 420. Widening one part means shifting the parts to its left.
            item.DeathCauseIcon = Icon(ru, "Cause", HudGlyph.Rifle, Place.Right(52, 26, -156), Color.White);
            item.Headshot = Icon(ru, "Headshot", HudGlyph.Headshot, Place.Right(22, 22, -212), HudLook.Critical).Entity;
            (item.KillerBackground, item.Killer) = NameBox("Killer", -240);
            items[i] = item;
        }
        feed.Items = items;
        view.KillFeed = feed;
        view.Widgets.Add(feed);
    }

    static void BuildEvents(UiBuilder ui, HudView view)
    {
        var root = ui.Element("Gameplay Event", Place.Center(700, 110, 0, 150));
        var ev = root.AddComponent<UIGameplayEvents>();
        var group = ui.Under(root).Element("Event Group", Place.Stretch());
        ev.EventGroup = Group(group);
        var u = ui.Under(group);
        ev.NameText = Text(u, "Event Name", "", Place.TopStretch(60), HudLook.Huge, Alignment.MiddleCenter, Color.White, true);
        var desc = Glass(u, "Event Description", Place.Bottom(380, 34, 0, 6), 17);
        ev.DescriptionGroup = Group(desc.Entity);
        ev.DescriptionText = Text(
            u.Under(desc),
            "Description",
            "",
            Place.Stretch(12, 0, 12, 0),
            HudLook.Body,
            Alignment.MiddleCenter,
            Color.White
        );
        // Text turns rich text on for the labels it makes, so it has to be switched off again here
        // for a description to appear exactly as written.
        ev.DescriptionText.RichText = false;
        ev.PlayClip = clip => Tellimo.Engine.Audio.AudioEngine.PlayOneShot(clip, 0.7f);
        // Only the inner group starts hidden. The root stays active, which keeps the component
        // active between events and also lets Build pick this layer up for MatchLayers, since it
        // tests the root's own flag.
        group.SetActive(false);
        view.Events = ev;
        view.Widgets.Add(ev);
    }
}
