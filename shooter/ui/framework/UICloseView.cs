namespace Tellimo.Shooter.UI;

/// <summary>
/// A view with a way back: its close button, and back, close it and return to the view that opened it, when that
/// view asked to be returned to (once).
/// </summary>
public abstract class UICloseView : UIView
{
    public UIButton? _closeButton;

    /// <summary>The view to open again when this one closes; cleared once used.</summary>
    public UIView? BackView { get; set; }

    public UIButton? CloseButton => _closeButton;

    public void CloseWithBack() => OnCloseButton();

    protected override void OnInitialize()
    {
        base.OnInitialize();
        _closeButton?.OnClick.AddListener(OnCloseButton);
    }

    protected override void OnDeinitialize()
    {
        _closeButton?.OnClick.RemoveListener(OnCloseButton);
        base.OnDeinitialize();
    }

    protected virtual void OnCloseButton()
    {
        Close();
        if (BackView is { } back)
        {
            BackView = null;
            SceneUI?.Open(back);
        }
    }

    /// <summary>Back works as the close button while the view takes input; otherwise the next handler is asked.</summary>
    protected internal override bool OnBackAction()
    {
        if (!IsInteractable)
            return false;
        OnCloseButton();
        _closeButton?.PlayClickSound();
        return true;
    }
}
