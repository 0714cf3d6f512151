using Plumfield.Engine.Core;

namespace Plumfield.Services;

/// <summary>
/// The in-house library's settings of data/settings.json: the configuration server's base address (the
/// environment variable PLUMFIELD_AD_CONFIG_URL replaces it), the game's identifiers and publisher, the
/// publishers' privacy-policy links, the download page and the adapters' ids.
/// </summary>
public sealed class TKSettings
{
    public const string BaseUrlVariable = "PLUMFIELD_AD_CONFIG_URL";

    /// <summary>Base of every server address; empty: no configuration server.</summary>
    public string baseUrl = "";

    public string gameBundle_Android = "";
    public string gameBundle_IOS = "";

    /// <summary>The publisher the game is listed under: "Tallowick", "Fernhollow" or "Quarrystep".</summary>
    public string domain = "";

    /// <summary>Which consent pop-up the game uses: "portrait" or "landscape".</summary>
    public string orientation = "portrait";

    public string privacyPolicyFernhollow = "";
    public string privacyPolicyTallowick = "";
    public string privacyPolicyQuarrystep = "";

    /// <summary>The publisher's download page, up to and including its "gameID=" query key.</summary>
    public string downloadPage = "";

    /// <summary>The mobile-ads adapter's built-in test devices.</summary>
    public string[] admobTestDevices = [];

    public string admobAppId = "";
    public string admobBannerId = "";
    public string admobInterstitialId = "";
    public string admobRewardedVideoId = "";
    public string vungleAppId = "";
    public string vungleInterstitialPlacement = "";
    public string vungleRewardedPlacement = "";
    public string unityAdsGameId = "";
    public string appLovinSdkKey = "";
    public string adColonyAppId = "";
    public string adColonyInterstitialZone = "";
    public string adColonyRewardedZone = "";

    /// <summary>
    /// The base address to use, the environment variable first, ending in "/" so that the server's paths
    /// append to it; null when none is set or it is not an http(s) address (said once in the log).
    /// </summary>
    public string? ConfigBaseUrl()
    {
        var text = Environment.GetEnvironmentVariable(BaseUrlVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : baseUrl;
        text = text.Trim();
        if (text.Length == 0)
        {
            return null;
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogError($"The advertising configuration address \"{LogText.OneLine(text)}\" is not an http or https address; no server is asked");
            return null;
        }
        return text.EndsWith('/') ? text : text + "/";
    }
}
