using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Tallowick.UI;

namespace Plumfield.Services;

/// <summary>
/// The in-house game-services library: its set-up behind the consent pop-up, the remote advertising
/// configuration, the ad waterfall, rating, cross-promotion, the message pop-up and pre-loader. One lives on
/// the library's object, which survives scene changes and carries the six ad adapters; the library's
/// screens are root canvases of their own, listed in <see cref="screens"/>.
/// </summary>
public sealed partial class TKUtilities : Behaviour
{
    public const string LinkTitle = "OPEN THIS LINK";

    /// <summary>What the player is told when no browser opened a link.</summary>
    public static string LinkMessage(string url) => "No web browser could be opened. The address is:\n" + url;

    public enum AppOrientation
    {
        portrait = 0,
        landscape = 1,
    }

    public delegate void RewardedVideoAction();

    public const string UserConsentKey = "USERCONSENT";

    /// <summary>Answers the consent pop-up in advance for unattended runs: "1" (yes) or "0" (no).</summary>
    public const string ConsentVariable = "PLUMFIELD_CONSENT";

    public const string StoreLinkPrefix = "market://details?id=";

    private static bool? _consentInAdvance;
    private static bool _consentInAdvanceRead;

    public static TKUtilities? Instance;

    public AppOrientation orientation = AppOrientation.portrait;
    public GameObject? consentPopUpPortrait;
    public GameObject? consentPopUpLandscape;
    public GameObject? tkMessagePanel;
    public List<GameObject?> customVideoCrossPromoObjects = new();

    /// <summary>The library's screens: what sits under its object in an editor; here root canvases it owns.</summary>
    public List<GameObject> screens = new();

    public int RATERATE = 10;
    public int RATECOUNTER;

    public string privacyPolicyFernhollow = "";
    public string privacyPolicyTallowick = "";
    public string privacyPolicyQuarrystep = "";

    /// <summary>The publisher's download page, up to its "gameID=" query key.</summary>
    public string downloadPage = "";

    /// <summary>The store's app-details page the rate and promotion links open on a desktop; empty: the store link itself.</summary>
    public string storePageUrl = "";

    private bool _consentShown;
    private bool _heavyStarted;

    /// <summary>
    /// The answer given in advance, from <see cref="ConsentVariable"/> unless set here (tests and unattended
    /// runs); null: the player is asked.
    /// </summary>
    public static bool? ConsentInAdvance
    {
        get
        {
            if (!_consentInAdvanceRead)
            {
                _consentInAdvanceRead = true;
                var text = Environment.GetEnvironmentVariable(ConsentVariable)?.Trim();
                _consentInAdvance = text switch
                {
                    null or "" => null,
                    "1" => true,
                    "0" => false,
                    _ => null,
                };
                if (_consentInAdvance is null && !string.IsNullOrEmpty(text))
                {
                    Debug.LogError($"{ConsentVariable}={LogText.OneLine(text, 40)} is neither 1 nor 0; the player is asked");
                }
            }
            return _consentInAdvance;
        }
        set
        {
            _consentInAdvanceRead = true;
            _consentInAdvance = value;
        }
    }

    /// <summary>The player's consent answer; absent counts as no.</summary>
    public bool USERCONSENT
    {
        get => PlayerPrefs.GetInt(UserConsentKey, 0) == 1;
        set => PlayerPrefs.SetInt(UserConsentKey, value ? 1 : 0);
    }

    /// <summary>True while the consent pop-up holds the game.</summary>
    public bool waitingForConsent => _consentShown;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        if (FindObjectsOfType<TKUtilities>().Count > 1)
        {
            Destroy(gameObject);
            return;
        }
        if (Instance is null || Instance.IsDestroyed)
        {
            Instance = this;
        }
        gameBundle = gameBundle_Android;
        foreach (var o in customVideoCrossPromoObjects)
        {
            if (o is not null)
            {
                o.SetActive(false);
            }
        }
        if (orientation == AppOrientation.portrait && consentPopUpPortrait is null)
        {
            Debug.LogError("Consent Pop Up Portrait Reference Is Null! TKUtilities Not Initialized!");
            return;
        }
        if (orientation == AppOrientation.landscape && consentPopUpLandscape is null)
        {
            Debug.LogError("Consent Pop Up Landsacape Reference Is Null! TKUtilities Not Initialized!");
            return;
        }
        if (!PlayerPrefs.HasKey(UserConsentKey) && ConsentInAdvance is bool answer)
        {
            USERCONSENT = answer;
            TK.Log("Consent answered in advance: " + (answer ? "yes" : "no"));
        }
        if (PlayerPrefs.HasKey(UserConsentKey))
        {
            _heavyStarted = true;
            StartCoroutine(InitializeTKUtilitiesHeavyFunctions(true));
            return;
        }
        var popUp = orientation switch
        {
            AppOrientation.portrait => consentPopUpPortrait,
            AppOrientation.landscape => consentPopUpLandscape,
            _ => null,
        };
        if (popUp is not null)
        {
            popUp.SetActive(true);
            _consentShown = true;
            Time.timeScale = 0f;
        }
    }

    protected override void Update()
    {
        // Nothing else may start the game's time again while the pop-up waits for its answer.
        if (_consentShown)
        {
            Time.timeScale = 0f;
            // Its privacy link, when no browser opened it, is told on top of it.
            while (Application.TryTakeUnopenedUrl(out string url))
            {
                ShowMessagePopUp(LinkTitle, LinkMessage(url));
            }
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
        if (_consentShown)
        {
            Time.timeScale = 1f;
        }
        foreach (var screen in screens)
        {
            Destroy(screen);
        }
    }

    /// <summary>The consent pop-ups' answer buttons.</summary>
    public void ConsentReceived(bool p_consent)
    {
        consentPopUpPortrait?.SetActive(false);
        consentPopUpLandscape?.SetActive(false);
        USERCONSENT = p_consent;
        _consentShown = false;
        Time.timeScale = 1f;
        if (_heavyStarted)
        {
            return; // a second answer (a double click) changes the stored answer only
        }
        _heavyStarted = true;
        StartCoroutine(InitializeTKUtilitiesHeavyFunctions(false));
    }

    /// <summary>The pop-ups' privacy-policy button: the publisher's page.</summary>
    public void Button_PrivacyPolicyLinkClicked()
    {
        var link = domain switch
        {
            "Fernhollow" => privacyPolicyFernhollow,
            "Tallowick" => privacyPolicyTallowick,
            "Quarrystep" => privacyPolicyQuarrystep,
            _ => null,
        };
        if (!string.IsNullOrWhiteSpace(link))
        {
            Application.OpenURL(link);
        }
    }

    protected override void OnApplicationPause(bool paused) =>
        StartCoroutine(paused ? SetSoundOffWithDelay() : SetSoundOnWithDelay());

    /// <summary>Opens the rate page; a rate-controlled call does so only every <see cref="RATERATE"/>-th time.</summary>
    public void RateGame(bool p_rateControlled)
    {
        if (p_rateControlled)
        {
            RATECOUNTER++;
            if (RATECOUNTER != RATERATE)
            {
                return;
            }
            RATECOUNTER = 0;
            if (TKGame.Instance.rateClicked)
            {
                return;
            }
        }
        ShowRateGameDialogue();
    }

    public void ShowRateGameDialogue() => OpenStorePage(gameBundle);

    /// <summary>
    /// The store page of an application. A desktop has no store app for "market://" links, so where a store
    /// page is configured it opens with the query key "id" set to the application's identifier.
    /// </summary>
    public string StoreLink(string bundle)
    {
        var page = storePageUrl.Trim();
        if (page.Length == 0)
        {
            return StoreLinkPrefix + bundle;
        }
        return page + (page.Contains('?', StringComparison.Ordinal) ? "&" : "?") + "id=" + Uri.EscapeDataString(bundle);
    }

    private void OpenStorePage(string bundle) => Application.OpenURL(StoreLink(bundle));

    public void ShowMessagePopUp(string p_title, string p_message)
    {
        if (tkMessagePanel is null)
        {
            return;
        }
        tkMessagePanel.SetActive(true);
        tkMessagePanel.GetComponentInChildren<TKMessagePanel>()?.ShowMessage(p_title, p_message);
    }

    public void HideMessagePopUp() => tkMessagePanel?.SetActive(false);

    public void ShowPreLoader() => tkPreLoaderCanvas?.SetActive(true);

    public void HidePreLoader() => tkPreLoaderCanvas?.SetActive(false);

    public void SetSoundOn() => StartCoroutine(SetSoundOnWithDelay());

    public void SetSoundOff() => StartCoroutine(SetSoundOffWithDelay());

    /// <summary>The game's sharing component; given when the library is built.</summary>
    public Action<SocialSharingDelegate, string, string, SocialPlatformEnum>? share;

    /// <summary>Logs the message with the game's download link and hands the callback to the sharing component.</summary>
    public void ShareOnSocialPlatform(SocialSharingDelegate p_socialSharingSuccessCallBack, string p_title, string p_message, SocialPlatformEnum p_socialPlatform)
    {
        TK.Log(p_message + " " + downloadPage + gameBundle);
        share?.Invoke(p_socialSharingSuccessCallBack, p_title, p_message, p_socialPlatform);
    }

    public void LogEvent(string p_name)
    {
    }

    public void LogEvent(string p_name, string p_parameterName, string p_value)
    {
    }

    public void LogScreen(string p_screenName)
    {
    }

    /// <summary>The adapter of a kind on the library's object, or none.</summary>
    public T? Adapter<T>() where T : BasicAdNetwork => GetComponent<T>();

    // One of the library's screens by name: a child of its object, else one of its own canvases, shown or not.
    private GameObject? Part(string name)
    {
        if (transform.Find(name) is { } child)
        {
            return child.gameObject;
        }
        foreach (var screen in screens)
        {
            if (screen is not null && !screen.IsDestroyed && screen.name == name)
            {
                return screen;
            }
        }
        return null;
    }
}
