using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI;

/// <summary>
/// A dialog: an ordinary view with a title and a description. A caller opens it by type and writes its texts; at
/// every close it takes back the texts it was authored with, so the next caller that writes none gets those.
/// </summary>
public abstract class UIDialogView : UICloseView
{
    public Label? Title;
    public Label? Description;
    string? _defaultTitleText,
        _defaultDescriptionText;
    bool captured;

    /// <summary>A dialog is answered with the pointer.</summary>
    public override bool NeedsCursor => true;

    protected internal override void OnOpen()
    {
        if (captured)
            return;
        captured = true;
        CaptureDefaults();
    }

    protected virtual void CaptureDefaults()
    {
        _defaultTitleText = Title?.Text;
        _defaultDescriptionText = Description?.Text;
    }

    protected internal override void OnClose() => Clear();

    /// <summary>The authored texts back.</summary>
    public virtual void Clear()
    {
        if (Title is not null && _defaultTitleText is not null)
            Title.Text = _defaultTitleText;
        if (Description is not null && _defaultDescriptionText is not null)
            Description.Text = _defaultDescriptionText;
    }
}

/// <summary>A dialog with one button that closes it.</summary>
public abstract class UIButtonDialogView : UIDialogView
{
    public Button? ConfirmButton;
    public Label? ConfirmButtonText;
    string? _defaultOkButtonText;

    protected override void CaptureDefaults()
    {
        base.CaptureDefaults();
        _defaultOkButtonText = ConfirmButtonText?.Text;
    }

    public void OnConfirmButton() => Close();

    public override void Clear()
    {
        base.Clear();
        if (ConfirmButtonText is not null && _defaultOkButtonText is not null)
            ConfirmButtonText.Text = _defaultOkButtonText;
    }
}

/// <summary>A notice the player reads and dismisses; found by its type, its texts written by the caller.</summary>
public sealed class UIInfoDialogView : UIButtonDialogView;

/// <summary>A failure the player must acknowledge ("Connection Issue", "Missing App Id").</summary>
public sealed class UIErrorDialogView : UIButtonDialogView
{
    /// <summary>Opens with these texts; one-shot <paramref name="closed"/> runs when it is dismissed.</summary>
    public void Show(string title, string message, Action? closed = null)
    {
        Open();
        if (Title is not null)
            Title.Text = title;
        if (Description is not null)
            Description.Text = message;
        Closed = closed;
    }

    Action? Closed;

    protected internal override void OnClose()
    {
        base.OnClose();
        var closed = Closed;
        Closed = null;
        closed?.Invoke();
    }
}

/// <summary>
/// A question with two answers. Every subscriber of <see cref="HasClosed"/> hears the answer once, at the close;
/// closing it any other way than yes (its close button, Escape, a caller) answers no.
/// </summary>
public sealed class UIYesNoDialogView : UIDialogView
{
    public bool Result;
    public new event Action<bool>? HasClosed;
    public Button? YesButton,
        NoButton;
    public Label? YesButtonText,
        NoButtonText;
    public string _defaultYesButtonText = "Confirm";
    public string _defaultNoButtonText = "Cancel";

    protected internal override void OnOpen()
    {
        base.OnOpen();
        Result = false;
    }

    public void OnYesButton()
    {
        Result = true;
        Close();
    }

    public void OnNoButton()
    {
        Result = false;
        Close();
    }

    public override void Clear()
    {
        base.Clear();
        if (YesButtonText is not null)
            YesButtonText.Text = _defaultYesButtonText;
        if (NoButtonText is not null)
            NoButtonText.Text = _defaultNoButtonText;
    }

    protected internal override void OnClose()
    {
        base.OnClose();
        var handlers = HasClosed;
        HasClosed = null;
        handlers?.Invoke(Result);
    }

    /// <summary>Opens the scene's yes/no dialog with these texts and calls <paramref name="answered"/> with the answer.</summary>
    public static UIYesNoDialogView? Ask(SceneUI ui, string title, string description, string? yes, string? no, Action<bool> answered)
    {
        var dialog = ui.Open<UIYesNoDialogView>();
        if (dialog is null)
            return null;
        if (dialog.Title is not null)
            dialog.Title.Text = title;
        if (dialog.Description is not null)
            dialog.Description.Text = description;
        if (yes is not null && dialog.YesButtonText is not null)
            dialog.YesButtonText.Text = yes;
        if (no is not null && dialog.NoButtonText is not null)
            dialog.NoButtonText.Text = no;
        dialog.HasClosed += answered;
        return dialog;
    }
}

/// <summary>"Moderators Only": two buttons of which the one under the pointer gives way to the other.</summary>
public sealed class UIJokeDialogView : UIButtonDialogView
{
    public Button? JokeButton01,
        JokeButton02;
    public Label? JokeButton01Text,
        JokeButton02Text;

    protected internal override void OnOpen()
    {
        base.OnOpen();
        JokeButton01?.Entity.SetActive(false);
        JokeButton02?.Entity.SetActive(true);
    }

    /// <summary>Index 0 shows only the second button, index 1 only the first.</summary>
    public void OnJokeButtonHover(int index)
    {
        JokeButton01?.Entity.SetActive(index != 0);
        JokeButton02?.Entity.SetActive(index != 1);
    }
}

/// <summary>Who made the game; content and close button are laid out in the scene.</summary>
public sealed class UICreditsView : UICloseView;

/// <summary>Hands the pointer entering and leaving its element to whoever set <see cref="Entered"/> and <see cref="Exited"/>.</summary>
public sealed class PointerRelay : Tellimo.Engine.Component, IPointerEnterHandler, IPointerExitHandler
{
    public Action? Entered;
    public Action? Exited;

    public void OnPointerEnter(PointerEventData e) => Entered?.Invoke();

    public void OnPointerExit(PointerEventData e) => Exited?.Invoke();
}
