/*
 * Runs RemoteConfig against JSON text and checks each lookup both on a full answer and on absent
 * or malformed sections. Parse turns the text into one configuration, kept in a static field that
 * most tests share, so a test must only read it. Tests that need other shapes parse their own
 * small text or use RemoteConfig.Empty. The sample mixes numbers with numbers sent as text, and a
 * lookup must give the same kind of result for both. A missing section shows up as null, zero, an
 * empty list or the caller's default, depending on the lookup.
 */
using System.Text.Json.Nodes;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.State;

namespace Lumbo.Game.Tests.Player;

public class RemoteConfigTests
{
    // A configuration shaped like the server's answer, numbers partly sent as text.
    private const string Sample = """
        {
          "reward_configs": {
            "jar_reward": [
              {"order": 1, "type": 1, "amount": "0.5"},
              {"order": 2, "type": 4, "amount": 1},
              {"order": 2, "type": 2, "amount": 300},
              {"order": 3}
            ],
            "skill_reward": [{"order": 1, "type": 13, "amount": 20}]
          },
          "slots": {"times": "12.9", "nested": {"x": 1}},
          "hit_configs": {"coin": "0.01", "token": 5, "bagtoken": 50, "bagcoin": 0.5, "obstacle": 2},
          "sign_reward_configs": {"day_1": {"type": 1, "amount": 0.3}, "day_7": {"type": 2, "amount": "500"}},
          "money_box_configs": [{"limit": 5, "first_extra": 1.1, "multiple": 2}, {"limit": 10, "first_extra": 0, "multiple": 1.1}],
          "cash": [
            {"id": "a", "in_type": "2", "out_amount": "10"},
            {"id": "b", "in_type": "1", "out_amount": "0.1"},
            {"id": "c", "in_type": "2", "out_amount": "0.3"},
            {"id": "d", "in_type": 2, "out_amount": 1},
            {"id": "e", "in_type": "2", "out_amount": "1"}
          ],
          "refresh": {"login": ["1700086400", 1700172800]},
          "fruit_configs": {
            "1": {"level": 2}, "2": {"level": 1}, "3": {"level": 2}, "4": {"level": 7}, "5": {}, "6": {"level": "3"}
          },
          "screen_configs": {"a": 1}
        }
        """;

    /// <summary>
    /// Parsed once for the class. Changing a node reached through it would leak into the other
    /// tests.
    /// </summary>
    private static readonly RemoteConfig Config = RemoteConfig.Parse(Sample);

    [Fact]
    public void Fruits_are_numbered_within_their_level_in_listing_order()
    {
        // The sample entries carry no order member, so the order read here is added while loading.
        // Fruits 1 and 3 are both level 2 and get orders 1 and 2, giving 201 and 202; fruit 2
        // gives 101, and fruit 6, whose level is the text "3", gives 301.
        var ids = new List<int>();
        foreach (var index in new[] { 1, 2, 3, 6 })
        {
            var entry = Config.GetFruitConfig(index);
            ids.Add(FruitIds.FromLevelOrder(JsonTool.GetInt(entry, "level", 0), JsonTool.GetInt(entry, "order", 0)));
        }

        Assert.Equal([201, 101, 202, 301], ids);
        Assert.Equal([1, 1, 2], new[] { 1, 2, 3 }.Select(i => (int)Config.GetFruitConfig(i)["order"]!));
    }

    /// <summary>
    /// Index 4 has level 7, index 5 has no level, and 26 is not listed. All three count as absent:
    /// the Try form returns false and the direct form throws, so callers with an uncertain index
    /// need the Try form.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(26)]
    public void A_fruit_index_outside_the_table_fails_the_lookup(int index)
    {
        Assert.False(Config.TryGetFruitConfig(index, out _));
        Assert.Throws<KeyNotFoundException>(() => Config.GetFruitConfig(index));
    }

    /// <summary>
    /// The path is split at '#' and each part names an object member. The node comes back
    /// unconverted, which is why "12.9" keeps its quotes. Stepping below a text value, a missing
    /// name and an empty path all end in null.
    /// </summary>
    [Theory]
    [InlineData("slots#times", "\"12.9\"")]
    [InlineData("slots#nested#x", "1")]
    [InlineData("slots#nested#y", null)]
    [InlineData("slots#times#deeper", null)]
    [InlineData("nothing", null)]
    [InlineData("", null)]
    public void ConfigAt_walks_members(string path, string? expected)
    {
        Assert.Equal(expected, Config.ConfigAt(path)?.ToJsonString());
    }

    /// <summary>
    /// The jar_reward member sits inside an array element here, so the walk stops at the array. The
    /// list lookup passes that on as null, not as an empty list, and callers must check for it.
    /// </summary>
    [Fact]
    public void ConfigAt_does_not_step_into_arrays()
    {
        var config = RemoteConfig.Parse("""{"reward_configs": [{"jar_reward": [1]}]}""");
        Assert.Null(config.ConfigAt(RemoteConfig.JarRewardPath));
        Assert.Null(config.GetRewardConfigList(RemoteConfig.JarRewardPath));
        Assert.Null(RemoteConfig.Empty.ConfigAt("slots"));
    }

    /// <summary>
    /// The text "12.9" is cut to 12, not rounded. The default of -1 comes back when the member is
    /// missing, when it is an object, and when the section is an array or absent.
    /// </summary>
    [Theory]
    [InlineData("slots", "times", 12)]
    [InlineData("slots", "missing", -1)]
    [InlineData("slots", "nested", -1)]
    [InlineData("cash", "times", -1)]
    [InlineData("absent", "times", -1)]
    public void GetInt_reads_an_integer_member_of_a_section(string feature, string key, int expected)
    {
        Assert.Equal(expected, Config.GetInt(feature, key, -1));
    }

    /// <summary>
    /// Both entries of order 2 are kept, in listing order, and the text "0.5" reads as a number.
    /// The last entry has only an order, so its type becomes NONE and its amount 0. A table that
    /// was not sent is null.
    /// </summary>
    [Fact]
    public void Reward_tables_read_in_order_with_absent_members_as_zero()
    {
        var list = Config.GetRewardConfigList(RemoteConfig.JarRewardPath)!;

        Assert.Equal(
            [(1, ITEM_ID.COIN, 0.5f), (2, ITEM_ID.FRUIT, 1f), (2, ITEM_ID.TOKEN, 300f), (3, ITEM_ID.NONE, 0f)],
            list.Select(r => (r.order, r.type, r.amount)));
        Assert.Null(Config.GetRewardConfigList(RemoteConfig.SlotsRewardPath));
    }

    /// <summary>
    /// Order 2 is listed twice, first with type 4 (FRUIT) and then with type 2 (TOKEN); the earlier
    /// one wins. An unknown order and an absent table both give null.
    /// </summary>
    [Fact]
    public void A_reward_by_order_is_the_first_match()
    {
        Assert.Equal(ITEM_ID.FRUIT, Config.GetRewardConfig(RemoteConfig.JarRewardPath, 2)!.type);
        Assert.Null(Config.GetRewardConfig(RemoteConfig.JarRewardPath, 9));
        Assert.Null(Config.GetRewardConfig(RemoteConfig.SlotsRewardPath, 1));
        Assert.Equal(20f, Config.GetRewardConfig(RemoteConfig.SkillRewardPath, 1)!.amount);
    }

    /// <summary>
    /// Tags 1 to 5 stand for coin, token, obstacle, bagtoken and bagcoin, which is not the order of
    /// the sample's members. Tags on either side of that range give 0, as does a configuration
    /// without the section.
    /// </summary>
    [Theory]
    [InlineData(1, 0.01)]
    [InlineData(2, 5)]
    [InlineData(3, 2)]
    [InlineData(4, 50)]
    [InlineData(5, 0.5)]
    [InlineData(0, 0)]
    [InlineData(6, 0)]
    public void Hit_values_by_cell_tag(int type, double expected)
    {
        Assert.Equal(expected, Config.GetHitValue(type));
        Assert.Equal(0, RemoteConfig.Empty.GetHitValue(type));
    }

    /// <summary>
    /// Only the first login time counts: at 1700090000 the second one is still 82800 seconds ahead,
    /// yet the answer is 0. Before the first time the result is the plain difference, 1700086400 -
    /// 1700000000 = 86400.
    /// </summary>
    [Theory]
    [InlineData(1700000000, 86400)]
    [InlineData(1700086400, 0)]
    [InlineData(1700090000, 0)]
    public void Seconds_to_the_next_refresh_never_go_below_zero(long now, long expected)
    {
        Assert.Equal(expected, Config.GetTimesPassDay(now));
    }

    /// <summary>
    /// Covers each level that can be missing: the section, its login member, the list's first
    /// entry, and a section of the wrong kind.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"refresh": {}}""")]
    [InlineData("""{"refresh": {"login": []}}""")]
    [InlineData("""{"refresh": []}""")]
    public void Without_refresh_times_there_is_no_wait(string json)
    {
        Assert.Equal(0, RemoteConfig.Parse(json).GetTimesPassDay(1));
    }

    /// <summary>
    /// Day N is looked up as the member "day_N". Days may be missing in between, so day 2 is null
    /// although day 7 exists, just like days 0 and 8 outside the week.
    /// </summary>
    [Fact]
    public void Sign_in_rewards_by_day()
    {
        Assert.Equal((1, 0.3), (Config.GetSinginItemWithDay(1)!.type, Config.GetSinginItemWithDay(1)!.amount));
        Assert.Equal(500, Config.GetSinginItemWithDay(7)!.amount);
        Assert.Null(Config.GetSinginItemWithDay(2));
        Assert.Null(Config.GetSinginItemWithDay(0));
        Assert.Null(Config.GetSinginItemWithDay(8));
        Assert.Null(RemoteConfig.Empty.GetSinginItemWithDay(1));
    }

    /// <summary>
    /// The type matches whether in_type is sent as text or as a number. Payouts sort as 0.3, 1, 1,
    /// 10, and the equal ones, d and e, keep their listing order. A cash section that is an object
    /// gives an empty list, never null.
    /// </summary>
    [Fact]
    public void Cash_options_of_a_type_come_smallest_payout_first()
    {
        Assert.Equal(["c", "d", "e", "a"], Config.GetCashList(2).Select(c => c.id));
        Assert.Equal(["b"], Config.GetCashList(1).Select(c => c.id));
        Assert.Empty(Config.GetCashList(3));
        Assert.Empty(RemoteConfig.Parse("""{"cash": {"id": "a"}}""").GetCashList(2));
        Assert.Empty(RemoteConfig.Empty.GetCashList(2));
    }

    /// <summary>
    /// Up to 5 videos the first step applies, 10 × 2 = 20; 6 to 10 use the second, 10 × 1.1 = 11;
    /// beyond the last limit the amount is 0. The expected values are text because an attribute
    /// cannot hold a decimal.
    /// </summary>
    [Theory]
    [InlineData(0, "20.0")]
    [InlineData(5, "20.0")]
    [InlineData(7, "11.0")]
    [InlineData(10, "11.0")]
    [InlineData(12, "0")]
    public void Piggy_bank_amount_follows_the_first_step_covering_todays_videos(int videos, string expected)
    {
        Assert.Equal(decimal.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), Config.GetChargeValue(10m, videos));
    }

    [Fact]
    public void Piggy_bank_amounts_are_exact_decimals()
    {
        // 1.1 as a double is not 1.1; the amount must still be 3.3 exactly.
        Assert.Equal(3.3m, Config.GetChargeValue(3m, 6));
        // This is first_extra of the first step, a separate lookup that the charge amounts above
        // do not include. With no steps at all it is 0.
        Assert.Equal(1.1m, Config.GetFirstChargeValue());
        Assert.Equal(0m, RemoteConfig.Empty.GetFirstChargeValue());
        Assert.Equal(0m, RemoteConfig.Parse("""{"money_box_configs": []}""").GetFirstChargeValue());
        Assert.Equal(0m, RemoteConfig.Empty.GetChargeValue(3m, 0));
    }

    /// <summary>
    /// The sample has no custom_invite section, so the result is null. When sent, its members stay
    /// available by name as JSON.
    /// </summary>
    [Fact]
    public void The_invitation_configuration_is_kept_only_when_sent()
    {
        Assert.Null(Config.GetInviteConfig());
        var invite = RemoteConfig.Parse("""{"custom_invite": {"reward": 5, "open": 1}}""").GetInviteConfig();
        Assert.Equal(5, (int)invite!.members!["reward"]!);
    }

    /// <summary>
    /// Three depths of damage: text that does not parse, valid JSON whose root is not an object,
    /// and an object whose sections hold the wrong kinds of value. None may throw, and each lookup
    /// falls back to its empty result.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"hit_configs\": {\"coin\": \"abc\"}, \"money_box_configs\": 3, \"fruit_configs\": [1]}")]
    public void An_unreadable_configuration_gives_empty_lookups_without_throwing(string json)
    {
        var config = RemoteConfig.Parse(json);

        Assert.Equal(0, config.GetHitValue(1));
        Assert.Equal(0m, config.GetFirstChargeValue());
        Assert.False(config.TryGetFruitConfig(1, out _));
        Assert.Empty(config.GetCashList(2));
    }

    /// <summary>
    /// Load keeps the given node itself, without copying, so a later change to that node is visible
    /// through mConfig.
    /// </summary>
    [Fact]
    public void The_kept_object_is_the_answer_itself()
    {
        var json = JsonNode.Parse(Sample)!;
        var config = RemoteConfig.Load(json);

        Assert.Same(json, config.mConfig);
        Assert.Equal("""{"a":1}""", config.mScreen!.ToJsonString());
        Assert.Empty(config.mHyperStates);
    }
}
