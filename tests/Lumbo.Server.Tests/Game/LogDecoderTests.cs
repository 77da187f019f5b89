/*
 * Checks how LogDecoder splits a command log into entries, refuses malformed ones, and reuses the
 * lists handed back to it.
 */
using Lumbo.Server.Api;
using Lumbo.Server.Game;

namespace Lumbo.Server.Tests;

public sealed class LogDecoderTests
{
    /// <summary>
    /// A record's lead carries over to its later entries, so 32c4a gives 32c and 34a. Digits after
    /// e or j stay one number, while a12 splits into a1 and a2.
    /// </summary>
    [Theory]
    [InlineData("1abc,5a", "1a 1b 1c 5a")]
    [InlineData("e3,e2", "e3 e2")]
    [InlineData("e12", "e12")]
    [InlineData("2W5,2Ww", "2W5 2Ww")]
    [InlineData("kaWdb", "kaW kdb")]
    [InlineData("32c4a", "32c 34a")]
    [InlineData("l,la,oa,ob", "l la oa ob")]
    [InlineData("90l,fd,a12", "90 9l fd a1 a2")]
    [InlineData("j7,j25", "j7 j25")]
    [InlineData("", "")]
    public void Records_split_into_entries(string command, string expected)
    {
        var entries = LogDecoder.Decode(command).Select(e => e.ToString());
        Assert.Equal(expected, string.Join(" ", entries));
    }

    [Theory]
    [InlineData("1a,,5b")]
    [InlineData("2W")]
    [InlineData("3c")]
    [InlineData("3")]
    [InlineData("ex")]
    [InlineData("lb")]
    [InlineData("oc")]
    [InlineData("z1")]
    [InlineData("1")]
    public void Malformed_records_are_refused(string command)
    {
        var ex = Assert.Throws<ApiException>(() => LogDecoder.Decode(command));
        Assert.Equal(ApiCodes.SyncMalformed, ex.Code);
    }

    [Fact]
    public void A_list_given_back_holds_nothing_of_its_last_log()
    {
        // Each round returns a filled list before decoding again, so leftovers in a reused list
        // would show up beside 5a.
        for (var round = 0; round < 3; round++)
        {
            LogDecoder.Return(LogDecoder.Decode("1abc,e12"));
            Assert.Equal("5a", string.Join(" ", LogDecoder.Decode("5a").Select(e => e.ToString())));
        }
    }
}
