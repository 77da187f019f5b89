/*
 * Checks the GameTool helpers for countdowns, timestamps, number texts, digests, colours and polar
 * points against fixed values. Countdown and number texts exist in two forms, one returning a
 * string and one writing into a caller's character span; both run on the same inputs and must
 * agree. The span forms must also report failure when the room is one character short, which is
 * checked for countdowns and money, and allocate nothing when called repeatedly.
 */
using System.Globalization;
using System.Drawing;
using Lumbo.Game.App;

namespace Lumbo.Game.Tests.App;

public class GameToolTests
{
    /// <summary>
    /// The leading unit is not padded and the later ones take two digits: 3,725 is 3,600 + 2 × 60 +
    /// 5, giving "1:02:05". Hours never roll over into days, so 90,061 gives "25:01:01". The
    /// negative rows show just the signed remainder of the seconds: -65 % 60 is -5.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9, "9")]
    [InlineData(59, "59")]
    [InlineData(60, "1:00")]
    [InlineData(65, "1:05")]
    [InlineData(3_599, "59:59")]
    [InlineData(3_600, "1:00:00")]
    [InlineData(3_725, "1:02:05")]
    [InlineData(86_399, "23:59:59")]
    [InlineData(86_400, "24:00:00")]
    [InlineData(90_061, "25:01:01")]
    [InlineData(360_000, "100:00:00")]
    [InlineData(int.MaxValue, "596523:14:07")]
    [InlineData(-65, "-5")] // never shown, but both forms must still agree
    [InlineData(-90_061, "-1")]
    public void CountdownText(int seconds, string expected)
    {
        Assert.Equal(expected, GameTool.GetFormatTimeCount(seconds));

        Span<char> into = stackalloc char[24];
        Assert.True(GameTool.TryFormatTimeCount(seconds, into, out var n));
        Assert.Equal(expected, into[..n].ToString());
        // One character less than needed must be refused. No expected text is empty, so the slice
        // length cannot go negative.
        Assert.False(GameTool.TryFormatTimeCount(seconds, into[..(expected.Length - 1)], out _));
    }

    /// <summary>
    /// One second is 10,000,000 ticks. A half goes to the even neighbour: 1.5 s and 2.5 s both give
    /// 2, while one tick above 0.5 s already gives 1.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(4_999_999L, 0L)]
    [InlineData(5_000_000L, 0L)]
    [InlineData(5_000_001L, 1L)]
    [InlineData(15_000_000L, 2L)]
    [InlineData(25_000_000L, 2L)]
    [InlineData(35_000_000L, 4L)]
    [InlineData(-5_000_000L, 0L)]
    [InlineData(-15_000_000L, -2L)]
    public void TimestampRoundsHalvesToEven(long ticksAfterEpoch, long expected)
    {
        var now = DateTimeOffset.UnixEpoch.AddTicks(ticksAfterEpoch);

        Assert.Equal(expected, GameTool.GetTimestamp(now));
    }

    [Fact]
    public void TimestampIsNow()
    {
        var expected = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        // ToUnixTimeSeconds drops the fraction, while rounding can give the next second for the
        // same instant; the rest of the range allows for time passing between the two readings.
        Assert.InRange(GameTool.GetTimestamp(), expected - 1, expected + 2);
    }

    [Fact]
    public void TimestampFormatUsesTheLocalZone()
    {
        // A made-up zone with a fixed offset and no daylight saving, so the result does not depend
        // on the machine's own zone. The second value is 22:13 UTC on 14 November, which becomes
        // 06:13 on the 15th.
        var beijing = TimeZoneInfo.CreateCustomTimeZone("test+8", TimeSpan.FromHours(8), "test+8", "test+8");

        Assert.Equal("1970-01-01 08:00:00", GameTool.GetTimestampFormat(0, "yyyy-MM-dd HH:mm:ss", beijing));
        Assert.Equal("2023-11-15 06:13", GameTool.GetTimestampFormat(1_700_000_000, "yyyy-MM-dd HH:mm", beijing));
        // Far beyond the dates .NET can represent; the result is empty text, not an exception.
        Assert.Equal(string.Empty, GameTool.GetTimestampFormat(long.MaxValue, "yyyy", beijing));
    }

    [Theory]
    [InlineData("30000", "0.3")]
    [InlineData("0", "0")]
    [InlineData("1", "0.00001")]
    [InlineData("123456789.5", "1234.567895")]
    public void ChipsTurnIntoYuanExactly(string chips, string yuan)
    {
        // The rate is 100,000 chips to one yuan, so 30,000 gives 0.3. Decimal arithmetic keeps
        // even a single chip exact.
        Assert.Equal(decimal.Parse(yuan), GameTool.RedeemToken(decimal.Parse(chips)));
    }

    /// <summary>
    /// The three texts differ in more than their decimals. Money has two places and no thousands
    /// separators. Whole chips are grouped and are blank when they round to zero, as 0.4 does. The
    /// one-decimal form omits a zero before the point, so 0.4 gives ".4". Halves move away from
    /// zero: 2.5 gives "3" and 12.25 gives "12.3". The values are strings because attribute
    /// arguments cannot be decimals.
    /// </summary>
    [Theory]
    [InlineData("0", "0.00", "", ".0")]
    [InlineData("12.5", "12.50", "13", "12.5")]
    [InlineData("0.005", "0.01", "", ".0")]
    [InlineData("-0.005", "-0.01", "", ".0")]
    [InlineData("0.4", "0.40", "", ".4")]
    [InlineData("2.5", "2.50", "3", "2.5")]
    [InlineData("12.25", "12.25", "12", "12.3")]
    [InlineData("1234567.891", "1234567.89", "1,234,568", "1,234,567.9")]
    [InlineData("-1234", "-1234.00", "-1,234", "-1,234.0")]
    [InlineData("1.500", "1.50", "2", "1.5")] // trailing zeros of the value do not show
    [InlineData("100", "100.00", "100", "100.0")]
    [InlineData("-0.0", "0.00", "", ".0")]
    [InlineData("999999.995", "1000000.00", "1,000,000", "1,000,000.0")]
    [InlineData("79228162514264337593543950335", "79228162514264337593543950335.00",
        "79,228,162,514,264,337,593,543,950,335", "79,228,162,514,264,337,593,543,950,335.0")]
    [InlineData("-79228162514264337593543950335", "-79228162514264337593543950335.00",
        "-79,228,162,514,264,337,593,543,950,335", "-79,228,162,514,264,337,593,543,950,335.0")]
    public void NumberTextsRoundHalfAwayFromZero(string value, string money, string chips, string chipsOneDecimal)
    {
        var d = decimal.Parse(value, CultureInfo.InvariantCulture);

        Assert.Equal(money, GameTool.FormatMoney(d));
        Assert.Equal(chips, GameTool.FormatChips(d));
        Assert.Equal(chipsOneDecimal, GameTool.FormatChipsOneDecimal(d));

        // The character forms write exactly the same texts, and NumberTextMax holds any of them.
        Span<char> into = stackalloc char[GameTool.NumberTextMax];
        Assert.True(GameTool.TryFormatMoney(d, into, out var n));
        Assert.Equal(money, into[..n].ToString());
        Assert.True(GameTool.TryFormatChips(d, into, out n));
        Assert.Equal(chips, into[..n].ToString());
        Assert.True(GameTool.TryFormatChipsOneDecimal(d, into, out n));
        Assert.Equal(chipsOneDecimal, into[..n].ToString());

        // Too little room is a refusal, not a cut text.
        if (money.Length > 0)
        {
            Assert.False(GameTool.TryFormatMoney(d, into[..(money.Length - 1)], out _));
        }
    }

    [Fact]
    public void CharacterNumberTextsAllocateNothing()
    {
        Span<char> into = stackalloc char[GameTool.NumberTextMax];
        var value = 12.34m;
        // Calls each method before the counter is read, so allocations made only on first use are
        // not counted.
        for (var i = 0; i < 10; i++)
        {
            GameTool.TryFormatMoney(value, into, out _);
            GameTool.TryFormatChips(value, into, out _);
            GameTool.TryFormatChipsOneDecimal(value, into, out _);
            GameTool.TryFormatTimeCount(i * 4000, into, out _);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            // The value climbs from 12.34 to 1,022.34, so the measured calls include texts with a
            // thousands separator; the countdowns likewise run from plain seconds past 26 hours.
            value += 1.01m;
            GameTool.TryFormatMoney(value, into, out _);
            GameTool.TryFormatChips(value, into, out _);
            GameTool.TryFormatChipsOneDecimal(value, into, out _);
            GameTool.TryFormatTimeCount(i * 97, into, out _);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void DigestIsLowerCaseMd5OfUtf8(string text, string expected)
    {
        // The Chinese row is what pins the encoding, since plain ASCII text has the same bytes in
        // many encodings.
        Assert.Equal(expected, GameTool.EncryptString(text));
    }

    /// <summary>
    /// The expected numbers are in the order alpha, red, green, blue, but an eight-digit text
    /// carries alpha last: "#11223344" has alpha 0x44. Six digits and names are opaque, and names
    /// ignore case. Short hex, bad digits, a missing "#", a system colour name, unknown names,
    /// empty text and null all give four zeros.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 255, 0, 0)]
    [InlineData("#e62e6b", 255, 0xE6, 0x2E, 0x6B)]
    [InlineData("#11223344", 0x44, 0x11, 0x22, 0x33)]
    [InlineData("red", 255, 255, 0, 0)]
    [InlineData("Yellow", 255, 255, 255, 0)]
    [InlineData("grey", 255, 128, 128, 128)]
    [InlineData("#FFF", 0, 0, 0, 0)]
    [InlineData("#GG0000", 0, 0, 0, 0)]
    [InlineData("FF0000", 0, 0, 0, 0)]
    [InlineData("Control", 0, 0, 0, 0)]
    [InlineData("nocolour", 0, 0, 0, 0)]
    [InlineData("", 0, 0, 0, 0)]
    [InlineData(null, 0, 0, 0, 0)]
    public void HtmlColourTexts(string? text, int a, int r, int g, int b)
    {
        // Equality of System.Drawing colours also compares how they were made: Color.Red does not
        // equal FromArgb(255, 255, 0, 0). ColorHex therefore has to return plain ARGB colours, for
        // names and for refused texts too.
        Assert.Equal(Color.FromArgb(a, r, g, b), GameTool.ColorHex(text));
    }

    [Fact]
    public void PolarPointLiesAtTheDistanceInTheDirection()
    {
        // The arguments are the start point, an angle in radians and a distance: a quarter turn
        // over 3 leads from (1, 2) to (1, 5). The checks use five decimals because the cosine of a
        // float π/2 is not exactly zero.
        var p = GameTool.Polar(1f, 2f, MathF.PI / 2, 3f);
        var q = GameTool.Polar(-1f, 0f, MathF.PI, 2f);

        Assert.Equal(1f, p.X, 5);
        Assert.Equal(5f, p.Y, 5);
        Assert.Equal(-3f, q.X, 5);
        Assert.Equal(0f, q.Y, 5);
    }

    [Fact]
    public void BundleId()
    {
        Assert.Equal("com.kq.lumbo.game", GameTool.GetBundleId());
    }
}
