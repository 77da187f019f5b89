using Lumbo.Server.Api;
using Lumbo.Server.Tests.Support;

namespace Lumbo.Server.Tests;

/// <summary>The server's signature is the digest of the whole joined text, however its values are made up.</summary>
public sealed class SignatureTests
{
    public static TheoryData<string, string?> Values => new()
    {
        { "plain", null },
        { "提现申请", "token-1" },
        // A pair, and the halves of one on their own.
        { "ball 😀", "token-2" },
        { "\ud83d", null },
        { "x\ude00", null },
        // Longer than the encoder's buffer, with a pair across its edge.
        { new string('a', 4095) + "😀" + new string('b', 9000), "token-3" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Signature_is_the_digest_of_the_joined_text(string value, string? token)
    {
        var parameters = new Dictionary<string, string>
        {
            ["udid"] = "device", ["command"] = value, ["a"] = value + value, ["signature"] = "ignored",
        };
        Assert.Equal(TestClient.Sign(parameters, token, ServerFixture.Key), Signature.Compute(parameters, token, ServerFixture.Key));
    }

    [Fact]
    public void Only_the_digest_itself_verifies_in_either_case()
    {
        var parameters = new Dictionary<string, string> { ["udid"] = "device", ["command"] = "1a" };
        var right = Signature.Compute(parameters, "token", ServerFixture.Key);
        var wrongLast = right[..^1] + (right[^1] == '0' ? '1' : '0');
        foreach (var (given, verifies) in new[]
                 {
                     (right, true), (right.ToUpperInvariant(), true), (wrongLast, false), (right[..^2], false),
                     (right + "00", false), ("zz" + right[2..], false), ("", false),
                 })
        {
            parameters["signature"] = given;
            Assert.Equal(verifies, Signature.Verify(parameters, "token", ServerFixture.Key));
        }
        parameters.Remove("signature");
        Assert.False(Signature.Verify(parameters, "token", ServerFixture.Key));
    }
}
