using Plumfield.Economy;
using Plumfield.Engine.Storage;

namespace Plumfield.Services;

/// <summary>The library's game-wide switches, each kept in the preference store.</summary>
internal sealed class TKGame
{
    public const string ShowAdsKey = "showAds";
    public const string RateClickedKey = "rateClicked";
    public const string SoundEnabledKey = "soundEnabled";
    public const string PrefsSetKey = "prefsSet";

    private static TKGame? _instance;

    public static bool IsGameInitialized;

    private TKGame()
    {
        // The shop's notice that the player bought the removal of ads.
        ShopManager.AllAdsRemoved += AllAdsRemoved;
    }

    /// <summary>The one object, created on first use; the first creation marks the preferences as set.</summary>
    public static TKGame Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = new TKGame();
                if (!IsGameInitialized && !PlayerPrefs.HasKey(PrefsSetKey))
                {
                    PlayerPrefs.SetInt(PrefsSetKey, 1);
                    IsGameInitialized = true;
                }
            }
            return _instance;
        }
    }

    /// <summary>Ads (banner and interstitials) are shown; absent counts as on and is stored so.</summary>
    public bool showAds
    {
        get => Flag(ShowAdsKey, 1);
        set => PlayerPrefs.SetInt(ShowAdsKey, value ? 1 : 0);
    }

    /// <summary>The player has been to the rating page.</summary>
    public bool rateClicked
    {
        get => Flag(RateClickedKey, 0);
        set => PlayerPrefs.SetInt(RateClickedKey, value ? 1 : 0);
    }

    /// <summary>The library's sound switch.</summary>
    public bool soundEnabled
    {
        get => Flag(SoundEnabledKey, 1);
        set => PlayerPrefs.SetInt(SoundEnabledKey, value ? 1 : 0);
    }

    /// <summary>The player bought the removal of ads.</summary>
    public void AllAdsRemoved() => showAds = false;

    private static bool Flag(string key, int whenAbsent)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            PlayerPrefs.SetInt(key, whenAbsent);
        }
        return PlayerPrefs.GetInt(key, whenAbsent) == 1;
    }
}
