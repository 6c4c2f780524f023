/*
 * Checks how numbers become text: space-grouped thousands for money and rating, short forms with a
 * suffix for idle numbers, and scaling by thousands for very large ones. Expected strings depend
 * on culture, so it is passed in where the method takes one, or set and restored around the call.
 */
using System.Globalization;
using Brantle;
using Engine.Logging;
using Vellox;

namespace Game.Tests.Helpers;

public class NumberFormatTests
{
    [Theory]
    [InlineData(12345, "12 345")]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1234567, "1 234 567")]
    [InlineData(-1234, "-1 234")]
    public void Money_and_rating_group_thousands_with_a_space(int value, string expected)
    {
        Assert.Equal(expected, value.ToString("#,0", FormatHelper.MoneyFormat));
        Assert.Equal(expected, value.ToString("#,0", FormatHelper.RatingFormat));
    }

    /// <summary>
    /// Only values from 10000 up are shortened, so -20000 stays whole. The suffix is picked before
    /// rounding: 999960 is 999.96 thousands, which rounds to 1000K and does not move on to 1M.
    /// </summary>
    [Theory]
    [InlineData(9999, "9999")]
    [InlineData(-20000, "-20000")]
    [InlineData(10000, "10K")]
    [InlineData(12345, "12.3K")]
    [InlineData(1500000, "1.5M")]
    [InlineData(999960, "1000K")]
    [InlineData(999999999, "1000M")]
    [InlineData(int.MaxValue, "2.1B")]
    public void Idle_numbers_take_a_suffix_from_ten_thousand(int value, string expected) =>
        Assert.Equal(expected, Extensions.FormatIdleNumber(value, CultureInfo.InvariantCulture));

    [Fact]
    public void Idle_numbers_use_the_current_culture_for_the_decimal_point()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("12,3K", Extensions.FormatIdleNumber(12345));
            Assert.Equal("9999", Extensions.FormatIdleNumber(9999));
        }
        finally
        {
            // The culture must be put back even when an assert throws, or later code in the same
            // flow would format with a comma.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The first format serves values below 1000, the second the scaled ones: 1500 becomes 1.5 and
    /// prints as 1.50K. 7e24 is divided by 1000 eight times.
    /// </summary>
    [Theory]
    [InlineData(0d, "0", "0.00", "0")]
    [InlineData(999d, "0", "0.00", "999")]
    [InlineData(0.5d, "0.0", "0.00", "0.5")]
    [InlineData(1500d, "0", "0.00", "1.50K")]
    [InlineData(2500000d, "0", "0.#", "2.5M")]
    [InlineData(7e24d, "0", "0", "7N")]
    public void Large_numbers_scale_by_thousands(double value, string small, string large, string expected) =>
        Assert.Equal(expected, LargeNumbersFormater.FormatNumber(value, small, large));

    /// <summary>
    /// 1e27 is one step of 1000 past the last suffix tested above; the number is still scaled, to
    /// 1.0.
    /// </summary>
    [Fact]
    public void Large_numbers_past_the_table_warn_and_end_in_a_question_mark()
    {
        using var log = Log.Capture();
        var text = LargeNumbersFormater.FormatNumber(1e27, "0", "0.0");
        Assert.Equal("1.0?", text);
        Assert.True(log.Contains(LogLevel.Warning, "Out of suffixes, add more!"));
    }
}
