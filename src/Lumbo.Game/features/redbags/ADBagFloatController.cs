using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Host;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.RedBags;

/// <summary>
/// The floating red bag of the home screen: every two minutes of play, while today's floating bags last, it drifts
/// along a smooth path over the board; a tap plays a video and the server pays it. It stands still while a panel
/// is open.
/// </summary>
public sealed class ADBagFloatController : Component, IMessageReceiver
{
    public const float ClickGuardSeconds = 1.2f;

    /// <summary>Waypoints of the path, in order (scene content).</summary>
    public GameObject[] Target = [];
    public Button? bag_float;
    public GameObject? go1;
    public GameObject? go2;
    public GameObject? go3;
    public int smooth_sens = 20;
    public float speed = 140f;

    /// <summary>The sampled path in world positions; never drawn.</summary>
    public Vector3[] line_renderer = [];
    public Vector3 move_ended_positon;
    public int target_lenght;
    public int index;
    public bool is_show_bag;
    public float bag_tm;

    private Vector3 startLocal;
    private bool wired;

    void IMessageReceiver.RegisterMessages(MessageTable messages)
    {
        messages.On(NotificationExtansion.MSGT_BeginBagFloat, () => bag_tm = 0f);
        messages.On<Notification>(NotificationExtansion.MSGT_OnRewardVideoClosed, OnRewardVideoClosed);
    }

    protected override void Awake()
    {
        target_lenght = Target.Length;
        bag_tm = Now + RewardCD.BagFloat;
        bag_float?.GameObject.SetActive(false);
        this.AddObserver(new[] { NotificationExtansion.MSGT_BeginBagFloat, NotificationExtansion.MSGT_OnRewardVideoClosed });
    }

    protected override void Start()
    {
        if (!wired)
        {
            wired = true;
            bag_float?.OnClick.AddListener(OnBagClick);
        }

        var bag = bag_float?.GameObject;
        if (bag == null || Target.Length < 2)
        {
            return;
        }

        bag.Position = Target[0].Position;
        startLocal = bag.LocalPosition;
        move_ended_positon = startLocal;
        var points = new Vector3[Target.Length];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = Target[i].Position;
        }

        line_renderer = BagPath.Sample(points, smooth_sens);
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of <paramref name="seconds"/> of game time.</summary>
    public void Step(float seconds)
    {
        var bag = bag_float?.GameObject;
        if (bag == null || line_renderer.Length == 0)
        {
            return;
        }

        if (!is_show_bag)
        {
            var machine = PlayerManager.Shared().mStateMachine;
            if (machine != null && machine.GetTodayBagFloatCount() > 0 && Now > bag_tm)
            {
                index = 0;
                is_show_bag = true;
                go1?.SetActive(false);
                go2?.SetActive(false);
                go3?.SetActive(true);
                bag.SetActive(true);
                Debuger.Log(">>>>>漂浮红包出现");
            }
        }

        if (!is_show_bag || UIPanelManager.Instance.IsShowUI())
        {
            return;
        }

        if (index >= line_renderer.Length)
        {
            HideBag();
            return;
        }

        var target = GameObject.InverseTransformPoint(line_renderer[index]);
        var step = speed * seconds;
        if (bag.LocalPosition == move_ended_positon)
        {
            move_ended_positon = target;
            index++;
        }

        bag.LocalPosition = BagPath.MoveTowards(bag.LocalPosition, move_ended_positon, step);
    }

    /// <summary>Back to the start, out again two minutes from now.</summary>
    public void HideBag()
    {
        is_show_bag = false;
        bag_tm = Now + RewardCD.BagFloat;
        var bag = bag_float?.GameObject;
        if (bag == null)
        {
            return;
        }

        bag.SetActive(false);
        bag.LocalPosition = startLocal;
        // The next drift starts from the first waypoint, not from where the last one was heading.
        move_ended_positon = startLocal;
    }

    public void OnBagClick()
    {
        GameTool.PreventMultipleClicks(bag_float, ClickGuardSeconds);
        AdsManager.Shared().ShowRewardVideoWithADPos(AdPos.RewardBagFloat);
        PlayerManager.Shared().SyncStateToServer(null);
    }

    public void OnRewardVideoClosed(Notification? notification)
    {
        if (!AdRewardClaim.IsGranted(notification, AdPos.RewardBagFloat))
        {
            return;
        }

        HideBag();
        AdRewardClaim.Claim(ECPMRewardType.BagFloat, 1, 1, AdPos.IntersBagFloat);
    }

    private static float Now => (float)Time.GameTime;
}
