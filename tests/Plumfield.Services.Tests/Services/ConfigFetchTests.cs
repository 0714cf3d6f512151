
/*
 * Follows the advertising configuration from the HTTP request to the library's settings, and the
 * race between the server's answer and the six-second fallback. ConfigServerRig serves a document,
 * ServicesRig runs the game's services against it, and the tests read the outcome from the
 * library's fields and the log. Whichever comes first, a complete document or the fallback, sets
 * ADNETWORKSTARTED and starts the waterfall. Most tests move the wall clock by hand, while the
 * server answers in real time.
 */
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;
using Plumfield.Services;

namespace Plumfield.Tests.Services;

/// <summary>The advertising configuration fetched from the real server on a loopback port.</summary>
public sealed class ConfigFetchTests
{
    /// <summary>
    /// Element order matters to the broken cases below: what is read before the failing element is
    /// kept, and what follows it is not applied. The names in braces are filled in by Doc.
    /// </summary>
    private const string Full = """
        <?xml version="1.0" encoding="utf-8"?>
        <AdNetwork>
          <AdmobTestDevices>dev-a,dev-b</AdmobTestDevices>
          <bannerPriorityPattern>{banner}</bannerPriorityPattern>
          <interstitialRateGameOver>{rate}</interstitialRateGameOver>
          <interstitialPriorityPattern>{interstitials}</interstitialPriorityPattern>
          <forcedVideoAdTemplate>{template}</forcedVideoAdTemplate>
          <videoPriorityPattern>TKAdmob,TKUnityAds</videoPriorityPattern>
          <showCrossPromo>0</showCrossPromo>
        </AdNetwork>
        """;

    /// <summary>
    /// Called without arguments it gives a complete, valid document, so a test names only the value
    /// it is about. The video order is fixed in the template and cannot be varied here.
    /// </summary>
    private static string Doc(string banner = "TKAdmob", string rate = "5", string interstitials = "TKVungle", string template = "1") =>
        Full.Replace("{banner}", banner).Replace("{rate}", rate).Replace("{interstitials}", interstitials).Replace("{template}", template);

    /// <summary>
    /// The interstitial lists are split at commas alone. "TKVungle,TKAdmob,TKNobody,TKVungle" drops
    /// the unknown name and keeps the repeat, giving three entries, while in "TKVungle, TKAdmob"
    /// the blank stays part of the second name, which then matches nothing. Matching is by case, so
    /// "tkvungle" is dropped too. In the banner row TKVungle comes last yet TKAdmob wins, because
    /// TKVungle is not known as a banner name. Templates 1 and 3 both end at Vungle; only 2 gives
    /// Unity.
    /// </summary>
    public static TheoryData<string, string, string[], string, string, int> Documents => new()
    {
        // case, document, interstitial order, banner network, forced template, rate
        { "commas without blanks, an unknown name and a repeat", Doc(interstitials: "TKVungle,TKAdmob,TKNobody,TKVungle"),
            ["TKVungleImplementation", "TKAdmobImplementation", "TKVungleImplementation"], "TKAdmobImplementation", "TKVungleImplementation", 5 },
        { "a comma and a blank", Doc(interstitials: "TKVungle, TKAdmob"), ["TKVungleImplementation"], "TKAdmobImplementation", "TKVungleImplementation", 5 },
        { "the last known banner name wins", Doc(banner: "TKAppLovin,TKAdmob,TKVungle"), ["TKVungleImplementation"], "TKAdmobImplementation", "TKVungleImplementation", 5 },
        { "template 2 forces Unity", Doc(template: "2"), ["TKVungleImplementation"], "TKAdmobImplementation", "TKUnityAdsImplementation", 5 },
        { "template 3 keeps Vungle", Doc(template: "3"), ["TKVungleImplementation"], "TKAdmobImplementation", "TKVungleImplementation", 5 },
        { "names compared by case", Doc(interstitials: "tkvungle,TKAdColony,TKChartboost"), ["TKAdColonyImplementation", "TKChartboostImplementation"], "TKAdmobImplementation", "TKVungleImplementation", 5 },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_full_document_sets_the_orders_banner_template_and_rate_and_starts_the_waterfall(string @case, string document, string[] interstitials, string banner, string template, int rate)
    {
        using var server = new ConfigServerRig("full");
        server.Document(document);
        using var rig = new ServicesRig(nameof(A_full_document_sets_the_orders_banner_template_and_rate_and_starts_the_waterfall), server.BaseUrl);
        var tk = rig.Library;
        // The start flag is the signal that the document has been applied; reading the orders any
        // earlier could show values not yet set.
        rig.Until(() => tk.ADNETWORKSTARTED, @case);

        Assert.Equal(interstitials, ServicesRig.Names(tk.interstitialImplementsPrioritized));
        Assert.Equal(["TKAdmobImplementation", "TKUnityAdsImplementation"], ServicesRig.Names(tk.videoAdImplementsPrioritized));
        Assert.Equal(banner, tk.BANNERNETWORK!.GetType().Name);
        Assert.Equal(template, tk.FORCEDVIDEOADTEMPLATE!.GetType().Name);
        Assert.Equal(rate, tk.INTERSTITIALRATE);
        Assert.Equal(["dev-a", "dev-b"], tk.Adapter<TKAdmobImplementation>()!.TEST_DEVICE_IDS);
        Assert.True(rig.Logged("ADNETWORK INITIALIZED FROM SUCCESSFUL FETCH"));
        Assert.Contains("URL = " + server.BaseUrl + "ADN/Seladn.php", rig.Lines);
        // Looks at the same request from the server's side: the logged line shows the path, the
        // 200 and the three form fields the game posted.
        Assert.Contains(server.Requests, static r => r.Contains("POST /GSrvrsControl/ADN/Seladn.php 200 bundle=com.tallowick.plumfield platform=Android domain=Tallowick", StringComparison.Ordinal));
    }

    /// <summary>
    /// The built-in orders, expected wherever the document failed before its own order was reached.
    /// </summary>
    private static readonly string[] DefaultInterstitials = ["TKUnityAdsImplementation", "TKVungleImplementation", "TKAdColonyImplementation"];
    private static readonly string[] DefaultVideos = ["TKUnityAdsImplementation", "TKAppLovinImplementation", "TKVungleImplementation", "TKAdColonyImplementation"];
    /// <summary>
    /// What Doc() yields with its default arguments, expected where reading got past the order in
    /// question.
    /// </summary>
    private static readonly string[] FetchedInterstitials = ["TKVungleImplementation"];
    private static readonly string[] FetchedVideos = ["TKAdmobImplementation", "TKUnityAdsImplementation"];

    /// <summary>
    /// The rows fail at later and later points, and the expected columns show how far reading got.
    /// A missing or non-numeric rate stops it before the interstitial order, so both orders stay at
    /// their defaults. A bad template stops it between the interstitial and the video order, so
    /// only the first is fetched. Trouble at the promotion comes after both. A document that is not
    /// well-formed, or that carries a DTD, is refused whole, so not even the test devices are
    /// taken.
    /// </summary>
    public static TheoryData<string, string, bool, string[], string[]> Broken => new()
    {
        // case, document, test devices and banner applied, interstitial order, video order
        { "no rate", """<AdNetwork><AdmobTestDevices>dev-a</AdmobTestDevices><bannerPriorityPattern>TKAdmob</bannerPriorityPattern><interstitialPriorityPattern>TKAdmob</interstitialPriorityPattern><showCrossPromo>0</showCrossPromo></AdNetwork>""", true, DefaultInterstitials, DefaultVideos },
        { "a rate that is not a number", Doc(rate: "three"), true, DefaultInterstitials, DefaultVideos },
        { "a template that is not a number", Doc(template: "x"), true, FetchedInterstitials, DefaultVideos },
        { "no showCrossPromo", Doc().Replace("<showCrossPromo>0</showCrossPromo>", ""), true, FetchedInterstitials, FetchedVideos },
        { "a promotion missing its image name", Doc().Replace("<showCrossPromo>0</showCrossPromo>", "<showCrossPromo>1</showCrossPromo><crossPromoAdType>BannerTop</crossPromoAdType><crossPromoGameName>G</crossPromoGameName><crossPromoGameBundle>b</crossPromoGameBundle><crossPromoGameIOSID>1</crossPromoGameIOSID><isConsistent>1</isConsistent><promoVideoName>v.mp4</promoVideoName>"), true, FetchedInterstitials, FetchedVideos },
        { "not well-formed", "<AdNetwork><interstitialRateGameOver>3</AdNetwork>", false, DefaultInterstitials, DefaultVideos },
        { "a DTD with an entity", """<?xml version="1.0"?><!DOCTYPE AdNetwork [<!ENTITY x "TKAdmob">]><AdNetwork><bannerPriorityPattern>&x;</bannerPriorityPattern><interstitialRateGameOver>3</interstitialRateGameOver><showCrossPromo>0</showCrossPromo></AdNetwork>""", false, DefaultInterstitials, DefaultVideos },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_document_that_stops_early_keeps_what_came_before_and_the_fallback_starts_the_waterfall(string @case, string document, bool applied, string[] interstitials, string[] videos)
    {
        using var server = new ConfigServerRig("broken");
        server.Document(document);
        using var rig = new ServicesRig(nameof(A_document_that_stops_early_keeps_what_came_before_and_the_fallback_starts_the_waterfall), server.BaseUrl);
        var tk = rig.Library;
        // The logged text shows that the answer has arrived. Two more frames give the library time
        // to read it, so the flag being unset afterwards means the document did not start the
        // waterfall.
        rig.Until(() => rig.Lines.Any(static l => l.StartsWith("Xml Text = ", StringComparison.Ordinal)), @case);
        rig.Host.StepFrames(2);
        Assert.False(tk.ADNETWORKSTARTED, @case);
        Assert.Null(tk.Games);

        // Moves the wall clock to the fallback's moment, which has to start the waterfall with
        // whatever mix of fetched and default values is there.
        rig.WallTo(TKUtilities.FallbackSeconds);
        Assert.True(tk.ADNETWORKSTARTED, @case);
        Assert.True(rig.Logged("ADNETWORK INITIALIZED FROM TIME EXPIRATION"), @case);
        Assert.False(rig.Logged("ADNETWORK INITIALIZED FROM SUCCESSFUL FETCH"), @case);
        // The pattern needs only "dev-a" in first place, so it fits both the one-device row and
        // the two-device rows, and a null list simply gives false.
        Assert.Equal(applied, tk.ADMOBTESTIDS is ["dev-a", ..]);
        Assert.Equal(applied, tk.BANNERNETWORK is TKAdmobImplementation);
        Assert.Equal(interstitials, ServicesRig.Names(tk.interstitialImplementsPrioritized));
        Assert.Equal(videos, ServicesRig.Names(tk.videoAdImplementsPrioritized));
    }

    [Fact]
    public void No_answer_within_6_seconds_starts_the_defaults_and_an_answer_at_8_changes_rate_and_template_but_not_the_orders()
    {
        // The delay is real time while the library's six seconds are moved by hand, so the test
        // can pass the fallback before the answer comes in.
        using var server = new ConfigServerRig("late", answerDelay: TimeSpan.FromSeconds(1.5));
        server.Document(Doc(rate: "7", template: "2", interstitials: "TKAdmob"));
        using var rig = new ServicesRig(nameof(No_answer_within_6_seconds_starts_the_defaults_and_an_answer_at_8_changes_rate_and_template_but_not_the_orders), server.BaseUrl);
        var tk = rig.Library;
        rig.Host.StepSeconds(1.1f); // consent was stored: the services start a second after set-up
        Assert.Contains("URL = " + server.BaseUrl + "ADN/Seladn.php", rig.Lines);
        // Checked on both sides of the limit: not started at 5.9 s, started at 6.0 s.
        rig.WallTo(5.9);
        Assert.False(tk.ADNETWORKSTARTED);
        rig.WallTo(6.0);
        Assert.True(rig.Logged("ADNETWORK INITIALIZED FROM TIME EXPIRATION"));
        Assert.True(rig.Logged("Default Interstitial Template Loaded"));
        Assert.True(rig.Logged("Default Video Ad Template Loaded"));
        Assert.Equal(3, tk.INTERSTITIALRATE);
        Assert.IsType<TKAppLovinImplementation>(tk.BANNERNETWORK);

        rig.Wall.Now = 8.0;
        // The rate changing from its default 3 to 7 marks the late answer's arrival, so the
        // assertions below see the state after it was read.
        rig.Until(() => tk.INTERSTITIALRATE == 7, "the late answer");
        Assert.IsType<TKUnityAdsImplementation>(tk.FORCEDVIDEOADTEMPLATE);
        // The document asks for TKAdmob, but the orders were settled when the fallback started the
        // waterfall; only values such as the rate and the template still change.
        Assert.Equal(["TKUnityAdsImplementation", "TKVungleImplementation", "TKAdColonyImplementation"], ServicesRig.Names(tk.interstitialImplementsPrioritized));
        Assert.False(rig.Logged("ADNETWORK INITIALIZED FROM SUCCESSFUL FETCH"));
        Assert.Equal(1, rig.Count("ADNETWORK INITIALIZED FROM TIME EXPIRATION"));
    }

    [Fact]
    public void In_a_headless_run_an_answer_within_6_wall_seconds_wins_though_game_time_runs_far_ahead()
    {
        using var server = new ConfigServerRig("race", answerDelay: TimeSpan.FromSeconds(0.6));
        server.Document(Doc());
        // Here the wall clock is the real one, so the 0.6 s answer has to beat a fallback that is
        // six real seconds away.
        using var rig = new ServicesRig(nameof(In_a_headless_run_an_answer_within_6_wall_seconds_wins_though_game_time_runs_far_ahead), server.BaseUrl, manualWall: false);
        var tk = rig.Library;
        // Ends the loop after ten real seconds, so if neither path starts the waterfall the
        // assertions report it.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!tk.ADNETWORKSTARTED && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            rig.Host.StepFrames(60); // a second of game time per step, as fast as the machine goes
            Thread.Sleep(1);
        }
        Assert.True(rig.Logged("ADNETWORK INITIALIZED FROM SUCCESSFUL FETCH"), string.Join("\n", rig.Lines));
        Assert.False(rig.Logged("ADNETWORK INITIALIZED FROM TIME EXPIRATION"));
        // Guards the premise: had game time not passed six seconds, the test could not tell a
        // fallback timed by the wall clock from one timed by the game.
        Assert.True(Time.time > TKUtilities.FallbackSeconds, $"game time {Time.time} should have passed 6 s before the answer");
    }

    [Fact]
    public void Without_a_server_the_fallback_starts_the_defaults_and_says_so_once()
    {
        using var rig = new ServicesRig(nameof(Without_a_server_the_fallback_starts_the_defaults_and_says_so_once), baseUrl: null);
        rig.Host.StepSeconds(2f);
        rig.WallTo(6);
        // A second jump, far past the limit, shows that the fallback and the missing-server
        // message do not repeat.
        rig.WallTo(20);
        Assert.Equal(1, rig.Lines.Count(static l => l.StartsWith("No advertising configuration server is set", StringComparison.Ordinal)));
        Assert.Equal(1, rig.Count("ADNETWORK INITIALIZED FROM TIME EXPIRATION"));
        Assert.DoesNotContain(rig.Lines, static l => l.StartsWith("URL = ", StringComparison.Ordinal));
        Assert.Empty(rig.Game.Errors);
    }

    /// <summary>
    /// A missing final slash is added, so that relative paths can be appended. The environment wins
    /// over the setting even when its value is unusable: with a file address there and a good web
    /// address in the setting, the result is null and the setting is not tried. Other schemes such
    /// as ftp also give null.
    /// </summary>
    [Theory]
    [InlineData("", null, null)]
    [InlineData("http://127.0.0.1:5080/GSrvrsControl/", null, "http://127.0.0.1:5080/GSrvrsControl/")]
    [InlineData("http://127.0.0.1:5080/GSrvrsControl", null, "http://127.0.0.1:5080/GSrvrsControl/")]
    [InlineData("", "https://ads.example/GSrvrsControl/", "https://ads.example/GSrvrsControl/")]
    [InlineData("http://a.example/", "file:///etc/", null)]
    [InlineData("ftp://a.example/", null, null)]
    public void The_server_address_comes_from_the_environment_first_and_must_be_a_web_address(string setting, string? environment, string? expected)
    {
        var before = Environment.GetEnvironmentVariable(TKSettings.BaseUrlVariable);
        // The variable belongs to the whole process, so the finally block puts the earlier value
        // back for other tests. A null here removes it, which leaves the setting to decide.
        Environment.SetEnvironmentVariable(TKSettings.BaseUrlVariable, environment);
        try
        {
            Assert.Equal(expected, new TKSettings { baseUrl = setting }.ConfigBaseUrl());
        }
        finally
        {
            Environment.SetEnvironmentVariable(TKSettings.BaseUrlVariable, before);
        }
    }
}
