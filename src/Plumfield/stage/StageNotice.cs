using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Stage;

/// <summary>A message card over the stage's panels: a title, a text and one button that runs its action.</summary>
public sealed class StageNotice : Behaviour
{
    public GameObject? panel;
    public Text? titleText;
    public Text? messageText;
    public Text? buttonText;

    private Action? _action;

    public bool IsShown => panel is { activeSelf: true };

    public void Show(string title, string message, string button, Action action)
    {
        if (titleText is not null)
        {
            titleText.text = title;
        }
        if (messageText is not null)
        {
            messageText.text = message;
        }
        if (buttonText is not null)
        {
            buttonText.text = button;
        }
        _action = action;
        panel?.SetActive(true);
    }

    /// <summary>The card's button: the card closes and its action runs.</summary>
    public void Confirm()
    {
        panel?.SetActive(false);
        var action = _action;
        _action = null;
        action?.Invoke();
    }

    /// <summary>Closes the card without its action (Escape).</summary>
    public void Close()
    {
        panel?.SetActive(false);
        _action = null;
    }
}
