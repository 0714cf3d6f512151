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

    [JsonIgnore]
    public float price
    {
        get => PlayerPrefs.GetFloat(Key("unitPrice"), _price);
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
        price = raised / 4500f;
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
