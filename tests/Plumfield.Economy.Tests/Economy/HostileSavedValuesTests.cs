/*
 * Writes damaged numbers into PlayerPrefs before the board scene is built, then checks what the
 * running game made of them. The Hostile table pairs a key with a value, and the value's runtime
 * type picks the setter that saves it. One test method runs the same checks for each pair: first
 * the loaded state, then the store's labels, then a purchase from each row that can be bought. The
 * error lines are counted last, so that reads made by the store and the purchases count too.
 */
using System.Globalization;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Tests.Play;

namespace Plumfield.Tests.Economy;

/// <summary>
/// Each saved number the board reads, loaded with each hostile value on the real board scene: the value takes its
/// sound range with one error line, the board and its labels show sound numbers, and the next purchase neither
/// raises the balance nor takes it below zero.
/// </summary>
public sealed class HostileSavedValuesTests
{
    /// <summary>
    /// Named because the test treats this key apart: a row that damages the balance must not have a
    /// good balance seeded as well.
    /// </summary>
    private const string Coins = "playerCoinsGameData";

    /// <summary>
    /// The type of each literal matters, since it decides how the value is saved: -100f goes in as
    /// a float, -5d as a double, -1 as an int. The string of 400 nines is a number too large for a
    /// double, which ends near 1.8e308.
    /// </summary>
    public static TheoryData<string, object> Hostile => new()
    {
        { "unitPrice0", float.NaN },
        { "unitPrice0", -100f },
        { "unitPrice0", 0f },
        { "unitPrice0", float.PositiveInfinity },
        { "unitPrice1", float.NaN },
        { Coins, double.NaN },
        { Coins, double.PositiveInfinity },
        { Coins, double.NegativeInfinity },
        { Coins, -5d },
        { Coins, double.MaxValue },
        { Coins, new string('9', 400) },
        { "currentBoxLevelGameData", int.MaxValue },
        { "currentBoxLevelGameData", -1 },
        { "maxGridSlotsGameData", int.MaxValue },
        { "maxGridSlotsGameData", 0 },
        { "currentPlayerLevelIndexGameData", int.MaxValue },
        { "currentPlayerLevelIndexGameData", -3 },
        { "PollishSDKVerGameData", int.MaxValue },
        { "playerLevelValueGameData", -50 },
        { "PollishSDKGameData", int.MaxValue },
        { "highestUnitUnlockedGameData", int.MaxValue },
        { "highestUnitUnlockedGameData", -1 },
        { "playerCoinsMultiplierGameData", int.MaxValue },
        { "boxIAPMultiplierGameData", -7 },
        { "giftProbMultiplierGameData", int.MaxValue },
        { "playerBetterGratesVideoCountGameData", -4 },
        { "playerFasterCreateVideoCountGameData", int.MaxValue },
        { "playerMoreMysteryVideoCountGameData", int.MinValue },
        { LandFillManager.TotalFillsKey, -5 },
        { AchievementsManager.MergesKey, -10 },
        { AchievementsManager.CratesOpenedKey, int.MinValue },
        { Plumfield.Stage.GameController.LAST_LEVEL_PREFS_NAME, -3 },
        { Plumfield.Ads.AdsControl.SumCountKey, -1 },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_saved_number_loads_in_its_range_with_one_error_line_and_the_next_buy_is_sound(string key, object value)
    {
        // The callback saves the values before the scene loads, so the game meets them on its
        // first read.
        using var rig = new CratesRig(nameof(A_hostile_saved_number_loads_in_its_range_with_one_error_line_and_the_next_buy_is_sound) + key, () =>
        {
            if (key != Coins)
            {
                // Gives the purchases at the end some money to spend.
                PlayerPrefs.SetDouble(Coins, 50_005d);
            }
            // Switches on the boxed type. Whatever is not an int, float or double must be a
            // string, or the cast in the last case throws.
            switch (value)
            {
                case int i: PlayerPrefs.SetInt(key, i); break;
                case float f: PlayerPrefs.SetFloat(key, f); break;
                case double d: PlayerPrefs.SetDouble(key, d); break;
                default: PlayerPrefs.SetString(key, (string)value); break;
            }
        });
        // Lets the scene start and run for a while on the loaded values before they are judged.
        rig.Host.StepSeconds(1f);
        var state = rig.State;

        // The upper bounds come from the live data, because these numbers serve as indexes: with
        // five crate levels the last sound one is 4.
        Assert.InRange(state.currentBoxLevel, 0, state.boxLevelCount - 1);
        Assert.InRange(state.maxGridSlots, 6, GameData.MaxGridSlotsLimit);
        // The grid must have been built from the corrected number, not from the saved one.
        Assert.Equal(state.maxGridSlots, rig.Grid.slots.Count);
        Assert.InRange(state.currentPlayerLevelIndex, 0, LevelManager.instance!.playerLevels.Length - 1);
        // Half of the int range leaves room to add as much again without overflow.
        Assert.InRange(state.playerLevelValue, 0, int.MaxValue / 2);
        Assert.InRange(state.highestUnitUnlocked, 0, rig.Units.units.Count - 1);
        // Multipliers have 1 as their floor, unlike the video counts below, which may be 0.
        Assert.InRange(state.playerCoinsMultiplier, 1, GameData.MaxMultiplier);
        Assert.InRange(state.boxIAPMultiplier, 1, GameData.MaxMultiplier);
        Assert.InRange(state.giftProbMultiplier, 1, GameData.MaxMultiplier);
        // Better crates have several goals, so the largest one is the cap.
        Assert.InRange(state.playerBetterGratesVideoCount, 0, ShopManager.BetterCratesGoals.Max());
        Assert.InRange(state.playerFasterCreateVideoCount, 0, ShopManager.FasterCratesGoal);
        Assert.InRange(state.playerMoreMysteryVideoCount, 0, ShopManager.MoreMysteryGoal);
        // This also rejects NaN, which .NET orders below every other number.
        Assert.InRange(state.playerCoins, 0d, CurrencyShortHand.TopAmount);
        Assert.True(LandFillManager.Instance!.TotalFills >= 0);
        Assert.True(AchievementsManager.GetCounter(AchievementType.MERGE) >= 0 && AchievementsManager.GetCounter(AchievementType.OPENCRATE) >= 0);
        Assert.True(UnitManager.GetStackStage() >= 0);
        Assert.True(Plumfield.Ads.AdsControl._totalAdsCount >= 0);
        // IsFinite catches NaN and infinity, and the second test catches 0 and -100. Each unit is
        // checked, not only the one whose price was damaged.
        Assert.All(rig.Units.units, u => Assert.True(float.IsFinite(u.price) && u.price > 0f, u + " price " + u.price.ToString(CultureInfo.InvariantCulture)));
        // Every unit on the board is one the crates of the saved level could have given.
        Assert.All(rig.Grid.slots, s => Assert.True(s.CurrentUnit is null || s.CurrentUnit.id <= state.highestUnitUnlocked + state.currentBoxLevel + 2));

        // The labels the player sees: short, and numbers.
        rig.OpenStore();
        // Only rows in view are read, and a missing text counts as empty, which passes.
        var labels = EngineObject.FindObjectsOfType<PlayerCoinsDisplay>().Select(d => d.coinsText?.text ?? "")
            .Concat(EconomyRig.Store.lockedItems.Where(r => r.gameObject.activeInHierarchy).Select(r => r.price_Text?.text ?? ""))
            .Concat(EconomyRig.Store.availableitems.Where(r => r.gameObject.activeInHierarchy).Select(r => r.price_Text?.text ?? ""));
        Assert.All(labels, text =>
        {
            Assert.DoesNotContain("NaN", text, StringComparison.Ordinal);
            Assert.DoesNotContain("Infinity", text, StringComparison.Ordinal);
            Assert.DoesNotContain("-", text, StringComparison.Ordinal);
            // Ten characters is enough for a short form such as 1000.00 but not for a long number
            // written out in full.
            Assert.True(text.Length <= 10, "label \"" + text + "\"");
        });

        // The next purchase of each open row: the balance never rises and never goes below zero.
        rig.ClearBoard();
        // The cleared board gives free cells and stops unit income, which could raise the balance
        // between the two readings. The filter is lazy, so a row's button is looked at after the
        // purchases of the rows before it.
        foreach (var row in EconomyRig.Store.availableitems.Concat(EconomyRig.Store.lockedItems).Where(r => r.unit is not null && r.buy_Button!.gameObject.activeInHierarchy))
        {
            double before = state.playerCoins;
            row.BuyItem_Unit();
            double after = state.playerCoins;
            // A refused purchase leaves the balance equal, which passes. A NaN balance fails,
            // since each comparison with it is false.
            Assert.True(after <= before && after >= 0d, $"{row.unit}: {before.ToString(CultureInfo.InvariantCulture)} -> {after.ToString(CultureInfo.InvariantCulture)}");
        }

        // One error line names the key, however often the value was read; double income writes its multiplier at
        // start without reading the saved one.
        int lines = rig.Game.Errors.Count(e => e.Contains('"' + key + '"', StringComparison.Ordinal));
        // For the coin multiplier the expected count is the smaller of lines and 1, so 0 and 1
        // pass while 2 is compared with 1 and fails. The quotes around the key keep unitPrice1
        // from matching a longer key such as unitPrice10.
        Assert.Equal(key == "playerCoinsMultiplierGameData" ? Math.Min(lines, 1) : 1, lines);
    }
}
