using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Board;

/// <summary>
/// The balance or the income per second in short form, on the text of its own object. It waits 240 frames
/// after it starts, then refreshes every frame; the income shows green while double income runs.
/// </summary>
public sealed class PlayerCoinsDisplay : Behaviour
{
    public const int StartDelayFrames = 240;

    public enum Display
    {
        totalCoins = 0,
        coinPerSec = 1,
    }

    public Display display;

    public Text? coinsText;

    /// <summary>Frames waited since the widget started.</summary>
    public int delayCount;

    // The last amount shown, so an unchanged amount makes no new text.
    private double _shown = double.NaN;

    protected override void Start()
    {
        coinsText = GetComponent<Text>();
    }

    protected override void Update()
    {
        if (delayCount < StartDelayFrames)
        {
            delayCount++;
            return;
        }
        if (coinsText is null)
        {
            return;
        }
        var data = DataProvider.instance?.gameData;
        if (display == Display.totalCoins)
        {
            if (data is not null)
            {
                Show(data.playerCoins);
            }
            return;
        }
        Show(GridManager.instance?.CoinsPerSec ?? 0d);
        coinsText.color = (data?.playerCoinsMultiplier ?? 1) < 2 ? new Color(1f, 1f, 1f, 1f) : new Color(0f, 1f, 0f, 1f);
    }

    private void Show(double amount)
    {
        if (amount == _shown && coinsText!.text.Length > 0)
        {
            return;
        }
        _shown = amount;
        coinsText!.text = CurrencyShortHand.ToShortHandString(amount);
    }
}
