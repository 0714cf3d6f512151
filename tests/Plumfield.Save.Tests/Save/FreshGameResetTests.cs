/*
 * Checks what the first tutorial's reset clears and what it keeps, by starting the game twice on
 * one save folder. The first start sets up the state, and leaving its using block disposes the
 * host. The second start reads the save back and decides whether to reset. Two frames run inside
 * Start, so the outcome is in place when it returns.
 */
using Microsoft.Data.Sqlite;
using Plumfield.Analytics;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Screens;
using Plumfield.Services;

namespace Plumfield.Tests.Save;

/// <summary>
/// The first tutorial's reset to a fresh game, across real starts from the save file: it clears the board and
/// the progress, and keeps the consent answer, the install time, the settings and what was bought.
/// </summary>
public sealed class FreshGameResetTests : IDisposable
{
    /// <summary>
    /// Made once per test, so both starts within a test share the same save while tests do not
    /// share one.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "plumfield-tests", "fresh-reset-" + Guid.NewGuid().ToString("N")[..8]);

    public FreshGameResetTests()
    {
        Directory.CreateDirectory(_dir);
        Debug.ToConsole = false;
    }

    public void Dispose()
    {
        // Pooled connections can keep the save file open, which would make the delete fail on some
        // systems.
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_first_tutorial_quit_halfway_restarts_fresh_but_keeps_consent_install_time_and_settings()
    {
        string installed;
        using (Start())
        {
            Assert.True(TutorialManager.TUT_1_Inprogress);
            // The reset at the first start leaves the install time the analytics wrote just before it.
            installed = PlayerPrefs.GetString(FireBaseManager.InstallDateTimeKey, "");
            // Without a recorded time, the comparison after the second start would prove nothing.
            Assert.NotEqual("", installed);
            PlayerPrefs.SetInt(TKUtilities.UserConsentKey, 0);
            PlayerPrefs.SetInt(SettingsManager.SoundMuteKey, 1);
            PlayerPrefs.SetInt(SettingsManager.MusicMuteKey, 1);
            PlayerPrefs.SetInt(SettingsManager.VibrationKey, 0);
            // These coins are the progress that the reset must clear. Leaving the block with the
            // tutorial unfinished is the quit halfway.
            DataProvider.instance!.gameData.playerCoins = 500d;
        }

        using (Start())
        {
            Assert.True(TutorialManager.TUT_1_Inprogress);
            Assert.Equal(0d, DataProvider.instance!.gameData.playerCoins);
            // Consent was answered "no" and stays answered: the pop-up does not come back (the tests answer "yes").
            Assert.Equal(0, PlayerPrefs.GetInt(TKUtilities.UserConsentKey, -1));
            Assert.Equal(installed, PlayerPrefs.GetString(FireBaseManager.InstallDateTimeKey, ""));
            Assert.True(PlayerPrefs.HasKey(SettingsManager.SoundMuteKey));
            Assert.True(PlayerPrefs.HasKey(SettingsManager.MusicMuteKey));
            // The default of -1 tells a stored 0 from a key that the reset deleted.
            Assert.Equal(0, PlayerPrefs.GetInt(SettingsManager.VibrationKey, -1));
        }
    }

    /// <summary>
    /// Each row runs as a case of its own, so every key has to protect the save without help from
    /// the others.
    /// </summary>
    public static TheoryData<string, int> Purchases => new()
    {
        { "removeAdsGameData", 1 },
        { "RemoveAds", 1 },
        { "moreCoinsPackBought", 1 },
        { "starterPackBought", 1 },
        { "IsVipMember", 1 },
        { "boxIAPMultiplierGameData", 2 },
        { "giftProbMultiplierGameData", 2 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_save_holding_a_purchase_but_no_tutorial_flag_keeps_its_board_and_purchase(string key, int value)
    {
        int unitCell;
        using (Start())
        {
            // Without the completion flag a start would normally reset, so only the purchase
            // stored next can prevent it.
            PlayerPrefs.DeleteKey(TutorialManager.Tut1CompleteKey);
            PlayerPrefs.SetInt(key, value);
            DataProvider.instance!.gameData.playerCoins = 500d;
            var cell = GridManager.instance!.gridSlots.First(s => s.CurrentUnit is null && s.item is null);
            // The index is kept because the cell object belongs to this host, and the next start
            // builds new ones.
            unitCell = GridManager.instance.gridSlots.IndexOf(cell);
            // Written to the cell's record, so the unit seen after the next start must have come
            // from the save.
            cell.slotData!.type = SlotType.Unit;
            cell.slotData.unit = UnitManager.instance!.units[0];
        }

        using (Start())
        {
            Assert.Equal(value, PlayerPrefs.GetInt(key, -1));
            Assert.Equal(500d, DataProvider.instance!.gameData.playerCoins);
            Assert.Equal(0, GridManager.instance!.gridSlots[unitCell].CurrentUnit?.id);
            // The flag was deleted above, so its being set again shows that the start took the
            // purchase as proof of a finished tutorial.
            Assert.True(TutorialManager.TUT_1_COMPLETE);
            Assert.False(TutorialManager.TUT_1_Inprogress);
        }
    }

    private HeadlessHost Start()
    {
        // Bad arguments give null, and the parser's own message is then thrown.
        var cl = CommandLine.Parse(["--data-dir", _dir], out string? error) ?? throw new InvalidOperationException(error);
        var host = new HeadlessHost(Program.Options(cl));
        host.StepFrames(2);
        return host;
    }
}
