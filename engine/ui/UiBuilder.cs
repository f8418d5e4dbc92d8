/*
 * Turns a theme, a parent entity and a Place into finished interface widgets. Element makes and
 * positions an entity, and Image, Label and Icon each add one themed graphic to it. The compound
 * methods nest those through Under, then wire a control to the parts. Buttons, toggles and sliders
 * come from ControlKinds, so a game can supply subclasses, while Dropdown and InputField are added
 * directly. The builder copies colours and sizes into the components as it goes, so what it has
 * set does not follow a later change of theme.
 */
using System.Numerics;
using Tellimo.Engine.Graphics;

namespace Tellimo.Engine.UI;

/// <summary>The look of a button made by <see cref="UiBuilder"/>.</summary>
public enum ButtonStyle
{
    /// <summary>Filled with the primary colour: the one main action of a screen.</summary>
    Primary,

    /// <summary>A raised surface: the other actions.</summary>
    Secondary,

    /// <summary>Outlined, transparent inside.</summary>
    Ghost,

    /// <summary>
    /// Filled with the palette's danger colour. Its caption and icon take OnPrimary, as Primary's
    /// do, because both sit on a strong fill.
    /// </summary>
    Danger,

    /// <summary>A round button holding only an icon.</summary>
    Icon,
}

/// <summary>The type scale's steps.</summary>
public enum TextRole
{
    /// <summary>
    /// Label turns bold on for this step, Title and Heading; Body and Caption stay regular unless
    /// the caller changes them, as Button does for its caption.
    /// </summary>
    Display,
    Title,
    Heading,
    /// <summary>
    /// SizeOf also falls back to this step for a value it does not list.
    /// </summary>
    Body,
    /// <summary>
    /// The one step that Label draws in the muted text colour when no colour is given.
    /// </summary>
    Caption,
}

/// <summary>
/// Builds themed widgets under a parent, so every screen looks alike: <c>ui.Panel(...)</c>, <c>ui.Label(...)</c>,
/// <c>ui.Button("Play", onClick)</c> and so on. Each method names the entity it makes (tests find widgets by that
/// name) and returns the main component; <see cref="Under"/> gives a builder for another parent.
/// </summary>
public sealed class UiBuilder(Entity parent, Theme? theme = null, ControlKinds? controls = null)
{
    public Entity Parent { get; } = parent;

    /// <summary>
    /// Resolved once, when the builder is made: replacing Theme.Current afterwards reaches new
    /// builders but not this one, so a screen built with one builder keeps a single look.
    /// </summary>
    public Theme Theme { get; } = theme ?? Theme.Current;

    /// <summary>Makes the buttons, toggles and sliders this builder adds.</summary>
    public ControlKinds Controls { get; } = controls ?? ControlKinds.Standard;

    Palette P => Theme.Palette;

    /// <summary>A screen-space canvas at the root of the active scene, scaled from a 1280x720 design by default.</summary>
    public static Canvas Canvas(
        string name = "Canvas",
        int sortOrder = 0,
        Vector2? referenceResolution = null,
        float matchWidthOrHeight = 0.5f
    )
    {
        var e = Entity.CreateUi(name);
        var canvas = e.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        // A Vector2 cannot be a constant default argument, so null stands for the 1280x720 design
        // size.
        canvas.ReferenceResolution = referenceResolution ?? new Vector2(1280, 720);
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    /// <summary>
    /// Hands on the theme and control kinds this builder already resolved, so nested parts match
    /// their parent even if Theme.Current has changed in between.
    /// </summary>
    public UiBuilder Under(Entity other) => new(other, Theme, Controls);

    /// <summary>
    /// Takes the component's entity as the new parent, which lets the result of Image or Panel be
    /// passed straight in.
    /// </summary>
    public UiBuilder Under(Component other) => new(other.Entity, Theme, Controls);

    /// <summary>A bare element (an empty container).</summary>
    public Entity Element(string name, Place place)
    {
        var e = Entity.CreateUi(name, Parent);
        // The null-forgiving mark relies on CreateUi giving its entity a RectTransform; placement
        // happens before any component is added.
        place.ApplyTo(e.RectTransform!);
        return e;
    }

    /// <summary>A rounded panel on the surface colour, with the theme's soft shadow.</summary>
    public Image Panel(string name, Place place, Color? color = null, bool shadow = true, float? radius = null)
    {
        var image = Image(name, place, color ?? P.Surface);
        image.CornerRadius = radius ?? Theme.RadiusLarge;
        image.Shadow = shadow;
        return image;
    }

    /// <summary>
    /// The starting point for panels, buttons, switches, dropdowns, input fields and list rows,
    /// which restyle the returned component. With no texture only the colour is set.
    /// </summary>
    public Image Image(string name, Place place, Color color, Texture2D? texture = null)
    {
        var e = Element(name, place);
        var image = e.AddComponent<Image>();
        image.Color = color;
        image.Texture = texture;
        return image;
    }

    /// <summary>
    /// Shows a texture through a UV window; a null window becomes (0, 0, 1, 1), which is the whole
    /// texture.
    /// </summary>
    public RawImage RawImage(string name, Place place, Texture2D? texture, Rect? uv = null)
    {
        var e = Element(name, place);
        var image = e.AddComponent<RawImage>();
        image.Texture = texture;
        image.UvRect = uv ?? new Rect(0, 0, 1, 1);
        return image;
    }

    /// <summary>
    /// Reads this builder's own type scale, not Theme.Current's. With the default theme Heading
    /// gives 32 and Caption 20.
    /// </summary>
    public float SizeOf(TextRole role) =>
        role switch
        {
            TextRole.Display => Theme.Type.Display,
            TextRole.Title => Theme.Type.Title,
            TextRole.Heading => Theme.Type.Heading,
            TextRole.Caption => Theme.Type.Caption,
            _ => Theme.Type.Body,
        };

    /// <summary>
    /// Rich text is on by default, so text that comes from a user should be passed with richText
    /// false, as InputField does. Both fonts are assigned whatever the role, so a caller can switch
    /// Bold on afterwards.
    /// </summary>
    public Label Label(
        string name,
        string text,
        Place place,
        TextRole role = TextRole.Body,
        Alignment alignment = Alignment.MiddleLeft,
        Color? color = null,
        bool richText = true
    )
    {
        var e = Element(name, place);
        var label = e.AddComponent<Label>();
        label.Font = Theme.Font;
        label.BoldFont = Theme.BoldFont;
        label.FontSize = SizeOf(role);
        label.Bold = role is TextRole.Display or TextRole.Title or TextRole.Heading;
        label.Alignment = alignment;
        label.Color = color ?? (role == TextRole.Caption ? P.TextMuted : P.Text);
        label.RichText = richText;
        label.Text = text;
        return label;
    }

    public Shape Icon(string name, ShapeKind kind, Place place, Color? color = null)
    {
        var e = Element(name, place);
        var shape = e.AddComponent<Shape>();
        shape.Kind = kind;
        shape.Color = color ?? P.Text;
        return shape;
    }

    /// <summary>A button with a caption (and an optional icon before it); <paramref name="onClick"/> is its first listener.</summary>
    public Button Button(
        string name,
        string text,
        Action? onClick,
        Place place,
        ButtonStyle style = ButtonStyle.Primary,
        ShapeKind? icon = null
    )
    {
        // Secondary and Icon share the raised surface through the last arm. Ghost has no fill, so
        // the border set below is what outlines it.
        var background = style switch
        {
            ButtonStyle.Primary => P.Primary,
            ButtonStyle.Danger => P.Danger,
            ButtonStyle.Ghost => Color.Clear,
            _ => P.SurfaceRaised,
        };
        var image = Image(name, place, background);
        image.CornerRadius = style == ButtonStyle.Icon ? Theme.RadiusPill : Theme.RadiusMedium;
        if (style == ButtonStyle.Ghost)
        {
            image.BorderWidth = Theme.BorderWidth;
            image.BorderColor = P.Outline;
        }
        var e = image.Entity;
        var button = Controls.AddButton(e);
        var inner = Under(e);
        // Only the two strongly filled styles need OnPrimary; the others stand on a surface or on
        // nothing, where the normal text colour is used.
        var foreground = style is ButtonStyle.Primary or ButtonStyle.Danger ? P.OnPrimary : P.Text;
        if (icon is { } kind)
        {
            var size = Theme.IconSize;
            // An icon with no caption beside it fills the button inside a SpaceM margin; otherwise
            // it is a fixed square at the left. The Icon style counts as having no caption even
            // when text is passed.
            var iconPlace =
                string.IsNullOrEmpty(text) || style == ButtonStyle.Icon
                    ? Place.Stretch(Theme.SpaceM)
                    : Place.Left(size, size, Theme.SpaceM);
            inner.Icon("Icon", kind, iconPlace, foreground);
        }
        if (!string.IsNullOrEmpty(text) && style != ButtonStyle.Icon)
        {
            // With an icon the caption starts after margin, icon and a second margin: 16 * 2 + 32
            // = 64 in the default theme, so the icon covers 16 to 48 and 16 units stay free before
            // the text.
            var left = icon is null ? Theme.SpaceM : Theme.SpaceM * 2 + Theme.IconSize;
            var caption = inner.Label(
                "Label",
                text,
                Place.Stretch(left, 0, Theme.SpaceM, 0),
                TextRole.Body,
                icon is null ? Alignment.MiddleCenter : Alignment.MiddleLeft,
                foreground
            );
            // DialogButton measures this caption's PreferredWidth later, so the weight and
            // wrapping are settled here first.
            caption.Bold = true;
            caption.Overflow = TextOverflow.Ellipsis;
            caption.WordWrap = false;
        }
        if (onClick is not null)
            button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A button of a dialog's row (OK, Quit, Try again): its icon and caption sit together in the middle, so a button
    /// left alone in the row reads as centred. <see cref="Button"/> keeps them at the left, as a list of options wants.
    /// </summary>
    public Button DialogButton(string name, string text, Action? onClick, Place place, ButtonStyle style, ShapeKind icon)
    {
        var button = Button(name, text, onClick, place, style, icon);
        // Button makes no caption for empty text or for the Icon style. There is then nothing to
        // centre as a pair, so the button is returned as Button laid it out.
        if (button.Label is not { } caption || button.Entity.Find("Icon")?.GetComponent<RectTransform>() is not { } mark)
            return button;
        // The widths below come from place.Size.X, so the place must carry the button's real
        // width; one that stretches sideways would give only its size offset. The cap leaves a
        // SpaceM margin at each end, and a longer caption ends in an ellipsis.
        var size = Theme.IconSize;
        var gap = Theme.SpaceS;
        // A little slack keeps the caption from being cut to an ellipsis by rounding.
        var textWidth = MathF.Min(caption.PreferredWidth, place.Size.X - size - gap - Theme.SpaceM * 2);
        // Left edge of the icon and caption as one block, measured from the button's centre. With
        // a 32 icon, a gap of 8 and a caption 100 wide, the block is 140 wide and starts at -70;
        // the icon is centred at -54 and the caption at 20, so the block ends at 70.
        var left = -(size + gap + textWidth) / 2;
        Place.Center(size, size, left + size / 2).ApplyTo(mark);
        // Anchored to the middle across and stretched from bottom to top, so only the width is
        // fixed and the caption keeps the button's full height.
        new Place(new(0.5f, 0), new(0.5f, 1), new(0.5f, 0.5f), new(left + size + gap + textWidth / 2, 0), new(textWidth + 2, 0)).ApplyTo(
            caption.RectTransform
        );
        caption.Alignment = Alignment.MiddleCenter;
        return button;
    }

    /// <summary>A check box with a caption to its right.</summary>
    public Toggle Toggle(string name, string text, bool isOn, Action<bool>? onChange, Place place, ToggleGroup? group = null)
    {
        var e = Element(name, place);
        // A transparent image over the whole element, so that the control has a graphic under its
        // full area and not just at the small box.
        var hit = e.AddComponent<Image>();
        hit.Color = Color.Clear;
        var inner = Under(e);
        // The box is sized from the control height: 56 * 0.6 = 33.6 by default. The check mark is
        // inset by 15 percent of that, about 5, and the caption starts at 33.6 + 16 = 49.6.
        var boxSize = Theme.ControlHeight * 0.6f;
        var box = inner.Image("Box", Place.Left(boxSize, boxSize), P.SurfaceRaised);
        box.CornerRadius = Theme.RadiusSmall;
        box.BorderWidth = Theme.BorderWidth;
        box.BorderColor = P.Outline;
        var check = Under(box).Icon("Checkmark", ShapeKind.Check, Place.Stretch(boxSize * 0.15f), P.OnPrimary);
        check.Thickness = 0.16f;
        inner.Label("Label", text, Place.Stretch(boxSize + Theme.SpaceM, 0, 0, 0), TextRole.Body, Alignment.MiddleLeft);
        var toggle = Controls.AddToggle(e);
        // The box serves twice: as the control's target graphic and as the background that Toggle
        // recolours between OnColor and OffColor.
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        toggle.Background = box;
        // Set explicitly because Toggle's own defaults come from Theme.Current, which may differ
        // from this builder's theme.
        toggle.OnColor = P.Primary;
        toggle.OffColor = P.SurfaceRaised;
        // The group comes before the state, so a toggle that starts on turns the group's other
        // registered toggles off, without notifying them. The graphics and colours are assigned
        // earlier still, because Toggle's refresh reads them when the state changes.
        toggle.Group = group;
        toggle.SetIsOnWithoutNotify(isOn);
        if (onChange is not null)
            toggle.OnValueChanged.AddListener(onChange);
        return toggle;
    }

    /// <summary>A pill switch (a knob that slides right when on).</summary>
    public Toggle Switch(string name, bool isOn, Action<bool>? onChange, Place place)
    {
        var track = Image(name, place, P.SurfaceRaised);
        track.CornerRadius = Theme.RadiusPill;
        var e = track.Entity;
        // Insets the knob's travel by 4 on each side, so it never touches the track's edge at
        // either end.
        var knobHolder = Under(e).Element("KnobArea", Place.Stretch(4));
        // The knob stretches to the area's height and is place.Size.Y - 8 wide, the same 4 units
        // off each side, which makes it round: a place 40 high gives a 32 by 32 knob. The place
        // must therefore carry a real height. Toggle moves the knob by setting its horizontal
        // anchors and pivot to 0 or 1, so the zero position keeps it flush at both ends.
        var knob = Under(knobHolder)
            .Image("Knob", new Place(new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(place.Size.Y - 8, 0)), P.Text);
        knob.CornerRadius = Theme.RadiusPill;
        var toggle = Controls.AddToggle(e);
        toggle.Background = track;
        toggle.Knob = knob.RectTransform;
        toggle.OnColor = P.Accent;
        toggle.OffColor = P.SurfaceRaised;
        // Goes through the silent path, so the starting state does not count as a change made by
        // the user.
        toggle.SetIsOnWithoutNotify(isOn);
        if (onChange is not null)
            toggle.OnValueChanged.AddListener(onChange);
        return toggle;
    }

    public Slider Slider(string name, float min, float max, float value, Action<float>? onChange, Place place, bool wholeNumbers = false)
    {
        var e = Element(name, place);
        var hit = e.AddComponent<Image>();
        hit.Color = Color.Clear;
        var inner = Under(e);
        var trackHeight = 8f;
        // Full width, 8 high and centred vertically, however tall the slider's place is.
        var track = inner.Image(
            "Track",
            new Place(new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(0, trackHeight)),
            P.SurfaceRaised
        );
        track.CornerRadius = Theme.RadiusPill;
        // Track and fill are left out of pointer hits, which leaves those to the transparent image
        // on the slider's own entity and to the handle.
        track.RaycastTarget = false;
        var fill = Under(track).Image("Fill", Place.Stretch(), P.Primary);
        fill.CornerRadius = Theme.RadiusPill;
        fill.RaycastTarget = false;
        var handleArea = inner.Element("HandleArea", Place.Stretch());
        var knob = Theme.ControlHeight * 0.45f;
        // The middle pivot puts the handle's centre, not its edge, on the anchor point. Its size
        // is 56 * 0.45 = 25.2 by default.
        var handle = Under(handleArea)
            .Image("Handle", new Place(new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(knob, knob)), P.Text);
        handle.CornerRadius = Theme.RadiusPill;
        handle.Shadow = true;
        var slider = Controls.AddSlider(e);
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // The range and the whole-number rule go in before the value, so the starting value is
        // applied against the final limits. The listener is added last and does not hear about it.
        slider.Min = min;
        slider.Max = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        if (onChange is not null)
            slider.OnValueChanged.AddListener(onChange);
        return slider;
    }

    public Dropdown Dropdown(string name, IEnumerable<DropdownOption> options, int value, Action<int>? onChange, Place place)
    {
        var image = Image(name, place, P.SurfaceRaised);
        image.CornerRadius = Theme.RadiusMedium;
        image.BorderWidth = Theme.BorderWidth;
        image.BorderColor = P.Outline;
        var e = image.Entity;
        var inner = Under(e);
        var iconSize = Theme.IconSize;
        var icon = inner.Image("Icon", Place.Left(iconSize, iconSize, Theme.SpaceM), Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        // The right inset keeps the text clear of the arrow: 16 + 32 = 48 by default, against an
        // arrow 25.6 wide set 16 in from the edge.
        var caption = inner.Label(
            "Label",
            "",
            Place.Stretch(Theme.SpaceM, 0, Theme.SpaceM + iconSize, 0),
            TextRole.Body,
            Alignment.MiddleLeft
        );
        caption.WordWrap = false;
        caption.Overflow = TextOverflow.Ellipsis;
        inner.Icon("Arrow", ShapeKind.ChevronDown, Place.Right(iconSize * 0.8f, iconSize * 0.8f, -Theme.SpaceM), P.TextMuted);
        var dropdown = e.AddComponent<Dropdown>();
        // Copies the sequence, so later changes to the caller's collection do not add or remove
        // options here.
        dropdown.Options = [.. options];
        dropdown.CaptionLabel = caption;
        dropdown.CaptionIcon = icon;
        dropdown.SetValueWithoutNotify(value);
        // The caption was made empty, so it is filled once the options, label, icon and value are
        // all in place.
        dropdown.RefreshCaption();
        if (dropdown.Options.Any(o => o.Icon is not null))
            caption.RectTransform.Set(
                Vector2.Zero,
                Vector2.One,
                new(0.5f, 0.5f),
                new((iconSize + Theme.SpaceS) / 2, 0),
                new(-(Theme.SpaceM * 2 + iconSize * 2 + Theme.SpaceS), 0)
            );
        if (onChange is not null)
            dropdown.OnValueChanged.AddListener(onChange);
        return dropdown;
    }

    public InputField InputField(
        string name,
        string placeholder,
        Place place,
        InputContentType type = InputContentType.Standard,
        Action<string>? onSubmit = null,
        int characterLimit = 0
    )
    {
        var image = Image(name, place, P.Background);
        image.CornerRadius = Theme.RadiusMedium;
        image.BorderWidth = Theme.BorderWidth;
        image.BorderColor = P.Outline;
        var e = image.Entity;
        // Clips the text to the field: with wrapping off, a long entry runs past the edge instead
        // of breaking onto a second line.
        e.AddComponent<RectMask>();
        var inner = Under(e);
        var hint = inner.Label(
            "Placeholder",
            placeholder,
            Place.Stretch(Theme.SpaceM, 0, Theme.SpaceM, 0),
            TextRole.Body,
            Alignment.MiddleLeft,
            P.TextMuted
        );
        hint.WordWrap = false;
        // Uses the same insets as the placeholder, so typed text begins exactly where the hint
        // did. Rich text is off, so markup that a user types is shown as it was typed.
        var text = inner.Label(
            "Text",
            "",
            Place.Stretch(Theme.SpaceM, 0, Theme.SpaceM, 0),
            TextRole.Body,
            Alignment.MiddleLeft,
            P.Text,
            richText: false
        );
        text.WordWrap = false;
        var field = e.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.ContentType = type;
        field.CharacterLimit = characterLimit;
        // Only the highlight differs from the theme, 1.05 in place of the default 1.12; the
        // pressed and disabled tints and the fade time are kept.
        field.Colors = Theme.StateColors with { Highlighted = new Color(1.05f, 1.05f, 1.05f) };
        if (onSubmit is not null)
            field.OnSubmit.AddListener(onSubmit);
        return field;
    }

    /// <summary>A clipped, scrolling column: rows go under <paramref name="content"/>, which grows to fit them.</summary>
    public ScrollRect ScrollList(string name, Place place, out Entity content, float? spacing = null, Padding? padding = null)
    {
        var view = Panel(name, place, P.Surface, shadow: true, radius: Theme.RadiusMedium);
        var e = view.Entity;
        e.AddComponent<RectMask>();
        var c = Entity.CreateUi("Content", e);
        // Pinned to the view's top edge across its full width, with the pivot at the top, so the
        // content grows downwards as rows are added. The zero height is a start that the size
        // fitter below replaces.
        c.RectTransform!.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var column = c.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing ?? Theme.SpaceS;
        column.Padding = padding ?? Padding.All(Theme.SpaceS);
        // Rows keep their own heights; the column gives them its width.
        column.ControlChildWidth = true;
        column.ControlChildHeight = false;
        column.ForceExpandWidth = true;
        var fitter = c.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.Fit.PreferredSize;
        var scroll = e.AddComponent<ScrollRect>();
        scroll.Content = c.RectTransform;
        scroll.Vertical = true;
        scroll.Horizontal = false;
        content = c;
        return scroll;
    }

    /// <summary>A row for lists: a hoverable strip with a label and an optional icon, as tall as asked.</summary>
    public Entity ListRow(string name, string text, float height, Texture2D? icon = null, ShapeKind? shape = null, bool highlighted = false)
    {
        // The width is 0 because a column such as ScrollList's sets it; that column leaves heights
        // alone, so the row brings its own.
        var image = Image(name, Place.Sized(0, height), highlighted ? P.SurfaceRaised : P.Surface);
        image.CornerRadius = Theme.RadiusSmall;
        var e = image.Entity;
        e.AddComponent<LayoutElement>().PreferredHeight = height;
        // The button has no listener yet. The method returns the entity, so a caller that wants
        // clicks fetches the button from it.
        Controls.AddButton(e);
        var inner = Under(e);
        var left = Theme.SpaceM;
        // Keeps a SpaceS margin above and below the icon in low rows: a height of 60 allows the
        // full 32, while 40 gives 24.
        var iconSize = MathF.Min(Theme.IconSize, height - Theme.SpaceS * 2);
        // A texture wins over a shape when both are given. Either one moves the caption along: 16
        // + 32 + 8 = 56 in a row of full icon size, against 16 with no icon.
        if (icon is not null)
        {
            var img = inner.Image("Icon", Place.Left(iconSize, iconSize, left), Color.White, icon);
            img.PreserveAspect = true;
            img.RaycastTarget = false;
            left += iconSize + Theme.SpaceS;
        }
        else if (shape is { } kind)
        {
            inner.Icon("Icon", kind, Place.Left(iconSize, iconSize, left));
            left += iconSize + Theme.SpaceS;
        }
        var label = inner.Label(
            "Label",
            text,
            Place.Stretch(left, 0, Theme.SpaceM, 0),
            TextRole.Body,
            Alignment.MiddleLeft,
            highlighted ? P.Accent : P.Text
        );
        label.WordWrap = false;
        label.Overflow = TextOverflow.Ellipsis;
        return e;
    }

    /// <summary>A column that stacks its children top to bottom.</summary>
    public VerticalLayoutGroup Column(
        string name,
        Place place,
        float? spacing = null,
        Padding? padding = null,
        Alignment alignment = Alignment.UpperCenter
    )
    {
        var e = Element(name, place);
        var column = e.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing ?? Theme.SpaceM;
        column.Padding = padding ?? default;
        column.ChildAlignment = alignment;
        // Children are widened to the column but keep their own heights, so each needs a height of
        // its own. Unlike ScrollList's content, the column adds no size fitter and stays the size
        // its place gives it.
        column.ControlChildWidth = true;
        column.ControlChildHeight = false;
        column.ForceExpandWidth = true;
        return column;
    }

    /// <summary>A row that lines its children up left to right.</summary>
    public HorizontalLayoutGroup Row(
        string name,
        Place place,
        float? spacing = null,
        Padding? padding = null,
        Alignment alignment = Alignment.MiddleLeft
    )
    {
        var e = Element(name, place);
        var row = e.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = spacing ?? Theme.SpaceM;
        row.Padding = padding ?? default;
        row.ChildAlignment = alignment;
        // Neither direction is controlled, so children keep the width and height they were made
        // with.
        row.ControlChildWidth = false;
        row.ControlChildHeight = false;
        return row;
    }

    /// <summary>A full-screen dimmer and a centred dialog panel; returns the panel.</summary>
    public Image Dialog(string name, float width, float height)
    {
        // The dimmer carries the given name and is the panel's parent. To close the dialog, remove
        // the dimmer's entity: removing only the returned panel would leave the screen dimmed. It
        // stretches over the builder's parent, so that parent should fill the canvas.
        var dim = Image(name, Place.Stretch(), P.Background with { A = 0.7f });
        var panel = Under(dim.Entity).Panel("Panel", Place.Center(width, height), P.Surface);
        return panel;
    }
}

/// <summary>The kinds of control a <see cref="UiBuilder"/> adds: the toolkit's own, or a game's that build on them.</summary>
public class ControlKinds
{
    /// <summary>
    /// Shared by the builders that are given no kinds of their own; it holds no state.
    /// </summary>
    public static readonly ControlKinds Standard = new();

    /// <summary>
    /// An override should add its control to the given entity and return it, because the builder
    /// then attaches listeners to the returned button and styles the same entity.
    /// </summary>
    public virtual Button AddButton(Entity e) => e.AddComponent<Button>();

    /// <summary>
    /// The builder assigns parts, colours, group and state to the returned toggle, so an override
    /// need not. A subclass can replace the click sound through PlayToolkitClick.
    /// </summary>
    public virtual Toggle AddToggle(Entity e) => e.AddComponent<Toggle>();

    /// <summary>
    /// The range, the value and the fill and handle parts are assigned by the builder after this
    /// returns.
    /// </summary>
    public virtual Slider AddSlider(Entity e) => e.AddComponent<Slider>();
}
