/*
 * Plays one path through the game on a headless host built from Program's own options: a crate tap
 * earns an award, its claim pays coins, and a shop pack is granted once the checkout has answered.
 * Progress is written to PlayerPrefs before the board scene loads, so the managers start from it.
 * The steps depend on each other, and each must leave the screen on which the next button lies.
 * Input goes through screen taps on objects found by path, so renaming or moving those objects
 * breaks the test.
 */
using System.Numerics;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Plumfield.Screens;
using Tallowick.UI;
using Xunit;

namespace Plumfield.Tests.Shop;

/// <summary>The game as Program starts it (its options, scene list, data and ad clients): an award earned, claimed and a pack taken.</summary>
public sealed class RealGameShopTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each run gets its own folder and no saved
    /// data carries over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "plumfield-tests", "real-shop-" + Guid.NewGuid().ToString("N")[..8]);

    public RealGameShopTests()
    {
        Directory.CreateDirectory(_dir);
        Debug.ToConsole = false;
    }

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open, which would block the delete
        // on Windows. The host is already disposed here, since its using ends with the test
        // method.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Tapping_earns_an_award_its_claim_pays_and_a_shop_pack_is_granted_when_taken()
    {
        var cl = CommandLine.Parse(["--data-dir", _dir], out string? error) ?? throw new InvalidOperationException(error);
        using var host = new HeadlessHost(Program.Options(cl));
        host.StepFrames(2);
        // Tutorials and the starter offer are marked as done so that they don't cover the buttons
        // tapped below.
        PlayerPrefs.SetInt(TutorialManager.Tut1CompleteKey, 1);
        PlayerPrefs.SetInt(TutorialManager.Tut2CompleteKey, 1);
        PlayerPrefs.SetInt(ShopManager.FirstTimeStarterPackShownKey, 1);
        PlayerPrefs.SetInt(LevelManager.AutoFillTutorialShownKey, 1);
        PlayerPrefs.SetInt("currentPlayerLevelIndexGameData", 5);
        PlayerPrefs.SetInt("PollishSDKVerGameData", 5);
        // With 49 taps stored, the single tap on the crate is the fiftieth and unlocks the award.
        PlayerPrefs.SetInt(AchievementsManager.TapsKey, 49);
        host.Runtime.LoadSceneNow(SceneList.Board);
        host.StepSeconds(1f);
        CloseWhatOpenedAtStart(host);

        Tap(host, Find("MainCanvas/MainMenu/CrateButtonRoom/CrateButton"));
        Assert.Equal(ScreenName.AchievementUnlocked, GUIManager.Instance!.CURRENTSCREENNAME);
        host.StepSeconds(3.5f);
        CloseWhatOpenedAtStart(host);

        Tap(host, Find("MainCanvas/MainMenu/OfferBar/AchievementsButton"));
        Assert.Equal(ScreenName.Achievements, GUIManager.Instance.CURRENTSCREENNAME);
        var row = AchievementsManager.instance!.gridRoot!.GetChild(4);
        var claim = AchievementsManager.FindChild(row, AchievementsManager.RewardButtonName)!;
        var state = DataProvider.instance!.gameData;
        double before = state.playerCoins;
        Tap(host, claim);
        Assert.True(state.playerCoins > before);
        Assert.True(CoinFlight.instance!.Flying > 0); // the claimed coins fly to the balance
        // The row is looked up again by its position, so the check holds even if the claim rebuilt
        // the list.
        Assert.Equal("Eager Hands", AchievementsManager.FindChild(AchievementsManager.instance.gridRoot.GetChild(4), AchievementsManager.NameTextName)!.GetComponent<Text>()!.text);
        Tap(host, Find("PopupCanvas/Achievements/Card/CloseButton"));

        Tap(host, Find("MainCanvas/MainMenu/OfferBar/ShopButton"));
        Assert.Equal(ScreenName.Shop, GUIManager.Instance.CURRENTSCREENNAME);
        Tap(host, ShopManager.instance!.fasterCrates!.transform.Find("TakeButton")!);
        Assert.Equal(ScreenName.Checkout, GUIManager.Instance.CURRENTSCREENNAME);
        // Taking the pack only opens the checkout; the multiplier must stay at 1 until the
        // purchase is approved.
        Assert.Equal(1, state.boxIAPMultiplier);
        Tap(host, Find("PopupCanvas/Checkout/Card/BuyButton"));
        // The delay comes from the checkout's settings, and the extra 0.2 seconds make sure that
        // the answer has arrived.
        host.StepSeconds(Checkout.instance!.settings.delaySeconds + 0.2f);
        Assert.Equal(2, state.boxIAPMultiplier);
        Assert.Equal(1, state.removeAds);
        Assert.True(ShopManager.instance.fasterCrate_Banner!.activeSelf);
    }

    // The welcome-back screen or a notice may open at start; they are answered with Escape.
    private static void CloseWhatOpenedAtStart(HeadlessHost host)
    {
        // Five tries bound the loop, and the assert after it makes a screen that won't close fail
        // here instead of at a later tap.
        for (int i = 0; i < 5 && GUIManager.Instance!.CURRENTSCREENNAME != ScreenName.MainMenu; i++)
        {
            host.PressKey(KeyCode.Escape);
            host.StepFrames(2);
        }
        Assert.Equal(ScreenName.MainMenu, GUIManager.Instance!.CURRENTSCREENNAME);
    }

    private static RectTransform Find(string path)
    {
        // The part before the first slash names the canvas and the rest is the path below it:
        // "MainCanvas/MainMenu/OfferBar" looks for "MainMenu/OfferBar" in "MainCanvas". Single
        // throws unless exactly one canvas has that name.
        int cut = path.IndexOf('/');
        var canvas = EngineObject.FindObjectsOfType<Canvas>().Single(c => c.gameObject.name == path[..cut]);
        return (RectTransform)(canvas.transform.Find(path[(cut + 1)..]) ?? throw new InvalidOperationException("No " + path));
    }

    private static void Tap(HeadlessHost host, Transform t)
    {
        var rt = (RectTransform)t;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre: (100, 40) and
        // (300, 80) give (200, 60).
        var centre = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        host.Tap(rt.GetComponentInParent<Canvas>()!.CanvasToScreen(centre));
        host.StepFrames(2);
    }
}
