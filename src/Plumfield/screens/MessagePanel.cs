namespace Tallowick.UI;

/// <summary>A parameterless callback of a message box.</summary>
public delegate void ConfirmationActions();

/// <summary>The shared message box: title, message, an optional labelled button, confirm and cancel callbacks.</summary>
public sealed class MessagePanel : Behaviour
{
    public Text? title_Text;
    public Text? message_Text;
    public GameObject? defaultButton;
    public GameObject? textButton;
    public Text? button_Text;
    public GameObject? backButton;
    public GameObject? rays;

    public ConfirmationActions? confirmedAction;
    public ConfirmationActions? cancelAction;

    public void ShowMessage(string title, string message, string buttonText, ConfirmationActions? _confirmedAction, ConfirmationActions? _cancelAction, bool showRays)
    {
        if (title_Text is not null)
        {
            title_Text.text = title;
        }
        if (message_Text is not null)
        {
            message_Text.text = message;
        }
        bool withText = !string.IsNullOrEmpty(buttonText);
        defaultButton?.SetActive(!withText);
        backButton?.SetActive(withText);
        if (withText && button_Text is not null)
        {
            button_Text.text = buttonText;
        }
        textButton?.SetActive(withText);
        confirmedAction = _confirmedAction;
        cancelAction = _cancelAction;
        rays?.SetActive(showRays);
    }

    public void Button_Confirm() => Run(confirmedAction);

    public void Button_Cancel() => Run(cancelAction);

    private static void Run(ConfirmationActions? action)
    {
        if (action is not null)
        {
            action();
        }
        else
        {
            GUIManager.Instance?.Back();
        }
    }
}
