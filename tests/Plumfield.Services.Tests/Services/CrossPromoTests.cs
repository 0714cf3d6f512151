/*
 * Follows a cross-promotion from the server's document to the screen: a ConfigServerRig serves the
 * document and media over HTTP, and a ServicesRig runs the game against its address. Document and
 * files must be in place before the ServicesRig is built, because the library fetches them once it
 * runs. Downloads take real time, so tests wait with rig.Until for a condition and only then step
 * the game on. server.Requests serves as a second witness, telling a download from a kept file or
 * a refused name. The test of refused media names asks the server directly, without a game.
 */
using System.Numerics;
using Plumfield.Ads;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Plumfield.Services;
using Plumfield.Stage;

namespace Plumfield.Tests.Services;

/// <summary>The promotion the document asks for: its banner or video, downloaded from the real server.</summary>
public sealed class CrossPromoTests
{
    /// <summary>
    /// Both media names are in the document whatever the type, so crossPromoAdType alone decides
    /// which one is used. The arguments go into the XML unescaped and must not hold markup
    /// characters.
    /// </summary>
    private static string Promo(string type, int consistent, string image = "banner.png", string video = "promo.mp4") => $"""
        <AdNetwork>
          <interstitialRateGameOver>3</interstitialRateGameOver>
          <showCrossPromo>1</showCrossPromo>
          <crossPromoAdType>{type}</crossPromoAdType>
          <crossPromoGameName>Orchard Dash</crossPromoGameName>
          <crossPromoGameBundle>com.tallowick.orcharddash</crossPromoGameBundle>
          <crossPromoGameIOSID>1690000077</crossPromoGameIOSID>
          <isConsistent>{consistent}</isConsistent>
          <crossPromoBannerImageName>{image}</crossPromoBannerImageName>
          <promoVideoName>{video}</promoVideoName>
        </AdNetwork>
        """;

    /// <summary>
    /// Eight by two pixels of four bytes each make 64 bytes, all 200. They are encoded as a real
    /// PNG because the library has to decode what it downloads.
    /// </summary>
    private static byte[] Png() => new Texture2D(8, 2, Enumerable.Repeat((byte)200, 8 * 2 * 4).ToArray()).EncodeToPNG();

    /// <summary>
    /// Finds the child of the banner canvas that carries a CrossPromoAdType name; it works only
    /// once the library has its canvas.
    /// </summary>
    private static GameObject Place(TKUtilities tk, string name) => tk.bannerCanvas!.transform.Find(name)!.gameObject;

    /// <summary>
    /// The third row asks for "Top" and is shown at BannerBottom, with its consistent flag still
    /// honoured.
    /// </summary>
    [Theory]
    [InlineData("BannerTopRight", 0, "BannerTopRight", false)]
    [InlineData("BannerBottom", 1, "BannerBottom", true)]
    [InlineData("Top", 1, "BannerBottom", true)]
    public void A_banner_shows_at_its_place_and_only_a_consistent_one_stays_when_hidden(string type, int consistent, string place, bool shownAtOnce)
    {
        using var server = new ConfigServerRig("banner");
        server.Document(Promo(type, consistent));
        server.File_("PromoImages", "banner.png", Png());
        using var rig = new ServicesRig(nameof(A_banner_shows_at_its_place_and_only_a_consistent_one_stays_when_hidden), server.BaseUrl);
        var tk = rig.Library;
        // The image arrives in real time, so it is awaited by condition. The 4.2 seconds stepped
        // afterwards give the library its time to put the image in place.
        rig.Until(() => tk.crossPromoImage is not null, "the banner image");
        Assert.Equal(Enum.Parse<CrossPromoAdType>(place), tk.fetchedGameCrossPromoAdType);
        Assert.Contains("Fetched Is Consistent = " + (consistent == 1 ? "True" : "False"), rig.EngineLines);
        rig.Host.StepSeconds(4.2f);

        var shown = Place(tk, place);
        Assert.True(shown.activeSelf);
        Assert.Same(tk.crossPromoImage, shown.GetComponent<RawImage>()!.texture);
        // An enum name without a child gives null, and null == true is false, so it counts as not
        // shown. Exactly one place may be on.
        Assert.Equal(1, Enum.GetNames<CrossPromoAdType>().Count(n => tk.bannerCanvas!.transform.Find(n)?.gameObject.activeSelf == true));
        // The place itself is active in every row; the canvas above it decides what is seen. An
        // inconsistent promotion keeps the canvas off until ShowCrossPromo and loses it again on
        // HideCrossPromo, while a consistent one has it on throughout.
        Assert.Equal(shownAtOnce, tk.bannerCanvas!.activeSelf);
        tk.ShowCrossPromo();
        Assert.True(tk.bannerCanvas.activeSelf);
        tk.HideCrossPromo();
        Assert.Equal(consistent == 1, tk.bannerCanvas.activeSelf);

        var opened = new List<string>();
        var before = Application.UrlOpener;
        Application.UrlOpener = new RecordingOpener(opened);
        try
        {
            tk.ItemClicked();
        }
        finally
        {
            Application.UrlOpener = before;
        }
        Assert.Single(opened);
        // The address ends in the document's crossPromoGameBundle, so the click leads to the
        // promoted game and not to this one.
        Assert.EndsWith("id=com.tallowick.orcharddash", opened[0], StringComparison.Ordinal);
    }

    /// <summary>The configuration server's committed sample folder.</summary>
    private static string SampleContent([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "tools", "Plumfield.ConfigServer", "content"));

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so two points describe the whole rectangle as long
    /// as it is not rotated. Min and Abs keep the result right when the vertical axis runs the
    /// other way on screen than on the canvas.
    /// </summary>
    private static RectF ScreenRect(Component c)
    {
        var rt = (RectTransform)c.transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var canvas = rt.GetComponentInParent<Canvas>()!;
        var min = canvas.CanvasToScreen(new Vector2(corners[0].X, corners[0].Y));
        var max = canvas.CanvasToScreen(new Vector2(corners[2].X, corners[2].Y));
        return new RectF(Math.Min(min.X, max.X), Math.Min(min.Y, max.Y), Math.Abs(max.X - min.X), Math.Abs(max.Y - min.Y));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: with one ending at
    /// x = 10 and the other starting there, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    [Fact]
    public void The_sample_content_promotes_with_its_banner_on_the_board_clear_of_the_offer_buttons()
    {
        // SampleContent climbs three folders from this source file's own folder to reach tools, so
        // the sources must still lie where they were compiled.
        using var server = new ConfigServerRig("sample", root: SampleContent());
        // The game's own services start with the board and read the server's address from the environment.
        var before = Environment.GetEnvironmentVariable(TKSettings.BaseUrlVariable);
        // The variable belongs to the whole process. The test's body is a method of its own so
        // that its rig is disposed before the finally restores the old value; restoring null
        // removes the variable.
        Environment.SetEnvironmentVariable(TKSettings.BaseUrlVariable, server.BaseUrl);
        try
        {
            ShowsTheSampleBanner();
        }
        finally
        {
            Environment.SetEnvironmentVariable(TKSettings.BaseUrlVariable, before);
        }
    }

    /// <summary>
    /// Expects the caller to have set the server's address in the environment, since no address is
    /// passed to the rig here.
    /// </summary>
    private static void ShowsTheSampleBanner()
    {
        using var rig = new ServicesRig(nameof(The_sample_content_promotes_with_its_banner_on_the_board_clear_of_the_offer_buttons),
            registerScenes: SceneList.Register, firstScene: SceneList.Board);
        var tk = rig.Library;
        rig.Until(() => tk.crossPromoImage is not null, "the sample banner image");
        rig.Host.StepSeconds(4.2f);
        var banner = Place(tk, tk.fetchedGameCrossPromoAdType.ToString());
        Assert.True(banner.activeInHierarchy);
        Assert.Equal(CrossPromoAdType.BannerTop, tk.fetchedGameCrossPromoAdType);

        // Each offer button shows from some player level or offer on; wherever it shows, a top-row banner leaves it
        // free, with the top advert strip and without it.
        var bar = GameObject.Find("OfferBar")!.transform;
        // Keeps the loop below from passing on an empty or shortened bar.
        Assert.True(bar.childCount >= 4);
        // Two strip heights times three places make six layouts, each held against the buttons and
        // the top bar. The bottom inset is passed back as it was.
        foreach (var strip in new[] { 0f, AdLayout.BannerHeight })
        {
            AdLayout.Set(strip, AdLayout.BottomInset);
            foreach (var name in new[] { "BannerTopLeft", "BannerTop", "BannerTopRight" })
            {
                var place = Place(tk, name);
                place.SetActive(true);
                // The layout needs a frame to follow the new inset and the newly shown place;
                // corners read before that would be stale.
                rig.Host.StepFrames(1);
                var rect = ScreenRect(place.transform);
                for (int i = 0; i < bar.childCount; i++)
                {
                    var button = bar.GetChild(i);
                    Assert.False(Overlap(rect, ScreenRect(button)), $"{name} covers {button.gameObject.name} with a strip of {strip}");
                }
                Assert.False(Overlap(rect, ScreenRect(GameObject.Find("TopBar")!.transform)), $"{name} covers the top bar with a strip of {strip}");
                // Switches the tried place off again unless it is the fetched one, so places do
                // not pile up and the stage check below starts with the real banner showing.
                place.SetActive(name == banner.name);
            }
        }

        // The stage keeps the promotion off its level bar and score; home again it shows.
        SceneManager.LoadScene(SceneList.Stage);
        rig.Host.StepFrames(3);
        Assert.NotNull(GameController.instance);
        // In the stage the promotion is hidden through the group's alpha while its objects stay
        // active, so activeSelf would not show the difference.
        Assert.Equal(0f, tk.bannerCanvas!.GetComponent<CanvasGroup>()!.alpha);
        GameController.instance!.BackToHomeScene();
        rig.Host.StepFrames(3);
        Assert.Equal(1f, tk.bannerCanvas.GetComponent<CanvasGroup>()!.alpha);
        Assert.True(banner.activeInHierarchy);
    }

    [Fact]
    public void A_promotion_video_is_downloaded_once_and_shown_from_the_data_folder_on_later_launches()
    {
        using var server = new ConfigServerRig("video");
        server.Document(Promo("Video", 1));
        // The cast keeps the low byte, so the values run 0 to 255 and start over: i = 256 gives 0.
        // This is no playable video; the test needs only bytes it can compare and ends at the
        // address handed to the player.
        var clip = Enumerable.Range(0, 50_000).Select(static i => (byte)i).ToArray();
        server.File_("PromoVideos", "promo.mp4", clip);
        using var rig = new ServicesRig(nameof(A_promotion_video_is_downloaded_once_and_shown_from_the_data_folder_on_later_launches), server.BaseUrl);
        var tk = rig.Library;
        rig.Until(() => tk.crossPromoVideoHolder?.activeSelf == true, "the video holder");
        var kept = TKUtilities.PromoVideoPath("promo.mp4");
        Assert.Equal(clip, File.ReadAllBytes(kept));
        // The player is given the kept file's path, not the server's address, which is what lets a
        // later launch do without the download.
        Assert.Equal(kept, tk.crossPromoVideoPlayer!.url);
        Assert.Equal("Orchard Dash", tk.crossPromoVideoHolder!.transform.Find(TKUtilities.GameNameLabel)!.GetComponent<Text>()!.text);
        Assert.Single(server.Requests, static r => r.Contains("/ADN/PromoVideos/promo.mp4", StringComparison.Ordinal));
        tk.HideCrossPromo();
        Assert.True(tk.crossPromoVideoHolder.activeSelf); // consistent: it stays, and offers no close button
        Assert.False(tk.crossPromoVideoHolder.transform.Find(TKUtilities.CloseButtonName)!.gameObject.activeSelf);

        // A later launch finds the kept file and asks the server for the document only.
        Plumfield.Engine.Core.EngineObject.Destroy(tk.gameObject);
        rig.Host.StepFrames(2);
        // With the file gone from the server a second download could not succeed, so the video
        // shown next has to come from the data folder.
        File.Delete(Path.Combine(server.Root, "PromoVideos", "promo.mp4"));
        var again = TKLibraryScene.Build(rig.Settings, rig.Game.Services.Network, rig.Game.Services.Settings.StorePageUrl);
        rig.Until(() => again.crossPromoVideoHolder?.activeSelf == true, "the kept video");
        Assert.Equal(kept, again.crossPromoVideoPlayer!.url);
        // The count spans both launches and is still one.
        Assert.Single(server.Requests, static r => r.Contains("/ADN/PromoVideos/", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover a step to the parent folder, a subfolder with either separator, and an empty
    /// name. The backslash is refused even where the platform allows it in file names.
    /// </summary>
    [Theory]
    [InlineData("../save.db")]
    [InlineData("..")]
    [InlineData("clips/promo.mp4")]
    [InlineData("clips\\promo.mp4")]
    [InlineData("")]
    public void A_video_name_that_is_not_a_plain_file_name_shows_nothing_and_writes_nothing(string name)
    {
        using var server = new ConfigServerRig("badvideo");
        server.Document(Promo("Video", 1, video: name));
        using var rig = new ServicesRig(nameof(A_video_name_that_is_not_a_plain_file_name_shows_nothing_and_writes_nothing), server.BaseUrl);
        var tk = rig.Library;
        // The ad networks starting marks the document as handled. The extra second gives a
        // download that should not happen time to show up in the checks below.
        rig.Until(() => tk.ADNETWORKSTARTED, "the fetch");
        rig.Host.StepSeconds(1f);
        Assert.False(tk.crossPromoVideoHolder!.activeSelf);
        Assert.DoesNotContain(server.Requests, static r => r.Contains("/ADN/PromoVideos/", StringComparison.Ordinal));
        // Even the folder is missing, so the name was refused before anything was prepared on
        // disk. This relies on the rig starting with a data folder of its own.
        Assert.False(Directory.Exists(Path.Combine(Application.persistentDataPath, TKUtilities.PromoVideoFolder)));
        Assert.Contains(rig.Lines, static l => l.Contains("is not a plain file name", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_download_keeps_nothing_and_shows_nothing()
    {
        using var server = new ConfigServerRig("missing");
        server.Document(Promo("Video", 1, video: "absent.mp4"));
        using var rig = new ServicesRig(nameof(A_failed_download_keeps_nothing_and_shows_nothing), server.BaseUrl);
        var tk = rig.Library;
        // The server never received this file. The log line marks the end of the attempt; only
        // after it does a missing file prove anything.
        rig.Until(() => rig.Lines.Any(static l => l.StartsWith("The promotion video absent.mp4 was not downloaded", StringComparison.Ordinal)), "the failed download");
        Assert.False(File.Exists(TKUtilities.PromoVideoPath("absent.mp4")));
        Assert.False(tk.crossPromoVideoHolder!.activeSelf);
    }

    [Fact]
    public async Task The_server_refuses_media_names_outside_its_folders()
    {
        using var server = new ConfigServerRig("refuse");
        // The file lies one level above the media folders, so a server that followed ".." would
        // find it. The slashes are percent-encoded so that HttpClient does not resolve the path
        // itself, and 400 rather than 404 shows that the name was refused, not looked up.
        File.WriteAllText(Path.Combine(server.Root, "secret.txt"), "no");
        using var http = new HttpClient();
        foreach (var path in new[] { "ADN/PromoImages/..%2Fsecret.txt", "ADN/PromoVideos/..%5Csecret.txt", "ADN/PromoVideos/%2Fetc%2Fpasswd" })
        {
            var answer = await http.GetAsync(server.BaseUrl + path);
            Assert.Equal(System.Net.HttpStatusCode.BadRequest, answer.StatusCode);
        }
        Assert.All(server.Requests, static r => Assert.Contains("refused name", r, StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes into a list the test owns, which stays readable after the old opener is back.
    /// </summary>
    private sealed class RecordingOpener(List<string> opened) : IUrlOpener
    {
        public bool Open(string url)
        {
            opened.Add(url);
            return true;
        }
    }
}
