/*
 * Shows the membership status and offers the membership for purchase. Enabling the screen forces a
 * fresh text, then Update checks each frame and rewrites it only when the whole second or the
 * membership state changes.
 */
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;
using Plumfield;

namespace Tallowick.UI;

/// <summary>The VIP member screen: what membership gives and, while it runs, the time left.</summary>
public sealed class Script_VipMember : Behaviour
{
    public const string NotMemberText = "Become a VIP member for 4 days!";

    public Text? statusText;

    /// <summary>
    /// Holds whole seconds left for a member, -2 for a non-member, and -1 for nothing shown yet,
    /// which matches neither, so the next check writes the text.
    /// </summary>
    private long _shownSecond = -1;

    protected override void OnEnable()
    {
        _shownSecond = -1;
        ShowStatus();
    }

    protected override void Update() => ShowStatus();

    public void Button_Join() => Checkout.instance?.Offer(CheckoutProducts.VipMember);

    private void ShowStatus()
    {
        if (statusText is null)
        {
            return;
        }
        bool member = DataProvider.IsVipMember && !DataProvider.VipOverdue;
        double left = member ? DataProvider.RemendingTimeSpanForVip.TotalSeconds : 0;
        long second = member ? (long)left : -2;
        if (second == _shownSecond)
        {
            return;
        }
        _shownSecond = second;
        if (!member)
        {
            statusText.text = NotMemberText;
            return;
        }
        // 90000 seconds give 1 and the prefix "1d "; under 86400 gives 0 and no prefix.
        int days = (int)(left / 86400);
        statusText.text = "VIP ACTIVE: " + (days > 0 ? days.ToString(System.Globalization.CultureInfo.InvariantCulture) + "d " : "") + CurrencyShortHand.ToTimeString(left);
    }
}
