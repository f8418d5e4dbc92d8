namespace Tellimo.Engine.UI;

/// <summary>A control that runs its listeners when clicked (pressed and released over it) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, IKeyboardHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>The first label under the button.</summary>
    public Label? Label => Entity.GetComponentInChildren<Label>(includeInactive: true);

    /// <summary>The caption's text, for buttons with a label.</summary>
    public string Text
    {
        get => Label?.Text ?? "";
        set
        {
            if (Label is { } label)
                label.Text = value;
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable)
            return;
        PlayToolkitClick();
        OnClick.Invoke();
    }

    /// <summary>The theme's click; a game's own button may play its sounds its own way.</summary>
    protected virtual void PlayToolkitClick() => Theme.Play(Theme.Current.ClickSound);

    /// <summary>Enter or Space on a selected button clicks it.</summary>
    public void OnKeyboard()
    {
        if (IsInteractable && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.NumpadEnter) || Input.GetKeyDown(Key.Space)))
            OnClick.Invoke();
    }
}
