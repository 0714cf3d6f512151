/*
 * Holds the two keys that FireBaseManager passes to its attribution clients, each field keeping
 * its value unless the environment supplies another.
 */
namespace Plumfield.Analytics;

/// <summary>The attribution services' keys of data/settings.json (PLUMFIELD_APPSFLYER_DEV_KEY and PLUMFIELD_TENJIN_API_KEY override them).</summary>
public sealed class AttributionSettings
{
    public string appsFlyerDevKey = "";
    public string tenjinApiKey = "";

    public AttributionSettings WithEnvironment()
    {
        // An unset or empty variable fails the length pattern, so the current key stays.
        appsFlyerDevKey = Environment.GetEnvironmentVariable("PLUMFIELD_APPSFLYER_DEV_KEY") is { Length: > 0 } dev ? dev : appsFlyerDevKey;
        tenjinApiKey = Environment.GetEnvironmentVariable("PLUMFIELD_TENJIN_API_KEY") is { Length: > 0 } api ? api : tenjinApiKey;
        // Same instance, changed in place, not a copy.
        return this;
    }
}
