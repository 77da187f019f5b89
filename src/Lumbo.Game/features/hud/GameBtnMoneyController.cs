using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Host;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.Hud;

/// <summary>
/// The fixed red bag on the home screen: a few a day, each paid by the server after a rewarded video. Its
/// bag swings while some are left today.
/// </summary>
public sealed class GameBtnMoneyController : Component, IMessageReceiver
{
    public const float ClickGuardSeconds = 1.2f;
    public const string AnimationName = "Animation";
    public const string NoneLeftText = "今日福利已发完，明日再来呦!";

    public Button? btn;

    /// <summary>The bag's animation, on the child "Armature".</summary>
    public SkeletonAnimation? dragon_ani;

    private bool wired;

    public void RegisterMessages(MessageTable messages)
    {
        messages.On(NotificationExtansion.MSGT_ShowHomeUI, Refresh);
        messages.On(NotificationExtansion.MSGT_OnSyncCompleted, Refresh);
        messages.On<Notification>(NotificationExtansion.MSGT_OnRewardVideoClosed, OnRewardVideoClosed);
    }

    /// <summary>Swings the bag while bags are left; otherwise stills it on its first frame.</summary>
    public void Refresh()
    {
        var machine = PlayerManager.Shared().mStateMachine;
        if (machine == null || dragon_ani == null)
        {
            return;
        }

        if (machine.GetRedBagCount() > 0)
        {
            if (!dragon_ani.IsPlaying || dragon_ani.AnimationName != AnimationName)
            {
                dragon_ani.Play(AnimationName, 0);
            }
        }
        else
        {
            dragon_ani.Stop(rewind: true);
        }
    }

    public void OnClick()
    {
        GameTool.SendEvent(FunnelTool.Fixred_click_open);
        GameTool.PreventMultipleClicks(btn, ClickGuardSeconds);
        if ((PlayerManager.Shared().mStateMachine?.GetRedBagCount() ?? 0) <= 0)
        {
            GameTool.ShowTip(NoneLeftText, 1.5f);
            return;
        }

        AdsManager.Shared().ShowRewardVideoWithADPos(AdPos.RewardRedBag);
    }

    public void OnRewardVideoClosed(Notification? notification)
    {
        if (AdRewardClaim.IsGranted(notification, AdPos.RewardRedBag))
        {
            AdRewardClaim.Claim(ECPMRewardType.RedBag, 1, 1, AdPos.IntersRedBag);
        }
    }

    protected override void Awake()
    {
        this.AddObserver(new[]
        {
            NotificationExtansion.MSGT_ShowHomeUI,
            NotificationExtansion.MSGT_OnSyncCompleted,
            NotificationExtansion.MSGT_OnRewardVideoClosed,
        });
        if (btn != null && !wired)
        {
            wired = true;
            btn.OnClick.AddListener(OnClick);
        }

        Refresh();
    }
}
