/*
 * Keeps a string with a caret index and mirrors it into a label, with a placeholder for the empty
 * state. OnSelect starts an edit and remembers the text; OnKeyboard applies the typed characters
 * and keys to a scratch buffer and hands the result to SetText, the one place that changes the
 * text. OnDeselect ends the edit and raises OnEndEdit, so Enter and Escape finish by clearing the
 * selection.
 */
using System.Text;

namespace Tellimo.Engine.UI;

/// <summary>What a text field accepts.</summary>
public enum InputContentType
{
    Standard,
    Integer,
    Decimal,
    Email,

    /// <summary>Anything, shown as dots.</summary>
    Password,
}

/// <summary>
/// A one-line text field: focus it by clicking (or Tab from the previous one), type, move the caret with the arrow,
/// Home and End keys, erase with Backspace and Delete; Enter submits, Escape puts back the text it had when focused.
/// Its label shows the text literally, never as markup.
/// </summary>
public sealed class InputField : Selectable, IKeyboardHandler, IPointerClickHandler, IPostDraw
{
    string text = "";
    string textAtFocus = "";
    readonly StringBuilder edit = new();
    int caret;
    float blinkStart;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Enter was pressed.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Editing ended: submitted, cancelled or focus moved away.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>The label the text shows in.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>
    /// Read from the theme once, when the field is constructed; a later theme change leaves it as
    /// it is.
    /// </summary>
    public Color CaretColor { get; set; } = Theme.Current.Palette.Accent;

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>
    /// Null becomes empty and text over the limit is cut before the comparison: with a limit of 3
    /// and "abc" in the field, setting "abcd" raises nothing. Text, caret and label are updated
    /// before listeners run, so they see the new state.
    /// </summary>
    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
            value = value[..CharacterLimit];
        if (value == text)
            return;
        text = value;
        caret = Math.Min(caret, text.Length);
        Refresh();
        if (notify)
            OnValueChanged.Invoke(text);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (TextComponent is { } label)
            label.RichText = false;
        Refresh();
    }

    void Refresh()
    {
        if (TextComponent.IsAlive())
        {
            // Repeated here because the label may be assigned after OnCreate.
            TextComponent.RichText = false;
            TextComponent.Text = ContentType == InputContentType.Password ? new string('•', text.Length) : text;
        }
        if (Placeholder.IsAlive())
            Placeholder.Enabled = text.Length == 0;
    }

    /// <summary>Gives the field keyboard focus.</summary>
    public void Focus() => UiSystem.Current?.Select(this);

    public override void OnSelect()
    {
        base.OnSelect();
        if (!IsInteractable)
            return;
        IsFocused = true;
        textAtFocus = text;
        caret = text.Length;
        blinkStart = Time.UnscaledTime;
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        if (!IsFocused)
            return;
        // Cleared before the event, so listeners see an unfocused field and a second OnDeselect
        // raises nothing.
        IsFocused = false;
        OnEndEdit.Invoke(text);
    }

    public void OnPointerClick(PointerEventData e)
    {
        // A click while focused leaves the caret and the text kept for Escape alone.
        if (IsInteractable && !IsFocused)
            Focus();
    }

    public void OnKeyboard()
    {
        if (!IsFocused || !IsInteractable)
            return;
        var typed = Input.TextInput;
        var changed = false;
        edit.Clear().Append(text);
        if (typed.Length > 0)
        {
            foreach (var c in typed)
            {
                // Each character is judged against the buffer with the earlier ones already in it:
                // "1.2.3" arriving at once in an empty decimal field becomes "1.23".
                if (char.IsControl(c) || (CharacterLimit > 0 && edit.Length >= CharacterLimit) || !Accepts(c, edit, caret))
                    continue;
                edit.Insert(caret++, c);
                changed = true;
            }
        }
        if (Input.GetKeyDown(Key.Backspace) && caret > 0)
        {
            // With Control held, erases back to the start of the word: in "foo bar " with the
            // caret at 8, WordStart gives 4, so four characters go and "foo " stays.
            var n = Input.Control ? caret - WordStart(caret) : 1;
            edit.Remove(caret - n, n);
            caret -= n;
            changed = true;
        }
        if (Input.GetKeyDown(Key.Delete) && caret < edit.Length)
        {
            edit.Remove(caret, 1);
            changed = true;
        }
        if (Input.GetKeyDown(Key.Left))
            caret = Math.Max(0, caret - 1);
        if (Input.GetKeyDown(Key.Right))
            caret = Math.Min(edit.Length, caret + 1);
        if (Input.GetKeyDown(Key.Home))
            caret = 0;
        if (Input.GetKeyDown(Key.End))
            caret = edit.Length;
        if (changed)
        {
            var value = edit.ToString();
            // One call covers all the edits above, so listeners hear of them together, and not at
            // all if they cancel out.
            SetText(value, notify: true);
            caret = Math.Min(caret, text.Length);
        }
        if (Input.AnyKeyDown || typed.Length > 0)
            blinkStart = Time.UnscaledTime;
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.NumpadEnter))
        {
            OnSubmit.Invoke(text);
            UiSystem.Current?.Select(null);
        }
        else if (Input.GetKeyDown(Key.Escape))
        {
            // Restored before the selection is cleared, so that OnEndEdit carries the old text.
            SetText(textAtFocus, notify: true);
            UiSystem.Current?.Select(null);
        }
    }

    int WordStart(int from)
    {
        var i = from;
        while (i > 0 && edit[i - 1] == ' ')
            i--;
        while (i > 0 && edit[i - 1] != ' ')
            i--;
        return i;
    }

    /// <summary>
    /// Filters typed characters only, one at a time; text set from code does not pass through here.
    /// The minus sign is taken only at the very start and only once.
    /// </summary>
    bool Accepts(char c, StringBuilder current, int at)
    {
        switch (ContentType)
        {
            case InputContentType.Integer:
                return char.IsAsciiDigit(c) || (c == '-' && at == 0 && (current.Length == 0 || current[0] != '-'));
            case InputContentType.Decimal:
                if (char.IsAsciiDigit(c))
                    return true;
                if (c == '-')
                    return at == 0 && (current.Length == 0 || current[0] != '-');
                if (c == '.')
                {
                    for (var i = 0; i < current.Length; i++)
                        if (current[i] == '.')
                            return false;
                    return true;
                }
                return false;
            case InputContentType.Email:
                return char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.@".Contains(c);
            default:
                return true;
        }
    }

    public void OnPostDraw(UiDrawContext context)
    {
        if (!IsFocused || !TextComponent.IsAlive() || !TextComponent.IsActiveAndEnabled)
            return;
        // The floor keeps the divisor above zero. The caret shows for the first half of each
        // period, counted from the last key press or focus.
        var period = MathF.Max(0.2f, Theme.Current.CaretBlink);
        if ((Time.UnscaledTime - blinkStart) % period > period / 2)
            return;
        var label = TextComponent;
        var r = label.RectTransform.Rect;
        var x = r.X + label.CaretOffset(caret);
        var h = label.LineHeight;
        // Y runs upwards, hence the 1 minus: in a 40-high rectangle with a 20-high line, a
        // vertical factor of 0 lifts the caret by 20 to the top, and 1 leaves it at the bottom.
        var y = r.Y + (r.Height - h) * (1 - label.Alignment.Vertical());
        context.For(label.RectTransform);
        context.Rect(new Rect(x, y, 2, h), CaretColor);
    }
}
