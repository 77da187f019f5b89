using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.Hud;

/// <summary>
/// The "more" button and its drawer of feature buttons. The drawer grows sideways out of the button and folds
/// away when a ball drops. The button's badges tell of a free spin or a mission to claim inside.
/// </summary>
public sealed class GameBtnMoreController : Component, IMessageReceiver
{
    public const float MoveSeconds = 0.2f;

    /// <summary>The drawer of extra buttons.</summary>
    public GameObject? more;

    /// <summary>Free-spin badge.</summary>
    public GameObject? free;

    /// <summary>Mission badge.</summary>
    public GameObject? claim;

    public Button? btn;

    /// <summary>The button's idle animation, on the child "MovieClip".</summary>
    public SkeletonAnimation? dragon_ani;

    public bool is_show;
    public bool is_animation;

    private bool wired;

    public void RegisterMessages(MessageTable messages)
    {
        messages.On(NotificationExtansion.MSGT_HideMoreButtonUI, HideMoreButtonUI);
        messages.On(NotificationExtansion.MSGT_OnSyncCompleted, RefreshBadges);
        messages.On(NotificationExtansion.MSGT_OnLoginCompleted, RefreshBadges);
    }

    public void OnClick()
    {
        GameTool.SendEvent(FunnelTool.More_click_open);
        Toggle();
    }

    /// <summary>A ball was dropped: an open drawer folds away.</summary>
    public void HideMoreButtonUI()
    {
        if (is_show && !is_animation)
        {
            Toggle();
        }
    }

    /// <summary>The free badge while free spins remain; the claim badge, which wins, while a mission can be claimed.</summary>
    public void RefreshBadges()
    {
        var player = PlayerManager.Shared();
        var machine = player.mStateMachine;
        if (machine == null)
        {
            return;
        }

        var claimable = player.GetCanCliamedMission();
        claim?.SetActive(claimable);
        free?.SetActive(!claimable && machine.GetSpinFreeCount() > 0);
    }

    private void Toggle()
    {
        if (is_animation || more == null)
        {
            return;
        }

        is_animation = true;
        var drawer = more;
        drawer.KillTweens();
        if (is_show)
        {
            drawer.ScaleXTo(0f, MoveSeconds).SetUnscaled().OnComplete(() =>
            {
                drawer.SetActive(false);
                is_show = false;
                is_animation = false;
            });
            return;
        }

        drawer.SetActive(true);
        drawer.ScaleXTo(1f, MoveSeconds).SetUnscaled().OnComplete(() =>
        {
            is_show = true;
            is_animation = false;
        });
        // The buttons inside are active now and refresh their own badges.
        this.PostNotification(NotificationExtansion.MSGT_UpdateMoreButtons);
    }

    protected override void Awake()
    {
        this.AddObserver(new[]
        {
            NotificationExtansion.MSGT_HideMoreButtonUI,
            NotificationExtansion.MSGT_OnSyncCompleted,
            NotificationExtansion.MSGT_OnLoginCompleted,
        });
        if (more != null)
        {
            more.LocalScale = new Vector3(0f, more.LocalScale.Y, more.LocalScale.Z);
            more.SetActive(false);
        }

        if (btn != null && !wired)
        {
            wired = true;
            btn.OnClick.AddListener(OnClick);
        }

        RefreshBadges();
    }
}
