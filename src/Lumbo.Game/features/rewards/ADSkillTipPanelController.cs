/*
 * Shows the skill currently on offer and starts it once its video is granted. OnOpenUI looks up
 * the offered skill's icon and title in a fixed table. OnWatch plays the video, and OnGranted then
 * moves the skill bar to its starting state, closes the dialog, syncs and offers an interstitial.
 */
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Player;
using Lumbo.Game.Slots;
using Lumbo.Game.State;

namespace Lumbo.Game.Features.Rewards;

/// <summary>"panel_ad_skill_tip": the skill the bar offers, started for a video.</summary>
public sealed class ADSkillTipPanelController : RewardVideoPanel
{
    /// <summary>
    /// Keyed by the offered skill's rewardType. Titles reads the same table, so a new entry's text
    /// reaches the glyph set without a second list.
    /// </summary>
    private static readonly Dictionary<ITEM_ID, (string Icon, string Title)> Skills = new()
    {
        [ITEM_ID.BALL_FALL_FOLLOW] = ("skill_ic_10balls_l", "15秒内掉落10个球"),
        [ITEM_ID.TOKEN_DOUBLE] = ("skill_ic_2x_l", "60s内获得双倍奖励"),
        [ITEM_ID.STONE_VOID_FILL] = ("skill_ic_fulfill_l", "空白位置和灰色阻挡，填充金币和红包"),
        [ITEM_ID.SLOTS] = ("skill_ic_spin_l", "立即转动1次幸运抽奖"),
        [ITEM_ID.SLOTS_SLOW] = ("skill_ic_slow_l", "幸运抽奖环变慢"),
        [ITEM_ID.BALL_JUMP] = ("skill_ic_pinball_l", "接下来的10个球变成超级弹力球"),
        [ITEM_ID.NONE_STONE] = ("skill_ic_unstop_l", "60秒内不会出现灰色阻挡"),
        [ITEM_ID.STONE_BOMB] = ("skill_ic_bomb_l", "炸掉全屏阻挡，并获得全部奖励"),
        [ITEM_ID.ELASTIC_PLATE] = ("skill_ic_blocker_l", "在两个罐子之间建立彩虹桥，防止小球落空"),
    };

    public Text? title;
    public Image? icon;

    /// <summary>Every title the dialog can show, for the font's glyph set.</summary>
    public static IEnumerable<string> Titles => Skills.Values.Select(static s => s.Title);

    protected override string AdPos => Host.AdPos.RewardSkill;

    public override void OnOpenUI(object[] objs)
    {
        var skill = PlayerManager.Shared().mStateMachine?.GetAdSkill();
        // With no state machine, no offered skill or a type outside the table, the dialog keeps
        // the title and icon it already has.
        if (skill == null || !Skills.TryGetValue(skill.rewardType, out var look))
        {
            return;
        }

        if (title != null)
        {
            title.Content = look.Title;
        }

        SpriteManager.Shared().LoadImagePath(icon, look.Icon, AtlasName.Skill, true);
    }

    protected override void OnWatch() => PlayVideo(FunnelTool.Skill_click_AD);

    protected override void OnGranted()
    {
        var bar = AdSkillUIController.Instance;
        if (bar != null)
        {
            // The bar changes state before OnOpenUI reads the offered skill again. Without a bar
            // both calls are skipped, but the dialog still closes and the sync still runs.
            bar.SwtichState(AdSkillUIController.StateStarting);
            OnOpenUI([]);
        }

        HideSelf();
        PlayerManager.Shared().SyncStateToServer(null);
        AdsManager.Shared().ShowIntersWithADPos(Host.AdPos.IntersSkill);
    }

    protected override void OnClose()
    {
        GameTool.SendEvent(FunnelTool.Skill_click_close);
        HideSelf();
    }
}
