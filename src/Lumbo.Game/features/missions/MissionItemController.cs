using System.Globalization;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Net;

namespace Lumbo.Game.Features.Missions;

/// <summary>One row of the mission list: icon, title, progress and the claim button in the task's state.</summary>
public sealed class MissionItemController : Component
{
    public const string RewardClip = "mission_reward";

    /// <summary>Where the claim label sits beside the video icon.</summary>
    public const float LabelBesideIcon = 22f;

    public GameObject? cliemed;
    public Button? button;
    public Image? buttonImage;
    public Image? icon;
    public GameObject? icon_video;
    public Image? progress;
    public Image? progress_bg;
    public Text? BtnTitle;
    public Text? title;
    public Text? progress_text;
    public Text? reward;
    public SkeletonAnimation? dragon_ani;

    /// <summary>The claim label's colour on the live button and on the grey one.</summary>
    public Color color1 = Color.White;
    public Color color2 = Color.FromBytes(0x3A, 0x3E, 0x4D);

    /// <summary>The edge of the live label; the grey label has none, dark on light reads as it is.</summary>
    public Color outline1 = Color.FromBytes(0x3A, 0x13, 0x80);

    public MissionData? mission;

    private ADMissionController? owner;
    private bool wired;

    /// <summary>Fills the row from <paramref name="data"/>; a press claims it through <paramref name="panel"/>.</summary>
    public void SetData(MissionData data, ADMissionController panel)
    {
        mission = data;
        owner = panel;
        Wire();
        var need = data.need_num.ToString(CultureInfo.InvariantCulture);
        if (progress_text != null)
        {
            progress_text.Content = data.real_num.ToString(CultureInfo.InvariantCulture) + "/" + need;
        }

        if (progress != null)
        {
            // A target of 0 counts as reached rather than dividing by it.
            progress.FillAmount = data.need_num > 0 ? Math.Clamp((float)data.real_num / data.need_num, 0f, 1f) : 1f;
        }

        var (picture, text) = Look(data.task_type);
        SpriteManager.Shared().LoadImagePath(icon, picture, AtlasName.Mission, false);
        if (title != null)
        {
            title.Content = string.Format(CultureInfo.InvariantCulture, text, need);
        }

        if (reward != null)
        {
            reward.Content = RewardText(data.reward_type, data.reward_amount);
        }

        switch (data.task_status)
        {
            case MissionOrder.StatusClaimable:
                ShowButton("com_btn_purple", interactable: true, video: true, "领取奖励", color1);
                ShowProgress(Color.White, true);
                dragon_ani?.SetAnimation(RewardClip, true);
                break;
            case MissionOrder.StatusInProgress:
                ShowButton("com_btn_gray", interactable: false, video: false, "待领取", color2);
                ShowProgress(Color.White, true);
                dragon_ani?.Stop(true);
                break;
            default:
                button?.GameObject.SetActive(false);
                cliemed?.SetActive(true);
                if (BtnTitle != null)
                {
                    BtnTitle.Color = color2;
                }

                ShowProgress(Color.Clear, false);
                dragon_ani?.Stop(true);
                break;
        }
    }

    /// <summary>The icon and title pattern of a task kind; {0} is the target.</summary>
    public static (string Icon, string Title) Look(int taskType) => taskType switch
    {
        1 => ("mission_login", "每日登录"),
        2 => ("mission_balls", "消耗{0}个小球"),
        3 => ("mission_spin", "转{0}次转盘"),
        _ => ("mission_skill", "使用{0}次技能"),
    };

    /// <summary>What the task pays, as the row shows it beside the title.</summary>
    public static string RewardText(int rewardType, double amount)
    {
        var value = DecimalText.FromDouble(amount);
        return rewardType switch
        {
            1 => "+" + GameTool.FormatMoney(value) + "元",
            2 => "+" + GameTool.FormatChips(value) + "金币",
            3 => "+" + value.ToString(CultureInfo.InvariantCulture) + "个小球",
            _ => string.Empty,
        };
    }

    private void ShowButton(string sprite, bool interactable, bool video, string label, Color color)
    {
        cliemed?.SetActive(false);
        if (button != null)
        {
            button.GameObject.SetActive(true);
            button.Interactable = interactable;
            SpriteManager.Shared().LoadImagePath(buttonImage, sprite, AtlasName.Com, false);
        }

        icon_video?.SetActive(video);
        if (BtnTitle != null)
        {
            BtnTitle.Content = label;
            BtnTitle.Color = color;
            BtnTitle.OutlineColor = interactable ? outline1 : Color.Clear;
            // Beside the video icon when it shows, in the middle of the button when it does not.
            var at = BtnTitle.GameObject.LocalPosition;
            BtnTitle.GameObject.LocalPosition = at with { X = video ? LabelBesideIcon : 0f };
        }
    }

    private void ShowProgress(Color color, bool showText)
    {
        if (progress != null)
        {
            progress.Color = color;
        }

        if (progress_bg != null)
        {
            progress_bg.Color = color;
        }

        progress_text?.GameObject.SetActive(showText);
    }

    private void Wire()
    {
        if (wired || button == null)
        {
            return;
        }

        wired = true;
        button.OnClick.AddListener(OnPress);
    }

    private void OnPress()
    {
        if (mission == null || owner == null)
        {
            return;
        }

        GameTool.PreventMultipleClicks(button, Rewards.RewardVideoPanel.ClickGuardSeconds);
        owner.Cliamed(mission);
    }
}
