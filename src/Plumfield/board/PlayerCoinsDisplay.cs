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

    /// <summary>Seconds the balance takes to count up to a collected amount.</summary>
    public const float CountSeconds = 0.8f;

    /// <summary>Longest the balance waits for collected coins to land before it counts anyway.</summary>
    public const float LongestHold = 2f;

    // The balance: its latest figure, and while collected coins fly, the hold and then the count from one figure to it.
    private double _balance = double.NaN;
    private float _holdSince = float.NaN;
    private float _countSince = float.NaN;
    private double _countFrom;

    /// <summary>The balance label is holding or counting toward the balance rather than showing it.</summary>
    public bool Counting => !float.IsNaN(_holdSince) || !float.IsNaN(_countSince);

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
                _watch = data.Coins.Bind(OnBalance);
            }
            if (Counting)
            {
                StepCount();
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

    /// <summary>
    /// Shows the balance as it was before a collected amount (already paid) and holds it while the coins fly.
    /// A count already running goes on to the new balance.
    /// </summary>
    public void HoldBefore(double amount)
    {
        if (!float.IsNaN(_countSince) || !float.IsNaN(_holdSince))
        {
            return;
        }
        coinsText ??= GetComponent<Text>();
        if (!double.IsNaN(_balance))
        {
            Show(Math.Max(0d, _balance - amount));
        }
        _holdSince = Time.unscaledTime;
    }

    /// <summary>Shows an earlier figure and holds it (coins won away from the board are about to arrive).</summary>
    public void ShowHeld(double amount)
    {
        coinsText ??= GetComponent<Text>();
        Show(amount);
        _holdSince = Time.unscaledTime;
    }

    /// <summary>Counts from the figure on screen up to the balance (the first collected coin has landed).</summary>
    public void CountUp()
    {
        if (!float.IsNaN(_countSince))
        {
            return;
        }
        _holdSince = float.NaN;
        _countFrom = double.IsNaN(_shown) ? 0d : _shown;
        _countSince = Time.unscaledTime;
    }

    private void OnBalance(double amount)
    {
        _balance = amount;
        if (!Counting)
        {
            Show(amount);
        }
    }

    private void StepCount()
    {
        float now = Time.unscaledTime;
        if (!float.IsNaN(_holdSince))
        {
            if (now - _holdSince >= LongestHold)
            {
                CountUp();
            }
            return;
        }
        float t = (now - _countSince) / CountSeconds;
        if (t >= 1f || double.IsNaN(_balance) || _balance <= _countFrom)
        {
            _countSince = float.NaN;
            if (!double.IsNaN(_balance))
            {
                Show(_balance);
            }
            return;
        }
        // Quick at first, settling on the balance.
        double eased = 1d - Math.Pow(1d - t, 3d);
        Show(_countFrom + (_balance - _countFrom) * eased);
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
        if (coinsText is null || (amount == _shown && coinsText.textLength > 0))
        {
            return;
        }
        _shown = amount;
        coinsText.ShowCoins(amount);
    }
}
