/*
 * Checks that GameStateEnvironment, which may keep values it has read from the configuration,
 * drops them as soon as ConfigManager.Init brings a new one. One test loads two configurations in
 * turn and reads the same values after each.
 */
using System.Text.Json.Nodes;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.State;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Player;

public class GameStateEnvironmentTests : SceneStaticsTest
{
    /// <summary>
    /// With three dollar signs only triple braces insert a value, so JSON's own braces can stand
    /// unescaped. The arguments go in as bare JSON numbers.
    /// </summary>
    private static JsonNode Config(string coin, string jarAmount) => JsonNode.Parse($$$"""
        {"hit_configs": {"coin": {{{coin}}}, "token": 10, "obstacle": 2, "bagtoken": 50, "bagcoin": 0.05},
         "reward_configs": {"jar_reward": [{"order": 1, "type": 1, "amount": {{{jarAmount}}}}]}}
        """)!;

    [Fact]
    public void Values_read_once_per_answer_follow_a_new_answer_at_once()
    {
        var env = new GameStateEnvironment();
        ConfigManager.Shared().Init(Config("0.01", "0.3"));
        Assert.Equal(0.01m, env.GetHitValue(RewardTag.COIN));
        Assert.Equal(0.3m, env.GetRewardConfigList(StateMachine.JarRewardPath)![0].amount);
        // The same list object comes back while the configuration stands, so callers share it.
        Assert.Same(env.GetRewardConfigList(StateMachine.JarRewardPath), env.GetRewardConfigList(StateMachine.JarRewardPath));

        // The next login's configuration: nothing of the first may be shown.
        ConfigManager.Shared().Init(Config("0.02", "0.5"));

        Assert.Equal(0.02m, env.GetHitValue(RewardTag.COIN));
        Assert.Equal(0.5m, env.GetRewardConfigList(StateMachine.JarRewardPath)![0].amount);
        // A path that is not there gives null, but an unknown hit tag gives 0.
        Assert.Null(env.GetRewardConfigList("reward_configs#none"));
        Assert.Equal(0m, env.GetHitValue(9));
    }
}
