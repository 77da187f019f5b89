using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Field;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.Missions;

/// <summary>
/// "panel_ad_mission": the day's tasks from the login data, claimable first; a finished task is claimed by a
/// video and paid by the server.
/// </summary>
public sealed class ADMissionController : RewardVideoPanel
{
    public const string ContentPath = "ScrollView/Viewport/Content";
    public const string FailedText = "领取奖励失败，请重试";

    public ScrollView? mScrollView;

    /// <summary>Where money and chips fly when a claim is confirmed.</summary>
    public GameObject? coin_pos;
    public GameObject? chip_pos;

    /// <summary>The panel's own balance line, refreshed with the HUD's.</summary>
    public Text? coin_text;
    public Text? chip_text;

    /// <summary>The task being claimed.</summary>
    public MissionData? mission;

    private readonly List<GameObject> rows = new();
    private bool backWired;

    protected override string AdPos => Host.AdPos.RewardMission;

    /// <summary>The rows now under the list, top first.</summary>
    public IReadOnlyList<GameObject> Rows => rows;

    public override void OnOpenUI(object[] objs)
    {
        // The progress counts what the server has seen of the play: send what it has not.
        PlayerManager.Shared().SyncStateToServer(null);
        UpdateUI();
    }

    protected override void MoreObservers() =>
        this.AddObserver(new[] { NotificationExtansion.MSGT_OnSyncCompleted, NotificationExtansion.MSGT_UpdateBalance });

    protected override void RegisterMoreMessages(MessageTable messages)
    {
        messages.On(NotificationExtansion.MSGT_OnSyncCompleted, UpdateUI);
        messages.On(NotificationExtansion.MSGT_UpdateBalance, ShowBalance);
    }

    /// <summary>Rebuilds the rows from the login data.</summary>
    public void UpdateUI()
    {
        var login = PlayerManager.Shared().mLoginData;
        if (mScrollView == null || login == null)
        {
            return;
        }

        this.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
        foreach (var row in rows)
        {
            PoolExtension.SetPool(PoolId.Mission, row);
        }

        rows.Clear();
        var tasks = MissionOrder.Arrange(login.game_info?.daily_task_info);
        var content = mScrollView.Content?.GameObject;
        if (tasks.Count == 0 || content == null)
        {
            return;
        }

        foreach (var task in tasks)
        {
            var row = PoolExtension.GetPool(PoolId.Mission, true);
            if (row == null)
            {
                Debuger.Log(">>>>>任务列表取不到行");
                break;
            }

            row.SetParent(content);
            row.LocalScale = Vector3.One;
            rows.Add(row);
            row.GetComponent<MissionItemController>()?.SetData(task, this);
        }

        MissionPanels.LayOutRows(content, rows);
    }

    /// <summary>A row's button: remember the task and ask for the video.</summary>
    public void Cliamed(MissionData data)
    {
        mission = data;
        AdsManager.Shared().ShowRewardVideoWithADPos(AdPos);
    }

    protected override void OnWatch()
    {
    }

    protected override void OnGranted()
    {
        var task = mission;
        if (task == null)
        {
            return;
        }

        FunnelTool.FinishMission();
        var ads = AdsManager.Shared();
        var request = APIManager.Shared().GetECPMReward(ads.network_id, ads.network_name, ads.network_extr, ads.network_ecpm,
            ECPMRewardType.Mission, task.task_id, 1);
        request.AddSuccessedHandler(data => Claimed(task, APIManager.Read<ECPMRewardResponce>(data)));
        request.AddFailedHandler(static (_, _, _) => GameTool.ShowTip(FailedText, 1.5f));
    }

    private void Claimed(MissionData task, ECPMRewardResponce? reward)
    {
        if (reward == null)
        {
            GameTool.ShowTip(FailedText, 1.5f);
            return;
        }

        // Paid: the row cannot be claimed again while the reward is on show.
        PlayerManager.Shared().SetMissionCliamed(task.task_id);
        var target = reward.reward_type == 1 ? coin_pos : chip_pos;
        UIPanelManager.Instance.ShowRewardTips(reward, target?.Position ?? Vector3.Zero, Host.AdPos.IntersMission, true, UpdateUI);
        UpdateUI();
    }

    private decimal shownCoin = -1m;
    private decimal shownChips = -1m;

    // Every hit on the board posts the balance: a closed panel writes nothing, an open one only what changed.
    private void ShowBalance()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        var player = PlayerManager.Shared();
        var coin = player.GetPlayerCoin();
        if (coin_text != null && coin != shownCoin)
        {
            shownCoin = coin;
            coin_text.Content = GameTool.FormatMoney(coin);
        }

        var chips = player.GetPlayerToken();
        if (chip_text != null && chips != shownChips)
        {
            shownChips = chips;
            chip_text.Content = chips == 0 ? "0" : GameTool.FormatChips(chips);
        }
    }

    protected override void Start()
    {
        base.Start();
        if (backWired)
        {
            return;
        }

        backWired = true;
        var back = GetTrigger("btn_back");
        mbtnClose ??= back?.GameObject;
        back?.onPointerClick.AddListener(HideSelf);
    }
}
