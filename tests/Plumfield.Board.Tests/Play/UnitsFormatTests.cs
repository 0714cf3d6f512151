
/*
 * Checks how numbers turn into the text players read, coin amounts in short form and seconds as a
 * clock, and how hex strings turn into colours. The theories call the static converters directly
 * and compare exact results. One test goes through a label on a headless host instead and requires
 * it to show the same string the converter returns for that value, so the label's own path and the
 * string path cannot drift apart.
 */
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.UI;

namespace Plumfield.Tests.Play;

public class UnitsFormatTests
{
    /// <summary>
    /// Whole results print without decimals and others with two, so 1005 / 1000 = 1.005 reads
    /// 1.01K. The suffix follows the amount before rounding: 999999 stays in K and reads 1000.00K,
    /// not 1M. Negative amounts take no suffix at all.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(999f, "999")]
    [InlineData(999.5f, "999.50")]
    [InlineData(12.5f, "12.50")]
    [InlineData(0.4f, "0.40")]
    [InlineData(1000f, "1K")]
    [InlineData(1500f, "1.50K")]
    [InlineData(1005f, "1.01K")]
    [InlineData(2000f, "2K")]
    [InlineData(999999f, "1000.00K")]
    [InlineData(1e6f, "1M")]
    [InlineData(2.5e6f, "2.50M")]
    [InlineData(15e6f, "15M")]
    [InlineData(2.25e9f, "2.25B")]
    [InlineData(3e12f, "3T")]
    [InlineData(4.5e15f, "4.50Q")]
    [InlineData(7e18f, "7G")]
    [InlineData(1e21f, "1X")]
    [InlineData(5e21f, "5X")]
    [InlineData(-1500f, "-1500")]
    [InlineData(-1500.5f, "-1500.50")]
    public void Coin_amounts_take_their_short_form(float amount, string expected)
    {
        Assert.Equal(expected, CurrencyShortHand.ToShortHandString(amount));
    }

    [Fact]
    public void Short_forms_keep_a_decimal_point_in_any_culture()
    {
        // The culture outlives the test method on its thread, so the finally block restores it
        // even when an assertion fails; otherwise later tests could format with a comma.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A culture that writes decimals with a comma.
            var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            System.Globalization.CultureInfo.CurrentCulture = comma;
            // Confirms that the clone really writes a comma; without that, the next assertion
            // would prove nothing about the current culture being ignored.
            Assert.Equal("1,5", 1.5f.ToString(comma));
            Assert.Equal("1.50K", CurrencyShortHand.ToShortHandString(1500f));
            Assert.Equal("01:02:05", CurrencyShortHand.ToTimeString(3725));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The clock wraps after a day: 90000 - 86400 = 3600 reads 01:00:00. A value just short of a
    /// full second, 59.9996, carries into the minute, while 59.4 does not.
    /// </summary>
    [Theory]
    [InlineData(0d, "00:00:00")]
    [InlineData(3725d, "01:02:05")]
    [InlineData(86399d, "23:59:59")]
    [InlineData(86400d, "00:00:00")]
    [InlineData(90000d, "01:00:00")]
    [InlineData(59.9996d, "00:01:00")]
    [InlineData(59.4d, "00:00:59")]
    public void Seconds_take_the_clock_form(double seconds, string expected)
    {
        Assert.Equal(expected, CurrencyShortHand.ToTimeString(seconds));
    }

    [Fact]
    public void A_label_given_the_characters_of_an_amount_or_a_countdown_shows_its_string_form()
    {
        string dir = Path.Combine(Path.GetTempPath(), "plumfield-tests", "label-chars-" + Guid.NewGuid().ToString("N")[..8]);
        using var host = new HeadlessHost(new HostOptions { DataDir = dir, UseSaveStore = false, LogToFile = false });
        var label = GameObject.CreateUI("label").AddComponent<Text>();
        // Up to the top amount, beyond it (written out in full, longer than the label's own buffer), and not numbers.
        foreach (double amount in new[] { 0d, 1.005d, 999.999d, 1500d, 123456789.125d, -1500.5d, CurrencyShortHand.TopAmount, 1e300, double.MaxValue, double.NaN, double.NegativeInfinity })
        {
            label.ShowCoins(amount);
            Assert.Equal(CurrencyShortHand.ToShortHandString(amount), label.text);
        }
        label.ShowCoins(1e300);
        Assert.True(label.textLength > CurrencyShortHand.MaxLength && label.text.EndsWith('X'), label.text);
        // A short amount straight after a very long one must replace the whole text, with no
        // characters left over from before.
        label.ShowCoins(1500d);
        Assert.Equal("1.50K", label.text);
        foreach (double seconds in new[] { 0d, 3725d, 59.9996d, 86399d, 90000d, -5d, -3725.5d })
        {
            label.ShowTime(seconds);
            Assert.Equal(CurrencyShortHand.ToTimeString(seconds), label.text);
        }
    }

    /// <summary>
    /// The # and 0x prefixes may be absent or combined, and letter case does not matter. The AA in
    /// the last row is dropped, as the expected alpha is 255 throughout.
    /// </summary>
    [Theory]
    [InlineData("#FF8000")]
    [InlineData("0xFF8000")]
    [InlineData("#0xff8000")]
    [InlineData("FF8000AA")]
    public void Hex_colours_parse_opaque(string text)
    {
        Assert.Equal(Color.FromBytes(255, 128, 0, 255), ColorUtils.GetColorFromHex(text));
    }

    /// <summary>
    /// One row has too few digits, the other has letters that are not hex digits.
    /// </summary>
    [Theory]
    [InlineData("#FF80")]
    [InlineData("#GG8000")]
    public void Malformed_hex_colours_are_refused_with_a_format_error(string text)
    {
        Assert.Throws<FormatException>(() => ColorUtils.ParseColor(text));
    }
}
