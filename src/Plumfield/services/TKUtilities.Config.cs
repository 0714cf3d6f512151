/*
 * Brings the library up once consent is settled. InitializeTKUtilitiesHeavyFunctions binds the
 * screens and, if the needed ones exist and a bundle is set, starts two coroutines that race each
 * other. SelectAdNetwork fetches the server's document for ApplyConfiguration, which fills the
 * shared network fields; StartAdNetworkAfterDelay only waits. Both paths lead to StartAdNetwork,
 * where ADNETWORKSTARTED lets the first one through and ignores the second. A promotion in the
 * document runs from ApplyCrossPromo through FetchImages to FetchSingleImage, which passes the
 * downloaded picture or video to the canvas methods.
 */
using System.Collections;
using System.Globalization;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Net;
using Plumfield.Engine.UI;
using Plumfield.Engine.Video;
using Plumfield.Engine.Xml;

namespace Plumfield.Services;

// The start-up routine, the advertising configuration fetch and its fallback, and the promotion downloads.
public sealed partial class TKUtilities
{
    /// <summary>
    /// These paths are appended to baseUrl with no separator added, so they carry no leading slash
    /// and rely on baseUrl ending in one.
    /// </summary>
    public const string ConfigPath = "ADN/Seladn.php";
    public const string PromoImagesPath = "ADN/PromoImages/";
    public const string PromoVideosPath = "ADN/PromoVideos/";

    /// <summary>Folder of the data folder that keeps downloaded promotion videos across launches.</summary>
    public const string PromoVideoFolder = "PromoVideos";

    /// <summary>Wall-clock seconds the fetch has before the waterfall starts with its default orders.</summary>
    public const float FallbackSeconds = 6f;

    public static readonly TimeSpan ConfigTimeOut = TimeSpan.FromSeconds(30);
    /// <summary>
    /// 262,144 bytes. The same number caps the download and is passed to the parser as an int,
    /// which it fits.
    /// </summary>
    public const long ConfigMaxBytes = 256 * 1024;
    public static readonly TimeSpan ImageTimeOut = TimeSpan.FromSeconds(30);
    public const long ImageMaxBytes = 4 * 1024 * 1024;
    public static readonly TimeSpan VideoTimeOut = TimeSpan.FromSeconds(120);
    public const long VideoMaxBytes = 32 * 1024 * 1024;

    public string gameBundle_Android = "";
    public string gameBundle_IOS = "";
    /// <summary>
    /// Awake copies the Android bundle here before the start-up routine runs. It is posted to the
    /// server and also builds the rate page's link; when empty, neither the fetch nor the fallback
    /// is started.
    /// </summary>
    public string gameBundle = "";
    public string domain = "";

    /// <summary>Base of every server address, ending in "/"; empty: no configuration server.</summary>
    public string baseUrl = "";

    public string platform = "Android";
    public int INTERSTITIALRATE = 3;
    /// <summary>
    /// Null means that no document has named test devices, and StartAdNetwork then fills it from
    /// builtInTestDeviceIds.
    /// </summary>
    public List<string>? ADMOBTESTIDS;
    public BasicAdNetwork? BANNERNETWORK;
    public BasicAdNetwork? FORCEDVIDEOADTEMPLATE;
    /// <summary>
    /// Null means "not decided yet" for this order and the video one. Whichever of the document and
    /// the defaults comes first fills it, and the other leaves it alone. An empty list counts as
    /// decided.
    /// </summary>
    public List<BasicAdNetwork>? interstitialImplementsPrioritized;
    public List<BasicAdNetwork>? videoAdImplementsPrioritized;
    public bool ADNETWORKSTARTED;
    public List<CrossPromoGame>? Games;
    /// <summary>
    /// Decides between the video and the banner path in FetchSingleImage, ShowCrossPromo and
    /// HideCrossPromo, so it has to be set before any of them runs.
    /// </summary>
    public CrossPromoAdType fetchedGameCrossPromoAdType = CrossPromoAdType.BannerTopLeft;
    public bool local_isConsistent;
    public Texture2D? crossPromoImage;

    public GameObject? tkBannerAdCanvas;
    public GameObject? bannerCanvas;
    public GameObject? crossPromoVideoHolder;
    public VideoPlayer? crossPromoVideoPlayer;
    public GameObject? socialSharePanel;
    public Image? image_socialShareTexture;
    public Sprite? socialShareTexture;
    public GameObject? tkPreLoaderCanvas;

    /// <summary>The picture stored as the resource "TKResources/socialShareTexture", when the game has one.</summary>
    public Sprite? socialShareResource;

    /// <summary>True once the configuration document was applied to its end by the fetch.</summary>
    public bool configurationFetched { get; private set; }

    /// <summary>The start-up routine: binds the library's screens, then races the fetch against the fallback.</summary>
    public IEnumerator InitializeTKUtilitiesHeavyFunctions(bool p_wait)
    {
        // Awake passes true when an answer is already stored, so this launch waits a second first;
        // ConsentReceived passes false because the player has just answered.
        if (p_wait)
        {
            yield return new WaitForSeconds(1f);
        }
        tkBannerAdCanvas = Part("TKBannerAdCanvas");
        bannerCanvas = Part("TKCrossPromoBannerCanvas");
        var videoCanvas = Part("TKCrossPromoVideoCanvas");
        crossPromoVideoHolder = videoCanvas?.transform.Find("CrossPromoVideoHolder")?.gameObject;
        crossPromoVideoPlayer = videoCanvas?.transform.Find("CrossPromoVideoPlayer")?.GetComponent<VideoPlayer>();
        socialSharePanel = Part("TKSocialShareCanvas");
        // Gathers the names of all absent screens before giving up, so that one log line reports
        // them together.
        var missing = new List<string>();
        if (bannerCanvas is null) { missing.Add("TKCrossPromoBannerCanvas"); }
        if (crossPromoVideoHolder is null) { missing.Add("TKCrossPromoVideoCanvas/CrossPromoVideoHolder"); }
        if (crossPromoVideoPlayer is null) { missing.Add("TKCrossPromoVideoCanvas/CrossPromoVideoPlayer"); }
        if (socialSharePanel is null) { missing.Add("TKSocialShareCanvas"); }
        if (missing.Count > 0)
        {
            Debug.LogError("TKUtilities is missing " + string.Join(", ", missing) + "; no ad network starts");
            // Ends before either coroutine is started, so not even the fallback starts the
            // waterfall after this.
            yield break;
        }
        // The "!" holds because a null socialSharePanel was added to the missing list above and
        // ended the routine.
        image_socialShareTexture = socialSharePanel!.transform.Find("SocialSharePanel/Image_SocialShareTexture")?.GetComponent<Image>();
        socialShareTexture = socialShareResource;
        if (socialShareTexture is not null && image_socialShareTexture is not null)
        {
            image_socialShareTexture.sprite = socialShareTexture;
        }
        socialSharePanel.SetActive(false);
        // The pre-loader is optional: without it the field stays null, and ShowPreLoader and
        // HidePreLoader do nothing.
        if (Part("TKPreLoaderCanvas") is { } preLoader)
        {
            tkPreLoaderCanvas = preLoader;
            preLoader.SetActive(false);
        }
        if (!string.IsNullOrEmpty(gameBundle))
        {
            // The order of these two does not matter for correctness, because StartAdNetwork does
            // its work once, for whichever gets there first.
            StartCoroutine(SelectAdNetwork());
            StartCoroutine(StartAdNetworkAfterDelay());
        }
        // The starting choice for a rewarded video asked for while the queue is empty. It is null
        // when the adapter is absent, and ShowVideoAd then forces nothing; the document can
        // replace it later.
        FORCEDVIDEOADTEMPLATE = Adapter<TKVungleImplementation>();
    }

    /// <summary>Posts the game's bundle, platform and publisher to the server and applies the document it answers.</summary>
    public IEnumerator SelectAdNetwork()
    {
        if (string.IsNullOrEmpty(baseUrl))
        {
            TK.Log($"No advertising configuration server is set (settings.json \"gameServices.baseUrl\" or {TKSettings.BaseUrlVariable}); "
                + $"the ad networks start with their default orders after {FallbackSeconds:0} seconds");
            // Only the fetch ends here. The fallback coroutine runs independently and still starts
            // the networks.
            yield break;
        }
        var form = new WebForm();
        form.AddField("bundle", gameBundle);
        form.AddField("platform", platform);
        form.AddField("domain", domain);
        var url = baseUrl + ConfigPath;
        TK.Log("URL = " + LogText.OneLine(url));
        var request = WebRequest.Post(url, form, ConfigTimeOut, ConfigMaxBytes);
        yield return request;
        // The answer is outside text: its length and a short excerpt, on one line.
        TK.Log("Xml Text = " + LogText.Excerpt(request.text));
        // Covers a failed request and an empty answer alike; request.error only selects which
        // message is logged.
        if (string.IsNullOrEmpty(request.text))
        {
            // If the fallback has already fired, the sentence about waiting for it would be
            // untrue, so it is left out.
            var then = ADNETWORKSTARTED ? "" : $"; the ad networks start with their default orders at the {FallbackSeconds:0}-second fallback";
            TK.Log(request.error is { } error
                ? "The advertising configuration was not fetched: " + error + then
                : $"The advertising configuration answer is empty (HTTP {request.responseCode}); nothing is applied" + then);
            yield break;
        }
        ApplyConfiguration(request.text);
    }

    /// <summary>
    /// Applies a configuration document in its fixed order. A missing required element, a text that is not an
    /// integer where one is needed, or a document that is not well-formed stops it there; what came before
    /// stays applied, and only a document applied to its end starts the waterfall.
    /// </summary>
    public void ApplyConfiguration(string text)
    {
        var xml = XmlSelector.TryParse(text, out var parseError, (int)ConfigMaxBytes);
        if (xml is null)
        {
            TK.Log("The advertising configuration is not a readable document: " + LogText.OneLine(parseError));
            return;
        }
        // Optional element. The pieces are kept untrimmed, so "a, b" gives "a" and " b". Setting
        // the list here also stops StartAdNetwork from using the built-in devices.
        if (xml.SelectText("/AdNetwork/AdmobTestDevices") is { } devices)
        {
            ADMOBTESTIDS = new List<string>();
            TK.Log("ADMOB TEST IDs ---");
            foreach (var id in devices.Split(','))
            {
                ADMOBTESTIDS.Add(id);
                TK.Log(LogText.OneLine(id, 80));
            }
            if (Adapter<TKAdmobImplementation>() is { } admob)
            {
                admob.TEST_DEVICE_IDS = ADMOBTESTIDS;
            }
        }
        if (xml.SelectText("/AdNetwork/bannerPriorityPattern") is { } bannerPattern)
        {
            foreach (var piece in bannerPattern.Split(','))
            {
                // Each recognised piece replaces the choice before it, so the last one whose
                // adapter is present stands. With "TKAdmob,TKAppLovin" that is AppLovin, or Admob
                // if the AppLovin adapter is absent. Unknown names change nothing.
                BANNERNETWORK = piece switch
                {
                    "TKAdmob" => Adapter<TKAdmobImplementation>() ?? BANNERNETWORK,
                    "TKAppLovin" => Adapter<TKAppLovinImplementation>() ?? BANNERNETWORK,
                    _ => BANNERNETWORK,
                };
                if (BANNERNETWORK is not null)
                {
                    TK.Log("BANNER PRIORITY ---");
                    TK.Log(BANNERNETWORK.GetType().Name);
                }
            }
        }
        // Returning here leaves both orders undecided, so the fallback fills them with the
        // defaults, while the test devices and banner choice above stay applied.
        if (!ReadInteger(xml, "/AdNetwork/interstitialRateGameOver", required: true, out int rate))
        {
            return;
        }
        INTERSTITIALRATE = rate;
        // Keeps an order that the fallback already put in place. An answer arriving after 9
        // seconds finds the orders decided at 6, yet its rate, forced template and promotion still
        // take effect.
        if (interstitialImplementsPrioritized is null)
        {
            // A pattern that names no present adapter gives an empty list rather than null, so the
            // default order does not step in and nothing of this kind is requested.
            interstitialImplementsPrioritized = xml.SelectText("/AdNetwork/interstitialPriorityPattern") is { } pattern
                ? Pattern(pattern, "LIVE INTERSTITIAL PRIORITIES ARE ---")
                : DefaultInterstitialOrder();
        }
        // When the element is absent this succeeds with 0, which the switch below treats as "keep
        // the current template". Text that is not an integer still stops the document.
        if (!ReadInteger(xml, "/AdNetwork/forcedVideoAdTemplate", required: false, out int template))
        {
            return;
        }
        FORCEDVIDEOADTEMPLATE = template switch
        {
            2 => Adapter<TKUnityAdsImplementation>() ?? FORCEDVIDEOADTEMPLATE,
            1 => Adapter<TKVungleImplementation>() ?? FORCEDVIDEOADTEMPLATE,
            _ => FORCEDVIDEOADTEMPLATE,
        };
        if (videoAdImplementsPrioritized is null)
        {
            videoAdImplementsPrioritized = xml.SelectText("/AdNetwork/videoPriorityPattern") is { } pattern
                ? Pattern(pattern, "LIVE VIDEO PRIORITIES ---")
                : DefaultVideoOrder();
        }
        // Required even when there is no promotion to run: without it the method returns before
        // StartAdNetwork, and the waterfall is left to the fallback.
        if (xml.SelectText("/AdNetwork/showCrossPromo") is not { } showCrossPromo)
        {
            TK.Log("The advertising configuration has no showCrossPromo; it is applied up to there");
            return;
        }
        // Only the exact text "1" runs a promotion; any other value skips it and the document
        // still counts as applied to its end.
        if (showCrossPromo == "1" && !ApplyCrossPromo(xml))
        {
            return;
        }
        // Set whether or not the fallback won the race. In that case StartAdNetwork returns at
        // once and its message is not logged.
        configurationFetched = true;
        StartAdNetwork("ADNETWORK INITIALIZED FROM SUCCESSFUL FETCH");
    }

    /// <summary>The 6-second fallback, in wall time: the waterfall starts with its default orders unless the fetch started it.</summary>
    public IEnumerator StartAdNetworkAfterDelay()
    {
        yield return new WaitForWallSeconds(FallbackSeconds);
        if (!ADNETWORKSTARTED)
        {
            StartAdNetwork("ADNETWORK INITIALIZED FROM TIME EXPIRATION");
        }
    }

    /// <summary>Starts one download for each promoted game.</summary>
    public void FetchImages(CrossPromoAdType p_cpat, bool p_isCons)
    {
        if (Games is null)
        {
            return;
        }
        for (int index = 0; index < Games.Count; index++)
        {
            StartCoroutine(FetchSingleImage(new Param(Games[index], index, p_cpat, p_isCons)));
        }
    }

    /// <summary>
    /// Downloads one game's promotion: its video (kept in the data folder and shown from there on later
    /// launches) or its banner image (fetched at every launch).
    /// </summary>
    public IEnumerator FetchSingleImage(Param p)
    {
        var game = p.game;
        // Reads the shared field, not p.crossPromoAdType. The two agree because ApplyCrossPromo
        // sets the field and passes the same value on to FetchImages. Every type other than Video
        // takes the banner path below.
        if (fetchedGameCrossPromoAdType == CrossPromoAdType.Video)
        {
            // The name comes from the server's document and becomes part of a local path, so it is
            // checked before PromoVideoPath uses it. "a/b.mp4", for example, is turned away for
            // its separator.
            if (!IsBareFileName(game.videoName))
            {
                TK.Log($"The promotion video name \"{LogText.OneLine(game.videoName, 80)}\" is not a plain file name; the promotion is not shown");
                yield break;
            }
            var path = PromoVideoPath(game.videoName);
            // Existence under this name is the whole test. A video changed on the server is
            // therefore not fetched again while a file of the same name is kept here.
            if (File.Exists(path))
            {
                SetVideoOnCanvas(game, p.isConsistent);
                yield break;
            }
            // Escaping applies to the address alone: "my clip.mp4" is requested as "my%20clip.mp4"
            // but kept on disk under its plain name.
            var download = WebRequest.Get(baseUrl + PromoVideosPath + Uri.EscapeDataString(game.videoName), VideoTimeOut, VideoMaxBytes);
            yield return download;
            // An empty answer counts as a failure, because an empty file written here would pass
            // the existence test above on the next launch.
            if (!download.isSuccess || download.bytes.Length == 0)
            {
                TK.Log($"The promotion video {LogText.OneLine(game.videoName, 80)} was not downloaded: {download.error ?? "the answer is empty"}");
                yield break;
            }
            string? failure = null;
            bool written = false;
            // The callback stores the failure before it raises the flag, so when the wait below
            // ends the result is already in place. Null means the file was written.
            BackgroundWork.WriteFile(path, download.bytes, f =>
            {
                failure = f;
                written = true;
            });
            yield return new WaitUntil(() => written);
            if (failure is not null)
            {
                TK.Log($"The promotion video could not be kept at {LogText.OneLine(path)}: {LogText.OneLine(failure)}");
                yield break;
            }
            SetVideoOnCanvas(game, p.isConsistent);
            yield break;
        }
        var image = WebRequest.GetTexture(baseUrl + PromoImagesPath + Uri.EscapeDataString(game.ImageURL), ImageTimeOut, ImageMaxBytes);
        yield return image;
        if (image.texture is null)
        {
            TK.Log($"The promotion image {LogText.OneLine(game.ImageURL, 80)} was not downloaded: {image.error}");
            yield break;
        }
        // crossPromoImage must be set before the banner coroutine starts, since SetBannerOnCanvas
        // takes its picture from that field and not from the game.
        game.Image = image.texture;
        crossPromoImage = image.texture;
        yield return new WaitForSeconds(4f);
        StartCoroutine(SetBannerOnCanvas(game, p.crossPromoAdType, p.isConsistent));
    }

    /// <summary>Where a promotion video is kept in the data folder.</summary>
    public static string PromoVideoPath(string videoName) =>
        Path.Combine(Application.persistentDataPath, PromoVideoFolder, videoName);

    /// <summary>A plain file name: not empty, no folder separator or drive, not "." or "..", no control characters.</summary>
    public static bool IsBareFileName(string? name) =>
        !string.IsNullOrEmpty(name)
        && name.Length <= 128
        && name != "." && name != ".."
        && name.IndexOfAny(['/', '\\', ':']) < 0
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && !name.Any(char.IsControl);

    /// <summary>
    /// Reads every element before it changes any field, so an incomplete promotion leaves Games,
    /// the type and the consistency flag as they were. False tells ApplyConfiguration to stop.
    /// </summary>
    private bool ApplyCrossPromo(XmlSelector xml)
    {
        string? Required(string path)
        {
            var value = xml.SelectText(path);
            if (value is null)
            {
                TK.Log($"The advertising configuration runs a promotion without {path}; it is applied up to there");
            }
            return value;
        }
        // The "||" chain stops at the first element that fails, so one problem is logged even if
        // several are absent. Past this block all the values are known to be present.
        if (Required("/AdNetwork/crossPromoAdType") is not { } adType
            || Required("/AdNetwork/crossPromoGameName") is not { } name
            || Required("/AdNetwork/crossPromoGameBundle") is not { } bundle
            || Required("/AdNetwork/crossPromoGameIOSID") is not { } iosId
            || !ReadInteger(xml, "/AdNetwork/isConsistent", required: true, out int consistent)
            || Required("/AdNetwork/crossPromoBannerImageName") is not { } imageName
            || Required("/AdNetwork/promoVideoName") is not { } videoName)
        {
            return false;
        }
        var game = new CrossPromoGame { Name = name, Bundle = bundle, appID = iosId, ImageURL = imageName, videoName = videoName };
        local_isConsistent = consistent == 1;
        // Compares names exactly, including case. "Video" selects the video path, while "video" or
        // an unknown name falls back to BannerBottom.
        fetchedGameCrossPromoAdType = Enum.GetValues<CrossPromoAdType>().FirstOrDefault(v => v.ToString() == adType, CrossPromoAdType.BannerBottom);
        Games = new List<CrossPromoGame> { game };
        Debug.Log("Fetched Is Consistent = " + (local_isConsistent ? "True" : "False"));
        // Must come after the assignments above: FetchImages walks Games, and each download reads
        // the type field.
        FetchImages(fetchedGameCrossPromoAdType, local_isConsistent);
        return true;
    }

    // An integer element; false stops the document (a required one absent, or any text that is not an integer).
    private static bool ReadInteger(XmlSelector xml, string path, bool required, out int value)
    {
        value = 0;
        var text = xml.SelectText(path);
        if (text is null)
        {
            if (required)
            {
                TK.Log($"The advertising configuration has no {path}; it is applied up to there");
            }
            return !required;
        }
        // The invariant culture makes the result independent of the device's language. Surrounding
        // spaces and a sign are accepted, so " -1 " gives -1; "2.5" or a number beyond the int
        // range fails.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            TK.Log($"The advertising configuration's {path} \"{LogText.OneLine(text, 40)}\" is not an integer; it is applied up to there");
            return false;
        }
        return true;
    }

    // The adapters a pattern names, in order: split on "," alone, compared exactly, unknown names skipped.
    private List<BasicAdNetwork> Pattern(string pattern, string header)
    {
        var list = new List<BasicAdNetwork>();
        foreach (var piece in pattern.Split(','))
        {
            if (AdapterNamed(piece) is { } adapter)
            {
                list.Add(adapter);
            }
        }
        TK.Log(header);
        foreach (var adapter in list)
        {
            TK.Log(adapter.GetType().Name);
        }
        return list;
    }

    /// <summary>
    /// Null stands both for an unknown name and for a known one whose adapter is not on the object;
    /// Pattern skips either.
    /// </summary>
    private BasicAdNetwork? AdapterNamed(string name) => name switch
    {
        "TKUnityAds" => Adapter<TKUnityAdsImplementation>(),
        "TKVungle" => Adapter<TKVungleImplementation>(),
        "TKAdmob" => Adapter<TKAdmobImplementation>(),
        "TKAppLovin" => Adapter<TKAppLovinImplementation>(),
        "TKChartboost" => Adapter<TKChartboostImplementation>(),
        "TKAdColony" => Adapter<TKAdColonyImplementation>(),
        _ => null,
    };
}
