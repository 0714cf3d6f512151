/*
 * Checks that saved moments and coin balances come back as they were written, and that amounts
 * take the right short form. The date tests need only a GameHost and switch the current culture
 * around each write and read. The balance test uses the full board, because it also compares the
 * income of real units. Amounts are compared exactly, so a value narrowed to a float anywhere on
 * the way shows up.
 */
using System.Globalization;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Tests.Play;

namespace Plumfield.Tests.Economy;

public sealed class SavedValuesTests
{
    /// <summary>
    /// Both date tests share this key; each creates its own GameHost under its own name.
    /// </summary>
    private const string Key = "giftboxTime";

    // The build runs without culture data: cultures are made from the invariant one with their own date forms.
    private static CultureInfo Culture(string shortDate, string longTime, string am = "AM", string pm = "PM")
    {
        // The invariant culture is read-only, but its clone can be changed.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.ShortDatePattern = shortDate;
        culture.DateTimeFormat.LongTimePattern = longTime;
        culture.DateTimeFormat.AMDesignator = am;
        culture.DateTimeFormat.PMDesignator = pm;
        return culture;
    }

    /// <summary>
    /// Day first with 24 hours here, month first with AM and PM below: text written in one form is
    /// misread or refused in the other.
    /// </summary>
    private static readonly CultureInfo German = Culture("dd.MM.yyyy", "HH:mm:ss");
    private static readonly CultureInfo American = Culture("M/d/yyyy", "h:mm:ss tt");

    /// <summary>
    /// The finally block restores the culture even when an assertion throws, so a failed test does
    /// not leave it changed for code that runs later.
    /// </summary>
    private static void InCulture(CultureInfo culture, Action act)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = culture;
            act();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Moments_are_written_alike_in_every_culture_and_read_back_to_the_tick()
    {
        using var game = new GameHost(nameof(Moments_are_written_alike_in_every_culture_and_read_back_to_the_tick));
        // 1234567 ticks are 0.1234567 seconds, so the loss of any decimal place shows.
        var moment = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local).AddTicks(1234567);
        string? us = null;
        InCulture(American, () =>
        {
            SavedMoment.Write(Key, moment);
            us = PlayerPrefs.GetString(Key);
        });
        InCulture(German, () =>
        {
            // Written under the American culture and read under the German one. A culture-bound
            // 3/4 would turn 4 March into 3 April.
            Assert.Equal(moment, SavedMoment.Read(Key));
            SavedMoment.Write(Key, moment);
        });
        Assert.Equal(us, PlayerPrefs.GetString(Key));
        // The check stops after the seventh decimal and leaves open what follows.
        Assert.StartsWith("2026-03-04T05:06:07.1234567", us, StringComparison.Ordinal);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_timer_in_the_old_general_form_still_reads_and_a_damaged_one_counts_as_now()
    {
        using var game = new GameHost(nameof(A_timer_in_the_old_general_form_still_reads_and_a_damaged_one_counts_as_now));
        InCulture(German, () =>
        {
            // This gives 05.01.2026 11:30:15. Read month first, it would become 1 May.
            PlayerPrefs.SetString(Key, new DateTime(2026, 1, 5, 11, 30, 15).ToString(CultureInfo.CurrentCulture));
            Assert.Equal(new DateTime(2026, 1, 5, 11, 30, 15), SavedMoment.Read(Key));
        });
        Assert.Empty(game.Errors);

        PlayerPrefs.SetString(Key, "tomorrow-ish");
        // The exact match needs the clock to stand still between the read and the comparison; no
        // frame is stepped here.
        Assert.Equal(Clock.Now, SavedMoment.Read(Key));
        Assert.Single(game.Errors, e => e.Contains(Key, StringComparison.Ordinal));
        // Rewritten in the sound form: a second read is quiet.
        Assert.Equal(Clock.Now, SavedMoment.Read(Key));
        Assert.Single(game.Errors);
        // A key that was never saved gives null, not the current moment, so callers can tell it
        // from a damaged one.
        Assert.Null(SavedMoment.Read("noSuchTimer"));
    }

    [Fact]
    public void A_billion_coins_still_gain_single_coins_and_a_saved_float_balance_loads()
    {
        using var rig = new CratesRig(nameof(A_billion_coins_still_gain_single_coins_and_a_saved_float_balance_loads));
        // Near 1e9 neighbouring floats are 64 apart, so a float balance would lose each added
        // coin.
        rig.State.playerCoins = 1e9;
        for (int i = 0; i < 3; i++)
        {
            rig.State.playerCoins += 1d;
        }
        Assert.Equal(1_000_000_003d, rig.State.playerCoins);
        // Stored at 64 bits, not narrowed to a float on the way (which would read 1e9).
        Assert.Equal(1_000_000_003d, PlayerPrefs.GetDouble("playerCoinsGameData"));
        Assert.Equal("1.00B", CurrencyShortHand.ToShortHandString(rig.State.playerCoins));

        // A balance saved as a 32-bit float by an older build reads as it was.
        PlayerPrefs.SetFloat("playerCoinsGameData", 12345.5f);
        // The float was written past State, so the property has to take the stored value. 12345.5
        // has an exact binary form, which allows the exact comparison.
        Assert.Equal(12345.5d, rig.State.playerCoins);

        // Late units pay up to 1e13 a payment; the board's income keeps the small ones beside them.
        var top = rig.Units.units[^1];
        Assert.True(top.rewardCoins > 1e12, "the top unit pays over a trillion");
        rig.ClearBoard();
        rig.SeedUnitNow(0, top.id);
        rig.SeedUnitNow(1, 0);
        // The sum must be exact, and the next line shows that the small income was not rounded
        // away beside the large one.
        Assert.Equal(top.perSecondReward + rig.Units.units[0].perSecondReward, rig.Grid.CoinsPerSec);
        Assert.NotEqual(top.perSecondReward, rig.Grid.CoinsPerSec);
    }

    /// <summary>
    /// 999.995 is below a thousand, so it gets no suffix and only then rounds up to 1000.00.
    /// 1234567.891 is divided by a million and cut to two decimals, while 15T has none.
    /// </summary>
    [Theory]
    [InlineData(1_000_000_001d, "1.00B")]
    [InlineData(1.5e13, "15T")]
    [InlineData(1234567.891, "1.23M")]
    [InlineData(999.995, "1000.00")]
    [InlineData(12.5, "12.50")]
    public void Sixty_four_bit_amounts_take_their_short_form(double amount, string expected)
    {
        Assert.Equal(expected, CurrencyShortHand.ToShortHandString(amount));
    }
}
