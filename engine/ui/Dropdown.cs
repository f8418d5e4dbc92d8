using System.Numerics;
using Tellimo.Engine.Graphics;

namespace Tellimo.Engine.UI;

/// <summary>One choice of a drop-down: its text and an optional icon.</summary>
public sealed record DropdownOption(string Text, Texture2D? Icon = null, ShapeKind? Shape = null);

/// <summary>
/// Picks one of several options. Clicking opens a list above all other interface (a click outside closes it);
/// choosing an option sets <see cref="Value"/> and tells listeners if it changed. The list's rows are named after
/// their options' text.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    int value;
    Entity? blocker;
    Entity? list;

    public List<DropdownOption> Options { get; set; } = [];

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Label? CaptionLabel { get; set; }

    /// <summary>Shows the chosen option's icon, hidden when it has none.</summary>
    public Image? CaptionIcon { get; set; }

    /// <summary>The most rows shown before the list scrolls.</summary>
    public int MaxVisibleRows { get; set; } = 6;

    public bool IsExpanded => list.IsAlive() && list.ActiveSelf;

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    public DropdownOption? Selection => value >= 0 && value < Options.Count ? Options[value] : null;

    void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        if (v == value)
        {
            RefreshCaption();
            return;
        }
        value = v;
        RefreshCaption();
        if (notify)
            OnValueChanged.Invoke(v);
    }

    /// <summary>Re-reads the options (after changing <see cref="Options"/>).</summary>
    public void RefreshCaption()
    {
        var option = Selection;
        if (CaptionLabel.IsAlive())
            CaptionLabel.Text = option?.Text ?? "";
        if (CaptionIcon.IsAlive())
        {
            CaptionIcon.Texture = option?.Icon;
            CaptionIcon.Enabled = option?.Icon is not null;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        RefreshCaption();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable)
            return;
        Theme.Play(Theme.Current.ClickSound);
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    public void Show()
    {
        if (IsExpanded || Transform is not RectTransform rt || rt.Canvas is not { } canvas)
            return;
        var theme = Theme.Current;
        var root = canvas.Entity;
        var ui = new UiBuilder(root, theme);

        blocker = Entity.CreateUi("Dropdown Blocker", root);
        blocker.RectTransform!.Stretch();
        var shade = blocker.AddComponent<Image>();
        shade.Color = Color.Clear;
        blocker.AddComponent<DropdownCloser>().Owner = this;

        var rowHeight = theme.RowHeight * 0.8f;
        var rows = Math.Clamp(Options.Count, 1, Math.Max(1, MaxVisibleRows));
        var height = rows * rowHeight + theme.SpaceS * 2;
        var bounds = rt.CanvasBounds;
        var below = bounds.Y - theme.SpaceXs;
        var opensDown = below - height >= 0 || bounds.Y > canvas.Size.Y - bounds.YMax;
        var y = opensDown ? below - height : bounds.YMax + theme.SpaceXs;
        var place = new Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(bounds.X, y), new Vector2(bounds.Width, height));

        var scroll = ui.ScrollList("Dropdown List", place, out var content, spacing: 0);
        list = scroll.Entity;
        var rowUi = new UiBuilder(content, theme);
        for (var i = 0; i < Options.Count; i++)
        {
            var option = Options[i];
            var row = rowUi.ListRow(option.Text, option.Text, rowHeight, option.Icon, option.Shape, i == value);
            row.AddComponent<DropdownItem>().Set(this, i);
        }
        // Scroll so the chosen row shows.
        if (Options.Count > rows)
        {
            UiSystem.ResolveLayout();
            scroll.VerticalNormalizedPosition = 1 - value / (float)Math.Max(1, Options.Count - 1);
        }
    }

    public void Hide()
    {
        foreach (var e in (ReadOnlySpan<Entity?>)[blocker, list])
        {
            if (!e.IsAlive())
                continue;
            e.SetActive(false);
            e.Destroy();
        }
        blocker = null;
        list = null;
    }

    internal void Choose(int index)
    {
        Hide();
        Value = index;
    }

    /// <summary>The invisible full-canvas layer under an open list: a click on it closes the list.</summary>
    internal sealed class DropdownCloser : Component, IPointerClickHandler
    {
        public Dropdown? Owner;

        public void OnPointerClick(PointerEventData e) => Owner?.Hide();
    }
}

/// <summary>A row of an open drop-down list.</summary>
public sealed class DropdownItem : Component, IPointerClickHandler
{
    Dropdown? owner;

    public int Index { get; private set; }

    internal void Set(Dropdown dropdown, int index)
    {
        owner = dropdown;
        Index = index;
    }

    public void OnPointerClick(PointerEventData e) => owner?.Choose(Index);
}
