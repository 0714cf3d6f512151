using System.Globalization;
using Plumfield.Engine.Core;

namespace Plumfield.Ads;

/// <summary>How the simulated network answers loads of one advert kind.</summary>
public sealed class AdKindSettings
{
    /// <summary>Share of loads (0 to 1) that get an advert when the network does not fail.</summary>
    public float fillRate = 1f;

    /// <summary>Seconds from a load request to its answer.</summary>
    public float loadDelay = 1f;

    /// <summary>Share of loads (0 to 1) that fail with a network error.</summary>
    public float failureRate;

    internal void Override(string kindVariable)
    {
        fillRate = Read(kindVariable + "_FILL_RATE", Read(AdSettings.VariablePrefix + "FILL_RATE", fillRate));
        loadDelay = Read(kindVariable + "_LOAD_DELAY", loadDelay);
        failureRate = Read(kindVariable + "_FAILURE_RATE", failureRate);
        fillRate = Math.Clamp(fillRate, 0f, 1f);
        failureRate = Math.Clamp(failureRate, 0f, 1f);
        loadDelay = Math.Max(0f, loadDelay);
    }

    internal static float Read(string variable, float fallback)
    {
        string? text = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
        {
            return value;
        }
        Debug.LogError($"{variable}={text} is not a number; {fallback.ToString(CultureInfo.InvariantCulture)} is used");
        return fallback;
    }
}

/// <summary>
/// The advertising settings of data/settings.json: the ad-unit ids and SDK key of both ad clients, and how
/// the simulated network behind them answers. Environment variables PLUMFIELD_ADS_{KIND}_FILL_RATE,
/// _LOAD_DELAY and _FAILURE_RATE (KIND: INTERSTITIAL, REWARDED, BANNER, MREC, NATIVE), PLUMFIELD_ADS_FILL_RATE
/// (every kind), PLUMFIELD_ADS_VIDEO_SECONDS and PLUMFIELD_ADS_CLOSE_AFTER override them.
/// </summary>
public sealed class AdSettings
{
    public const string VariablePrefix = "PLUMFIELD_ADS_";

    public string maxSdkKey = "";
    public string maxRewardID = "";
    public string maxInterstitalID = "";
    public string maxBannerID = "";
    public string maxNativeID = "";
    public string videoAdMobId = "";
    public string interstitalAdMobId = "";
    public string banneraAdUnitId = "";
    public string Medium_ID = "";
    public string adMobAppID = "";
    public string NativePlacementID = "";

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float interstitialCloseAfter = 3f;

    /// <summary>Seconds a rewarded video plays before it pays.</summary>
    public float videoSeconds = 6f;

    public AdKindSettings interstitial = new();
    public AdKindSettings rewarded = new();
    public AdKindSettings banner = new();
    public AdKindSettings mediumRectangle = new();
    public AdKindSettings native = new();

    /// <summary>The settings of one kind.</summary>
    public AdKindSettings For(AdKind kind) => kind switch
    {
        AdKind.Interstitial => interstitial,
        AdKind.Rewarded => rewarded,
        AdKind.Banner => banner,
        AdKind.MediumRectangle => mediumRectangle,
        _ => native,
    };

    /// <summary>Settings under which every load fails with no fill (a quiet network: nothing shows).</summary>
    public static AdSettings Quiet()
    {
        var quiet = new AdSettings();
        foreach (var kind in Enum.GetValues<AdKind>())
        {
            quiet.For(kind).fillRate = 0f;
        }
        return quiet;
    }

    /// <summary>Applies the environment's overrides and clamps the figures into their ranges.</summary>
    public AdSettings WithEnvironment()
    {
        interstitial.Override(VariablePrefix + "INTERSTITIAL");
        rewarded.Override(VariablePrefix + "REWARDED");
        banner.Override(VariablePrefix + "BANNER");
        mediumRectangle.Override(VariablePrefix + "MREC");
        native.Override(VariablePrefix + "NATIVE");
        videoSeconds = Math.Max(0.5f, AdKindSettings.Read(VariablePrefix + "VIDEO_SECONDS", videoSeconds));
        interstitialCloseAfter = Math.Max(0f, AdKindSettings.Read(VariablePrefix + "CLOSE_AFTER", interstitialCloseAfter));
        maxSdkKey = Environment.GetEnvironmentVariable(VariablePrefix + "MAX_SDK_KEY") is { Length: > 0 } key ? key : maxSdkKey;
        return this;
    }
}
