using Lumbo.Server.Storage;

namespace Lumbo.Server.Tests;

/// <summary>A kept answer comes back as the text it was, whatever its size, and answers kept by older servers still read.</summary>
public sealed class AppliedRequestsTests
{
    public static TheoryData<string> Answers => new()
    {
        "{}",
        """{"message":"提现申请已提交","amount":"0.30"}""",
        // Larger than the first buffer the reader tries.
        "{\"log\":\"" + string.Concat(Enumerable.Range(0, 40_000).Select(i => (char)('a' + i * 7919 % 26))) + "\"}",
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Packed_answer_unpacks_to_the_same_text_as_bytes_and_as_text(string answer)
    {
        var packed = AppliedRequests.Pack(System.Text.Encoding.UTF8.GetBytes(answer));
        Assert.Equal(answer, AppliedRequests.Unpack(packed));
        var text = AppliedRequests.AsText(packed);
        Assert.StartsWith("~", text);
        Assert.Equal(answer, AppliedRequests.Unpack(text));
    }

    [Fact]
    public void Answer_kept_as_plain_json_reads_as_it_is() =>
        Assert.Equal("""{"code":0}""", AppliedRequests.Unpack("""{"code":0}"""));
}
