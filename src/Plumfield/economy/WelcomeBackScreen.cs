using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;
using Tallowick.UI;

namespace Plumfield.Economy;

/// <summary>The welcome-back screen: the coins earned while away, to collect, or to double for a video.</summary>
public sealed class WelcomeBackScreen : Behaviour
{
    public const string EarnedPrefix = "YOU EARNED : ";

    public Text? coinText;
    public Text? doubleCoinText;
    public ConfirmationActions? confirmedAction;
    public ConfirmationActions? cancelAction;

    /// <summary>The coins shown (not yet paid).</summary>
    public double earned { get; private set; }

    public void ShowMessage(double earned, ConfirmationActions? _confirmedAction, ConfirmationActions? _cancelAction)
    {
        this.earned = earned;
        if (coinText is not null)
        {
            coinText.text = EarnedPrefix + CurrencyShortHand.ToShortHandString(earned);
        }
        if (doubleCoinText is not null)
        {
            doubleCoinText.text = CurrencyShortHand.ToShortHandString(earned * 2d);
        }
        confirmedAction = _confirmedAction;
        cancelAction = _cancelAction;
    }

    // Closed by its X or Escape without a choice: the coins are collected, never lost.
    protected override void OnDisable() => Coin2XManager.instance?.SettleOffer();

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
