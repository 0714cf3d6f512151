using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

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

    // The message on show, and those it covers while this panel is open more than once on the stack.
    private Shown? _shown;
    private readonly Stack<Shown?> _kept = new();

    public void ShowMessage(string title, string message, string buttonText, ConfirmationActions? _confirmedAction, ConfirmationActions? _cancelAction, bool showRays)
    {
        _shown = new Shown(title, message, buttonText, _confirmedAction, _cancelAction, showRays);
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

    /// <summary>The panel is opened again over itself: the message on show is kept until the new one closes.</summary>
    internal void KeepShown() => _kept.Push(_shown);

    /// <summary>The newer message closed: the one it covered shows again.</summary>
    internal void RestoreKept()
    {
        if (_kept.Count > 0 && _kept.Pop() is { } previous)
        {
            ShowMessage(previous.Title, previous.Message, previous.ButtonText, previous.Confirm, previous.Cancel, previous.Rays);
        }
    }

    /// <summary>The panel left the stack: no covered message remains.</summary>
    internal void ForgetKept() => _kept.Clear();

    // An action that fails (a scene that cannot load, an exception) must not leave the player in front of a
    // box that no longer answers: the box closes.
    private void Run(ConfirmationActions? action)
    {
        var gui = GUIManager.Instance;
        if (action is null)
        {
            gui?.Back();
            return;
        }
        try
        {
            action();
        }
        catch (Exception e)
        {
            Debug.LogError($"The action of the message \"{title_Text?.text}\" failed: {e.Message}");
            if (gui is not null && gui.CURRENTPANEL == gameObject)
            {
                gui.Back();
            }
        }
    }

    private sealed record Shown(string Title, string Message, string ButtonText, ConfirmationActions? Confirm, ConfirmationActions? Cancel, bool Rays);
}
