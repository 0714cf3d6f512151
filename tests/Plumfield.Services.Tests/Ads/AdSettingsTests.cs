
/*
 * Checks the advert settings from two sides: the shipped settings file, whose ad unit ids and
 * service keys must have the expected form, and a newly built AdSettings whose network figures are
 * overridden by environment variables. The second test changes state shared by the process, so its
 * variable and log handler are removed in a finally block.
 */
using Plumfield.Ads;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Screens;

namespace Plumfield.Tests.Ads;

public sealed class AdSettingsTests
{
    [Fact]
    public void The_shipped_settings_name_every_ad_unit_and_keys_of_the_expected_form()
    {
        var data = DataAssets.Load<ServiceSettings>(ServiceSettings.File);
        var ads = data.ads;
        Assert.All(new[] { ads.maxRewardID, ads.maxInterstitalID, ads.maxBannerID, ads.maxNativeID, ads.videoAdMobId, ads.interstitalAdMobId, ads.banneraAdUnitId, ads.Medium_ID, ads.NativePlacementID },
            id => Assert.False(string.IsNullOrWhiteSpace(id)));
        Assert.Matches("^[A-Za-z0-9]{86}$", ads.maxSdkKey);
        Assert.Matches("^[A-Za-z0-9]{22}$", data.attribution.appsFlyerDevKey);
        Assert.Matches("^[A-Z0-9]{32}$", data.attribution.tenjinApiKey);
        Assert.All(Enum.GetValues<AdKind>(), k => Assert.InRange(ads.For(k).fillRate, 0.5f, 1f));
    }

    /// <summary>
    /// Rates are held to 0..1, so a failure rate of 7 becomes 1, while a delay of 2.5 passes
    /// unchanged. Text that is not a number leaves the default of 1 and logs an error naming the
    /// variable.
    /// </summary>
    [Theory]
    [InlineData("PLUMFIELD_ADS_FILL_RATE", "0", AdKind.Banner, 0f, 1f, false)]
    [InlineData("PLUMFIELD_ADS_REWARDED_FILL_RATE", "0.25", AdKind.Rewarded, 0.25f, 1f, false)]
    [InlineData("PLUMFIELD_ADS_NATIVE_FAILURE_RATE", "7", AdKind.Native, 1f, 1f, false)]
    [InlineData("PLUMFIELD_ADS_MREC_LOAD_DELAY", "2.5", AdKind.MediumRectangle, 1f, 2.5f, false)]
    [InlineData("PLUMFIELD_ADS_INTERSTITIAL_FILL_RATE", "lots", AdKind.Interstitial, 1f, 1f, true)]
    public void Environment_variables_override_the_network_figures_within_their_ranges(string variable, string value, AdKind kind, float rate, float delay, bool complains)
    {
        var errors = new List<string>();
        void Collect(LogLevel level, string text)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(text);
            }
        }
        Debug.ToConsole = false;
        Debug.MessageLogged += Collect;
        Environment.SetEnvironmentVariable(variable, value);
        try
        {
            var s = new AdSettings().WithEnvironment();
            var k = s.For(kind);
            // The single rate column stands for the failure rate where the variable's name ends
            // so, and for the fill rate otherwise; the delay row thus also checks that the fill
            // rate stays 1.
            Assert.Equal(rate, variable.EndsWith("FAILURE_RATE", StringComparison.Ordinal) ? k.failureRate : k.fillRate);
            Assert.Equal(delay, k.loadDelay);
            Assert.Equal(complains, errors.Any(e => e.Contains(variable, StringComparison.Ordinal)));
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, null);
            Debug.MessageLogged -= Collect;
        }
    }
}
