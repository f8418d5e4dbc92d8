using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI;

/// <summary>A question with yes and no: its one-shot close event carries the answer (closing it otherwise answers no).</summary>
public sealed class UIYesNoDialogView : UIView
{
    public Label? Title;
    public Label? Description;

    bool answer;

    /// <summary>Raised once when the dialog closes, with true for yes; then emptied.</summary>
    public event Action<bool>? HasClosedWithResult;

    public override bool NeedsCursor => true;

    /// <summary>Opens the dialog with its texts; <paramref name="onClosed"/> hears the answer once.</summary>
    public void Ask(string title, string description, Action<bool> onClosed)
    {
        if (Title is not null)
            Title.Text = title;
        if (Description is not null)
            Description.Text = description;
        HasClosedWithResult = onClosed;
        Open();
    }

    public void Answer(bool yes)
    {
        answer = yes;
        Close();
    }

    protected internal override void OnOpen() => answer = false;

    protected internal override void OnClose()
    {
        var handler = HasClosedWithResult;
        HasClosedWithResult = null;
        handler?.Invoke(answer);
    }
}
