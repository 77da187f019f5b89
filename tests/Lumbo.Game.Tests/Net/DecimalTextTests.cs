/*
 * Pins how amounts become decimals, from text and from doubles, and how plain chip counts are
 * shown. Unusable input gives zero instead of an exception.
 */
using Lumbo.Game.Net;

namespace Lumbo.Game.Tests.Net;

public class DecimalTextTests
{
    /// <summary>
    /// Exponents and outer spaces are accepted, a thousands comma is not. The last row is
    /// decimal.MaxValue plus one, so overflow also gives zero.
    /// </summary>
    [Theory]
    [InlineData("12.50", "12.50")]
    [InlineData("-0.01", "-0.01")]
    [InlineData("1e-2", "0.01")]
    [InlineData(" 3 ", "3")]
    [InlineData(null, "0")]
    [InlineData("", "0")]
    [InlineData("abc", "0")]
    [InlineData("1,000", "0")]
    [InlineData("79228162514264337593543950336", "0")]
    public void AmountTextsParseExactlyOrGiveZero(string? text, string expected)
    {
        Assert.Equal(decimal.Parse(expected), DecimalText.Parse(text));
    }

    /// <summary>
    /// At most one decimal is shown, with halves rounded away from zero: 12345.25 reads 12,345.3.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("1200", "1,200")]
    [InlineData("1200.0", "1,200")]
    [InlineData("0.5", "0.5")]
    [InlineData("12345.25", "12,345.3")]
    public void PlainChipsReadWholeWithoutAStrayDecimal(string chips, string shown)
    {
        Assert.Equal(shown, Lumbo.Game.App.GameTool.FormatChipsPlain(decimal.Parse(chips, System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// NaN, infinity and 1e30, which exceeds the decimal range, become zero.
    /// </summary>
    [Theory]
    [InlineData(0.1, "0.1")]
    [InlineData(1.005, "1.005")]
    [InlineData(12345.0, "12345")]
    [InlineData(double.NaN, "0")]
    [InlineData(double.PositiveInfinity, "0")]
    [InlineData(1e30, "0")]
    public void DoublesBecomeTheDecimalTheyWereWrittenAs(double value, string expected)
    {
        Assert.Equal(decimal.Parse(expected), DecimalText.FromDouble(value));
    }
}
