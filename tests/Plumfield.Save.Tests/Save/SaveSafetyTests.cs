/*
 * Puts chosen values in the save through PlayerPrefs and checks what the game makes of them. The
 * tests of the tutorial flag and of dragging pass their seeding to the rig as a callback, because
 * the board has to find those values when it starts. The tests of coins and multipliers build no
 * scene: they write a value after the rig exists, read it through rig.State and then look at the
 * store and the logged complaints. There the order matters, since it is the read that corrects a
 * value and reports it.
 */
using Plumfield.Board;
using Plumfield.Engine.Storage;
using Plumfield.Screens;
using Plumfield.Stage;
using Plumfield.Tests.Board;
using Plumfield.Tests.Play;
using Plumfield.Tests.Tutorial;

namespace Plumfield.Tests.Save;

/// <summary>What a save keeps when a flag is lost, a unit is in the hand or a stored value is unsound.</summary>
public sealed class SaveSafetyTests
{
    [Theory]
    [InlineData("level", false)]
    [InlineData("unit", false)]
    [InlineData("second tutorial", false)]
    [InlineData("coins", false)]
    [InlineData("stage", false)]
    [InlineData("half a first tutorial", true)]
    public void A_missing_first_tutorial_flag_resets_only_a_save_without_progress(string progress, bool resets)
    {
        // The rig has already started the game when its constructor returns, so the seeds have to
        // go in through this callback. The case's name becomes part of the rig's name, which keeps
        // the cases apart.
        using var rig = new TutorialRig(nameof(A_missing_first_tutorial_flag_resets_only_a_save_without_progress) + progress.Replace(' ', '_'), () =>
        {
            // This base looks like a first tutorial left halfway: two low units, few coins and
            // nothing beyond unit 1. Each case below adds one sign of progress to it; "half a
            // first tutorial" matches no case and keeps the bare base, the only one that may be
            // reset.
            UnitsRig.SeedUnit(0, 1);
            UnitsRig.SeedUnit(1, 0);
            PlayerPrefs.SetFloat("playerCoinsGameData", 40f);
            PlayerPrefs.SetInt("highestUnitUnlockedGameData", 1);
            switch (progress)
            {
                case "level":
                    PlayerPrefs.SetInt("currentPlayerLevelIndexGameData", 3);
                    break;
                case "unit":
                    UnitsRig.SeedUnit(2, 6);
                    // Raised together with the seeded unit, so that the save agrees with itself.
                    PlayerPrefs.SetInt("highestUnitUnlockedGameData", 6);
                    break;
                case "second tutorial":
                    PlayerPrefs.SetInt(TutorialManager.Tut2CompleteKey, 1);
                    break;
                case "coins":
                    PlayerPrefs.SetFloat("playerCoinsGameData", 25000f);
                    break;
                case "stage":
                    PlayerPrefs.SetInt(GameController.LAST_LEVEL_PREFS_NAME, 4);
                    break;
            }
        });

        // The error line belongs to a save that is kept although its flag is missing; a reset goes
        // without it.
        var flagLines = rig.Game.Errors.FindAll(static e => e.Contains("\"TUT_1_COMPLETE\" is missing", StringComparison.Ordinal));
        if (resets)
        {
            Assert.Empty(flagLines);
            Assert.True(TutorialManager.TUT_1_Inprogress);
            Assert.Equal(0, rig.ShownTut1);
            Assert.Equal(0f, rig.State.playerCoins);
            // The seeded unit of cell 0 is gone, so the reset cleared the board as well as the
            // coins.
            Assert.Null(rig.Grid.slots[0].CurrentUnit);
            return;
        }
        Assert.Single(flagLines);
        Assert.DoesNotContain("StartTUT_1 ResetData", rig.Game.Errors);
        Assert.True(TutorialManager.TUT_1_COMPLETE);
        Assert.False(TutorialManager.TUT_1_Inprogress);
        // No panel of the first tutorial is open, against panel 0 in the reset case.
        Assert.Equal(-1, rig.ShownTut1);
        Assert.Equal(1, rig.Grid.slots[0].CurrentUnit?.id);
        Assert.Equal(0, rig.Grid.slots[1].CurrentUnit?.id);
        // A lower bound fits all the kept cases: units may have earned since the start, and the
        // coins case began with 25000.
        Assert.True(rig.State.playerCoins >= 40f);
    }

    [Fact]
    public void A_unit_in_the_hand_stays_in_its_cell_record_until_the_drop()
    {
        using var rig = new UnitsRig(nameof(A_unit_in_the_hand_stays_in_its_cell_record_until_the_drop), () =>
        {
            UnitsRig.SeedUnit(0, 2);
            UnitsRig.SeedUnit(1, 2);
        });
        var from = rig.ScreenOf(0);
        var to = rig.ScreenOf(3);
        rig.Host.PointerDown(from);
        // Eight equal steps from one eighth of the way to the whole of it, so the last move ends
        // exactly on cell 3 while the pointer is still down.
        for (int i = 1; i <= 8; i++)
        {
            rig.Host.PointerMove(System.Numerics.Vector2.Lerp(from, to, i / 8f));
        }
        Assert.NotNull(DragableUnit.itemBeingDraged);
        Assert.Null(rig.Cell(0).item);
        // The board counts the cell as free for the hand, yet its record still holds the unit.
        Assert.Equal(SlotType.Empty, rig.Cell(0).type);
        Assert.Equal(5, rig.Grid.FREESLOTS);
        // The record still reads as a unit (type 1) with id 2, and cell 3 as empty (type 0). A
        // game that ended in mid-drag would thus leave the unit in the save.
        Assert.Equal(1, PlayerPrefs.GetInt(UnitsRig.Key("slotType", 0), -1));
        Assert.Equal(2, PlayerPrefs.GetInt(UnitsRig.Key("slotUnitID", 0), -1));
        Assert.Equal(0, PlayerPrefs.GetInt(UnitsRig.Key("slotType", 3), -1));

        rig.Host.PointerUp(to);
        rig.Host.StepFrames(1);
        // The drop changes both records, so the unit is in one cell only: neither lost nor
        // doubled.
        Assert.Equal(0, PlayerPrefs.GetInt(UnitsRig.Key("slotType", 0), -1));
        Assert.Equal(1, PlayerPrefs.GetInt(UnitsRig.Key("slotType", 3), -1));
        Assert.Equal(2, PlayerPrefs.GetInt(UnitsRig.Key("slotUnitID", 3), -1));
    }

    /// <summary>
    /// Name of the case, stored value and expected coins. The value's type matters: 1234 and "56.5"
    /// are good amounts stored as the wrong type, so they are converted and kept but still
    /// reported.
    /// </summary>
    public static TheoryData<string, object, double> Coins => new()
    {
        { "NaN", float.NaN, 0d },
        { "infinity", float.PositiveInfinity, CurrencyShortHand.TopAmount },
        { "minus infinity", float.NegativeInfinity, 0d },
        { "negative", -250f, 0d },
        { "whole number", 1234, 1234d },
        { "text", "56.5", 56.5d },
        { "not a number", "lots", 0d },
    };

    [Theory]
    [MemberData(nameof(Coins))]
    public void Unsound_coins_read_as_the_nearest_sound_amount_with_one_error_line(string what, object stored, double expected)
    {
        using var rig = new BoardRig(nameof(Unsound_coins_read_as_the_nearest_sound_amount_with_one_error_line) + what.Replace(' ', '_'), buildScene: false);
        const string key = "playerCoinsGameData";
        // The value's runtime type picks the setter, so the store receives it under that type and
        // not as a converted float.
        switch (stored)
        {
            case float f:
                PlayerPrefs.SetFloat(key, f);
                break;
            case int i:
                PlayerPrefs.SetInt(key, i);
                break;
            default:
                PlayerPrefs.SetString(key, (string)stored);
                break;
        }

        Assert.Equal(expected, rig.State.playerCoins);
        // Read a second time on purpose: the first read corrects the value, so this one must agree
        // without adding another error line.
        Assert.Equal(expected, rig.State.playerCoins);
        // Asks the store itself, to show that the corrected amount was written back; the default
        // of -1 would give away a missing key.
        Assert.Equal(expected, PlayerPrefs.GetDouble(key, -1d));
        Assert.Single(rig.Complaints, e => e.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void Sound_coins_read_as_stored_without_a_line()
    {
        using var rig = new BoardRig(nameof(Sound_coins_read_as_stored_without_a_line), buildScene: false);
        // Zero is the lowest sound amount and must not be taken for a missing or bad one.
        PlayerPrefs.SetFloat("playerCoinsGameData", 0f);
        Assert.Equal(0f, rig.State.playerCoins);
        // Lies above the largest int, 2147483647, so an amount cut to that range would show.
        PlayerPrefs.SetFloat("playerCoinsGameData", 3.5e9f);
        Assert.Equal(3.5e9f, rig.State.playerCoins);
        Assert.Empty(rig.Complaints);
    }

    [Theory]
    [InlineData("playerCoinsMultiplier", -1, 1)]
    [InlineData("playerCoinsMultiplier", 0, 1)]
    [InlineData("playerCoinsMultiplier", 2_000_000_000, 2)]
    [InlineData("boxIAPMultiplier", -1, 1)]
    [InlineData("boxIAPMultiplier", 2_000_000_000, 2)]
    [InlineData("giftProbMultiplier", 0, 1)]
    [InlineData("giftProbMultiplier", 7, 2)]
    public void A_multiplier_out_of_range_reads_as_the_nearest_sound_one(string literal, int stored, int expected)
    {
        using var rig = new BoardRig(nameof(A_multiplier_out_of_range_reads_as_the_nearest_sound_one) + literal + stored, buildScene: false);
        PlayerPrefs.SetInt(literal + "GameData", stored);

        // This read makes the correction, so it has to come before the store is checked. The last
        // arm serves giftProbMultiplier; a row with a new name needs an arm of its own.
        int read = literal switch
        {
            "playerCoinsMultiplier" => rig.State.playerCoinsMultiplier,
            "boxIAPMultiplier" => rig.State.boxIAPMultiplier,
            _ => rig.State.giftProbMultiplier,
        };

        // Sound multipliers run from 1 to 2: -1 and 0 are raised to 1, while 7 and 2000000000 are
        // lowered to 2.
        Assert.Equal(expected, read);
        Assert.Equal(expected, PlayerPrefs.GetInt(literal + "GameData"));
        Assert.Single(rig.Complaints);
    }
}
