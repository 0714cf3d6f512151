using System.Globalization;
using System.Text.Json.Serialization;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;

namespace Plumfield.Board;

/// <summary>
/// The board's global saved values. Every property reads and writes the preference store directly under
/// its key literal followed by <see cref="name"/>; the fields are only the defaults of absent keys.
/// </summary>
public sealed class GameData
{
    /// <summary>Videos the shop's better-crates row asks for at each crate level; the saved count's range ends at the last.</summary>
    public static readonly int[] BetterCratesVideoGoals = { 5, 10, 20, 30 };

    /// <summary>Videos the faster-crates and more-mystery rows ask for.</summary>
    public const int FasterCratesVideoGoal = 10;
    public const int MoreMysteryVideoGoal = 10;

    /// <summary>Highest number of grid cells that can be open.</summary>
    public const int MaxGridSlotsLimit = 40;

    public string name = "";

    public double _playerCoins;
    public int _playerCoinsMultiplier = 1;
    public int _currentBoxLevel;
    public int _highestUnitUnlocked;
    public int _boxIAPMultiplier = 1;
    public int _giftProbMultiplier = 1;
    public int _removeAds;
    public int _currentPlayerLevelIndex;
    public int _playerLevelValue = 1;
    public int _maxGridSlots = 6;

    /// <summary>Number of crate levels (crate templates); the crate level is always below it.</summary>
    public int boxLevelCount = 5;

    /// <summary>Number of unit levels; set when the data is loaded.</summary>
    [JsonIgnore]
    public int unitCount = int.MaxValue;

    /// <summary>Number of player levels; set when the level table is loaded.</summary>
    [JsonIgnore]
    public int levelCount = int.MaxValue;

    /// <summary>Most level points any level holds; set when the level table is loaded.</summary>
    [JsonIgnore]
    public int levelPointsLimit = int.MaxValue;

    /// <summary>Highest value a multiplier takes (double income, faster crates, more mystery crates).</summary>
    public const int MaxMultiplier = 2;

    /// <summary>
    /// The coin balance, kept and computed in 64 bits (a 32-bit float drops whole coins past about 16 million);
    /// a balance saved as a 32-bit float reads as it was. It stops at <see cref="CurrencyShortHand.TopAmount"/>. A
    /// stored amount outside zero to that top reads as the nearest one; one stored as a whole number or as text is read and stored back as a float.
    /// </summary>
    [JsonIgnore]
    public double playerCoins
    {
        get
        {
            string key = Key("playerCoins");
            if (!PlayerPrefs.HasKey(key))
            {
                return _playerCoins;
            }
            if (!TryReadNumber(key, out double coins, out string stored))
            {
                Debug.LogError($"Saved coins \"{stored}\" under \"{key}\" are not a number; using 0");
                PlayerPrefs.SetDouble(key, 0d);
                return 0d;
            }
            double sound = double.IsNaN(coins) ? 0d : Math.Clamp(coins, 0d, CurrencyShortHand.TopAmount);
            if (BitConverter.DoubleToInt64Bits(sound) != BitConverter.DoubleToInt64Bits(coins) || stored.Length > 0)
            {
                if (sound != coins)
                {
                    Debug.LogError($"Saved coins {coins.ToString(CultureInfo.InvariantCulture)} under \"{key}\" are out of range; using {sound.ToString(CultureInfo.InvariantCulture)}");
                }
                else
                {
                    Debug.LogError($"Saved coins under \"{key}\" were stored as {stored}; read as {sound.ToString(CultureInfo.InvariantCulture)}");
                }
                PlayerPrefs.SetDouble(key, sound);
            }
            return sound;
        }
        set
        {
            // The balance stops at the largest amount its label shows.
            value = value > CurrencyShortHand.TopAmount ? CurrencyShortHand.TopAmount : value;
            PlayerPrefs.SetDouble(Key("playerCoins"), value);
            // An amount the store would not hand back as it is tells its readers what reading gives.
            _coins.Value = double.IsFinite(value) && value >= 0d ? value : playerCoins;
        }
    }

    /// <summary>The balance with a change event; taking it brings it up to date with the store first.</summary>
    [JsonIgnore]
    public Observable<double> Coins => Synced(_coins, playerCoins);

    [JsonIgnore]
    public int playerCoinsMultiplier
    {
        get => GetClamped("playerCoinsMultiplier", _playerCoinsMultiplier, 1, MaxMultiplier, "coin multiplier");
        set
        {
            SetInt("playerCoinsMultiplier", value);
            _coinsMultiplier.Value = playerCoinsMultiplier;
        }
    }

    /// <summary>The coin multiplier with a change event (2 while double income runs); taking it brings it up to date first.</summary>
    [JsonIgnore]
    public Observable<int> CoinsMultiplier => Synced(_coinsMultiplier, playerCoinsMultiplier);

    /// <summary>Level of the crates that appear; a stored level outside the crate levels reads as the nearest one.</summary>
    [JsonIgnore]
    public int currentBoxLevel
    {
        get => GetClamped("currentBoxLevel", _currentBoxLevel, 0, boxLevelCount - 1, "crate level");
        set => SetInt("currentBoxLevel", value);
    }

    /// <summary>Id of the highest unit ever made; a stored id outside the catalogue reads as the nearest one.</summary>
    [JsonIgnore]
    public int highestUnitUnlocked
    {
        get => GetClamped("highestUnitUnlocked", _highestUnitUnlocked, 0, unitCount - 1, "highest unit id");
        set => SetInt("highestUnitUnlocked", value);
    }

    [JsonIgnore]
    public int boxIAPMultiplier
    {
        get => GetClamped("boxIAPMultiplier", _boxIAPMultiplier, 1, MaxMultiplier, "crate speed multiplier");
        set => SetInt("boxIAPMultiplier", value);
    }

    [JsonIgnore]
    public int giftProbMultiplier
    {
        get => GetClamped("giftProbMultiplier", _giftProbMultiplier, 1, MaxMultiplier, "mystery crate multiplier");
        set => SetInt("giftProbMultiplier", value);
    }

    [JsonIgnore]
    public int removeAds
    {
        get => GetInt("removeAds", _removeAds);
        set => SetInt("removeAds", value);
    }

    [JsonIgnore]
    public int currentPlayerLevelIndex
    {
        get => GetMirroredClamped("currentPlayerLevelIndex", "PollishSDKVer", _currentPlayerLevelIndex, levelCount - 1, "player level index");
        set
        {
            SetMirrored("currentPlayerLevelIndex", "PollishSDKVer", value);
            _playerLevelIndex.Value = currentPlayerLevelIndex;
        }
    }

    /// <summary>The player level's index with a change event; taking it brings it up to date with the store first.</summary>
    [JsonIgnore]
    public Observable<int> PlayerLevelIndex => Synced(_playerLevelIndex, currentPlayerLevelIndex);

    [JsonIgnore]
    public int playerLevelValue
    {
        get => GetMirroredClamped("playerLevelValue", "PollishSDK", _playerLevelValue, levelPointsLimit, "level points");
        set => SetMirrored("playerLevelValue", "PollishSDK", value);
    }

    /// <summary>Open grid cells; a stored count outside the starting count and the limit reads as the nearest one.</summary>
    [JsonIgnore]
    public int maxGridSlots
    {
        get => GetClamped("maxGridSlots", _maxGridSlots, Math.Min(_maxGridSlots, MaxGridSlotsLimit), MaxGridSlotsLimit, "open cell count");
        set => SetInt("maxGridSlots", value);
    }

    [JsonIgnore]
    public int playerBetterGratesVideoCount
    {
        get => GetClamped("playerBetterGratesVideoCount", 0, 0, BetterCratesVideoGoals[^1], "video count");
        set => SetInt("playerBetterGratesVideoCount", value);
    }

    [JsonIgnore]
    public int playerFasterCreateVideoCount
    {
        get => GetClamped("playerFasterCreateVideoCount", 0, 0, FasterCratesVideoGoal, "video count");
        set => SetInt("playerFasterCreateVideoCount", value);
    }

    [JsonIgnore]
    public int playerMoreMysteryVideoCount
    {
        get => GetClamped("playerMoreMysteryVideoCount", 0, 0, MoreMysteryVideoGoal, "video count");
        set => SetInt("playerMoreMysteryVideoCount", value);
    }

    /// <summary>Keys of the values that purchases set for good: ad removal and the faster and more-mystery crates.</summary>
    internal IEnumerable<string> PurchaseKeys()
    {
        yield return Key("removeAds");
        yield return Key("boxIAPMultiplier");
        yield return Key("giftProbMultiplier");
    }

    private readonly AssetKeys _keys = new();

    // Change signals of the values above; the store stays the place their values live.
    private readonly Observable<double> _coins = new(0d);
    private readonly Observable<int> _coinsMultiplier = new(1);
    private readonly Observable<int> _playerLevelIndex = new(0);

    /// <summary>Tells the watchers of the observable values what the store holds now (after the store was changed under them).</summary>
    public void Publish()
    {
        _coins.Value = playerCoins;
        _coinsMultiplier.Value = playerCoinsMultiplier;
        _playerLevelIndex.Value = currentPlayerLevelIndex;
    }

    private static Observable<T> Synced<T>(Observable<T> value, T now)
    {
        value.Value = now;
        return value;
    }

    private string Key(string literal) => _keys.For(literal, name);

    private int GetInt(string literal, int fallback) => PlayerPrefs.GetInt(Key(literal), fallback);

    private void SetInt(string literal, int value) => PlayerPrefs.SetInt(Key(literal), value);

    // The mirror wins whenever it holds something other than 0.
    private int GetMirrored(string literal, string mirror, int fallback)
    {
        int primary = PlayerPrefs.GetInt(Key(literal), fallback);
        int copy = PlayerPrefs.GetInt(Key(mirror), 0);
        return copy != 0 ? copy : primary;
    }

    // A mirrored value outside 0 to max is stored back under both keys as the nearest valid one, with one error line.
    private int GetMirroredClamped(string literal, string mirror, int fallback, int max, string what)
    {
        int value = GetMirrored(literal, mirror, fallback);
        if (max < 0 || (value >= 0 && value <= max))
        {
            return value;
        }
        int fixedValue = Math.Clamp(value, 0, max);
        Debug.LogError($"Saved {what} {value.ToString(CultureInfo.InvariantCulture)} under \"{Key(literal)}\" and \"{Key(mirror)}\" is out of range; using {fixedValue.ToString(CultureInfo.InvariantCulture)}");
        SetMirrored(literal, mirror, fixedValue);
        return fixedValue;
    }

    private void SetMirrored(string literal, string mirror, int value)
    {
        PlayerPrefs.SetInt(Key(literal), value);
        PlayerPrefs.SetInt(Key(mirror), value);
    }

    // A float as stored, else a whole number or a text that reads as one (stored names that type, else is empty).
    private static bool TryReadNumber(string key, out double value, out string stored)
    {
        stored = "";
        double a = PlayerPrefs.GetDouble(key, 1d);
        if (BitConverter.DoubleToInt64Bits(a) == BitConverter.DoubleToInt64Bits(PlayerPrefs.GetDouble(key, 2d)))
        {
            value = a;
            return true;
        }
        int i = PlayerPrefs.GetInt(key, 1);
        if (i == PlayerPrefs.GetInt(key, 2))
        {
            stored = "a whole number";
            value = i;
            return true;
        }
        string text = PlayerPrefs.GetString(key, "");
        stored = "text";
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }
        stored = text;
        return false;
    }

    // A stored value the game never writes is replaced once by the nearest valid one, with one error line.
    private int GetClamped(string literal, int fallback, int min, int max, string what)
    {
        string key = Key(literal);
        int value = PlayerPrefs.GetInt(key, fallback);
        if (max < min || (value >= min && value <= max))
        {
            return value;
        }
        int fixedValue = Math.Clamp(value, min, max);
        Debug.LogError($"Saved {what} {value} under \"{key}\" is out of range; using {fixedValue}");
        PlayerPrefs.SetInt(key, fixedValue);
        return fixedValue;
    }
}
