using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Host;

namespace Lumbo.Game.Features.Rewards;

/// <summary>
/// A dialog that trades a rewarded video for a benefit. Its watch button is guarded against double taps; it
/// grants only when the video was watched to the end and the last video asked for was at its own position.
/// It hears the video's close only while it is shown (messages skip inactive objects).
/// </summary>
public abstract class RewardVideoPanel : UIPanelBase, IMessageReceiver
{
    public const float ClickGuardSeconds = 1.2f;

    /// <summary>The panel's close element (a trigger named "btn_close", found at start).</summary>
    public GameObject? mbtnClose;

    /// <summary>The watch button.</summary>
    public Button? button;

    private bool wired;

    /// <summary>The rewarded-video position this dialog pays for.</summary>
    protected abstract string AdPos { get; }

    void IMessageReceiver.RegisterMessages(MessageTable messages)
    {
        messages.On<Notification>(NotificationExtansion.MSGT_OnRewardVideoClosed, OnRewardVideoClosed);
        RegisterMoreMessages(messages);
    }

    /// <summary>A close of the video, with the payload true for a video watched to the end.</summary>
    public void OnRewardVideoClosed(Notification? notification)
    {
        var finished = notification?.data is true;
        if (finished && AdsManager.Shared().RewardAdPos == AdPos)
        {
            OnGranted();
        }

        OnAnyVideoClosed();
    }

    /// <summary>Guards the button, sends the funnel event and asks the host for the video at this dialog's position.</summary>
    protected void PlayVideo(string? funnelEvent)
    {
        GameTool.PreventMultipleClicks(button, ClickGuardSeconds);
        if (funnelEvent != null)
        {
            GameTool.SendEvent(funnelEvent);
        }

        AdsManager.Shared().ShowRewardVideoWithADPos(AdPos);
    }

    /// <summary>The video paid off: give the benefit.</summary>
    protected abstract void OnGranted();

    /// <summary>Runs after every close that reached the shown dialog, granted or not.</summary>
    protected virtual void OnAnyVideoClosed()
    {
    }

    protected virtual void RegisterMoreMessages(MessageTable messages)
    {
    }

    /// <summary>The watch button was pressed.</summary>
    protected abstract void OnWatch();

    /// <summary>The close element was touched.</summary>
    protected virtual void OnClose() => HideSelf();

    protected override void Awake()
    {
        this.AddObserver(new[] { NotificationExtansion.MSGT_OnRewardVideoClosed, NotificationExtansion.MSGT_OnIntersVideoClosed });
        MoreObservers();
    }

    /// <summary>Names to observe beyond the video closes.</summary>
    protected virtual void MoreObservers()
    {
    }

    protected override void Start()
    {
        base.Start();
        if (wired)
        {
            return;
        }

        wired = true;
        button?.OnClick.AddListener(OnWatch);
        var close = GetTrigger("btn_close");
        mbtnClose ??= close?.GameObject;
        close?.onPointerClick.AddListener(OnClose);
    }
}
