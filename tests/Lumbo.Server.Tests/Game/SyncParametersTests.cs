/*
 * Checks how SyncParameters.Parse reads the money amounts and fruit counts of a sync body. Each
 * test takes the otherwise valid body from Body and changes one field, so a refusal can only come
 * from that field.
 */
using Lumbo.Server.Api;
using Lumbo.Rules;
using Lumbo.Server.Game;

namespace Lumbo.Server.Tests;

public sealed class SyncParametersTests
{
    /// <summary>
    /// An empty fruits argument stands for a full list of zeros, so this helper cannot produce an
    /// empty fruit field.
    /// </summary>
    private static Dictionary<string, string> Body(string money, string fruits = "")
    {
        var p = new Dictionary<string, string>
        {
            [SyncWire.StageBegin] = "", [SyncWire.StageEnd] = "", [SyncWire.ChangeBegin] = "1", [SyncWire.ChangeEnd] = "3",
            [SyncWire.FixSlotsBegin] = "0", [SyncWire.FixSlotsEnd] = "0", [SyncWire.Command] = "1abc",
            [SyncWire.MoneyChange] = money, [SyncWire.ChipsChange] = "{}", [SyncWire.JarStage] = "", [SyncWire.JarFruitStage] = "0000",
            [SyncWire.BallLifestamp] = "0", [SyncWire.BallExtra] = "0",
            [SyncWire.UsersFruit] = fruits.Length > 0 ? fruits : string.Join(',', Enumerable.Repeat("0", GameCatalog.FruitCount)),
        };
        foreach (var q in SyncWire.Queues) p[q] = "";
        return p;
    }

    /// <summary>
    /// Amounts may be quoted or bare, escapes are decoded in keys and values, the order sent is
    /// kept, and a repeated section takes its last value.
    /// </summary>
    [Theory]
    [InlineData("""{"3":"1.25"}""", "3=1.25")]
    [InlineData("""{"3":1.25,"1":"0"}""", "3=1.25 1=0")]
    [InlineData("""{"3":"1\u002e50"}""", "3=1.50")]
    [InlineData("""{"\u0033":"-2"}""", "3=-2")]
    [InlineData("""{"3":"1","3":"2"}""", "3=2")]
    [InlineData("{}", "")]
    public void Amounts_read_by_section(string json, string expected)
    {
        var body = SyncParameters.Parse(Body(json));
        Assert.Equal(expected, string.Join(" ", body.Money.Select(m => $"{m.Key}={m.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}")));
    }

    /// <summary>
    /// A negative amount is accepted above, but a negative section is not. Exponents, trailing text
    /// and numbers too large for a decimal are refused too.
    /// </summary>
    [Theory]
    [InlineData("""{"3":true}""")]
    [InlineData("""{"3":null}""")]
    [InlineData("""{"3":{"a":1}}""")]
    [InlineData("""{"3":[1]}""")]
    [InlineData("""{"a":"1"}""")]
    [InlineData("""{"-3":"1"}""")]
    [InlineData("""{"3":"1e5"}""")]
    [InlineData("""{"3":"1"} x""")]
    [InlineData("""{"3":"1""")]
    [InlineData("[1]")]
    [InlineData("")]
    [InlineData("""{"3":"99999999999999999999999999999999999999"}""")]
    public void Malformed_amounts_are_refused(string json)
    {
        var ex = Assert.Throws<ApiException>(() => SyncParameters.Parse(Body(json)));
        Assert.Equal(ApiCodes.SyncMalformed, ex.Code);
    }

    [Theory]
    [InlineData(24)]
    [InlineData(26)]
    public void A_fruit_list_of_the_wrong_length_is_refused(int count)
    {
        var ex = Assert.Throws<ApiException>(() => SyncParameters.Parse(Body("{}", string.Join(',', Enumerable.Repeat("1", count)))));
        Assert.Equal(ApiCodes.SyncMalformed, ex.Code);
    }

    [Fact]
    public void Fruit_counts_are_read_in_order_and_a_bad_one_is_refused()
    {
        // Gives -4, -1, 2, 5 and so on: all different, so a swapped order fails, and partly
        // negative, so signs must survive.
        var counts = Enumerable.Range(0, GameCatalog.FruitCount).Select(i => (i * 3 - 4).ToString()).ToArray();
        Assert.Equal(counts.Select(int.Parse), SyncParameters.Parse(Body("{}", string.Join(',', counts))).Fruits);
        // One unreadable count among good ones refuses the whole body.
        counts[7] = "x";
        Assert.Equal(ApiCodes.SyncMalformed, Assert.Throws<ApiException>(() => SyncParameters.Parse(Body("{}", string.Join(',', counts)))).Code);
    }
}
