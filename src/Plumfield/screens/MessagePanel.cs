using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;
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

    /// <summary>A badge over the message (the level badge of a level-up) and its number.</summary>
    public GameObject? badge;
    public Text? badgeNumber;

    /// <summary>Which number a message of this title shows in the badge, or null for none; set by the scene.</summary>
    public Func<string, int?>? badgeFor;

    /// <summary>Seconds between the numbers of the badge's count.</summary>
    public const float BadgeStep = 0.07f;

    /// <summary>The badge counts up through at most this many numbers to its own.</summary>
    public const int BadgeCountLength = 8;

    // The badge's count: the number on show, the one it ends on and when the next comes.
    private int _badgeShown;
    private int _badgeTarget;
    private float _badgeNext;
    private (Vector2 position, Vector2 size)? _messagePlace;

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
        ShowBadge(badgeFor?.Invoke(title));
    }

    /// <summary>The number the badge shows now; 0 when it is hidden.</summary>
    public int BadgeShown => badge is not null && badge.activeSelf ? _badgeShown : 0;

    // The badge takes the top of the message's room; a short count runs up to its number.
    private void ShowBadge(int? number)
    {
        badge?.SetActive(number is not null);
        if (message_Text is not null)
        {
            var rt = message_Text.rectTransform;
            _messagePlace ??= (rt.anchoredPosition, rt.sizeDelta);
            var (position, size) = _messagePlace.Value;
            float room = number is not null && badge?.transform is RectTransform b ? b.sizeDelta.Y * 0.5f : 0f;
            rt.anchoredPosition = position - new Vector2(0f, room);
            rt.sizeDelta = size - new Vector2(0f, room);
        }
        if (number is not { } n || badge is null)
        {
            return;
        }
        _badgeTarget = n;
        _badgeShown = Math.Max(1, n - BadgeCountLength);
        _badgeNext = Time.unscaledTime + BadgeStep;
        SetBadgeNumber();
        if (badge.GetComponent<TweenScale>() is { } pop)
        {
            Pop(pop);
        }
    }

    protected override void Update()
    {
        if (_badgeShown >= _badgeTarget || badge is null || !badge.activeSelf || Time.unscaledTime < _badgeNext)
        {
            return;
        }
        _badgeShown++;
        _badgeNext = Time.unscaledTime + BadgeStep;
        SetBadgeNumber();
        if (_badgeShown == _badgeTarget && badge.GetComponent<TweenScale>() is { } pop)
        {
            Pop(pop);
        }
    }

    private static void Pop(TweenScale pop)
    {
        pop.ResetToBeginning();
        pop.PlayForward();
    }

    private void SetBadgeNumber()
    {
        if (badgeNumber is not null)
        {
            badgeNumber.text = _badgeShown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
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
