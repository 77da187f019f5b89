/*
 * Runs the dialog that sells steps of the reward multiple. A press arrives in OnWatch, which
 * either books the free step straight away or plays a video, in which case OnGranted books the
 * step later. Both ways end in AddStep, which adds the time, repaints the dialog and posts
 * MSGT_ChangeMultiple. The dialog keeps no counts of its own: Refresh reads them from the player's
 * state machine each time, so that state must be updated before a repaint.
 */
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.Rewards;

/// <summary>
/// "panel_ad_multiple_tip": each step raises the board's reward multiple (up to 5×) and adds two minutes of it.
/// The day's first step is free; later ones take a video.
/// </summary>
public sealed class ADMultipleRewardController : RewardVideoPanel
{
    /// <summary>
    /// The token sprite is loaded from the Com atlas, the other three from Home, so a changed name
    /// must exist in the matching atlas.
    /// </summary>
    public const string Gray = "home_token_gray";
    public const string Token = "com_img_token";
    public const string LineGray = "home_multiple_gray";
    public const string LineYellow = "home_multiple_yellow";

    public Text? title;
    public Text? time;
    public Image? line1;
    public Image? line2;
    public Image? line3;
    public Image? icon1;
    public Image? icon2;
    public Image? icon3;
    public Image? icon4;
    public GameObject? ads_btn;
    public Text? desc;

    /// <summary>The video icon on the button; shown once the free step is used.</summary>
    public GameObject? ads_img;

    protected override string AdPos => Host.AdPos.RewardMultiple;

    public override void OnOpenUI(object[] objs) => Refresh();

    /// <summary>Shows the steps bought today and the time left.</summary>
    public void Refresh()
    {
        var machine = PlayerManager.Shared().mStateMachine;
        var free = machine?.GetMultipleFreeCount() ?? 0;
        // Free and video steps count alike toward the multiple. Without a state machine both are 0
        // and the dialog shows its starting look.
        var n = (machine?.GetMultipleCount() ?? 0) + free;
        var icons = new[] { icon1, icon2, icon3, icon4 };
        var lines = new[] { line1, line2, line3 };
        // Icons and lines are first reset to gray, so the loops below need only light the reached
        // ones and a lower count repaints correctly.
        foreach (var icon in icons)
        {
            Load(icon, Gray, AtlasName.Home);
        }

        foreach (var line in lines)
        {
            Load(line, LineGray, AtlasName.Home);
        }

        ads_img?.SetActive(free > 0);
        var steps = Math.Min(n, 4);
        // The title is n + 1 held between 2 and 5: no step and one step both show 2, three steps
        // show 4, and four or more show 5.
        SetTitle(n switch
        {
            <= 1 => "2",
            2 => "3",
            3 => "4",
            _ => "5",
        });
        for (var i = 0; i < steps; i++)
        {
            Load(icons[i], Token, AtlasName.Com);
        }

        // A line joins two lit icons, so there is one fewer: three steps light two lines. With no
        // steps the bound is -1 and the loop does not run.
        for (var i = 0; i < steps - 1; i++)
        {
            Load(lines[i], LineYellow, AtlasName.Home);
        }

        if (desc != null)
        {
            // From the fourth step on the title stays at 5, so the text promises just the added
            // time and no longer a stronger multiple.
            desc.Content = n > 3 ? "增加2分钟持续时间（可叠加）" : "增强多倍效果，增加2分钟持续时间（可叠加）";
        }

        UpdateTime();
    }

    public void UpdateTime()
    {
        if (time != null)
        {
            // With no multiplier running there is no time to read: a lone "0" under the title looked broken.
            var left = PlayerManager.Shared().GetMultipleTime();
            time.GameObject.SetActive(left > 0);
            Span<char> text = stackalloc char[24];
            GameTool.TryFormatTimeCount(left, text, out var n);
            time.SetContent(text[..n]);
        }
    }

    protected override void MoreObservers() =>
        this.AddObserver(new[] { NotificationExtansion.MSGT_UpdateMultipleTimes, NotificationExtansion.MSGT_ChangeMultiple });

    /// <summary>
    /// A time message repaints just the clock, while a changed multiple repaints the whole dialog.
    /// Keep these two names in step with the list in MoreObservers.
    /// </summary>
    protected override void RegisterMoreMessages(MessageTable messages)
    {
        messages.On(NotificationExtansion.MSGT_UpdateMultipleTimes, UpdateTime);
        messages.On(NotificationExtansion.MSGT_ChangeMultiple, Refresh);
    }

    protected override void OnWatch()
    {
        var machine = PlayerManager.Shared().mStateMachine;
        if (machine == null)
        {
            return;
        }

        if (machine.GetMultipleFreeCount() == 0)
        {
            // Booked before AddStep, because the Refresh in there reads the machine's counts.
            machine.MultipleFree();
            AddStep();
            return;
        }

        PlayVideo(FunnelTool.Multiply_click_AD);
    }

    protected override void OnGranted()
    {
        var machine = PlayerManager.Shared().mStateMachine;
        if (machine == null)
        {
            return;
        }

        machine.MultipleAds();
        AddStep(sync: true);
    }

    /// <summary>Every close reaching the open dialog is followed by an interstitial chance.</summary>
    protected override void OnAnyVideoClosed() => AdsManager.Shared().ShowIntersWithADPos(Host.AdPos.IntersMultiple);

    /// <summary>
    /// Adds the time first, so that the repaint and the optional sync come after the change. The
    /// dialog observes the message posted at the end as well, so Refresh may run again; it repaints
    /// from the current state and adds nothing.
    /// </summary>
    private void AddStep(bool sync = false)
    {
        PlayerManager.Shared().mPlayerData.mMultipleTimes += RewardTime.Multiple;
        Refresh();
        if (sync)
        {
            PlayerManager.Shared().SyncStateToServer(null);
        }

        this.PostNotification(NotificationExtansion.MSGT_ChangeMultiple);
    }

    private void SetTitle(string multiple)
    {
        if (title != null)
        {
            title.Content = multiple + "倍奖励";
        }
    }

    private static void Load(Image? image, string sprite, AtlasName atlas) =>
        SpriteManager.Shared().LoadImagePath(image, sprite, atlas, false);
}
