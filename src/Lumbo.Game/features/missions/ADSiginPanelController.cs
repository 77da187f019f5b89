/*
 * Runs the seven-day sign-in dialog. OnOpenUI paints the day cells from the player's sign-in data
 * and the configured rewards, and shows one of two buttons by whether today is signed. A press
 * leads through OnWatch to the video, OnGranted then asks the server for the reward, and Signed
 * closes the panel and shows what was paid. Cash sent to WeChat has its own panel and text; other
 * kinds go to the common reward display.
 */
using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.Missions;

/// <summary>"panel_ad_signin_tip": the seven-day sign-in, one video a day; the server pays a game reward or cash to WeChat.</summary>
public sealed class ADSiginPanelController : RewardVideoPanel
{
    public const int DayCount = 7;

    /// <summary>The reward kind of cash the server paid straight to the player's WeChat.</summary>
    public const int RewardWeChatCash = 100;

    public const string SignedText = "您已经领取了今日签到奖励";
    public const string FailedText = "领取奖励失败，请重试";
    public const string WeChatText = "签到成功！{0}元已直接打到微信";

    public GameObject? button_receive;
    public GameObject? button_received;
    /// <summary>
    /// Index 0 is day 1; OnOpenUI skips an empty slot.
    /// </summary>
    public readonly SiginItemController?[] btn_list = new SiginItemController?[DayCount];

    protected override string AdPos => Host.AdPos.RewardSigin;

    public override void OnOpenUI(object[] objs)
    {
        var player = PlayerManager.Shared();
        // The null-forgiving reads of mLoginData and sign_info below rely on this check; without
        // the data the panel keeps the look it had.
        if (!player.IsSiginDataSucc())
        {
            return;
        }

        var signed = player.IsSigned();
        button_receive?.SetActive(!signed);
        button_received?.SetActive(signed);
        var d = player.mLoginData!.sign_info!.sign_days;
        var config = ConfigManager.Shared();
        for (var i = 0; i < DayCount; i++)
        {
            var item = btn_list[i];
            // The configuration counts days from 1 and the cells from 0, so cell 0 asks for day 1.
            var reward = config.GetSinginItemWithDay(i + 1);
            if (item == null || reward == null)
            {
                continue;
            }

            item.SetState(DayState(i, d, signed));
            ShowReward(item, reward);
        }
    }

    /// <summary>The state of day cell <paramref name="i"/> (0-based) on day <paramref name="signDays"/> of the cycle.</summary>
    public static int DayState(int i, int signDays, bool signedToday)
    {
        // signDays counts from 1. With signDays 3, cells 0 and 1 are done, cell 2 is today's, or
        // done once signed, and cells 3 to 6 lie ahead. With 0, every cell lies ahead.
        if (i < signDays - 1)
        {
            return SiginItemController.StateDone;
        }

        if (i > signDays - 1)
        {
            return SiginItemController.StateFuture;
        }

        return signedToday ? SiginItemController.StateDone : SiginItemController.StateToday;
    }

    protected override void OnWatch()
    {
        // Checked before the video, so a player who has already signed today gets the tip instead
        // of watching for nothing.
        if (PlayerManager.Shared().IsSigned())
        {
            GameTool.ShowTip(SignedText, 1.5f);
            return;
        }

        PlayVideo(null);
    }

    protected override void OnGranted()
    {
        var ads = AdsManager.Shared();
        // The details of the ad network go along with the claim; the 0 stands where a mission
        // claim passes its task id.
        var request = APIManager.Shared().GetECPMReward(ads.network_id, ads.network_name, ads.network_extr, ads.network_ecpm,
            ECPMRewardType.Sigin, 0, 1);
        request.AddSuccessedHandler(data => Signed(APIManager.Read<ECPMRewardResponce>(data)));
        request.AddFailedHandler(static (_, _, _) => GameTool.ShowTip(FailedText, 1.5f));
    }

    private void Signed(ECPMRewardResponce? reward)
    {
        // An answer that can't be read gets the same tip as a failed request, and the panel stays
        // open for another try.
        if (reward == null)
        {
            GameTool.ShowTip(FailedText, 1.5f);
            return;
        }

        HideSelf();
        if (reward.reward_type != RewardWeChatCash)
        {
            UIPanelManager.Instance.ShowRewardTips(reward, Vector3.Zero, Host.AdPos.IntersSigin, true, null);
            return;
        }

        // The invariant culture keeps the decimal point a dot whatever the device's language.
        var text = string.Format(CultureInfo.InvariantCulture, WeChatText, DecimalText.FromDouble(reward.reward_amount).ToString(CultureInfo.InvariantCulture));
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_WECHAT_REWARD, [text]);
        var login = PlayerManager.Shared().mLoginData;
        // OnOpenUI reads sign_days from this login data, so the next opening shows the state the
        // server sent back.
        if (reward.sign_info != null && login != null)
        {
            login.sign_info = reward.sign_info;
        }
    }

    private static void ShowReward(SiginItemController item, SiginDataItem reward)
    {
        var (picture, text) = RewardLook(reward.type, reward.amount);
        SpriteManager.Shared().LoadImagePath(item.icon, picture, SpriteManager.GetAtlasName(picture), false);
        if (item.amount != null)
        {
            item.amount.Content = text;
        }
    }

    /// <summary>The picture and amount text of a day's reward.</summary>
    public static (string Icon, string Text) RewardLook(int type, double amount)
    {
        var value = DecimalText.FromDouble(amount);
        // The kind decides picture, number format and unit together. Balls are shown as a plain
        // number, and an unknown kind falls back to the token picture with the bare number and no
        // unit.
        return type switch
        {
            1 => ("com_img_coin", GameTool.FormatMoney(value) + "元"),
            2 => ("com_img_token", GameTool.FormatChips(value) + "金币"),
            3 => ("com_icon_ball", value.ToString(CultureInfo.InvariantCulture) + "个小球"),
            RewardWeChatCash => ("mission_wechat_cash", "微信" + GameTool.FormatMoney(value) + "元"),
            _ => ("com_img_token", value.ToString(CultureInfo.InvariantCulture)),
        };
    }
}
