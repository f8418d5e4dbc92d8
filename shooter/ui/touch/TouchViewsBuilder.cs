/*
 * Builds the entity trees for the live touch controls, the layout editor, the layout selection
 * screen and the pop-up chooser, and stores the created elements in the fields of the view
 * components that drive them. MobileInput makes the live controls, while LayoutScreens makes the
 * other three and points both choosers at the one editor. Live and editor controls both come from
 * Control, which takes their starting places from TouchLayouts by id. Nesting is done with Under,
 * which gives a builder that adds children below the given element. Each finished tree is switched
 * off as the last step, so whoever uses a view must activate it.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using static Tellimo.Shooter.UI.UIControlsCustomizationView;

namespace Tellimo.Shooter.UI;

/// <summary>
/// Builds the touch controls and the layout screens in the hub's theme: translucent dark discs with light icons,
/// so the controls read over bright sky and dark ground alike.
/// </summary>
public static class TouchViewsBuilder
{
    /// <summary>
    /// The alpha of 0.55 lets the scene show through. This is the default fill in Round and also
    /// the sprint button's resting colour.
    /// </summary>
    static readonly Color Disc = new(0.06f, 0.08f, 0.11f, 0.55f);
    static readonly Color Rim = new(1, 1, 1, 0.55f);
    static readonly Color Glyph = new(1, 1, 1, 0.92f);

    /// <summary>
    /// The order here becomes the order of the tiles and rows, because LayoutScreens builds its
    /// array from it: index 0 gives Layout1 and the element name "Tile1".
    /// </summary>
    public static readonly ControlLayoutType[] Types = [ControlLayoutType.Layout1, ControlLayoutType.Layout2, ControlLayoutType.Layout3];

    /// <summary>
    /// Both anchors are the same point and the pivot is the middle, so x and y give the offset of
    /// the element's centre from that anchor. TouchSpace relies on such centred pivots.
    /// </summary>
    static Place Centred(Vector2 anchor, float x, float y, float w, float h) =>
        new(anchor, anchor, new Vector2(0.5f), new Vector2(x, y), new Vector2(w, h));

    /// <summary>
    /// Places a control where Layout1 puts it. Only anchors, position and size are taken; the
    /// entry's scale and alpha are not applied here. The layout must hold an entry for the id.
    /// </summary>
    static Place FromDefault(string id)
    {
        var e = TouchLayouts.Defaults(ControlLayoutType.Layout1).ToMap()[id];
        return new Place(e.anchorMin, e.anchorMax, new Vector2(0.5f), e.anchoredPosition, e.sizeDelta);
    }

    /// <summary>
    /// The pill radius turns a square place into a disc and a longer one into a capsule. Leaving
    /// out the fill gives the shared Disc colour, while the rim colour is the same for all callers.
    /// </summary>
    static Image Round(UiBuilder b, string name, Place place, Color? fill = null, float rim = 3)
    {
        var image = b.Image(name, place, fill ?? Disc);
        image.CornerRadius = b.Theme.RadiusPill;
        image.BorderWidth = rim;
        image.BorderColor = Rim;
        return image;
    }

    /// <summary>One control's look: a disc and its glyph; the joystick is a ring with its knob.</summary>
    static RectTransform Control(UiBuilder b, string id, out RectTransform? origin, out RectTransform? knob, bool editor = false)
    {
        // Both stay null for everything but the live joystick, so callers may read them only in
        // the joystick case.
        origin = knob = null;
        if (id == TouchLayouts.Joystick && editor)
        {
            // The editor's copy is one ring with its knob inside: its own image is what opacity edits.
            var ringOnly = Round(b, id, FromDefault(id), new Color(0.06f, 0.08f, 0.11f, 0.35f), 4);
            // The knob takes no raycasts, so a press in the middle reaches the ring, which is the
            // rectangle the editor lists as the control.
            Round(b.Under(ringOnly), "Knob", Centred(new Vector2(0.5f), 0, 0, 96, 96), new Color(1, 1, 1, 0.35f), 3).RaycastTarget = false;
            return ringOnly.RectTransform;
        }
        if (id == TouchLayouts.Joystick)
        {
            // The live joystick's holder is a plain element with the ring and the knob as siblings
            // below it, so one can be moved without carrying the other along.
            var holder = b.Element(id, FromDefault(id));
            var h = b.Under(holder);
            var ring = Round(h, "JoystickOrigin", Place.Stretch(), new Color(0.06f, 0.08f, 0.11f, 0.35f), 4);
            // The group sits on the ring alone; the knob is a sibling and stays outside it.
            ring.Entity.AddComponent<CanvasGroup>();
            origin = ring.RectTransform;
            var k = Round(h, "JoystickKnob", Centred(new Vector2(0.5f), 0, 0, 96, 96), new Color(1, 1, 1, 0.35f), 3);
            knob = k.RectTransform;
            return holder.RectTransform!;
        }
        var disc = Round(b, id, FromDefault(id));
        var g = b.Under(disc);
        // An id with no case here ends up as a bare disc, so a new control needs its own case to
        // get a glyph.
        switch (id)
        {
            case TouchLayouts.Fire or TouchLayouts.FireLeft:
                // The insets follow the disc's size: on a disc 100 wide, 28 on each side leaves a
                // ring 44 wide, and 44 on each side leaves a dot 12 wide. SizeDelta equals the
                // width only while the anchors are a single point.
                g.Icon("Ring", ShapeKind.Ring, Place.Stretch(disc.RectTransform.SizeDelta.X * 0.28f), Glyph);
                g.Icon("Dot", ShapeKind.Circle, Place.Stretch(disc.RectTransform.SizeDelta.X * 0.44f), Glyph);
                break;
            case TouchLayouts.Jump:
                g.Icon("Glyph", ShapeKind.ChevronUp, Place.Stretch(28), Glyph);
                break;
            case TouchLayouts.Reload:
                var l = g.Label("Glyph", "R", Place.Stretch(), TextRole.Title, Alignment.MiddleCenter, Glyph);
                l.Bold = true;
                break;
            case TouchLayouts.Aim:
                g.Icon("Ring", ShapeKind.Ring, Place.Stretch(22), Glyph);
                g.Icon("Cross", ShapeKind.Plus, Place.Stretch(34), Glyph);
                break;
            case TouchLayouts.GunMenu:
                g.Icon("Glyph", ShapeKind.Hamburger, Place.Stretch(20), Glyph);
                break;
        }
        return disc.RectTransform;
    }

    /// <summary>The live touch controls with their layout applier; the view starts closed.</summary>
    public static UIMobileInputView MobileInput(UiBuilder b)
    {
        // The view sits on the outer entity and the controls on an inner "Controls" element with
        // its own CanvasGroup and layout applier. That lets the view treat the controls as one
        // group through _root without switching itself off.
        var viewEntity = b.Element("UIMobileInputView", Place.Stretch());
        var view = viewEntity.AddComponent<UIMobileInputView>();
        var root = b.Under(viewEntity).Element("Controls", Place.Stretch());
        root.AddComponent<CanvasGroup>();
        view._root = root;
        var r = b.Under(root);
        var applier = root.AddComponent<UIRuntimeControlsLayoutApplier>();
        applier.defaults = TouchLayouts.Defaults(ControlLayoutType.Layout1);
        applier.uprightDefaults = TouchLayouts.Defaults(ControlLayoutType.Layout1, upright: true);
        // Keys are the enum names, such as "Layout1", so lookups must use the same ToString form.
        // The loop walks the enum rather than Types, so a value that is not offered in the
        // choosers still gets its defaults.
        foreach (var type in Enum.GetValues<ControlLayoutType>())
        {
            applier.defaultsPerLayout[type.ToString()] = TouchLayouts.Defaults(type);
            applier.uprightDefaultsPerLayout[type.ToString()] = TouchLayouts.Defaults(type, upright: true);
        }
        applier.notify = view;
        foreach (var id in TouchLayouts.Ids)
        {
            var rect = Control(r, id, out var origin, out var knob);
            // For the joystick this is the holder, so a layout moves the ring, the knob and the
            // sprint marks together.
            applier.targets.Add(new UIRuntimeControlsLayoutApplier.Target("", rect));
            switch (id)
            {
                case TouchLayouts.Joystick:
                    view._joystickOrigin = origin;
                    view._joystick = knob;
                    break;
                case TouchLayouts.Fire:
                    view._fire = rect;
                    // The overlay becomes a child of the fire disc, so it follows the button when
                    // a layout moves or scales it.
                    view._fireCooldownOverlay = CooldownOverlay(r, rect);
                    break;
                case TouchLayouts.FireLeft:
                    view._fireLeft = rect;
                    view._fireLeftCooldownOverlay = CooldownOverlay(r, rect);
                    break;
                case TouchLayouts.Jump:
                    view._jump = rect;
                    break;
                case TouchLayouts.Reload:
                    view._reload = rect;
                    break;
                case TouchLayouts.Aim:
                    view._aim = rect;
                    break;
                case TouchLayouts.GunMenu:
                    // The gun menu is the one control here that gets a UIButton; the others are
                    // handed over as plain rectangles.
                    view._gunMenuToggleButton = rect.Entity.AddComponent<UIButton>();
                    break;
            }
        }
        // Must come after the loop, because Sprint reads view._joystickOrigin, which is null until
        // the joystick's case has run.
        Sprint(r, view);
        viewEntity.SetActive(false);
        return view;
    }

    /// <summary>
    /// Makes the dark radial cover for a fire button, added after the glyph so it is the later
    /// sibling. It starts disabled, so nothing shows until it is enabled, and it takes no raycasts,
    /// so the button below still gets the touch.
    /// </summary>
    static Image CooldownOverlay(UiBuilder b, RectTransform button)
    {
        var overlay = b.Under(button.Entity).Image("Cooldown", Place.Stretch(), new Color(0, 0, 0, 0.55f));
        overlay.CornerRadius = b.Theme.RadiusPill;
        overlay.FillMethod = FillMethod.Radial360;
        overlay.FillOrigin = FillOrigin.Top;
        overlay.RaycastTarget = false;
        overlay.Enabled = false;
        return overlay;
    }

    /// <summary>
    /// Builds the sprint button beside the other controls and the sprint marks inside the joystick.
    /// The button is not added to the applier's targets and has a fixed place of its own.
    /// </summary>
    static void Sprint(UiBuilder r, UIMobileInputView view)
    {
        var accent = r.Theme.Palette.Accent;
        // Laid out 150 units above the joystick: that distance is where it shows up above a landing finger.
        var button = Round(r, "SprintButton", Centred(Vector2.Zero, 200, 340, 84, 84), Disc, 3);
        var s = r.Under(button);
        // The negative inset makes the border larger than the button: 84 plus 8 on each side is
        // 100. With a clear fill only the 3-unit accent rim is drawn.
        var border = s.Image("Border", Place.Stretch(-8), Color.Clear);
        border.CornerRadius = r.Theme.RadiusPill;
        border.BorderWidth = 3;
        border.BorderColor = accent;
        border.RaycastTarget = false;
        view._sprintButtonBorder = border.RectTransform;
        // The three chevrons are stacked upwards at -14, 0 and 14. Each is 20 high, so neighbours
        // overlap by 6 units and read as one arrow, while separate fields let the view handle each
        // of them.
        view._sprintButtonArrow = s.Icon("Arrow1", ShapeKind.ChevronUp, Centred(new Vector2(0.5f), 0, -14, 34, 20), Glyph).RectTransform;
        view._sprintButtonArrow2 = s.Icon("Arrow2", ShapeKind.ChevronUp, Centred(new Vector2(0.5f), 0, 0, 34, 20), Glyph).RectTransform;
        view._sprintButtonArrow3 = s.Icon("Arrow3", ShapeKind.ChevronUp, Centred(new Vector2(0.5f), 0, 14, 34, 20), Glyph).RectTransform;
        view._sprintButton = button.RectTransform;
        view._sprintButtonImage = button;
        // The normal colour must match the fill the button was created with, or the button would
        // change colour the first time the view returns it to normal.
        view._sprintButtonNormalColor = Disc;
        view._sprintButtonPressedColor = accent with { A = 0.85f };

        // _joystickOrigin is the ring, so its parent is the holder. The marks are hung there,
        // beside the ring, which keeps them out of the ring's CanvasGroup.
        var joystick = view._joystickOrigin!.Parent!.Entity;
        var j = r.Under(joystick);
        // The label is centred 22 units below the holder's bottom edge. Being 28 high it covers 8
        // to 36 units below that edge, clear of the ring.
        var text = j.Label(
            "SprintText",
            "SPRINT LOCKED",
            Centred(new Vector2(0.5f, 0), 0, -22, 220, 28),
            TextRole.Caption,
            Alignment.MiddleCenter,
            accent
        );
        text.Bold = true;
        view._joystickSprintText = text.Entity;
        view._joystickLockImage = j.Icon("LockImage", ShapeKind.Lock, Centred(new Vector2(0.5f), 0, 0, 40, 40), Glyph).Entity;
        view._joystickSprintingImage = j.Icon(
            "SprintingImage",
            ShapeKind.ChevronUp,
            Centred(new Vector2(0.5f, 1), 0, -30, 40, 24),
            accent
        ).Entity;
    }

    /// <summary>The editor, the layout selection screen and the pop-up chooser; all start closed.</summary>
    public static UIControlsLayoutSelectionView LayoutScreens(UiBuilder b)
    {
        // ToArray matters here: both choosers must share the same ControlLayout objects, and a
        // lazy query would create new ones each time it was walked.
        var layouts = Types.Select(t => new ControlLayout(t)).ToArray();
        var selection = Selection(b, layouts);
        var editor = Editor(b);
        var popup = Popup(b, layouts);
        // One editor serves both choosers. Only the selection view is returned; the pop-up stays
        // in the entity tree.
        selection.customizationView = editor;
        popup.customizationView = editor;
        return selection;
    }

    static UIControlsCustomizationView Editor(UiBuilder b)
    {
        var P = b.Theme.Palette;
        var screen = b.Image("UIControlsCustomizationView", Place.Stretch(), P.Background with { A = 0.9f });
        var view = screen.Entity.AddComponent<UIControlsCustomizationView>();
        var e = b.Under(screen);
        // The stage fills the screen and is the direct parent of the editable controls. The
        // editing code measures and limits positions against that parent, so its size sets how far
        // a control can be moved.
        var stage = e.Element("Stage", Place.Stretch());
        var st = e.Under(stage);
        foreach (var id in TouchLayouts.Ids)
        {
            var rect = Control(st, id, out _, out _, editor: true);
            // The name must stay exactly "blocked", and the icon must stay a direct child, because
            // UpdateBlockedState finds it that way. An inset of 0.3 of the width on each side
            // leaves a cross 40 wide on a control 100 wide.
            e.Under(rect.Entity).Icon("blocked", ShapeKind.Cross, Place.Stretch(rect.SizeDelta.X * 0.3f), P.Danger).Entity.SetActive(false);
            view.controls.Add(new CustomizableControl { Id = id, Rect = rect });
        }
        view.layout1Defaults = TouchLayouts.Defaults(ControlLayoutType.Layout1);
        view.layout2Defaults = TouchLayouts.Defaults(ControlLayoutType.Layout2);
        view.layout3Defaults = TouchLayouts.Defaults(ControlLayoutType.Layout3);
        // Keyed by the enum value itself, unlike the live applier's dictionaries, which use its
        // name.
        foreach (var type in Enum.GetValues<ControlLayoutType>())
            view.uprightDefaults[type] = TouchLayouts.Defaults(type, upright: true);

        // The two selection frames start under the screen, and UpdateHighlight moves one of them
        // under the selected control: the ring for nearly square controls, the box for others.
        // Both ignore raycasts so they cannot catch the drag meant for the control.
        var box = e.Image("BoxFrame", Place.Stretch(), Color.Clear);
        box.CornerRadius = b.Theme.RadiusMedium;
        box.BorderWidth = 3;
        box.BorderColor = P.Accent;
        box.RaycastTarget = false;
        var ring = e.Image("RingFrame", Place.Stretch(), Color.Clear);
        ring.CornerRadius = b.Theme.RadiusPill;
        ring.BorderWidth = 3;
        ring.BorderColor = P.Accent;
        ring.RaycastTarget = false;
        view.boxHighlitingBorder = box.RectTransform;
        view.ringHighlightingBorder = ring.RectTransform;

        var bar = e.Panel("Toolbar", Place.Top(1000, 72, 0, -16));
        bar.Entity.AddComponent<UIFitPanel>().Centre = false;
        var t = b.Under(bar);
        view.layoutLabel = t.Label("LayoutLabel", "Layout1", Place.Left(200, 48, 24), TextRole.Heading);
        view.layoutButton = t.Button("LayoutButton", "LAYOUTS", null, Place.Left(170, 48, 220), ButtonStyle.Secondary, ShapeKind.Hamburger);
        // The right-hand buttons are placed by their right edges. SAVE covers -214 to -24, CANCEL
        // -386 to -236 and RESET -550 to -400, so widening one means shifting those to its left.
        view.resetButton = t.Button("ResetButton", "RESET", null, Place.Right(150, 48, -400), ButtonStyle.Ghost);
        view.cancelButton = t.Button("CancelButton", "CANCEL", null, Place.Right(150, 48, -236), ButtonStyle.Secondary);
        view.saveButton = t.Button("SaveButton", "SAVE", null, Place.Right(190, 48, -24), ButtonStyle.Primary, ShapeKind.Check);

        var tools = e.Panel("Tools", Place.Top(560, 150, 0, -100));
        tools.Entity.AddComponent<UIFitPanel>().Centre = false;
        var o = b.Under(tools);
        o.Label("SizeCaption", "Size", Place.TopLeft(110, 40, 24, -20), TextRole.Body);
        // The limits come from the view's own fields, which the editing code also uses for
        // clamping, so the slider and the applied values share one range.
        view.sizeSlider = o.Slider("SizeSlider", view.minScale, view.maxScale, 1, null, Place.TopLeft(240, 40, 120, -20));
        o.Label("OpacityCaption", "Opacity", Place.TopLeft(110, 40, 24, -84), TextRole.Body);
        view.opacitySlider = o.Slider("OpacitySlider", view.minOpacity, 1, 1, null, Place.TopLeft(240, 40, 120, -84));
        view.leftArrowButton = o.Button("Left", "", null, Place.TopRight(52, 52, -140, -50), ButtonStyle.Icon, ShapeKind.ChevronLeft);
        view.rightArrowButton = o.Button("Right", "", null, Place.TopRight(52, 52, -24, -50), ButtonStyle.Icon, ShapeKind.ChevronRight);
        view.upArrowButton = o.Button("Up", "", null, Place.TopRight(52, 52, -82, -12), ButtonStyle.Icon, ShapeKind.ChevronUp);
        view.downArrowButton = o.Button("Down", "", null, Place.TopRight(52, 52, -82, -88), ButtonStyle.Icon, ShapeKind.ChevronDown);
        screen.Entity.SetActive(false);
        return view;
    }

    static UIControlsLayoutSelectionView Selection(UiBuilder b, ControlLayout[] layouts)
    {
        var P = b.Theme.Palette;
        var panel = b.Dialog("UIControlsLayoutSelectionView", 980, 510);
        panel.Entity.AddComponent<UIFitPanel>();
        // The view goes on the panel's parent, the same entity that is switched off at the end, so
        // toggling it takes the whole dialog with it.
        var view = panel.Entity.Parent!.AddComponent<UIControlsLayoutSelectionView>();
        var v = b.Under(panel);
        v.Label("Title", "Touch controls", Place.TopStretch(64, 32, -20), TextRole.Title);
        v.Label(
            "Hint",
            "Pick a layout to look at, apply the one you play with, customise it to fit your hands.",
            Place.TopStretch(30, 32, -78),
            TextRole.Caption
        );
        view._closeButton = v.Button("Close", "", null, Place.TopRight(48, 48, -20, -20), ButtonStyle.Icon, ShapeKind.Cross);
        for (var i = 0; i < layouts.Length; i++)
        {
            // Tiles are 290 wide at a step of 310, so they start at 32, 342 and 652 and the last
            // ends at 942 in a panel 980 wide. A fourth would start at 962 and run past the edge.
            var tileImage = v.Panel(
                "Tile" + (i + 1),
                Place.TopLeft(290, 360, 32 + i * 310, -124),
                P.SurfaceRaised,
                shadow: false,
                radius: b.Theme.RadiusMedium
            );
            var tile = tileImage.Entity.AddComponent<UIControlsLayoutTile>();
            tile.layout = layouts[i];
            var ti = b.Under(tileImage);
            // The frame reaches 3 units beyond the tile on each side, and its radius is 3 larger
            // too, so its corners run parallel to the tile's.
            var selected = ti.Image("Selected", Place.Stretch(-3), Color.Clear);
            selected.CornerRadius = b.Theme.RadiusMedium + 3;
            selected.BorderWidth = 3;
            selected.BorderColor = P.Accent;
            selected.RaycastTarget = false;
            tile.selectedHighlited = selected.Entity;
            tile.selectingButton = ti.Button(
                "Select",
                layouts[i].layoutType.ToString(),
                null,
                Place.TopStretch(64, 0, 0),
                ButtonStyle.Ghost
            );
            Preview(ti, layouts[i].layoutType);
            var applied = ti.Image("AppliedHighlight", Place.BottomStretch(6, 16, 8), P.Success);
            applied.CornerRadius = 3;
            tile.appliedHighlited = applied.Entity;
            // The chip starts 76 below the tile's top and the preview 72 below it, so they
            // overlap. It is created after Preview to be the later sibling.
            var chip = ti.Image("AppliedBanner", Place.TopRight(92, 28, -12, -76), P.Success);
            chip.CornerRadius = b.Theme.RadiusPill;
            b.Under(chip).Label("Text", "ACTIVE", Place.Stretch(), TextRole.Caption, Alignment.MiddleCenter, P.OnPrimary).Bold = true;
            tile.appliedBanner = chip.Entity;

            // The fold keeps 12 units free on each side of the tile, which is the -24 in both
            // sizes below; only the height changes. The open height of 120 holds two 50-unit
            // buttons at a step of 60, which use 110.
            var fold = ti.Element("Panel", Place.BottomStretch(120, 12, 20));
            var collapsable = fold.AddComponent<UICollapsableView>();
            collapsable.expandedSizeDelta = new Vector2(-24, 120);
            collapsable.collapsedSizeDelta = new Vector2(-24, 0);
            collapsable.startExpanded = false;
            var content = b.Under(fold).Element("Content", Place.Stretch());
            collapsable.expandedViewData = content;
            var c = b.Under(content);
            tile.applyButton = c.Button("Apply", "Apply", null, Place.TopStretch(50, 0, 0), ButtonStyle.Primary);
            tile.customizeButton = c.Button(
                "Customize",
                "Customise",
                null,
                Place.TopStretch(50, 0, -60),
                ButtonStyle.Secondary,
                ShapeKind.Gear
            );
            tile.uICollapsableView = collapsable;
            var notice = ti.Image("AppliedNotice", Place.Center(200, 44, 0, 20), P.Success);
            notice.CornerRadius = b.Theme.RadiusPill;
            b.Under(notice).Label("Text", "Layout applied", Place.Stretch(), TextRole.Body, Alignment.MiddleCenter, P.OnPrimary).Bold =
                true;
            // A CanvasGroup gives the pill and its text one shared opacity. The notice starts
            // inactive and must be activated before any fade can be seen.
            tile.appliedNotificationBanner = notice.Entity.AddComponent<CanvasGroup>();
            notice.Entity.SetActive(false);
            view._tiles.Add(tile);
        }
        panel.Entity.Parent!.SetActive(false);
        return view;
    }

    /// <summary>A miniature of the layout's factory arrangement on a 16:9 screen.</summary>
    static void Preview(UiBuilder b, ControlLayoutType type)
    {
        var screen = b.Image("Preview", Place.Top(256, 144, 0, -72), new Color(0.05f, 0.07f, 0.1f, 1));
        screen.CornerRadius = 8;
        screen.RaycastTarget = false;
        var s = b.Under(screen);
        // The scale is 256 / 1280 = 0.2, and the preview's height of 144 matches 720 at that
        // scale. Anchors are fractions and need no scaling, while offsets do: (-200, 150) becomes
        // (-40, 30).
        const float k = 256f / 1280;
        foreach (var e in TouchLayouts.Defaults(type).entries)
        {
            // Only the width is used, so each entry is drawn as a circle. A control 100 wide at
            // scale 1.2 gives a dot 24 wide.
            var size = e.sizeDelta.X * e.scale.X * k;
            // The dot's opacity runs from 0.3 for alpha 0 to 0.8 for alpha 1, so a fully faded
            // control can still be seen in the preview.
            var dot = s.Image(
                e.id,
                new Place(e.anchorMin, e.anchorMax, new Vector2(0.5f), e.anchoredPosition * k, new Vector2(size)),
                Rim with
                {
                    A = 0.3f + 0.5f * e.alpha,
                }
            );
            dot.CornerRadius = size / 2;
            dot.RaycastTarget = false;
        }
    }

    static UILayoutSelectView Popup(UiBuilder b, ControlLayout[] layouts)
    {
        var P = b.Theme.Palette;
        var panel = b.Dialog("UILayoutSelectView", 620, 400);
        panel.Entity.AddComponent<UIFitPanel>();
        var view = panel.Entity.Parent!.AddComponent<UILayoutSelectView>();
        var v = b.Under(panel);
        v.Label("Title", "Layouts", Place.TopStretch(60, 32, -18), TextRole.Title);
        view.closeButton = v.Button("Close", "", null, Place.TopRight(48, 48, -20, -20), ButtonStyle.Icon, ShapeKind.Cross);
        for (var i = 0; i < layouts.Length; i++)
        {
            // Rows are 80 high at a step of 96, so they start 92, 188 and 284 below the top and
            // the last ends at 364 of the panel's 400. A further row would not fit without a
            // taller dialog.
            var row = v.Panel(
                "Tile" + (i + 1),
                Place.TopStretch(80, 24, -92 - i * 96),
                P.SurfaceRaised,
                shadow: false,
                radius: b.Theme.RadiusMedium
            );
            var tile = row.Entity.AddComponent<UIControllsPopViewTile>();
            tile.layout = layouts[i];
            tile.layoutImageBg = row;
            tile.selectedColor = P.Primary with { A = 0.35f };
            // Same colour as the row's initial fill, so a row looks unselected even before
            // SetActiveVisual is first called.
            tile.unselectedColor = P.SurfaceRaised;
            var r = b.Under(row);
            // The text stays empty until the tile's Initialize fills in the layout's name.
            tile.layoutLabel = r.Label("Label", "", Place.Left(200, 48, 64), TextRole.Heading);
            // The two icons share a place and only one is meant to show. Their centres match: 20 +
            // 32 / 2 and 29 + 14 / 2 are both 36.
            tile.appliedView = r.Icon("Applied", ShapeKind.Check, Place.Left(32, 32, 20), P.Success).Entity;
            tile.nonAppliedView = r.Icon("NotApplied", ShapeKind.Circle, Place.Left(14, 14, 29), P.TextMuted).Entity;
            tile.applyButton = r.Button("Use", "Use", null, Place.Right(130, 48, -168), ButtonStyle.Primary);
            tile.editButton = r.Button("Edit", "Edit", null, Place.Right(130, 48, -20), ButtonStyle.Secondary, ShapeKind.Gear);
            view._tiles.Add(tile);
        }
        panel.Entity.Parent!.SetActive(false);
        return view;
    }
}
