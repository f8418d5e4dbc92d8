using System.Numerics;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Audio.Synthesis;
using Tellimo.Engine.Graphics;

namespace Tellimo.Engine.UI;

/// <summary>The colours of one look. Each game may bring its own; the theme draws every widget from these.</summary>
public sealed record Palette
{
    public Color Background { get; init; }
    public Color Surface { get; init; }
    public Color SurfaceRaised { get; init; }
    public Color Primary { get; init; }
    public Color PrimaryPressed { get; init; }
    public Color OnPrimary { get; init; }
    public Color Accent { get; init; }
    public Color Success { get; init; }
    public Color Warning { get; init; }
    public Color Danger { get; init; }
    public Color Text { get; init; }
    public Color TextMuted { get; init; }
    public Color Outline { get; init; }
    public Color Shadow { get; init; }

    /// <summary>The hub's own: deep ink blue surfaces, a warm coral primary and a mint accent.</summary>
    public static readonly Palette Hub = new()
    {
        Background = Color.Hex("#141826"),
        Surface = Color.Hex("#1E2436"),
        SurfaceRaised = Color.Hex("#2A3249"),
        Primary = Color.Hex("#FF6B4A"),
        PrimaryPressed = Color.Hex("#D9502F"),
        OnPrimary = Color.Hex("#FFFFFF"),
        Accent = Color.Hex("#3FD8B0"),
        Success = Color.Hex("#4CC76A"),
        Warning = Color.Hex("#F5B83D"),
        Danger = Color.Hex("#EF4B5C"),
        Text = Color.Hex("#F2F4FA"),
        TextMuted = Color.Hex("#98A2BC"),
        Outline = Color.Hex("#3A4460"),
        Shadow = Color.Hex("#05070D99"),
    };
}

/// <summary>Text sizes in canvas units (a size is the font's ascender-to-descender height).</summary>
public readonly record struct TypeScale(float Display, float Title, float Heading, float Body, float Caption);

/// <summary>One layer of a panel's soft shadow: how far it grows, where it sits and how strong it is.</summary>
public readonly record struct ShadowLayer(float Spread, Vector2 Offset, float Alpha);

/// <summary>
/// The interface's look in one table: a palette, a type scale, spacing steps, corner radii, the panel shadow,
/// state tints and durations. Widgets made by <see cref="UiBuilder"/> take everything from here, so every screen
/// matches; a game swaps the palette with <see cref="WithPalette"/>.
/// </summary>
public sealed record Theme
{
    static Theme? current;

    static Theme() => StaticState.Register(() => current = null);

    /// <summary>The theme new widgets use.</summary>
    public static Theme Current
    {
        get => current ??= Default;
        set => current = value;
    }

    public static readonly Theme Default = new();

    public Palette Palette { get; init; } = Palette.Hub;

    public TypeScale Type { get; init; } = new(Display: 64, Title: 44, Heading: 32, Body: 26, Caption: 20);

    /// <summary>Spacing steps: XS, S, M, L, XL.</summary>
    public float[] Spacing { get; init; } = [4, 8, 16, 24, 40];

    public float SpaceXs => Spacing[0];
    public float SpaceS => Spacing[1];
    public float SpaceM => Spacing[2];
    public float SpaceL => Spacing[3];
    public float SpaceXl => Spacing[4];

    public float RadiusSmall { get; init; } = 6;
    public float RadiusMedium { get; init; } = 12;
    public float RadiusLarge { get; init; } = 20;

    /// <summary>A pill: a radius larger than any control's half height.</summary>
    public float RadiusPill { get; init; } = 999;

    public float BorderWidth { get; init; } = 2;

    /// <summary>Under panels: faint layers spreading outwards and dropped a little, which reads as a soft blur.</summary>
    public ShadowLayer[] ShadowLayers { get; init; } =
    [
        new(14, new Vector2(0, -10), 0.05f),
        new(10, new Vector2(0, -8), 0.07f),
        new(7, new Vector2(0, -6), 0.09f),
        new(4, new Vector2(0, -4), 0.12f),
        new(2, new Vector2(0, -2), 0.16f),
    ];

    public float ButtonHeight { get; init; } = 64;
    public float ControlHeight { get; init; } = 56;
    public float RowHeight { get; init; } = 60;
    public float IconSize { get; init; } = 32;

    /// <summary>Multipliers on a control's colour per state.</summary>
    public StateColors StateColors { get; init; } =
        new(
            Normal: Color.White,
            Highlighted: new Color(1.12f, 1.12f, 1.12f),
            Pressed: new Color(0.82f, 0.82f, 0.82f),
            Disabled: new Color(0.6f, 0.6f, 0.6f, 0.55f),
            FadeDuration: 0.1f
        );

    /// <summary>Seconds: quick feedback, panel transitions, slow fades.</summary>
    public float DurationFast { get; init; } = 0.12f;
    public float DurationMedium { get; init; } = 0.25f;
    public float DurationSlow { get; init; } = 0.5f;

    /// <summary>The caret's blink period in real seconds.</summary>
    public float CaretBlink { get; init; } = 1.0f;

    public Font Font { get; init; } = Font.Regular;
    public Font BoldFont { get; init; } = Font.Bold;

    /// <summary>Interface sounds: a press, a hover and a change of value. Null is silent.</summary>
    public Func<AudioClip?> ClickSound { get; init; } = static () => Sfx.Click;
    public Func<AudioClip?> HoverSound { get; init; } = static () => Sfx.Hover;

    public Theme WithPalette(Palette palette) => this with { Palette = palette };

    /// <summary>Plays an interface sound on the interface group, quietly skipped headless.</summary>
    internal static void Play(Func<AudioClip?> sound) => AudioEngine.PlayOneShot(sound(), 1, AudioMixer.Interface);
}
