/*
 * Pins the lenient getters of JsonTool, which read one key from a JSON node and fall back to a
 * caller's default. The tests separate three outcomes: a converted value, a quiet default, and a
 * default with log lines. Log.Capture collects the lines, so silence is checked as well as
 * wording. Text and number values follow different conversion rules, and most rows exist to hold
 * those apart.
 */
using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Game.Net;

namespace Lumbo.Game.Tests.Net;

public class JsonToolTests
{
    /// <summary>
    /// Puts raw JSON under k, so text values need their own quotes. The Chinese neighbour lets the
    /// refusal test prove that the logged data is complete and unescaped.
    /// </summary>
    private static JsonNode With(string valueJson) => JsonNode.Parse("{\"k\": " + valueJson + ", \"名\": \"值\"}")!;

    /// <summary>
    /// Text is cut at the point, so "3.99" gives 3, while numbers round halves to even: 2.5 gives 2
    /// and 3.5 gives 4. A number too large for an int wraps: 5000000000 minus 4294967296 is
    /// 705032704. Empty text and a lone minus give 0, not the default.
    /// </summary>
    [Theory]
    [InlineData("3", 3)]
    [InlineData("\"3.99\"", 3)]
    [InlineData("\"12.9\"", 12)]
    [InlineData("\"-7\"", -7)]
    [InlineData("\"\"", 0)]
    [InlineData("\"-\"", 0)]
    [InlineData("\"2147483647\"", int.MaxValue)]
    [InlineData("\"-2147483648\"", int.MinValue)]
    [InlineData("2.5", 2)]
    [InlineData("3.5", 4)]
    [InlineData("-2.5", -2)]
    [InlineData("1e2", 100)]
    [InlineData("5000000000", 705032704)]
    [InlineData("true", 1)]
    [InlineData("false", 0)]
    [InlineData("null", -1)]
    public void GetIntReadsEveryKind(string valueJson, int expected)
    {
        using var cap = Log.Capture();

        Assert.Equal(expected, JsonTool.GetInt(With(valueJson), "k", -1));
        Assert.Empty(cap.Lines);
    }

    /// <summary>
    /// Error2 marks text that is not a plain integer or does not fit, and error1 marks an object or
    /// array. The text "2147483648" is one past int.MaxValue and is refused, unlike an oversized
    /// number, which wraps.
    /// </summary>
    [Theory]
    [InlineData("\"12a\"", "JsonTool:GetInt error2:k")]
    [InlineData("\"+5\"", "JsonTool:GetInt error2:k")]
    [InlineData("\"1-2\"", "JsonTool:GetInt error2:k")]
    [InlineData("\" 5\"", "JsonTool:GetInt error2:k")]
    [InlineData("\"2147483648\"", "JsonTool:GetInt error2:k")]
    [InlineData("{\"a\": 1}", "JsonTool:GetInt error1:Object,key:k")]
    [InlineData("[1]", "JsonTool:GetInt error1:Array,key:k")]
    public void GetIntRefusesWithItsLinesAndTheWholeData(string valueJson, string line)
    {
        var data = With(valueJson);
        using var cap = Log.Capture();

        Assert.Equal(-1, JsonTool.GetInt(data, "k", -1));
        Assert.Equal(2, cap.Lines.Count);
        Assert.Equal(line, cap.Lines[0].Message);
        // The second line carries the whole surrounding data, not just the refused value.
        Assert.Equal(data.ToJsonString(JsonReading.Options), cap.Lines[1].Message);
        Assert.Contains("\"名\":\"值\"", cap.Lines[1].Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An absent key, a null node, an array in place of an object and an explicit null are ordinary
    /// cases, so none of them may log.
    /// </summary>
    [Fact]
    public void MissingKeysAndNonObjectsGiveTheDefaultQuietly()
    {
        using var cap = Log.Capture();

        Assert.Equal(9, JsonTool.GetInt(With("1"), "absent", 9));
        Assert.Equal(9, JsonTool.GetInt(null, "k", 9));
        Assert.Equal(9L, JsonTool.GetLong(JsonNode.Parse("[1, 2]"), "k", 9L));
        Assert.Equal(9f, JsonTool.GetFloat(With("null"), "k", 9f));
        Assert.Equal("d", JsonTool.GetString(With("null"), "k", "d"));
        Assert.Equal(9L, JsonTool.ToLong(null, 9L));
        Assert.Empty(cap.Lines);
    }

    /// <summary>
    /// The two entry points must agree, one taking the parent and a key, the other the value
    /// itself. Text one past long.MaxValue gives the default, and 1.5 and 2.5 both round to 2.
    /// </summary>
    [Theory]
    [InlineData("5000000000", 5_000_000_000L)]
    [InlineData("\"5000000000.7\"", 5_000_000_000L)]
    [InlineData("\"-9223372036854775808\"", long.MinValue)]
    [InlineData("\"9223372036854775807\"", long.MaxValue)]
    [InlineData("\"9223372036854775808\"", -1L)]
    [InlineData("2.5", 2L)]
    [InlineData("1.5", 2L)]
    [InlineData("true", 1L)]
    [InlineData("\"x\"", -1L)]
    [InlineData("[]", -1L)]
    public void GetLongAndToLongAgree(string valueJson, long expected)
    {
        var data = With(valueJson);

        Assert.Equal(expected, JsonTool.GetLong(data, "k", -1L));
        Assert.Equal(expected, JsonTool.ToLong(data["k"], -1L));
    }

    [Fact]
    public void GetLongUsesTheIntLines()
    {
        using var cap = Log.Capture();

        JsonTool.GetLong(With("\"x\""), "k", 0);
        JsonTool.GetLong(With("{}"), "k", 0);

        // GetLong logs under the GetInt name, and the test fixes that wording. Each refusal writes
        // two lines, so the second call's first line is at index 2.
        Assert.Equal("JsonTool:GetInt error2:k", cap.Lines[0].Message);
        Assert.Equal("JsonTool:GetInt error1:Object,key:k", cap.Lines[2].Message);
    }

    /// <summary>
    /// Bad text fails in two ways. A lone minus, "1.2.3" and empty text give the default quietly,
    /// whereas an exponent, a comma or a misplaced minus also logs error2. An empty text is
    /// therefore -1 here, though GetInt turns it into 0.
    /// </summary>
    [Theory]
    [InlineData("\"1.5\"", 1.5f, false)]
    [InlineData("\"-0.25\"", -0.25f, false)]
    [InlineData("\"-\"", -1f, false)]
    [InlineData("\"1.2.3\"", -1f, false)]
    [InlineData("\"\"", -1f, false)]
    [InlineData("\"1e5\"", -1f, true)]
    [InlineData("\"1,5\"", -1f, true)]
    [InlineData("\"5-\"", -1f, true)]
    [InlineData("3", 3f, false)]
    [InlineData("0.1", 0.1f, false)]
    [InlineData("true", 1f, false)]
    public void GetFloatValidatesTextThenParsesIt(string valueJson, float expected, bool logs)
    {
        using var cap = Log.Capture();

        Assert.Equal(expected, JsonTool.GetFloat(With(valueJson), "k", -1f));
        Assert.Equal(logs, cap.Contains("JsonTool:GetFloat error2:k"));
    }

    [Fact]
    public void GetFloatUsesTheIntLineForObjects()
    {
        using var cap = Log.Capture();

        Assert.Equal(-1f, JsonTool.GetFloat(With("[]"), "k", -1f));
        Assert.Equal("JsonTool:GetInt error1:Array,key:k", cap.Lines[0].Message);
    }

    /// <summary>
    /// Booleans take the .NET spelling, True and False, rather than the JSON one.
    /// </summary>
    [Theory]
    [InlineData("\"中文\"", "中文")]
    [InlineData("12", "12")]
    [InlineData("5000000000", "5000000000")]
    [InlineData("1.5", "1.5")]
    [InlineData("true", "True")]
    [InlineData("false", "False")]
    public void GetStringGivesTheTextForm(string valueJson, string expected)
    {
        Assert.Equal(expected, JsonTool.GetString(With(valueJson), "k", "d"));
    }

    /// <summary>
    /// Nodes built in code wrap .NET values instead of parsed JSON elements, so the getters must
    /// handle both. The rounding and cutting rules stay the same: 2.5 gives 2 and "8.9" gives 8.
    /// </summary>
    [Fact]
    public void ValuesBuiltInCodeReadLikeParsedOnes()
    {
        var data = new JsonObject { ["i"] = 7, ["d"] = 2.5, ["s"] = "8.9", ["b"] = true, ["l"] = 5_000_000_000L };

        Assert.Equal((7, 2, 8, 1), (JsonTool.GetInt(data, "i", 0), JsonTool.GetInt(data, "d", 0), JsonTool.GetInt(data, "s", 0), JsonTool.GetInt(data, "b", 0)));
        Assert.Equal(5_000_000_000L, JsonTool.GetLong(data, "l", 0));
        Assert.Equal(2.5f, JsonTool.GetFloat(data, "d", 0));
    }

    /// <summary>
    /// An explicit null counts as present, although the getters answer it with the default. Key
    /// case matters, and arrays contain no keys.
    /// </summary>
    [Theory]
    [InlineData("{}", "a", false)]
    [InlineData("[]", "a", false)]
    [InlineData("[1]", "a", false)]
    [InlineData("{\"a\": null}", "a", true)]
    [InlineData("{\"a\": 1}", "A", false)]
    [InlineData("{\"b\": 1}", "a", false)]
    public void ContainsKey(string json, string key, bool expected)
    {
        Assert.Equal(expected, JsonTool.ContainsKey(JsonNode.Parse(json), key));
    }
}
