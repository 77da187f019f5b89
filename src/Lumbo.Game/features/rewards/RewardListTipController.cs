using System.Globalization;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Player;
using Lumbo.Game.State;

namespace Lumbo.Game.Features.Rewards;

/// <summary>
/// "panel_reward_list_tip": what each winning line of the fruit slots pays, one row per line of three equal
/// symbols. The texts follow the slots reward configuration when it is known.
/// </summary>
public sealed class RewardListTipController : UIPanelBase
{
    /// <summary>Reward order → the symbol a winning line shows, as the machine draws it.</summary>
    public static readonly (int Order, int Symbol)[] Lines =
    [
        (2, 3), (3, 7), (4, 12), (5, 9), (9, 10), (10, 5), (11, 6), (12, 1), (13, 8), (14, 13),
    ];

    // What the lines pay when no configuration has arrived yet.
    private static readonly Dictionary<int, RewardEntry> Defaults = new()
    {
        [2] = new(2, ITEM_ID.FRUIT, 1m),
        [3] = new(3, ITEM_ID.FRUIT, 2m),
        [4] = new(4, ITEM_ID.COIN, 0.25m),
        [5] = new(5, ITEM_ID.BALL, 5m),
        [9] = new(9, ITEM_ID.COIN_BLOCK, 0.49m),
        [10] = new(10, ITEM_ID.COIN_BLOCK, 0.1m),
        [11] = new(11, ITEM_ID.BALL_FALL_INSTANT, 20m),
        [12] = new(12, ITEM_ID.BALL_FALL_FOLLOW, 15m),
        [13] = new(13, ITEM_ID.POP_COIN, 3m),
        [14] = new(14, ITEM_ID.COIN, 1m),
    };

    public GameObject? mbtnClose;

    /// <summary>The row texts, in the order of <see cref="Lines"/>.</summary>
    public readonly Text?[] rows = new Text?[Lines.Length];

    private bool wired;

    /// <summary>What a winning line of this reward gives the player, in words.</summary>
    public static string Describe(RewardEntry entry) => entry.type switch
    {
        ITEM_ID.FRUIT => entry.amount == 1m ? "1个初级水果" : "1个中级水果",
        ITEM_ID.COIN => "现金红包" + GameTool.FormatMoney(entry.amount) + "元",
        ITEM_ID.BALL => "5个小球",
        ITEM_ID.COIN_BLOCK when decimal.Round(entry.amount, 2) == 0.49m => "全屏变成红包",
        ITEM_ID.COIN_BLOCK when entry.amount < 0.49m =>
            ((int)decimal.Truncate((entry.amount * 100m) + 0.1m)).ToString(CultureInfo.InvariantCulture) + "个红包",
        ITEM_ID.BALL_FALL_INSTANT => "立即掉落20个球",
        ITEM_ID.BALL_FALL_FOLLOW => "连续掉落15个球",
        ITEM_ID.POP_COIN => "弹出红包",
        _ => "无奖励",
    };

    /// <summary>The row text of a reward order under the given configuration (null: the defaults).</summary>
    public static string RowText(int order, IReadOnlyList<RewardEntry>? config)
    {
        if (config != null)
        {
            foreach (var entry in config)
            {
                if (entry.order == order)
                {
                    return Describe(entry);
                }
            }
        }

        return Defaults.TryGetValue(order, out var fallback) ? Describe(fallback) : Describe(default);
    }

    public override void OnOpenUI(object[] objs)
    {
        var config = PlayerManager.Shared().StateEnvironment.GetRewardConfigList(StateMachine.SlotsRewardPath);
        for (var i = 0; i < Lines.Length; i++)
        {
            if (rows[i] is { } row)
            {
                row.Content = RowText(Lines[i].Order, config is { Count: > 0 } ? config : null);
            }
        }
    }

    protected override void Start()
    {
        base.Start();
        if (wired)
        {
            return;
        }

        wired = true;
        var close = GetTrigger("btn_close");
        mbtnClose ??= close?.GameObject;
        close?.onPointerClick.AddListener(HideSelf);
    }
}
