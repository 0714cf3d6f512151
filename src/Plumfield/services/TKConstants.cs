/*
 * Gathers the strings that name ad networks, ad kinds, events and their outcomes, so that callers
 * share one spelling. They are static readonly fields, not constants, so they cannot be used as
 * case labels, attribute arguments or default parameter values.
 */
namespace Plumfield.Services;

/// <summary>The library's event vocabulary.</summary>
internal static class TKConstants
{
    /// <summary>
    /// The text is the value itself: changing it affects whatever compares, stores or sends it,
    /// while renaming the field does not.
    /// </summary>
    public static readonly string TKADNETWORK = "TKAdNetwork";
    public static readonly string CHARTBOOST = "Chartboost";
    public static readonly string ADMOB = "Admob";
    public static readonly string UNITY = "Unity";
    public static readonly string VUNGLE = "Vungle";
    public static readonly string ADCOLONY = "AdColony";
    public static readonly string APPLOVIN = "AppLovin";
    public static readonly string REWARDEDVIDEOCOMPLETED = "RewardedVideoCompleted";
    public static readonly string REWARDEDVIDEOSHOWN = "RewardedVideoShown";
    public static readonly string CROSSPROMO = "CrossPromo";
    public static readonly string RATE = "Rate";
    public static readonly string INTERSTITIALTEMPLATEDFETCHED = "InterstitialTemplateFetched";
    /// <summary>
    /// Equal in text to INTERSTITIALTEMPLATEDFETCHED, so a comparison or a dictionary key cannot
    /// tell the two apart; the rewarded-video pair below behaves the same way.
    /// </summary>
    public static readonly string INTERSTITIALPRIORITYFETCHED = "InterstitialTemplateFetched";
    public static readonly string REWARDEDVIDEOTEMPLATEDFETCHED = "RewardedVideoTemplateFetched";
    public static readonly string REWARDEDVIDEOPRIORITYFETCHED = "RewardedVideoTemplateFetched";
    public static readonly string DEFAULTINTERSTITIALTEMPLATEDLOADED = "DefaultInterstitialTemplateLoaded";
    public static readonly string DEFAULTREWARDEDVIDEOTEMPLATEDLOADED = "DefaultRewardedVideoTemplateLoaded";
    public static readonly string BANNER = "Banner";
    public static readonly string VIDEO = "Video";
    public static readonly string INTERSTITIAL = "Interstitial";
    public static readonly string REWARDEDVIDEO = "RewardedVideo";
    /// <summary>
    /// The forced kinds have their own text, so an exact match on "Interstitial" or "RewardedVideo"
    /// does not include them.
    /// </summary>
    public static readonly string FORCEDINTERSTITIAL = "ForcedInterstitial";
    public static readonly string FORCEDREWARDEDVIDEO = "ForcedRewardedVideo";
    public static readonly string BANNERCLICKED = "BannerClicked";
    public static readonly string ASKEDTORATE = "AskedToRate";
    public static readonly string REQUESTED = "Requested";
    public static readonly string LOADED = "Loaded";
    public static readonly string FAILED = "Failed";
    public static readonly string SHOWN = "Shown";
    public static readonly string COMPLETED = "Completed";
    public static readonly string SKIPPED = "Skipped";
    public static readonly string CLICKED = "Clicked";
    public static readonly string WILLING = "Willing";
    public static readonly string REMIND = "Remind";
    public static readonly string DECLINED = "Declined";
    /// <summary>
    /// Written in capitals, unlike the other values, so a case-sensitive comparison with "Hidden"
    /// fails.
    /// </summary>
    public static readonly string HIDDEN = "HIDDEN";
}
