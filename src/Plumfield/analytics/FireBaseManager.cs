using System.Collections;
using System.Globalization;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

using Plumfield.Engine.Storage;

namespace Plumfield.Analytics;

/// <summary>
/// Reports the player's progress milestones (player levels, unit levels, passed stages) to the two
/// install-attribution services, and remembers when the game was first started. It survives scene
/// changes; a second copy removes itself.
/// </summary>
public sealed class FireBaseManager : Behaviour
{
    public const string InstallDateTimeKey = "installDateTime";

    /// <summary>Seconds after install before the second service's events may be sent.</summary>
    public const int legalIntervalSecond = 1800;

    private static FireBaseManager? instance;

    public DateTime installDateTime;

    /// <summary>Guard of the first service's events; set when the manager starts.</summary>
    public bool firebaseInitialized;

    public bool tenjinInitialized;

    /// <summary>The device parameters the second service is opted in to, in order.</summary>
    public static readonly IReadOnlyList<string> TenjinParameters = new[] { "ip_address", "advertising_id", "developer_device_id", "limit_ad_tracking", "referrer" };

    /// <summary>The live manager, or none.</summary>
    public static FireBaseManager? Instance => instance is { IsDestroyed: false } live ? live : null;

    /// <summary>The first service's client.</summary>
    public AppsFlyerClient appsFlyer { get; } = new();

    /// <summary>The attribution services' keys; given when the manager is created.</summary>
    public AttributionSettings attribution = new();

    public string TENJIN_API_KEY => attribution.tenjinApiKey;

    private string DevKey => attribution.appsFlyerDevKey;

    /// <summary>The live manager; creates it (surviving scene changes) with these keys when there is none.</summary>
    public static FireBaseManager Ensure(AttributionSettings attribution)
    {
        if (Instance is { } live)
        {
            return live;
        }
        using var _ = EngineRuntime.Current!.DeferAwake();
        var manager = new GameObject("FireBaseManager").AddComponent<FireBaseManager>();
        manager.attribution = attribution;
        return manager;
    }

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        TenjinClient.Reset();
        installDateTime = ReadInstallTime();
    }

    protected override void Start()
    {
        var today = Clock.Now;
        if (today.Year == 2023 && today.Month <= 4 && today.Day <= 20)
        {
            InitAppsFlyerSDK();
        }
        Debug.LogDiagnostic(GetInstallTimeSeconds().ToString(CultureInfo.InvariantCulture));
        firebaseInitialized = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    // The first start's time; a damaged one counts as now (and is replaced) with one error line.
    private static DateTime ReadInstallTime()
    {
        if (SavedMoment.Read(InstallDateTimeKey) is { } stored)
        {
            return stored;
        }
        var now = Clock.Now;
        SavedMoment.Write(InstallDateTimeKey, now);
        return now;
    }

    /// <summary>Seconds from the install time to now.</summary>
    public double GetInstallTimeSeconds() => (Clock.Now - installDateTime).TotalSeconds;

    public void InitAppsFlyerSDK()
    {
        appsFlyer.initSDK(DevKey, null);
        appsFlyer.startSDK();
    }

    public void InitTenjin()
    {
        if (tenjinInitialized)
        {
            return;
        }
        var tenjin = TenjinClient.getInstance(TENJIN_API_KEY);
        tenjin.OptInParams(TenjinParameters.ToList());
        tenjin.Connect();
        tenjinInitialized = true;
    }

    /// <summary>Whether the player has watched enough videos for the late events to be sent; given by the game.</summary>
    public Func<bool> videoGate = static () => false;

    private bool Gate => videoGate();

    public void LogLevelUp(int _level)
    {
        if (_level == 6)
        {
            InitAppsFlyerSDK();
        }
        if (_level < 12 || _level % 3 != 0)
        {
            return;
        }
        InitTenjin();
        string name = "LEVEL" + _level.ToString(CultureInfo.InvariantCulture);
        StartCoroutine(LogAppsflyerEvent(name));
        if (_level > 17 && Gate)
        {
            StartCoroutine(SendTenjinEvent(name));
        }
    }

    public void LogAnimalLevelUp(int _level)
    {
        if (_level < 12 || _level % 3 != 0)
        {
            return;
        }
        string name = "ANIMALNO" + _level.ToString(CultureInfo.InvariantCulture);
        StartCoroutine(LogAppsflyerEvent(name));
        if (_level > 17 && Gate)
        {
            StartCoroutine(SendTenjinEvent(name));
        }
    }

    public void LogPassStackStage(int _level)
    {
        if (_level < 60)
        {
            return;
        }
        string name = "STAGE" + _level.ToString(CultureInfo.InvariantCulture);
        if (_level % 30 == 0 && Gate)
        {
            StartCoroutine(SendTenjinEvent(name));
        }
        if (_level == 200 && Gate)
        {
            StartCoroutine(LogAppsflyerEvent(name));
            StartCoroutine(SendTenjinEvent(name));
        }
    }

    /// <summary>Starts the first service's event routine (no caller in the game).</summary>
    public void SendLogAppsflyerEvent(string levelEvent) => StartCoroutine(LogAppsflyerEvent(levelEvent));

    private IEnumerator LogAppsflyerEvent(string _log)
    {
        InitAppsFlyerSDK();
        yield return new WaitForSeconds(2f);
        if (firebaseInitialized)
        {
            appsFlyer.sendEvent(_log, new Dictionary<string, string> { [_log] = "1" });
        }
    }

    private IEnumerator SendTenjinEvent(string _log)
    {
        InitTenjin();
        yield return new WaitForSeconds(3f);
        TenjinClient.getInstance(TENJIN_API_KEY).SendEvent(_log);
    }

    public void onConversionDataSuccess(string conversionData)
    {
        Debug.Log("didReceiveConversionData " + conversionData);
        _ = ParseReport(conversionData);
    }

    public void onConversionDataFail(string error) => Debug.Log("didReceiveConversionDataWithError " + error);

    public void onAppOpenAttribution(string attributionData)
    {
        Debug.Log("onAppOpenAttribution " + attributionData);
        _ = ParseReport(attributionData);
    }

    public void onAppOpenAttributionFailure(string error) => Debug.Log("onAppOpenAttributionFailure " + error);

    // A report is a JSON object of names to values; anything else reads as empty.
    private static Dictionary<string, string> ParseReport(string json)
    {
        var map = new Dictionary<string, string>();
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object)
            {
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    map[p.Name] = p.Value.ToString();
                }
            }
        }
        catch (System.Text.Json.JsonException)
        {
        }
        return map;
    }
}
