using System.Globalization;
using System.Text.Json.Serialization;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;

namespace Plumfield.Board;

/// <summary>
/// One unit level. Status and price live in the preference store under their literal followed by the
/// decimal <see cref="id"/>; the underscored fields are their defaults.
/// </summary>
public sealed class Unit
{
    public string name = "";
    public int id = 1;
    public UnitStatus _status = UnitStatus.unlocked;
    public double rewardMoney = 1d;
    public float rewardTime = 2.5f;
    public float _price = 1f;

    /// <summary>The unit's model on the board; supplied by the scene.</summary>
    [JsonIgnore]
    public Prefab? prefab;

    /// <summary>The state whose multiplier scales the reward; set when the data is loaded.</summary>
    [JsonIgnore]
    public GameData? gameData;

    [JsonIgnore]
    public UnitStatus status
    {
        get
        {
            _status = (UnitStatus)PlayerPrefs.GetInt(Key("unitStatus"), (int)_status);
            return _status;
        }
        set
        {
            _status = value;
            PlayerPrefs.SetInt(Key("unitStatus"), (int)value);
        }
    }

    /// <summary>The store price; a stored price that is not a positive amount up to the top coin amount reads as the authored one.</summary>
    [JsonIgnore]
    public float price
    {
        get
        {
            string key = Key("unitPrice");
            float stored = PlayerPrefs.GetFloat(key, _price);
            if (stored > 0f && stored <= CurrencyShortHand.TopAmount)
            {
                return stored;
            }
            Debug.LogError($"Saved price {stored.ToString(CultureInfo.InvariantCulture)} under \"{key}\" is not a positive amount; using {_price.ToString(CultureInfo.InvariantCulture)}");
            PlayerPrefs.DeleteKey(key);
            return _price;
        }
        set => PlayerPrefs.SetFloat(Key("unitPrice"), value);
    }

    [JsonIgnore]
    public double rewardCoins => rewardMoney * Multiplier;

    [JsonIgnore]
    public double perSecondReward => rewardCoins / rewardTime;

    /// <summary>Raises the price after a purchase.</summary>
    public void BuyUnit()
    {
        float raised = price * 5180f;
        price = (float)Math.Min(raised / 4500f, CurrencyShortHand.TopAmount);
    }

    /// <summary>Locks every level but the first; the price is kept.</summary>
    public void Reset()
    {
        if (id > 0)
        {
            status = UnitStatus.locked;
        }
    }

    public override string ToString() => $"{name} ({id.ToString(CultureInfo.InvariantCulture)})";

    private int Multiplier => (gameData ?? DataProvider.instance?.gameData)?.playerCoinsMultiplier ?? 1;

    private string Key(string literal) => literal + id.ToString(CultureInfo.InvariantCulture);
}
