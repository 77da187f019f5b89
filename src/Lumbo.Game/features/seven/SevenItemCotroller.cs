using System.Globalization;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Net;

namespace Lumbo.Game.Features.Seven;

/// <summary>One task row of the seven-day panel: icon, title, coloured progress, and "领取" or "前往".</summary>
public sealed class SevenItemCotroller : Component
{
    public const string Claim = "领取";
    public const string Go = "前往";

    private static readonly string?[] Icons = [null, "seven_money", "seven_coin", "seven_spin", "seven_video"];

    private static readonly string[] Titles = [string.Empty, "累计碰撞消除{0}个红包阻挡", "累计获得{0}金币", "累计转{0}次转盘", "累计观看{0}个视频"];

    public Image? icon;
    public Text? title;
    public Text? progress;
    public Text? text_btn;
    public Button? go;
    public GameObject? claimed;
    public int day;
    public int task_id;

    /// <summary>The task's points.</summary>
    public int number;

    /// <summary>True when the task cannot be claimed: its button goes to where the task is done.</summary>
    public bool is_go;

    /// <summary>The panel whose claim the button calls.</summary>
    public SevenPanelController? owner;

    private bool wired;

    /// <summary>The title of a task kind with its target, empty for kinds the panel does not know.</summary>
    public static string TitleOf(int taskId, int need) =>
        taskId is >= 1 and <= 4 ? string.Format(CultureInfo.InvariantCulture, Titles[taskId], need) : string.Empty;

    public static string ProgressOf(SevenDaysTaskInfoItem task) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1} <color=#B8154F>贡献+{2}</color>", task.real_num, task.need_num, task.score);

    public void Fill(SevenDaysTaskInfoItem task, int taskDay)
    {
        day = taskDay;
        task_id = task.task_id;
        number = task.score;
        is_go = task.task_status != 1;
        var picture = task.task_id is >= 1 and <= 4 ? Icons[task.task_id] : null;
        if (icon != null)
        {
            icon.GameObject.SetActive(picture != null);
            if (picture != null)
            {
                SpriteManager.Shared().LoadImagePath(icon, picture, AtlasName.Seven, false);
            }
        }

        if (title != null)
        {
            title.Content = TitleOf(task.task_id, task.need_num);
        }

        if (progress != null)
        {
            progress.Content = ProgressOf(task);
        }

        go?.GameObject.SetActive(task.task_status != 2);
        if (text_btn != null)
        {
            text_btn.Content = is_go ? Go : Claim;
        }

        if (go != null)
        {
            SpriteManager.Shared().LoadImagePath(go.GetComponent<Image>(), is_go ? SpriteName.com_btn_purple : SpriteName.com_btn_yellow,
                AtlasName.Com, false);
        }

        claimed?.SetActive(task.task_status == 2);
    }

    /// <summary>Ties the row to its panel and its button to <see cref="OnGo"/>, once.</summary>
    public void Bind(SevenPanelController panel)
    {
        owner = panel;
        if (!wired)
        {
            wired = true;
            go?.OnClick.AddListener(OnGo);
        }
    }

    /// <summary>The row's button.</summary>
    public void OnGo()
    {
        if (is_go)
        {
            UIPanelManager.Instance.CloseAllUI();
            if (task_id == 3)
            {
                UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_SPIN, Array.Empty<object>());
            }

            return;
        }

        owner?.ClaimTask(this);
    }
}
