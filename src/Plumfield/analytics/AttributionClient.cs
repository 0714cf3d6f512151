using System.Globalization;
using System.Text.Json;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;

namespace Plumfield.Analytics;

/// <summary>
/// An install-attribution service's client: each event it sends is appended as one JSON line (service,
/// event name, values, local time) to the service's file in the data folder.
/// </summary>
public abstract class AttributionClient
{
    protected AttributionClient(string service)
    {
        this.service = service;
    }

    public string service { get; }

    /// <summary>The service's event file in the data folder.</summary>
    public string FilePath => Path.Combine(Application.persistentDataPath, "attribution-" + service + ".jsonl");

    /// <summary>Times the client was started (set up) in this launch.</summary>
    public int starts { get; protected set; }

    protected void Append(string eventName, IReadOnlyDictionary<string, string>? values)
    {
        var line = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["service"] = service,
            ["event"] = eventName,
            ["values"] = values ?? new Dictionary<string, string>(),
            ["time"] = Clock.Now.ToString("yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture),
        });
        try
        {
            LineFile.Append(FilePath, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The {service} event {eventName} could not be recorded: {e.Message}");
        }
    }
}

/// <summary>The first attribution service: initialise with a developer key, start, send named events with string values.</summary>
public sealed class AppsFlyerClient : AttributionClient
{
    public AppsFlyerClient() : base("appsflyer")
    {
    }

    public string devKey { get; private set; } = "";

    public void initSDK(string key, object? listener)
    {
        devKey = key ?? "";
        _ = listener;
    }

    public void startSDK() => starts++;

    public void sendEvent(string eventName, Dictionary<string, string> values) => Append(eventName, values);
}

/// <summary>The second attribution service: an instance per API key, opted-in device parameters, connect, send named events.</summary>
internal sealed class TenjinClient : AttributionClient
{
    private static readonly Dictionary<string, TenjinClient> Instances = new();

    private TenjinClient(string apiKey) : base("tenjin")
    {
        this.apiKey = apiKey;
    }

    public string apiKey { get; }

    /// <summary>The device parameters opted in, in order.</summary>
    public IReadOnlyList<string> optedIn { get; private set; } = Array.Empty<string>();

    public static TenjinClient getInstance(string apiKey)
    {
        lock (Instances)
        {
            if (!Instances.TryGetValue(apiKey, out var client))
            {
                client = new TenjinClient(apiKey);
                Instances[apiKey] = client;
            }
            return client;
        }
    }

    public void OptInParams(List<string> parameters) => optedIn = parameters.ToArray();

    public void Connect() => starts++;

    public void SendEvent(string eventName) => Append(eventName, null);

    /// <summary>Forgets every instance (a new launch).</summary>
    internal static void Reset()
    {
        lock (Instances)
        {
            Instances.Clear();
        }
    }
}
