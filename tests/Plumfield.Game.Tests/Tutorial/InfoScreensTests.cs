/*
 * Covers the informational panels and the services behind them: the land-fill tutorial, the item
 * card, the hidden settings screen, the rating prompt and social sharing. TutorialRig supplies the
 * board with its tutorials marked as done, so that none of them gets in the way, and tests act by
 * taps, held pointers or direct calls before reading the panels. Some tests swap process-wide
 * state, namely the URL opener and an environment variable, and restore it in a finally block.
 * Sharing saves its picture outside the frame loop, so those tests wait in real time while
 * stepping frames.
 */
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Plumfield.Services;
using Tallowick.UI;
using Xunit;

namespace Plumfield.Tests.Tutorial;

public sealed class InfoScreensTests
{
    /// <summary>
    /// Takes the place of the platform's opener, so no browser starts and the addresses can be
    /// compared. It returns true, as if the page had opened.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    [Fact]
    public void The_land_fill_tutorial_stays_the_first_time_and_closes_itself_later()
    {
        using var rig = new TutorialRig(nameof(The_land_fill_tutorial_stays_the_first_time_and_closes_itself_later), () => TutorialRig.SeedTutorialsDone());
        rig.Gui.OpenScreenExplicitly(ScreenName.LandFillTUT);
        // The flag is set while the panel is already open: this showing must stay until OK is
        // tapped. The second opening finds the flag set and is gone after one frame.
        PlayerPrefs.SetInt(LevelManager.AutoFillTutorialShownKey, 1);
        rig.Host.StepFrames(1);
        Assert.Equal(ScreenName.LandFillTUT, rig.Gui.CURRENTSCREENNAME);
        rig.Tap("PopupCanvas/LandFillTUT/Card/OkButton");
        Assert.Equal(ScreenName.MainMenu, rig.Gui.CURRENTSCREENNAME);

        rig.Gui.OpenScreenExplicitly(ScreenName.LandFillTUT);
        rig.Host.StepFrames(1);
        Assert.Equal(ScreenName.MainMenu, rig.Gui.CURRENTSCREENNAME);
        // One entry left shows that the panel went through the stack when it closed itself and was
        // not merely hidden.
        Assert.Single(rig.Gui.navPanel);
        Assert.False(rig.Panel(ScreenName.LandFillTUT).activeSelf);
        Assert.True(rig.Panel(ScreenName.MainMenu).activeSelf);
    }

    [Fact]
    public void A_long_press_shows_the_card_clear_of_the_pressed_animal_wherever_it_stands()
    {
        using var rig = new TutorialRig(nameof(A_long_press_shows_the_card_clear_of_the_pressed_animal_wherever_it_stands),
            () => TutorialRig.SeedTutorialsDone());
        // The first maxGridSlots cells are the open ones. Trying the first and the last of them
        // puts the animal at both ends of the board, where a card at a fixed place would cover one
        // or the other.
        var open = rig.Grid.slots.Take(rig.State.maxGridSlots).ToList();
        var c = new System.Numerics.Vector3[4];
        foreach (var cell in new[] { open[0], open[^1] })
        {
            UnitManager.instance!.SpawnUnit(cell, 2);
            rig.Host.StepFrames(2);
            var at = TutorialRig.ScreenOf(cell);
            rig.Host.PointerDown(at);
            // Held 0.2 s beyond the threshold, so that rounding to whole frames cannot leave the
            // press too short.
            rig.Host.StepSeconds(DragableUnit.LongPressSeconds + 0.2f);
            var card = rig.Gui.itemInformationScreen!;
            Assert.True(card.activeSelf);
            // Layout has to be brought up to date before the corners are read, or they could
            // describe the card's earlier place.
            Canvas.ForceUpdateCanvases();
            var canvas = Canvas.Of(card.transform)!;
            card.rectTransform.GetWorldCorners(c);
            // Corners 0 and 2 are diagonal opposites, enough to give the card's extent. Min and
            // Max below make the check independent of which of the two has the larger screen Y.
            var lo = canvas.CanvasToScreen(new System.Numerics.Vector2(c[0].X, c[0].Y));
            var hi = canvas.CanvasToScreen(new System.Numerics.Vector2(c[2].X, c[2].Y));
            // Just the vertical band counts: a card from 300 to 500 fails with the animal at 400
            // and passes at 520, however far apart they are sideways.
            Assert.False(at.Y > MathF.Min(lo.Y, hi.Y) && at.Y < MathF.Max(lo.Y, hi.Y), $"the card ({lo} to {hi}) covers the animal at {at}");
            rig.Host.PointerUp(at);
            rig.Host.StepFrames(2);
            Assert.False(card.activeSelf);
        }
    }

    /// <summary>
    /// The price shows while id &lt;= highest - 3. With highest 5 the limit is 2, so 2 has a price
    /// and 3 is locked; 12 allows 9; 0 gives -3, which locks even the first unit.
    /// </summary>
    [Theory]
    [InlineData(5, 2, false)]
    [InlineData(5, 3, true)]
    [InlineData(0, 0, true)]
    [InlineData(12, 9, false)]
    public void The_item_card_shows_the_store_price_up_to_three_below_the_highest_unit(int highest, int id, bool locked)
    {
        using var rig = new TutorialRig(nameof(The_item_card_shows_the_store_price_up_to_three_below_the_highest_unit) + highest + id, () =>
        {
            TutorialRig.SeedTutorialsDone();
            // Seeded in the callback so that the value is there when the board starts.
            PlayerPrefs.SetInt("highestUnitUnlockedGameData", highest);
        });
        var unit = UnitManager.instance!.units[id];
        rig.Gui.ShowItemInformation(unit, 0f);
        rig.Host.StepFrames(1);
        var card = rig.Gui.itemInformationScreen!.GetComponent<Script_ItemInfo>()!;
        Assert.True(card.gameObject.activeSelf);
        Assert.Equal(locked ? "LOCKED" : CurrencyShortHand.ToShortHandString(unit.price), card.text_label_storePrice!.text);
        Assert.Equal(unit.name, card.text_label_itemName!.text);
        Assert.Equal(CurrencyShortHand.ToShortHandString(unit.rewardCoins), card.text_label_coinsPerSecond!.text);
        // Exactly one picture hangs under the image holder.
        Assert.Equal(1, card.image_item!.childCount);
    }

    [Fact]
    public void The_hidden_screen_counts_corner_taps_pays_on_the_combination_and_starts_over_when_reopened()
    {
        using var rig = new TutorialRig(nameof(The_hidden_screen_counts_corner_taps_pays_on_the_combination_and_starts_over_when_reopened), () => TutorialRig.SeedTutorialsDone());
        // Four tap counts, one per corner, in the order top left, top right, bottom left, bottom
        // right. Reading them from the settings keeps the test valid when they change.
        int[] combination = ServiceSettings.Load().Combination!;
        Assert.NotNull(combination);

        // Opened by enough taps on the settings screen's version line.
        rig.Gui.OpenScreenExplicitly(ScreenName.Settings);
        rig.Host.StepFrames(1);
        Assert.Equal("Plumfield " + CommandLineTests.BuildVersion(), rig.Find("PopupCanvas/Settings/Card/Version").GetComponent<Text>()!.text);
        for (int i = 0; i < ServiceSettings.Load().secretScreenTaps; i++)
        {
            rig.Tap("PopupCanvas/Settings/Card/Version");
        }
        var screen = rig.Find("PopupCanvas/SecretSettings").GetComponent<Script_Secret_SettingsScreen>()!;
        Assert.True(screen.gameObject.activeSelf);

        string[] corners = { "TopLeft", "TopRight", "BottomLeft", "BottomRight" };
        // Starting from zero makes the limit of 1000 below meaningful: what has come in by then is
        // the board's own small income.
        rig.State.playerCoins = 0f;
        for (int c = 0; c < 4; c++)
        {
            // The last corner gets one tap fewer than it needs. For counts 2, 1, 3, 2 the loop
            // taps 2, 1, 3 and 1 times, so the single tap after it completes the combination and
            // the payment can be tied to that tap.
            for (int n = 0; n < combination[c] - (c == 3 ? 1 : 0); n++)
            {
                rig.Tap("PopupCanvas/SecretSettings/" + corners[c]);
            }
        }
        // The chicks of the starting board pay a little meanwhile; the test coins are far more.
        Assert.True(rig.State.playerCoins < 1000f);
        rig.Tap("PopupCanvas/SecretSettings/BottomRight");
        Assert.Equal(new[] { combination[0], combination[1], combination[2], combination[3] },
            new[] { screen.topLeft, screen.topRight, screen.bottomLeft, screen.bottomRight });
        double paid = rig.State.playerCoins;
        Assert.True(paid >= Script_Secret_SettingsScreen.TestCoins);
        // The coins go on rising over the following frames while the counts still match.
        rig.Host.StepFrames(3);
        Assert.True(rig.State.playerCoins > paid);

        // One tap more leaves the combination: no more coins.
        rig.Tap("PopupCanvas/SecretSettings/TopLeft");
        paid = rig.State.playerCoins;
        rig.Host.StepFrames(3);
        Assert.Equal(paid, rig.State.playerCoins);

        rig.Tap("PopupCanvas/SecretSettings/CloseButton");
        // Activated directly instead of through the version line, which shows that the reset
        // belongs to the screen's own activation. A sum of zero means four zeros, since taps only
        // count up.
        screen.gameObject.SetActive(true);
        Assert.Equal(0, screen.topLeft + screen.topRight + screen.bottomLeft + screen.bottomRight);
    }

    [Fact]
    public void Rating_opens_the_store_page_of_this_game_once_and_ends_the_prompts()
    {
        var opener = new RecordingOpener();
        var before = Application.UrlOpener;
        // The opener is static, so it is put back in the finally block; otherwise later tests
        // would record into this list.
        Application.UrlOpener = opener;
        try
        {
            using var rig = new TutorialRig(nameof(Rating_opens_the_store_page_of_this_game_once_and_ends_the_prompts), () => TutorialRig.SeedTutorialsDone());
            rig.Gui.OpenScreenExplicitly(ScreenName.RateUs);
            rig.Host.StepFrames(1);
            rig.Tap("PopupCanvas/RateUs/Card/RateButton");
            // Comparing the whole list also proves that the page was opened just once.
            Assert.Equal(new[] { ServiceSettings.Load().storePageUrl + "?id=" + Application.identifier }, opener.Opened);
            // This saved mark is what silences later prompts, as the level-up below shows.
            Assert.Equal(1, PlayerPrefs.GetInt(LevelManager.RateGameKey, 0));
            Assert.Equal(ScreenName.MainMenu, rig.Gui.CURRENTSCREENNAME);

            // A later level-up with a rating prompt level asks no more.
            LevelManager.instance!.playerLevels = new[] { new PlayerLevel { levelNo = 8 } };
            LevelManager.instance.DoLevelCompleteAction();
            Assert.Equal(ScreenName.MainMenu, rig.Gui.CURRENTSCREENNAME);
        }
        finally
        {
            Application.UrlOpener = before;
        }
    }

    /// <summary>
    /// A variable that is set wins over the configured address. The id is joined with &amp; when
    /// the link already has a query and with ? otherwise, so hl=en survives. A blank setting with
    /// no variable gives null instead of a broken link.
    /// </summary>
    [Fact]
    public void The_store_page_comes_from_the_environment_first_and_a_link_with_a_query_keeps_it()
    {
        var settings = new ServiceSettings { storePageUrl = "https://store.example/details" };
        try
        {
            // The variable is visible to the whole process, so the finally block clears it even if
            // an assertion fails.
            Environment.SetEnvironmentVariable(ServiceSettings.StoreUrlVariable, "https://other.example/app?hl=en");
            Assert.Equal("https://other.example/app?hl=en&id=" + Application.identifier, settings.StorePage());
            Environment.SetEnvironmentVariable(ServiceSettings.StoreUrlVariable, null);
            Assert.Equal("https://store.example/details?id=" + Application.identifier, settings.StorePage());
            settings.storePageUrl = " ";
            Assert.Null(settings.StorePage());
        }
        finally
        {
            Environment.SetEnvironmentVariable(ServiceSettings.StoreUrlVariable, null);
        }
    }

    [Theory]
    [InlineData(SocialPlatformEnum.FACEBOOK, "facebook.katana")]
    [InlineData(SocialPlatformEnum.TWITTER, "twi")]
    [InlineData(SocialPlatformEnum.WATSAPP, "")]
    [InlineData(SocialPlatformEnum.EMAIL, "")]
    public void A_post_saves_the_captured_frame_tells_the_player_where_and_the_answer_calls_back(SocialPlatformEnum platform, string pattern)
    {
        using var rig = new TutorialRig(nameof(A_post_saves_the_captured_frame_tells_the_player_where_and_the_answer_calls_back) + platform, () => TutorialRig.SeedTutorialsDone());
        var sharing = SocialSharing.Instance;
        Assert.Same(sharing, SocialSharing.Instance);
        int calls = 0;
        sharing.ShareOnSocialPlatform(() => calls++, "title", "message", platform);
        // Started by the test itself to get a handle whose IsDone can be polled.
        var post = sharing.StartCoroutine(sharing.Post("title", "message", platform, null));
        // Stepping frames alone is not enough, as the picture is saved in real time. Each turn
        // waits up to 20 ms for work handed to the main thread, then steps a frame so the
        // coroutine can go on. After 10 s the loop gives up and the assertion fails instead of the
        // test hanging.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!post.IsDone && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            rig.Host.Runtime.MainThread.WaitForWork(TimeSpan.FromMilliseconds(20));
            rig.Host.StepFrames(1);
        }
        Assert.True(post.IsDone);
        Assert.Equal(pattern, sharing.lastPackagePattern);
        Assert.Equal((Display.width, Display.height), sharing.lastCaptureSize);

        // Headless, the capture is a blank frame of the screen's size; it is kept where the player is told.
        var path = sharing.lastSavedPath!;
        Assert.Equal(Path.Combine(Application.persistentDataPath, SocialSharing.ScreenshotsFolder), Path.GetDirectoryName(path));
        var png = File.ReadAllBytes(path);
        // In a PNG the width stands at byte 16 and the height at byte 20, both big-endian.
        Assert.Equal((Display.width, Display.height), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)),
            System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        Assert.Equal(ScreenName.MessagePanel, rig.Gui.CURRENTSCREENNAME);
        var message = rig.Gui.CURRENTPANEL!.GetComponent<MessagePanel>()!;
        Assert.Equal(SocialSharing.SavedTitle, message.title_Text!.text);
        Assert.Equal(SocialSharing.SavedText(path), message.message_Text!.text);
        // The file name closes the message on a line of its own, so the player can find the
        // picture by it.
        Assert.EndsWith("\nas " + Path.GetFileName(path), message.message_Text.text);
        Assert.DoesNotContain(rig.Game.Errors, e => e.StartsWith("Could not", StringComparison.Ordinal));

        // Finishing the post does not call back; the callback handed to ShareOnSocialPlatform
        // waits for the answer of the share dialog and then runs once.
        Assert.Equal(0, calls);
        sharing.HandleOnShareIntentCallback(true, "pkg");
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_post_that_cannot_write_its_picture_says_so_instead_of_claiming_it_saved()
    {
        using var rig = new TutorialRig(nameof(A_post_that_cannot_write_its_picture_says_so_instead_of_claiming_it_saved), () => TutorialRig.SeedTutorialsDone());
        // A file where the screenshots folder should be: the folder cannot be made.
        Directory.CreateDirectory(Application.persistentDataPath);
        // The parent folder is made first, then a plain file takes the name of the screenshots
        // folder, so the save fails on the real file system without a mock.
        File.WriteAllText(Path.Combine(Application.persistentDataPath, SocialSharing.ScreenshotsFolder), "in the way");
        var sharing = SocialSharing.Instance;
        var post = sharing.StartCoroutine(sharing.Post("title", "message", SocialPlatformEnum.EMAIL, null));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!post.IsDone && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            rig.Host.Runtime.MainThread.WaitForWork(TimeSpan.FromMilliseconds(20));
            rig.Host.StepFrames(1);
        }
        Assert.True(post.IsDone);
        // No path is kept after a failed save, the box carries the other title, and the cause is
        // logged exactly once.
        Assert.Null(sharing.lastSavedPath);
        var message = rig.Gui.CURRENTPANEL!.GetComponent<MessagePanel>()!;
        Assert.Equal(SocialSharing.NotSavedTitle, message.title_Text!.text);
        Assert.Single(rig.Game.Errors, e => e.StartsWith("Could not save the shared picture", StringComparison.Ordinal));
    }
}
