/*
 * Pins down the fixed tables and rules that need no store or server: the fruit ids, the ranges of
 * the random cooldowns and the mapping from test groups to server tags. Each test calls a static
 * member directly and compares it with literal values, so a changed table entry fails here first.
 */
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Tests.Player;

public class FixedTablesTests
{
    [Fact]
    public void Known_fruits_are_the_27_ids_of_three_levels()
    {
        Assert.Equal(27, GameConfig.FRUITS_CONFIG.Count);
        // Checks both ends of each level and the ids just outside: 101–112, 201–211 and 301–304
        // make 12 + 11 + 4 = 27.
        Assert.All(new[] { 101, 112, 201, 211, 301, 304 }, id => Assert.True(GameConfig.FRUITS_CONFIG[id]));
        Assert.All(new[] { 100, 113, 200, 212, 300, 305, 0 }, id => Assert.False(GameConfig.FRUITS_CONFIG.ContainsKey(id)));
    }

    public static TheoryData<string, Func<Random, int>, int, int> Cooldowns => new()
    {
        { "bag coin", r => RewardCD.GetBagCoinCD(r), 120, 240 },
        { "bag token", r => RewardCD.GetBagTokenCD(r), 120, 240 },
        { "bag super", r => RewardCD.GetBagSuperCD(r), 3, 5 },
        { "thorn ball", r => RewardCD.GetThornBallCD(r), 60, 120 },
        { "bag dialog", r => RewardCD.GetBagDialogCD(r), 20, 30 },
    };

    [Theory]
    [MemberData(nameof(Cooldowns))]
    public void Drawn_cooldowns_cover_both_bounds_and_nothing_outside(string what, Func<Random, int> draw, int min, int max)
    {
        // The fixed seed makes the run repeatable. The widest range, 120 to 240, has 121 values,
        // so 5000 draws are enough to meet each one, the upper bound included.
        var random = new Random(7);
        var seen = Enumerable.Range(0, 5000).Select(_ => draw(random)).ToHashSet();

        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.Order());
        // The label is there only to name the row in the test report; the discard marks it as
        // used.
        _ = what;
    }

    [Fact]
    public void Server_test_groups_map_to_their_tags()
    {
        var login = new LoginResponce
        {
            abtest_tags = new ABtextTag
            {
                video = "v", fruit_to_chips = "f", ads_features = "a", ad_to_fruit_full = "af",
                party_time = "p", daily_task_and_ball = "d", invite = "i",
            },
        };

        // GetValues lists the members by numeric value, so the expected list below depends on the
        // enum's numbers.
        var got = Enum.GetValues<ABTestType>().Select(t => ABTestTool.GetServerABTestInfo(t, login));

        // video, v12, fruitRedeem, ads_features, ad_to_fruit, party_time, v13, invite
        Assert.Equal(["v", null, "f", "a", "af", "p", "d", "i"], got);
        Assert.Null(ABTestTool.GetServerABTestInfo(ABTestType.video, new LoginResponce()));
        Assert.Null(ABTestTool.GetServerABTestInfo(ABTestType.video, null));
        // Null is the answer for a missing tag object, a missing login and a number that has no
        // tag, so callers must expect it.
        Assert.Null(ABTestTool.GetServerABTestInfo((ABTestType)2, login));
    }
}
