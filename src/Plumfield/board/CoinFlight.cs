using System.Numerics;
using Plumfield.Art;
using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;
using Plumfield.Engine.UI;

namespace Plumfield.Board;

/// <summary>
/// Coins collected at once (welcome-back earnings, an award's claim, the stage's payout) fly from where they
/// were won to the balance's coin; the balance holds its figure until the first lands and then counts up.
/// The coins are paid before they fly: the flight only shows it.
/// </summary>
public sealed class CoinFlight : Behaviour
{
    public const int MaxCoins = 10;
    public const float FlightSeconds = 0.7f;
    public const float Stagger = 0.06f;

    public static CoinFlight? instance;

    /// <summary>Where the flying coins are drawn, above the screens.</summary>
    public RectTransform? layer;

    /// <summary>The balance's coin picture the coins fly to.</summary>
    public RectTransform? target;

    /// <summary>The balance label that counts up.</summary>
    public PlayerCoinsDisplay? balance;

    /// <summary>Where coins won away from the board (the stage's payout) come from when it loads.</summary>
    public RectTransform? arrivalFrom;

    /// <summary>Coins in the air.</summary>
    public int Flying => _flying;

    private int _flying;
    private TweenScale? _pulse;
    private BalanceAtLeaving? _keeper;
    private GameData? _data;

    protected override void Awake()
    {
        instance = this;
    }

    protected override void Start()
    {
        if (target is not null)
        {
            _pulse = target.gameObject.GetComponent<TweenScale>() ?? target.gameObject.AddComponent<TweenScale>();
            _pulse.from = Vector3.One;
            _pulse.to = new Vector3(1.25f, 1.25f, 1f);
            _pulse.duration = 0.18f;
            _pulse.customEase = static t => MathF.Sin(t * MathF.PI);
            _pulse.enabled = false;
        }
        // Coins won since the board was left (the stage's payout) arrive now.
        _keeper = BalanceAtLeaving.Get();
        _data = DataProvider.instance?.gameData;
        if (_keeper.Take() is { } left && _data is { } data && data.playerCoins > left
            && balance is not null)
        {
            balance.ShowHeld(left);
            Collect(arrivalFrom is { } play && play.gameObject.activeInHierarchy ? play.position : null, data.playerCoins - left);
        }
    }

    protected override void OnDestroy()
    {
        // The state's values live in the preference store, which outlasts the scene's objects.
        if (_keeper is not null && _data is not null)
        {
            _keeper.Keep(_data.playerCoins);
        }
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Shows an amount already paid flying from a world position (the middle of the screen when none) to the balance.</summary>
    public void Collect(Vector3? from, double amount)
    {
        if (!(amount > 0d) || layer is null || target is null)
        {
            return;
        }
        balance?.HoldBefore(amount);
        var start = from ?? layer.position;
        int count = CoinsFor(amount);
        _amount = amount;
        for (int i = 0; i < count; i++)
        {
            Launch(start, i);
        }
    }

    // The amount of the latest collection, shown beside the balance when its first coin lands.
    private double _amount;

    /// <summary>Seconds the "+amount" beside the balance rises and fades.</summary>
    public const float GainSeconds = 1.1f;

    // "+amount" rising to the balance's coin, drawn with the coins so that it shows over an open screen too.
    private void ShowGain()
    {
        var label = Ui.Label("Gain", layer!, "+" + CurrencyShortHand.ToShortHandString(_amount), 54, Color.white, TextAnchor.MiddleLeft);
        label.raycastTarget = false;
        label.gameObject.AddComponent<Outline>().effectColor = Color.Hex("#B8650A");
        var rt = label.rectTransform;
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(360f, 70f), Vector2.Zero, new Vector2(0f, 0.5f));
        float scale = layer!.lossyScale.X;
        var rise = label.gameObject.AddComponent<TweenPosition>();
        rise.worldSpace = true;
        // Just under the balance's pill, drifting up to it.
        rise.from = target!.position + new Vector3(30f, -140f, 0f) * scale;
        rise.to = target.position + new Vector3(30f, -90f, 0f) * scale;
        rise.duration = GainSeconds;
        rise.easing = Ease.OutSine;
        var fade = label.gameObject.AddComponent<TweenAlpha>();
        fade.from = 1f;
        fade.to = 0f;
        fade.duration = GainSeconds * 0.5f;
        fade.delay = GainSeconds * 0.5f;
        rt.position = rise.from;
        rise.SetOnFinished(() => Destroy(label.gameObject));
        rise.ResetToBeginning();
        rise.enabled = true;
        fade.ResetToBeginning();
        fade.enabled = true;
    }

    /// <summary>More coins for larger amounts, relative to the balance: 4 to <see cref="MaxCoins"/>.</summary>
    public static int CoinsFor(double amount) => Math.Clamp(4 + (int)Math.Log10(Math.Max(1d, amount)), 4, MaxCoins);

    private void Launch(Vector3 start, int index)
    {
        var coin = Ui.Picture("FlyingCoin", layer!, BoardArt.Coin());
        var rt = coin.rectTransform;
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(104f, 104f), Vector2.Zero);
        coin.raycastTarget = false;
        // A small spread round the start, so the coins leave as a handful.
        float angle = index * 2.4f;
        float spread = 30f + 12f * (index % 3);
        var offset = new Vector3(MathF.Cos(angle) * spread, MathF.Sin(angle) * spread, 0f) * layer!.lossyScale.X;
        var flight = coin.gameObject.AddComponent<TweenPosition>();
        flight.worldSpace = true;
        flight.from = start + offset;
        flight.to = target!.position;
        flight.duration = FlightSeconds;
        flight.delay = index * Stagger;
        flight.easing = Ease.InOutSine;
        var shrink = coin.gameObject.AddComponent<TweenScale>();
        shrink.from = Vector3.One;
        shrink.to = new Vector3(0.6f, 0.6f, 1f);
        shrink.duration = FlightSeconds;
        shrink.delay = index * Stagger;
        rt.position = flight.from;
        _flying++;
        bool first = index == 0;
        flight.SetOnFinished(() => Land(coin.gameObject, first));
        flight.ResetToBeginning();
        flight.enabled = true;
        shrink.ResetToBeginning();
        shrink.enabled = true;
    }

    private void Land(GameObject coin, bool first)
    {
        _flying = Math.Max(0, _flying - 1);
        if (first)
        {
            balance?.CountUp();
            ShowGain();
        }
        if (_pulse is not null)
        {
            _pulse.ResetToBeginning();
            _pulse.PlayForward();
        }
        Destroy(coin);
    }
}

/// <summary>
/// The balance when the board scene was last left, kept on an object that outlives scenes for the life of the
/// game (not saved), so the board can show coins won meanwhile arriving.
/// </summary>
public sealed class BalanceAtLeaving : Behaviour
{
    private double? _balance;

    /// <summary>The one keeper, made the first time the board starts.</summary>
    public static BalanceAtLeaving Get()
    {
        if (FindObjectOfType<BalanceAtLeaving>() is { } keeper)
        {
            return keeper;
        }
        var go = new GameObject(nameof(BalanceAtLeaving));
        DontDestroyOnLoad(go);
        return go.AddComponent<BalanceAtLeaving>();
    }

    public void Keep(double balance) => _balance = balance;

    /// <summary>The balance kept when the board was left, once; null when there is none.</summary>
    public double? Take()
    {
        var left = _balance;
        _balance = null;
        return left;
    }
}
