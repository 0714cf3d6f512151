using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Board;

/// <summary>
/// The balance or the income per second in short form, on the text of its own object, from the first frame
/// on (the cells have rebuilt their items by then, so reading them shows the saved board). The balance
/// follows the saved balance's change event, while the income, which has no single place it changes (every
/// cell and the unit in the hand add to it), is read every frame. The income shows green while double income
/// runs, following the multiplier's change event.
/// </summary>
public sealed class PlayerCoinsDisplay : Behaviour
{
    public enum Display
    {
        totalCoins = 0,
        coinPerSec = 1,
    }

    public Display display;

    public Text? coinsText;

    // The last amount shown, so an unchanged amount makes no new text.
    private double _shown = double.NaN;

    // The balance or the multiplier this label follows, once the state is there.
    private IDisposable? _watch;

    protected override void Start()
    {
        coinsText = GetComponent<Text>();
    }

    protected override void OnDestroy() => Unwatch();

    protected override void Update()
    {
        if (coinsText is null)
        {
            return;
        }
        var data = DataProvider.instance?.gameData;
        if (display == Display.totalCoins)
        {
            if (_watch is null && data is not null)
            {
                _watch = data.Coins.Bind(Show);
            }
            return;
        }
        Show(GridManager.instance?.CoinsPerSec ?? 0d);
        if (_watch is null)
        {
            if (data is null)
            {
                ShowMultiplier(1);
                return;
            }
            _watch = data.CoinsMultiplier.Bind(ShowMultiplier);
        }
    }

    private void Unwatch()
    {
        _watch?.Dispose();
        _watch = null;
    }

    private void ShowMultiplier(int multiplier)
    {
        if (coinsText is not null)
        {
            coinsText.color = multiplier < 2 ? new Color(1f, 1f, 1f, 1f) : new Color(0f, 1f, 0f, 1f);
        }
    }

    private void Show(double amount)
    {
        if (coinsText is null || (amount == _shown && coinsText.text.Length > 0))
        {
            return;
        }
        _shown = amount;
        coinsText.text = CurrencyShortHand.ToShortHandString(amount);
    }
}
