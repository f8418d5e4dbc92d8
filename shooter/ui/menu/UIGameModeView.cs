using System.Globalization;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI;

/// <summary>
/// Chooses the mode PLAY goes by: one toggle tile per mode, a disabled mode shown but not choosable, and the choice
/// written into the main menu's game-mode button only on confirm.
/// </summary>
public sealed class UIGameModeView : UICloseView
{
    /// <summary>A mode the chooser offers: its name (the key the match's rules and bot count go by), icon and state.</summary>
    [Serializable]
    public sealed class GameMode(string name, ShapeKind icon, bool isEnabled, bool isSelected, string description = "")
    {
        public string Name = name;
        public ShapeKind Icon = icon;
        public bool IsEnabled = isEnabled;
        public bool IsSelected = isSelected;
        public string Description = description;
    }

    public Button? confirmButton;
    public UIGameModeTile[] gameModeTiles = [];
    public GameMode[] gameModes = [];
    public string selectedGameModeName = "";

    /// <summary>The modes of the menu, in tile order; the last is still to come.</summary>
    public static GameMode[] DefaultModes() =>
        [
            new(UIMainMenuView.FREE_FOR_ALL, ShapeKind.Star, true, true, "Everyone against everyone, no bots. Play opens the lobby."),
            new(UIMainMenuView.PRACTICE, ShapeKind.Ring, true, false, "Warm up against seven bots. Play starts at once."),
            new("Last squad", ShapeKind.Trophy, true, false, "Five bots in every match you host. Play opens the lobby."),
            new("Duos", ShapeKind.Lock, false, false, "Two by two. Coming soon."),
        ];

    protected override void OnInitialize()
    {
        base.OnInitialize();
        confirmButton?.OnClick.AddListener(OnConfirm);
    }

    protected override void OnDeinitialize()
    {
        confirmButton?.OnClick.RemoveListener(OnConfirm);
        base.OnDeinitialize();
    }

    protected internal override void OnOpen()
    {
        // The menu's current choice is the one marked, so reopening shows what PLAY goes by now.
        foreach (var mode in gameModes)
            mode.IsSelected = mode.Name == UIMainMenuView._currentSessionGameMode;
        SetUp();
        foreach (var mode in gameModes)
            if (mode.IsSelected)
            {
                selectedGameModeName = mode.Name;
                break;
            }
    }

    public void SetUp()
    {
        for (var i = 0; i < gameModeTiles.Length && i < gameModes.Length; i++)
        {
            var mode = gameModes[i];
            gameModeTiles[i].SetUp(mode.Name, mode.Icon, mode.IsEnabled, mode.IsSelected, this);
        }
    }

    public void SetSelectedGameMode(string name)
    {
        selectedGameModeName = name;
        foreach (var mode in gameModes)
        {
            mode.IsSelected = mode.Name == name;
            Log.Info("Selected Game Mode: " + name + " | Mode: " + mode.Name + " | IsSelected: " + mode.IsSelected);
        }
        for (var i = 0; i < gameModeTiles.Length && i < gameModes.Length; i++)
            gameModeTiles[i].SetIsOn(gameModes[i].IsSelected);
    }

    void OnConfirm()
    {
        if (selectedGameModeName.Length > 0)
            SceneUI?.Get<UIMainMenuView>()?.UpdateGameModeButtonText(selectedGameModeName);
        Close();
    }
}

/// <summary>One mode of the chooser: its toggle, title, icon on its badge and, for a mode not yet open, a grey overlay.</summary>
public sealed class UIGameModeTile : Component
{
    public UIToggle? uIToggle;
    public Entity? disabledOverlay;
    public Label? gameModeTitle;
    public Shape? modeIcon;
    public Image? modeIconBG;
    public UIGameModeView? uIGameModeView;

    bool _subscribed;
    Color? _badgeColor;

    static readonly Color Disabled = FromHex("#8A8A8A", Color.White);

    public void SetUp(string name, ShapeKind icon, bool isEnabled, bool isSelected, UIGameModeView view)
    {
        uIGameModeView = view;
        if (gameModeTitle is not null)
            gameModeTitle.Text = name;
        if (modeIcon is not null)
            modeIcon.Kind = icon;
        disabledOverlay?.SetActive(!isEnabled);
        var tint = isEnabled ? Color.White : Disabled;
        if (modeIcon is not null)
            modeIcon.Color = tint;
        // The badge keeps its own colour, greyed by the same tint as the icon, so the icon still stands out on it.
        if (modeIconBG is not null)
        {
            _badgeColor ??= modeIconBG.Color;
            modeIconBG.Color = isEnabled ? _badgeColor.Value : (_badgeColor.Value * Disabled * 0.6f) with { A = 1 };
        }
        if (uIToggle is null)
            return;
        uIToggle.Interactable = isEnabled;
        if (isEnabled && !_subscribed)
        {
            uIToggle.OnValueChanged.AddListener(OnToggleChanged);
            _subscribed = true;
        }
        uIToggle.IsOn = isSelected;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
            uIToggle?.OnValueChanged.RemoveListener(OnToggleChanged);
    }

    public void SetIsOn(bool on) => uIToggle?.SetIsOnWithoutNotify(on);

    public bool GetIsOn() => uIToggle is { IsOn: true };

    void OnToggleChanged(bool on)
    {
        if (on)
            OnToggleValue();
    }

    public void OnToggleValue() => uIGameModeView?.SetSelectedGameMode(gameModeTitle?.Text ?? "");

    /// <summary>"#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA"; anything else gives the fallback (white for none).</summary>
    public static Color FromHex(string text, Color fallback)
    {
        if (fallback.R * fallback.R + fallback.G * fallback.G + fallback.B * fallback.B + fallback.A * fallback.A < 1e-10f)
            fallback = Color.White;
        if (string.IsNullOrEmpty(text))
            return fallback;
        var hex = text.Trim().TrimStart('#');
        if (hex.Length is 3 or 4)
            hex = string.Concat(hex.Select(c => new string(c, 2)));
        if (hex.Length is not (6 or 8))
            return fallback;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            Log.Error("ColorUtils.FromHex: invalid hex string '" + text.Trim() + "'");
            return fallback;
        }
        if (hex.Length == 6)
            v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }
}
