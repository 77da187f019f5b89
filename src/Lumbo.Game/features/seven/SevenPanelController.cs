/*
 * Runs the seven-day event panel: it paints the event info kept with the player's login data and
 * sends claims to the server. Opening the panel selects today and calls Refresh, which redraws the
 * points, the day headers and the selected day's rows; a header press changes the selected day and
 * refreshes again. A row's button leads to ClaimTask and the top button to ClaimFinal. Both hand
 * the server's reply to PlayerManager instead of editing the view, and the panel redraws when
 * MSGT_UpdateSevenData arrives. The scene nodes and the row builder must be assigned from outside
 * before anything can be drawn.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Field;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.Seven;

/// <summary>
/// "panel_seven": the new players' seven-day event. Each day's header unlocks with the day (or early, once all of
/// today's tasks are claimed); a claimed task adds its points, and 100 points open the final reward.
/// </summary>
public sealed class SevenPanelController : UIPanelBase, IMessageReceiver
{
    public const int Days = 7;
    /// <summary>
    /// The progress text spells out "/100" itself, here and in the initial label, so a new target
    /// has to be changed there too.
    /// </summary>
    public const int PointsNeeded = 100;
    /// <summary>
    /// Width of the full bar. The scene builder also derives the bar's left edge from it, so both
    /// stay in step.
    /// </summary>
    public const float BarWidth = 570f;
    public const float BarHeight = 24f;
    public const string Tomorrow = "明日才能领取奖励哦!";
    public const string ClaimFailed = "领取失败，请稍后重试";
    public const string Claimed = "领取成功";

    public static readonly Color Selected = Color.FromBytes(0x38, 0x38, 0xFF);
    public static readonly Color Open = Color.FromBytes(0xB8, 0xCF, 0xFF);
    public static readonly Color Locked = Color.FromBytes(0xC6, 0xD1, 0xE7);
    public static readonly Color TodayText = Color.FromBytes(0x00, 0x00, 0x00);
    public static readonly Color OpenText = Color.FromBytes(0x38, 0x38, 0xFF);
    public static readonly Color LightText = Color.FromBytes(0xFF, 0xFF, 0xFF);
    private static readonly Color LockedEdge = Color.FromBytes(0x5A, 0x66, 0x8E);

    public Text? propress;
    public RectTransform? propress_trans;
    public Text? btn_text;
    public Text? btn_claim_text;
    public Button? btn_claim;
    /// <summary>
    /// The header arrays are indexed by day minus one and filled by the scene builder; an empty
    /// slot is skipped when painting.
    /// </summary>
    public readonly Button?[] header_btn = new Button?[Days];
    public readonly GameObject?[] header_dot = new GameObject?[Days];
    public readonly Image?[] header_bg = new Image?[Days];
    public readonly Text?[] header_day = new Text?[Days];
    public readonly Text?[] header_day_desc = new Text?[Days];

    /// <summary>Where claimed points float up.</summary>
    public GameObject? money;

    /// <summary>The rows' parent.</summary>
    public GameObject? content;

    /// <summary>Builds one row under the given parent.</summary>
    public Func<GameObject, SevenItemCotroller>? item;

    /// <summary>Distance between two rows, top to bottom.</summary>
    public float rowStep = 160f;

    /// <summary>The day shown.</summary>
    public int select = 1;

    private bool wired;

    void IMessageReceiver.RegisterMessages(MessageTable messages) =>
        messages.On(NotificationExtansion.MSGT_UpdateSevenData, Refresh);

    protected override void Awake() => this.AddObserver(new[] { NotificationExtansion.MSGT_UpdateSevenData });

    protected override void Start()
    {
        base.Start();
        Wire();
    }

    /// <summary>
    /// Reached from both Start and OnOpenUI, whichever comes first. The flag keeps listeners from
    /// being added twice, which would send two requests for one press of the final claim.
    /// </summary>
    private void Wire()
    {
        if (wired)
        {
            return;
        }

        wired = true;
        for (var i = 0; i < Days; i++)
        {
            // A copy made for each pass: the lambdas share i, which is 7 once the loop ends, so
            // using i + 1 inside them would make every header select day 8.
            var day = i + 1;
            header_btn[i]?.OnClick.AddListener(() =>
            {
                select = day;
                Refresh();
            });
        }

        btn_claim?.OnClick.AddListener(ClaimFinal);
        Find(GameObject);
        GetTrigger("btn_back")?.onPointerClick.AddListener(HideSelf);
    }

    public override void OnOpenUI(object[] objs)
    {
        Wire();
        PlayerManager.Shared().SyncStateToServer(null);
        this.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
        // Without event data this selects day 0, which matches no header and has no task list, so
        // the panel shows no rows.
        select = Data?.now_days ?? 0;
        Refresh();
    }

    /// <summary>The stored event, or null when the game info has none (or no first day).</summary>
    public static SevenDaysTaskInfo? Data =>
        PlayerManager.Shared().mLoginData?.game_info?.seven_days_task_info is { day_1: not null } info ? info : null;

    /// <summary>
    /// Gives null for a day outside 1 to 7, and callers treat that like a day without tasks.
    /// </summary>
    public static List<SevenDaysTaskInfoItem>? TasksOf(SevenDaysTaskInfo info, int day) => day switch
    {
        1 => info.day_1,
        2 => info.day_2,
        3 => info.day_3,
        4 => info.day_4,
        5 => info.day_5,
        6 => info.day_6,
        7 => info.day_7,
        _ => null,
    };

    /// <summary>A day can be claimed when it has come and one of its tasks waits to be claimed.</summary>
    public static bool IsClaimable(SevenDaysTaskInfo? info, int day) =>
        info != null && day <= info.now_days && (TasksOf(info, day)?.Exists(static t => t.task_status == 1) ?? false);

    /// <summary>Days open to look at: up to today, and tomorrow once every task of today is claimed.</summary>
    public static int UnlockedDays(SevenDaysTaskInfo? info)
    {
        var today = info?.now_days ?? 0;
        var todayTasks = info == null ? null : TasksOf(info, today);
        // TrueForAll is true for an empty list, so a day that has a list with no tasks in it
        // counts as fully claimed.
        var allClaimed = todayTasks != null && todayTasks.TrueForAll(static t => t.task_status == 2);
        // On day 3 this gives 3, or 4 once all its tasks are claimed. On day 7 it can give 8,
        // which does no harm because the header loop stops at 7. Without data it gives 0 and every
        // header is locked.
        return today + (allClaimed ? 1 : 0);
    }

    public void Refresh()
    {
        // RefreshRows uses content without a null check of its own and relies on this exit.
        if (content == null || btn_text == null)
        {
            return;
        }

        var info = Data;
        var points = info?.score ?? 0;
        // With 35 points the label asks for 65 more. From 100 points on the number would be zero
        // or negative, but the label is then hidden and the claim text takes its place.
        btn_text.Content = string.Format(CultureInfo.InvariantCulture, "还差{0}贡献值可领取", PointsNeeded - points);
        btn_text.GameObject.SetActive(points < PointsNeeded);
        btn_claim_text?.GameObject.SetActive(points >= PointsNeeded);
        if (btn_claim != null)
        {
            btn_claim.Interactable = points >= PointsNeeded;
        }

        if (propress != null)
        {
            propress.Content = string.Format(CultureInfo.InvariantCulture, "贡献值: {0}/100", points);
        }

        if (propress_trans != null)
        {
            // The cast avoids integer division, which would keep the bar empty until 100. At 35
            // points the width is 0.35 * 570 = 199.5; the clamp holds higher scores at 570.
            propress_trans.Size = new Vector2(Math.Clamp(points / (float)PointsNeeded, 0f, 1f) * BarWidth, BarHeight);
        }

        RefreshHeaders(info);
        RefreshRows(info);
    }

    private void RefreshHeaders(SevenDaysTaskInfo? info)
    {
        var today = info?.now_days ?? 0;
        var unlocked = UnlockedDays(info);
        for (var i = 0; i < Days; i++)
        {
            var day = i + 1;
            header_dot[i]?.SetActive(IsClaimable(info, day));
            Color text, bg;
            // i counts from 0, so this is the same as day <= unlocked.
            var open = i < unlocked;
            // Locked is tested first, so a locked day keeps its locked look even when selected;
            // selected in turn wins over the marking of today.
            if (!open)
            {
                text = LightText;
                bg = Locked;
            }
            else if (day == select)
            {
                text = LightText;
                bg = Selected;
            }
            else
            {
                text = day == today ? TodayText : OpenText;
                bg = Open;
            }

            if (header_btn[i] is { } button)
            {
                // A locked header cannot be pressed, which keeps the selection within the unlocked
                // days.
                button.Interactable = open;
            }

            if (header_bg[i] is { } image)
            {
                image.Color = bg;
            }

            Paint(header_day[i], text, open);
            Paint(header_day_desc[i], text, open);
        }
    }

    // White on the locked grey is faint: a dark edge keeps the locked days readable.
    private static void Paint(Text? text, Color color, bool open)
    {
        if (text != null)
        {
            text.Color = color;
            text.OutlineColor = open ? Color.Clear : LockedEdge;
            text.OutlineWidth = open ? 0f : 3.5f;
        }
    }

    private void RefreshRows(SevenDaysTaskInfo? info)
    {
        // Runs from the last child down because detaching a row shortens the list; counting up
        // would skip rows. Detaching before Destroy takes the old row out of content before new
        // ones are added.
        for (var i = content!.ChildCount - 1; i >= 0; i--)
        {
            var row = content.GetChild(i);
            row.SetParent(null);
            row.Destroy();
        }

        var tasks = info == null ? null : TasksOf(info, select);
        if (tasks == null || item == null)
        {
            return;
        }

        // Counts rows drawn, not tasks read, so a skipped task leaves no gap: with kinds 1, 7, 3
        // the third task sits one step below the first.
        var n = 0;
        foreach (var task in tasks)
        {
            // The row has titles and icons for kinds 1 to 4 only.
            if (task.task_id > 4)
            {
                continue;
            }

            var row = item(content);
            row.GameObject.LocalScale = Vector3.One;
            row.GameObject.LocalPosition = new Vector3(0f, -n * rowStep, 0f);
            row.Bind(this);
            row.Fill(task, select);
            n++;
        }
    }

    /// <summary>Claims a task's points, unless its day has not come yet.</summary>
    public void ClaimTask(SevenItemCotroller row)
    {
        var today = Data?.now_days ?? 0;
        // Tomorrow's rows can be on view early, once today is finished, so a claim must still be
        // held back by the real day.
        if (row.day > today)
        {
            GameTool.ShowTip(Tomorrow, 1.5f);
            return;
        }

        GameTool.PreventMultipleClicks(row.go, 1.2f);
        // Copied before the request goes out, since a refresh may destroy the row before the reply
        // arrives.
        var points = row.number;
        var request = APIManager.Shared().GetSevenDayReward(row.day, row.task_id);
        request.AddSuccessedHandler(data =>
        {
            if (data is not JsonObject reply || !reply.ContainsKey("seven_days_task_info"))
            {
                GameTool.ShowTip(ClaimFailed, 1.5f);
                return;
            }

            if (APIManager.Read<SevenDaysTaskInfo>(reply["seven_days_task_info"]) is { } info)
            {
                PlayerManager.Shared().SetSevenData(info);
            }

            // The reply may come after the panel is gone. The new data is stored regardless; only
            // the floating number needs the panel.
            if (!IsDestroyed)
            {
                FloatPoints(points);
            }
        });
        // The server's own message is preferred; the fixed text stands in when it is null or
        // empty.
        request.AddFailedHandler(static (_, _, msg) => GameTool.ShowTip(string.IsNullOrEmpty(msg) ? ClaimFailed : msg, 3f));
    }

    private void FloatPoints(int points)
    {
        // The panel pauses the game, so the tip rises on real time.
        if (money != null && GameCanvasController.FindField() is { } field)
        {
            field.PlayMoneyTip(Vector2.Zero, (decimal)points, money, 2, 0.4f, 42, Color.Clear, false, unscaled: true);
        }
    }

    /// <summary>
    /// Does not check the points itself: Refresh makes the button pressable only from 100 points.
    /// </summary>
    private void ClaimFinal()
    {
        var request = APIManager.Shared().GetSevenReward();
        request.AddSuccessedHandler(data =>
        {
            if (data is JsonObject reply)
            {
                // Event info and balance are read separately, so a reply carrying just one of them
                // still updates that one.
                if (APIManager.Read<SevenDaysTaskInfo>(reply["seven_days_task_info"]) is { } info)
                {
                    PlayerManager.Shared().SetSevenData(info);
                }

                // The final reward is money: show it now rather than at the next sync.
                if (APIManager.Read<BalanceData>(reply["balance"]) is { } balance)
                {
                    PlayerManager.Shared().SetBalance(balance);
                }
            }

            GameTool.ShowTip(Claimed, 1.5f);
            HideSelf();
        });
        request.AddFailedHandler(static (_, _, msg) => GameTool.ShowTip(string.IsNullOrEmpty(msg) ? ClaimFailed : msg, 3f));
    }
}
