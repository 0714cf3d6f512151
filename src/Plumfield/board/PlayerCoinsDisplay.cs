using System.Globalization;

namespace Plumfield;

/// <summary>The top bar's coin balance and income per second.</summary>
public sealed class PlayerCoinsDisplay : Behaviour
{
    public Text? coins_Text;
    public Text? coinsPerSec_Text;

    private float _shownCoins = float.NaN;
    private float _shownRate = float.NaN;

    protected override void Update()
    {
        var data = DataProvider.instance?.gameData;
        if (data is null)
        {
            return;
        }
        float coins = data.playerCoins;
        if (coins_Text is not null && coins != _shownCoins)
        {
            _shownCoins = coins;
            coins_Text.text = MathF.Floor(coins).ToString("0", CultureInfo.InvariantCulture);
        }
        float rate = GridManager.instance?.CoinsPerSec ?? 0f;
        if (coinsPerSec_Text is not null && rate != _shownRate)
        {
            _shownRate = rate;
            coinsPerSec_Text.text = rate.ToString("0.#", CultureInfo.InvariantCulture) + " /s";
        }
    }
}
