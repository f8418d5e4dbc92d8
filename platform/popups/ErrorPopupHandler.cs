using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.SDK.POPUPs;

/// <summary>A popup with a title, a message and one button whose action the caller gives.</summary>
public sealed class ErrorPopupHandler : Component
{
    public const string TAG = "ErrorPopup";

    public Label? errorTextTitle;
    public Label? errorTextMessage;
    public Button? errorButton;
    public Label? btnTxt;

    /// <summary>Nothing raises it; kept for scenes that want to hear of the popup.</summary>
    public Action? onPopUpShown;

    public Action? onBtnClick;

    protected override void OnStart() => errorButton?.OnClick.AddListener(OnClickContinue);

    public void SetMessage(string title, string message, string buttonText, Action? onClick, bool showButton)
    {
        if (errorTextTitle is not null)
            errorTextTitle.Text = title;
        if (errorTextMessage is not null)
            errorTextMessage.Text = message;
        if (btnTxt is not null)
            btnTxt.Text = buttonText;
        onBtnClick = onClick;
        errorButton?.Entity.SetActive(showButton);
    }

    public void Show(bool showButton)
    {
        Entity.SetActive(true);
        errorButton?.Entity.SetActive(showButton);
    }

    public void Hide() => Entity.SetActive(false);

    public void OnClickContinue()
    {
        onBtnClick?.Invoke();
        Hide();
    }

    public void OnClick_Home() { }

    public void RegsiterOnPopupShown() { }
}
