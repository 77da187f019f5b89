/*
 * Checks that ConfigManager.Init swaps in a whole new configuration before it announces it, and
 * that the manager takes the time and the watched-video count from its surroundings. The first
 * test listens through a small component that records the coin value at the moment of the message.
 * The second plugs in a clock and a board state by hand and checks the arithmetic.
 */
using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.Tests.App;
using Lumbo.Game.Tests.State;

namespace Lumbo.Game.Tests.Player;

public class ConfigManagerTests : SceneStaticsTest
{
    /// <summary>
    /// Reads RewardValue.COIN inside the handler, so an announcement sent before the values were
    /// replaced would record the old number.
    /// </summary>
    private sealed class ConfigWatcher : Component, IMessageReceiver
    {
        public int Arrivals { get; private set; }

        public double CoinAtArrival { get; private set; }

        public void RegisterMessages(MessageTable messages) =>
            messages.On(NotificationExtansion.MSGT_OnConfigCompleted, () =>
            {
                Arrivals++;
                CoinAtArrival = RewardValue.COIN;
            });
    }

    [Fact]
    public void Init_replaces_the_configuration_then_announces_it()
    {
        var watcher = new GameObject("watcher").AddComponent<ConfigWatcher>();
        NotificationExtansion.AddObserver(watcher, [NotificationExtansion.MSGT_OnConfigCompleted]);
        var manager = ConfigManager.Shared();
        Assert.Equal(0, RewardValue.COIN);

        manager.Init(JsonNode.Parse("""{"hit_configs": {"coin": 0.02, "token": 3, "obstacle": 1, "bagtoken": 4, "bagcoin": 5}}"""));

        Assert.Equal(1, watcher.Arrivals);
        // Handlers already see the new values.
        Assert.Equal(0.02, watcher.CoinAtArrival);
        Assert.Equal((3.0, 1.0, 4.0, 5.0), (RewardValue.TOKEN, RewardValue.OBSTACLE, RewardValue.BAGTOKNE, RewardValue.BAGCOIN));

        // An empty object clears the old values instead of keeping them, so COIN drops from 0.02
        // to 0, and it is still announced.
        manager.Init(JsonNode.Parse("{}"));
        Assert.Equal(2, watcher.Arrivals);
        Assert.Equal(0, RewardValue.COIN);
    }

    [Fact]
    public void The_clock_comes_from_the_game_and_the_video_count_from_the_board_state()
    {
        var manager = ConfigManager.Shared();
        manager.Init(JsonNode.Parse("""{"refresh": {"login": [1000]}, "money_box_configs": [{"limit": 2, "multiple": 3}]}"""));
        manager.ServerTime = () => 400;
        // The login refresh point 1000 minus the clock's 400 leaves 600.
        Assert.Equal(600, manager.GetTimesPassDay());

        var player = PlayerManager.Shared();
        player.mStateMachine = StateFixture.Build(new FakeStateEnvironment(), adTimes: 3);
        // Three videos watched is beyond the box's limit of 2, so no multiple applies and the
        // result is 0. At exactly 2 the multiple counts: 1 × 3 = 3.
        Assert.Equal(0m, manager.GetChargeValue(1m));
        player.mStateMachine = StateFixture.Build(new FakeStateEnvironment(), adTimes: 2);
        Assert.Equal(3m, manager.GetChargeValue(1m));
    }
}
