/*
 * Holds the string keys by which panels are registered, shown, hidden and looked up.
 * UIPanelManager finds a panel under its key, or asks PanelRegistry for the factory registered
 * under it and keeps the result. Both compare ordinally, so case and spelling must match exactly.
 * The root object must carry the same string: placed panels are registered by their object's name,
 * and HideSelf hides by it, so a root named otherwise would not find its own entry.
 */
namespace Lumbo.Game.App;

/// <summary>The panel names; a panel's name is the name of its scene object.</summary>
public static class UIPanelName
{
    public const string UI_PANEL_AD_TIP_DYNAMIC = "panel_ad_tip";
    public const string UI_PANEL_AD_SKILL_TIP = "panel_ad_skill_tip";
    public const string UI_PANEL_AD_MULTIPLE_TIP = "panel_ad_multiple_tip";
    public const string UI_PANEL_AD_SLOTS_AGAIN = "panel_ad_slots_again_tip";
    public const string UI_PANEL_AD_SIGIN_TIP = "panel_ad_signin_tip";
    public const string UI_PANEL_AD_BAG_DIALOG_TIP = "panel_ad_bag_dialog_tip";
    public const string UI_PANEL_AD_BAG_SUPER_TIP = "panel_ad_bag_super_tip";
    public const string UI_PANEL_AD_SPIN = "panel_ad_spin";
    public const string UI_PANEL_AD_FRUITS = "panel_ad_fruits";
    public const string UI_PANEL_AD_MISSION = "panel_ad_mission";
    /// <summary>
    /// TipsController asks for this panel by its own type, so the factory registered here must
    /// return a TipsController; with another type the box would open but never be filled.
    /// </summary>
    public const string UI_PANEL_TIPS = "panel_tips";
    public const string UI_PANEL_RATE = "panel_rate_tip";
    public const string UI_PANEL_REWARD = "panel_reward_tip";
    public const string UI_PANEL_SETTING = "panel_setting_tip";
    public const string UI_PANEL_REWARD_LIST = "panel_reward_list_tip";
    /// <summary>
    /// Easily confused with UI_PANEL_WECHAT, whose value is "panel_bind_tip"; go by the string when
    /// matching a scene object.
    /// </summary>
    public const string UI_PANEL_WECHAT_BIND = "panel_wechat_tip";
    public const string UI_PANEL_REDEEM_FAIL = "panel_redeem_fail_tip";
    public const string UI_PANEL_REDEEM_TIP = "panel_redeem_tips";
    public const string UI_PANEL_CHARGE = "panel_charge_tip";
    public const string UI_PANEL_CHARGE_SPIN = "panel_charge_spin_tip";
    public const string UI_PANEL_CHARGE_EXTRA = "panel_extra_tip";
    public const string UI_PANEL_KEY = "panel_key_tip";
    public const string UI_PANEL_WECHAT = "panel_bind_tip";
    public const string UI_PANEL_WECHAT_REWARD = "panel_reward_auto_tip";
    public const string UI_PANEL_MENU = "panel_menu";
    public const string UI_PANEL_REDEEM = "panel_redeem";
    public const string UI_PANEL_SHOP = "panel_shop";
    public const string UI_PANEL_REDEEM_HISTORY = "panel_redeem_history";
    /// <summary>
    /// ShowLoadUI and HideLoadUI cast this panel to LoadDataController and do nothing when the cast
    /// gives null.
    /// </summary>
    public const string UI_PANEL_LOADING = "panel_loading";
    public const string UI_PANEL_TEST = "panel_test";
    public const string UI_PANEL_SEVEN = "panel_seven";
    /// <summary>
    /// From here the values follow the pattern "...Panel" instead of "panel_...", so a key can't be
    /// derived from a common prefix.
    /// </summary>
    public const string UI_PANEL_INVITE_NEW = "InviteNewPanel";
    public const string UI_PANEL_INVITE_REDEEM = "InviteRedeemPanel";
    /// <summary>
    /// The spelling is part of the key: changing it here alone would break the match with the
    /// object's name.
    /// </summary>
    public const string UI_PANEL_INVITE_HISTORY = "InviteRHistroyPanel";
    public const string UI_PANEL_INVITE_SUCCESS = "InviteRSucessPanel";
    public const string UI_PANEL_INVITE_HELP = "InviteHelpPanel";
    public const string UI_PANEL_INVITE_TIPS = "InviteTipsPanel";
    public const string UI_PANEL_INVITE_SHARE = "InviteSharePanel";
    public const string UI_PANEL_INVITE_RECORD = "InviteRecordPanel";
    public const string UI_PANEL_BLINDBOX = "BlindBoxPanel";
    public const string UI_PANEL_BLINDBOX_RULE = "BlindBoxRulePanel";
    public const string UI_PANEL_BLINDBOX_REWRED = "BlindBoxRewardPanel";
    public const string UI_PANEL_INVITE_RANK = "InviteRankPanel";
    public const string UI_PANEL_INVITE_RANK_TIPS = "InviteRankTipsPanel";
    public const string UI_PANEL_INVITE_RANK_LAST = "InviteRankLastPanel";
    public const string UI_PANEL_INVITE_RANK_INFO = "InviteRankInfoPanel";
    public const string UI_PANEL_INVITE_RANK_REWRED = "InviteRankRewardPanel";

    /// <summary>The ad frame around the board; a panel, but not one of the dialogs.</summary>
    public const string UI_PANEL_ADAPTER = "panel_adapter_ui";
}
