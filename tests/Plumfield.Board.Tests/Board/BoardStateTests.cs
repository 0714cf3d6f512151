/*
 * Pins down how board state is saved: key names, defaults, mirrored values, the correction of bad
 * values, the VIP end time and the reset. Most tests write through a property of rig.State,
 * rig.Data or DataProvider and read the raw PlayerPrefs key, or do the reverse. That works because
 * the records read the store afresh on each access. Tests that need only data pass buildScene:
 * false, while the two reset tests build the whole board.
 */
using System.Globalization;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;

namespace Plumfield.Tests.Board;

public class BoardStateTests
{
    [Fact]
    public void Fresh_store_reads_the_authored_defaults()
    {
        using var rig = new BoardRig(nameof(Fresh_store_reads_the_authored_defaults), buildScene: false);
        // Clears whatever the rig has stored, so the reads below fall through to the defaults.
        PlayerPrefs.DeleteAll();
        var s = rig.State;
        Assert.Equal(6, s.maxGridSlots);
        Assert.Equal(1, s.playerLevelValue);
        Assert.Equal((1, 1, 1), (s.playerCoinsMultiplier, s.boxIAPMultiplier, s.giftProbMultiplier));
        Assert.Equal(0f, s.playerCoins);
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0 }, new[]
        {
            s.currentBoxLevel, s.highestUnitUnlocked, s.removeAds, s.currentPlayerLevelIndex,
            s.playerBetterGratesVideoCount, s.playerFasterCreateVideoCount, s.playerMoreMysteryVideoCount, PlayerPrefs.GetInt("IsVipMember"),
        });
    }

    [Fact]
    public void Keys_are_the_literal_followed_by_the_asset_name_or_the_unit_id()
    {
        using var rig = new BoardRig(nameof(Keys_are_the_literal_followed_by_the_asset_name_or_the_unit_id), buildScene: false);
        rig.State.playerCoins = 12.5f;
        rig.State.maxGridSlots = 9;
        rig.State.playerBetterGratesVideoCount = 3;
        rig.Data.slots[3].type = SlotType.Box;
        rig.Data.slots[3].boxType = BoxType.Mystry;
        rig.Data.slots[3].boxLevel = 2;
        rig.Data.slots[3].unit = rig.Data.units[5];
        rig.Data.units[7].status = UnitStatus.unlocked;
        rig.Data.units[7].price = 99f;

        Assert.Equal(12.5f, PlayerPrefs.GetFloat("playerCoinsGameData"));
        Assert.Equal(9, PlayerPrefs.GetInt("maxGridSlotsGameData"));
        Assert.Equal(3, PlayerPrefs.GetInt("playerBetterGratesVideoCountGameData"));
        // The slot type is saved as a number but the crate kind as its name. Reordering SlotType
        // or renaming a BoxType member, odd spelling included, would change what existing saves
        // mean.
        Assert.Equal(2, PlayerPrefs.GetInt("slotTypeSlotData_03"));
        Assert.Equal("Mystry", PlayerPrefs.GetString("slotBoxSlotData_03"));
        Assert.Equal(2, PlayerPrefs.GetInt("boxLevelSlotData_03"));
        Assert.Equal(5, PlayerPrefs.GetInt("slotUnitIDSlotData_03"));
        // Unlocked is saved as 0, so the fallback of -1 is what tells a written value from a
        // missing key.
        Assert.Equal(0, PlayerPrefs.GetInt("unitStatus7", -1));
        Assert.Equal(99f, PlayerPrefs.GetFloat("unitPrice7"));
        // Nothing is cached: a value written behind the record's back is what it reads.
        PlayerPrefs.SetFloat("playerCoinsGameData", 1f);
        Assert.Equal(1f, rig.State.playerCoins);
    }

    [Fact]
    public void Mirrored_values_prefer_a_non_zero_mirror()
    {
        using var rig = new BoardRig(nameof(Mirrored_values_prefer_a_non_zero_mirror), buildScene: false);
        var s = rig.State;
        s.playerLevelValue = 5;
        Assert.Equal(5, PlayerPrefs.GetInt("PollishSDKGameData"));
        // The main key now says 3 and the mirror 5; the mirror wins until it is 0, and only then
        // does the 3 come through.
        PlayerPrefs.SetInt("playerLevelValueGameData", 3);
        Assert.Equal(5, s.playerLevelValue);
        PlayerPrefs.SetInt("PollishSDKGameData", 0);
        Assert.Equal(3, s.playerLevelValue);

        s.currentPlayerLevelIndex = 0;
        // Both keys must really hold 0, since a key that was not written would read as -1 here.
        Assert.Equal((0, 0), (PlayerPrefs.GetInt("currentPlayerLevelIndexGameData", -1), PlayerPrefs.GetInt("PollishSDKVerGameData", -1)));
        Assert.Equal(0, s.currentPlayerLevelIndex);
        PlayerPrefs.SetInt("PollishSDKVerGameData", 7);
        Assert.Equal(7, s.currentPlayerLevelIndex);
    }

    [Fact]
    public void Vip_end_time_is_a_decimal_file_time_and_unset_is_overdue()
    {
        using var rig = new BoardRig(nameof(Vip_end_time_is_a_decimal_file_time_and_unset_is_overdue), buildScene: false);
        // With no end time stored, the remaining time is about zero and membership already counts
        // as run out.
        Assert.True(DataProvider.VipOverdue);
        Assert.True(Math.Abs(DataProvider.RemendingTimeSpanForVip.TotalSeconds) < 1);

        var end = Clock.Now.AddDays(4);
        DataProvider.RemindVIPTime = end;
        // A file time counts steps of 100 nanoseconds since 1601, far more than an int can hold,
        // so it is kept as text. The invariant culture keeps the digits the same on every machine.
        Assert.Equal(end.ToFileTime().ToString(CultureInfo.InvariantCulture), PlayerPrefs.GetString("LasthuiyuanTime"));
        Assert.Equal(end, DataProvider.RemindVIPTime);
        Assert.False(DataProvider.VipOverdue);
        Assert.Equal(4, DataProvider.RemendingTimeSpanForVip.TotalDays, 3);
        // Moving the clock by the full four days is enough: reaching the end time counts as
        // overdue.
        rig.Host.AdvanceClock(TimeSpan.FromDays(4));
        Assert.True(DataProvider.VipOverdue);

        DataProvider.IsVipMember = true;
        Assert.Equal(1, PlayerPrefs.GetInt("IsVipMember"));
        // Only a stored 1 means member; a 2 reads as false.
        PlayerPrefs.SetInt("IsVipMember", 2);
        Assert.False(DataProvider.IsVipMember);
        DataProvider.IsVipMember = false;
        Assert.Equal(0, PlayerPrefs.GetInt("IsVipMember", -1));
    }

    /// <summary>
    /// The last row has 20 digits, more than a 64-bit number can hold, and the row before it is a
    /// number but negative.
    /// </summary>
    [Theory]
    [InlineData("soon")]
    [InlineData("")]
    [InlineData("-5")]
    [InlineData("99999999999999999999")]
    public void Unreadable_vip_end_time_reads_as_now_with_one_error(string stored)
    {
        using var rig = new BoardRig(nameof(Unreadable_vip_end_time_reads_as_now_with_one_error), buildScene: false);
        PlayerPrefs.SetString("LasthuiyuanTime", stored);
        Assert.Equal(Clock.Now, DataProvider.RemindVIPTime);
        Assert.True(DataProvider.VipOverdue);
        Assert.Single(rig.Errors);
        // The failed read removes the key. The second read, made through VipOverdue, then finds
        // nothing stored and adds no second error.
        Assert.False(PlayerPrefs.HasKey("LasthuiyuanTime"));
    }

    [Theory]
    [InlineData(3.0, 1000f, 1003.0)]
    [InlineData(16_777_216.0, 1f, 16_777_217.0)]
    [InlineData(1e24, 1e24f, 2e24)]
    public void Test_currency_adds_to_the_balance(double before, float added, double after)
    {
        // Every row tells adding from setting: the balance differs from the amount given.
        using var rig = new BoardRig(nameof(Test_currency_adds_to_the_balance) + added);
        rig.State.playerCoins = before;
        rig.Provider.TestCurrency(added);
        // The tolerance grows with the balance, because a float amount such as 1e24f is only close
        // to 1e24. At 2e24 it allows a difference of 2e17.
        Assert.Equal(after, rig.State.playerCoins, after * 1e-7);
    }

    [Fact]
    public void Reset_data_clears_the_whole_store_and_locks_the_units()
    {
        using var rig = new BoardRig(nameof(Reset_data_clears_the_whole_store_and_locks_the_units), seed: () =>
        {
            PlayerPrefs.SetInt("lastLevel", 12);
            BoardRig.SeedCrate(3, "Normal", 3);
        });
        // Unlocks every unit and, below, adds coins, so that the reset has something to undo in
        // each kind of record.
        foreach (var u in rig.Data.units)
        {
            u.status = UnitStatus.unlocked;
        }
        rig.State.playerCoins = 500f;

        rig.Provider.ResetData();

        Assert.Contains("ERROR WARNING ************** ResetData ****************", rig.Errors);
        // The keys must be gone, not set to zero, because a missing key is what makes a record
        // fall back to its default. This runs before the records are read again.
        foreach (var key in new[] { "TUT_1_COMPLETE", "TUT_2_COMPLETE", "lastLevel", "playerCoinsGameData", "boxLevelSlotData_03", "unitStatus3" })
        {
            Assert.False(PlayerPrefs.HasKey(key), key);
        }
        Assert.Equal(UnitStatus.unlocked, rig.Data.units[0].status);
        Assert.All(rig.Data.units.Skip(1), u => Assert.Equal(UnitStatus.locked, u.status));
        Assert.Equal(0f, rig.State.playerCoins);
        // Records fall back to the authored starting layout.
        Assert.Equal(SlotType.Unit, rig.Data.slots[0].type);
        Assert.Equal(SlotType.Empty, rig.Data.slots[3].type);
    }

    [Fact]
    public void Reset_and_restart_reloads_the_board()
    {
        using var rig = new BoardRig(nameof(Reset_and_restart_reloads_the_board));
        var before = rig.Grid;
        rig.Provider.ResetANDRestart();
        // The reload gets two frames to finish; a different GridManager instance then proves that
        // the board was built anew.
        rig.Host.StepFrames(2);
        Assert.Equal("Board", SceneManager.GetActiveScene().name);
        Assert.NotSame(before, GridManager.instance);
        Assert.False(PlayerPrefs.HasKey("TUT_1_COMPLETE"));
    }

    /// <summary>
    /// The rows show the valid ranges: 0 to 4 for the crate level, 0 to 44 for the highest unit and
    /// 6 to 40 for open cells. A stored 41 cells therefore reads as 40.
    /// </summary>
    [Theory]
    [InlineData("currentBoxLevel", 9, 4)]
    [InlineData("currentBoxLevel", -2, 0)]
    [InlineData("highestUnitUnlocked", 80, 44)]
    [InlineData("maxGridSlots", 41, 40)]
    [InlineData("maxGridSlots", 2, 6)]
    public void Saved_values_outside_the_data_read_as_the_nearest_valid_one(string literal, int stored, int expected)
    {
        using var rig = new BoardRig(nameof(Saved_values_outside_the_data_read_as_the_nearest_valid_one), buildScene: false);
        PlayerPrefs.SetInt(literal + "GameData", stored);
        int read = literal switch
        {
            "currentBoxLevel" => rig.State.currentBoxLevel,
            "highestUnitUnlocked" => rig.State.highestUnitUnlocked,
            _ => rig.State.maxGridSlots,
        };
        Assert.Equal(expected, read);
        // The read also repairs the store: the corrected number replaces the bad one under the
        // same key.
        Assert.Equal(expected, PlayerPrefs.GetInt(literal + "GameData"));
        Assert.Single(rig.Errors);
        // Reading again must add no error, since the repaired value is now valid. The sum itself
        // is not used.
        _ = rig.State.currentBoxLevel + rig.State.highestUnitUnlocked + rig.State.maxGridSlots;
        Assert.Single(rig.Errors);
    }
}
