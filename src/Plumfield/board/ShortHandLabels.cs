using Plumfield.Engine.UI;

namespace Plumfield.Board;

/// <summary>
/// Coin amounts and countdowns written straight into a label's characters: a label refreshed every frame or
/// every second makes no new string, and the same figure again changes nothing.
/// </summary>
public static class ShortHandLabels
{
    /// <summary>Shows <see cref="CurrencyShortHand.ToShortHandString(double)"/> of the amount.</summary>
    public static void ShowCoins(this Text label, double amount)
    {
        Span<char> chars = stackalloc char[CurrencyShortHand.MaxLength];
        if (CurrencyShortHand.TryWriteShortHand(amount, chars, out int n))
        {
            label.SetText(chars[..n]);
        }
        else
        {
            label.text = CurrencyShortHand.ToShortHandString(amount);
        }
    }

    /// <summary>Shows <see cref="CurrencyShortHand.ToTimeString"/> of the seconds.</summary>
    public static void ShowTime(this Text label, double seconds)
    {
        Span<char> chars = stackalloc char[24];
        if (CurrencyShortHand.TryWriteTime(seconds, chars, out int n))
        {
            label.SetText(chars[..n]);
        }
        else
        {
            label.text = CurrencyShortHand.ToTimeString(seconds);
        }
    }
}
