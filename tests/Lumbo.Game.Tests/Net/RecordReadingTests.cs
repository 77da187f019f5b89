/*
 * Pins how server JSON becomes typed records through GameTool.JsonToObject. Numbers may arrive as
 * text and text as numbers, and unknown or missing members are tolerated, but a value that cannot
 * be converted makes the whole result null. IsJson screens the text first, so malformed input and
 * failed conversion leave different log lines. The tests go from a full login payload through
 * single conversion rules to nested maps, lists and writing back.
 */
using System.Text.Json;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Net;

namespace Lumbo.Game.Tests.Net;

public class RecordReadingTests
{
    // A login payload as the server sends it: amounts as numbers and as text, unknown members, no seven-day event.
    private const string LoginJson = """
        {
          "authorization": "tok-123",
          "country": "CN",
          "user_id": "100234",
          "login_days": 3,
          "daily_video_times": "7",
          "is_organic": -1,
          "some_new_member": {"x": [1, 2]},
          "balance": {"money": 12, "chips": "123456.5"},
          "abtest_tags": {"video": "B", "party_time": 2},
          "game_info": {
            "id": 9,
            "desktop_stage": "0123456789012345678901234567890123456789012345678",
            "jar_reserve": "1,2,3",
            "daily_boom": null,
            "ball_extra": 20,
            "daily_task_info": [
              {"task_id": 1, "need_num": "5", "real_num": 2, "reward_type": 1, "reward_amount": "0.3", "task_status": 1},
              {"task_id": 2, "need_num": 10, "reward_amount": 1500}
            ]
          },
          "wechat_info": {"nickname": "小明", "headimgurl": "https://img.example/a.png"},
          "sign_info": {"can_sign": 1, "sign_days": 4},
          "money_box_info": {"key": 2, "claim": 0, "money": "3.25"},
          "new_user_cash": [{"id": 3, "is_cash": true, "times": 1}]
        }
        """;

    [Fact]
    public void LoginAnswerReadsEndToEnd()
    {
        var login = GameTool.JsonToObject<LoginResponce>(LoginJson);

        Assert.NotNull(login);
        Assert.Equal("tok-123", login.authorization);
        Assert.Equal(100234, login.user_id);
        Assert.Equal(7, login.daily_video_times);
        Assert.Equal(-1, login.is_organic);
        Assert.Null(login.phone);
        // The payload has no code member, so the field keeps its zero.
        Assert.Equal(0, login.code);

        // The server sent the number 12, but the member is text; GetMoney then turns that text
        // into a decimal.
        Assert.Equal("12", login.balance!.money);
        Assert.Equal(12m, login.balance.GetMoney());
        Assert.Equal(123456.5m, login.balance.GetChips());
        Assert.Equal("2", login.abtest_tags!.party_time);

        var game = login.game_info!;
        Assert.Equal(49, game.desktop_stage!.Length);
        Assert.Equal("20", game.ball_extra);
        // A JSON null for a number member reads as 0 instead of failing the record.
        Assert.Equal(0, game.daily_boom);
        Assert.Null(game.seven_days_task_info);
        // The second task leaves out real_num, which stays 0, and the first gives need_num and
        // reward_amount as text.
        Assert.Collection(
            game.daily_task_info!,
            m => Assert.Equal((1, 5, 2, 0.3, 1), (m.task_id, m.need_num, m.real_num, m.reward_amount, m.task_status)),
            m => Assert.Equal((2, 10, 0, 1500d), (m.task_id, m.need_num, m.real_num, m.reward_amount)));

        Assert.Equal("小明", login.wechat_info!.nickname);
        Assert.Equal(3.25m, login.money_box_info!.GetMoney());
        Assert.True(login.new_user_cash!.Single().is_cash);
    }

    /// <summary>
    /// A number becomes text in plain notation: 1e2 gives 100. Integers beyond the range of a long
    /// keep their digits, while fractions are held to 15 significant digits, so 1.23456789012345678
    /// ends in 346. Values that are already text stay untouched, which keeps the trailing zero of
    /// 0.30. Member names are case-sensitive, so Money is ignored.
    /// </summary>
    public static TheoryData<string, string?> TextMembers => new()
    {
        { """{"money": 12}""", "12" },
        { """{"money": -3}""", "-3" },
        { """{"money": 12345678901234567890}""", "12345678901234567890" },
        { """{"money": 12.5}""", "12.5" },
        { """{"money": 0.1}""", "0.1" },
        { """{"money": 1.23456789012345678}""", "1.23456789012346" },
        { """{"money": 1e2}""", "100" },
        { """{"money": "0.30"}""", "0.30" },
        { """{"money": null}""", null },
        { """{}""", null },
        { """{"Money": "5"}""", null },
    };

    [Theory]
    [MemberData(nameof(TextMembers))]
    public void NumbersReadIntoTextMembers(string json, string? expected)
    {
        var balance = GameTool.JsonToObject<BalanceData>(json);

        Assert.NotNull(balance);
        Assert.Equal(expected, balance.money);
    }

    /// <summary>
    /// Text for a number member may have outer spaces, thousands commas or an exponent. The comma
    /// is accepted here, although DecimalText.Parse gives zero for it.
    /// </summary>
    public static TheoryData<string, int, double> NumberMembers => new()
    {
        { """{"need_num": "5", "reward_amount": "2.5"}""", 5, 2.5 },
        { """{"need_num": " -12 ", "reward_amount": "1,000.25"}""", -12, 1000.25 },
        { """{"need_num": 7, "reward_amount": 3}""", 7, 3 },
        { """{"need_num": null, "reward_amount": null}""", 0, 0 },
        { """{"reward_amount": "1e-3"}""", 0, 0.001 },
    };

    [Theory]
    [MemberData(nameof(NumberMembers))]
    public void TextReadsIntoNumberMembers(string json, int needNum, double amount)
    {
        var mission = GameTool.JsonToObject<MissionData>(json);

        Assert.NotNull(mission);
        Assert.Equal(needNum, mission.need_num);
        Assert.Equal(amount, mission.reward_amount);
    }

    private sealed class FloatHolder
    {
        /// <summary>
        /// Starts at -1 so that a member the reader skipped would not pass for one it read.
        /// </summary>
        public float f = -1f;
    }

    [Theory]
    [InlineData("""{"f": 0.1}""", 0.1f)]
    [InlineData("""{"f": "1.25"}""", 1.25f)]
    [InlineData("""{"f": 4}""", 4f)]
    public void FloatMembersNarrowAndParse(string json, float expected)
    {
        Assert.Equal(expected, GameTool.JsonToObject<FloatHolder>(json)!.f);
    }

    /// <summary>
    /// Records are stricter than the JsonTool getters: empty text, a fraction, a boolean or
    /// 3000000000, which is above int.MaxValue, is refused for an int member instead of being
    /// rounded, wrapped or defaulted.
    /// </summary>
    [Theory]
    [InlineData("""{"need_num": "abc"}""")]
    [InlineData("""{"need_num": ""}""")]
    [InlineData("""{"need_num": 5.5}""")]
    [InlineData("""{"need_num": 3000000000}""")]
    [InlineData("""{"need_num": true}""")]
    [InlineData("""{"reward_amount": "lots"}""")]
    [InlineData("""{"task_id": 1, "need_num": [5]}""")]
    public void AValueThatCannotBeConvertedFailsTheWholeRecord(string json)
    {
        using var cap = Log.Capture();

        // The result is null rather than a partly filled record, so callers need one null check
        // and never see half the data.
        Assert.Null(GameTool.JsonToObject<MissionData>(json));
        Assert.Contains(cap.Lines, l => l.Message == "json转model失败: " + json);
    }

    /// <summary>
    /// The bad value sits two objects and a list deep, and the failure still travels up to the
    /// login record. The valid user_id is lost with it.
    /// </summary>
    [Fact]
    public void AFailedNestedMemberFailsTheOuterRecord()
    {
        const string json = """{"user_id": 1, "game_info": {"daily_task_info": [{"need_num": "x"}]}}""";

        Assert.Null(GameTool.JsonToObject<LoginResponce>(json));
    }

    /// <summary>
    /// Only text that starts with an object or array is accepted, so "text" and 12 are refused
    /// although they are valid JSON. A leading space, a trailing comma, a second document and a
    /// missing brace are refused too.
    /// </summary>
    [Theory]
    [InlineData("hello")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData(" {}")]
    [InlineData("\"text\"")]
    [InlineData("12")]
    [InlineData("{\"money\": 1")]
    [InlineData("{} {}")]
    [InlineData("{\"money\": 1,}")]
    public void TextThatIsNotJsonGivesNullWithItsLine(string? text)
    {
        using var cap = Log.Capture();

        Assert.False(GameTool.IsJson(text));
        Assert.Null(GameTool.JsonToObject<BalanceData>(text));
        // Concatenating null adds nothing, so for null input the expected line ends after the
        // colon and space.
        Assert.Contains(cap.Lines, l => l.Level == LogLevel.Error && l.Message == "json转model失败，不是json数据: " + text);
    }

    /// <summary>
    /// Trailing spaces are allowed, unlike the leading space refused above.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("[]")]
    [InlineData("[1, {\"a\": \"中\"}]")]
    [InlineData("{\"a\": null}  ")]
    public void JsonTextIsRecognised(string text)
    {
        Assert.True(GameTool.IsJson(text));
    }

    /// <summary>
    /// An array passes the IsJson check, so this fails in the conversion and logs that step's line,
    /// not the one for text that is not JSON.
    /// </summary>
    [Fact]
    public void AnArrayWhereARecordIsExpectedFails()
    {
        using var cap = Log.Capture();

        Assert.Null(GameTool.JsonToObject<BalanceData>("[]"));
        Assert.True(cap.Contains("json转model失败: []"));
    }

    /// <summary>
    /// Covers shapes beyond flat records: a map with free keys, a list of lists, and a member whose
    /// content has no fixed type.
    /// </summary>
    [Fact]
    public void MapsListsAndFreeValuesRead()
    {
        const string json = """
            {"custom_mystery": {"next": 2, "pool": "1234567",
              "ad2chips": {"1": {"operation": ">=", "options": [[0, 1.5], ["100", 2]]}},
              "recent": {"name": "王", "percent": "0.01"}},
             "balance": {"money": "0.5"}}
            """;

        var info = GameTool.JsonToObject<BlindBoxInfo>(json)!;

        var box = info.custom_mystery!;
        Assert.Equal(1234567, box.pool);
        var rule = box.ad2chips!["1"];
        Assert.Equal(">=", rule.operation);
        // The inner lists convert element by element, so the text "100" becomes the number 100
        // beside a plain 2.
        Assert.Equal(new List<List<double>> { new() { 0, 1.5 }, new() { 100, 2 } }, rule.options!);
        Assert.Equal(0.01, box.recent!.percent);

        var note = GameTool.JsonToObject<BaseResponce>("""{"notification": [{"name": "MSGT_X", "value": {"a": [1]}}]}""")!;
        // The free value stays a JSON node, and writing it out gives compact text without the
        // input's spaces.
        Assert.Equal("""{"a":[1]}""", note.notification![0].value!.ToJsonString());
    }

    [Fact]
    public void SyncAnswerReadsWithItsEnvelope()
    {
        const string json = """
            {"code": 0, "time": 1700000000, "event": ["e1"],
             "data": {"daily_video_times": 4, "balance": {"money": 1.1, "chips": 900},
                      "game_info": {"span_reserve": "ab", "total_span": "3"}}}
            """;

        var sync = GameTool.JsonToObject<SyncMsgResponce>(json)!;

        Assert.Equal(1700000000, sync.time);
        Assert.Equal(4, sync.data!.daily_video_times);
        // The number 1.1 passes through a text member before becoming a decimal, so the exact
        // comparison with 1.1m holds.
        Assert.Equal(1.1m, sync.data.balance!.GetMoney());
        Assert.Equal(3, sync.data.game_info!.total_span);
        Assert.Null(sync.data.money_box_info);
    }

    [Fact]
    public void WrittenJsonKeepsChineseAndMemberNames()
    {
        var info = new WeChatInfo { nickname = "小明<b>", headimgurl = null };

        var json = JsonSerializer.Serialize(info, JsonReading.Options);

        Assert.Contains("\"nickname\":\"小明", json, StringComparison.Ordinal);
        Assert.DoesNotContain("\\u5C0F", json, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(info.nickname, GameTool.JsonToObject<WeChatInfo>(json)!.nickname);
    }
}
