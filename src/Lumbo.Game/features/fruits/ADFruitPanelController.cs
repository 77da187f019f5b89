/*
 * Runs the fruit collection panel: it draws the held fruits and leads today's offer through top-up
 * and trade. A click records the kind of video and shows it; OnRewardVideoClosed then either tops
 * up the fruit or claims the trade reward. A top-up is logged in the state machine and synced, and
 * OnSyncCompleted claims its bonus once the server has acknowledged that entry. HasReward and
 * topUpIndex carry the waiting bonus between those two steps. Start must have run for the buttons
 * to respond.
 */
using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.State;

namespace Lumbo.Game.Features.Fruits;

/// <summary>
/// "panel_ad_fruits": the 25 fruits held and today's offer. A first video tops today's fruit up to the quantity
/// asked for (its bonus is claimed once the board change has reached the server); holding the quantity, a second
/// video trades it for the offer's reward. With no offers left it shows tomorrow's.
/// </summary>
public sealed class ADFruitPanelController : UIPanelBase, IMessageReceiver
{
    /// <summary>
    /// Passed to PreventMultipleClicks by both video buttons, so that a double tap does not ask for
    /// two videos.
    /// </summary>
    public const float ClickGuardSeconds = 1.2f;
    public const int TopUpVideo = 1;
    public const int TradeVideo = 2;
    public const string TradeFailedText = "兑换奖励失败，请重试";
    public const string BonusFailedText = "红包奖励领取失败";
    public const string NotEnoughText = "您当前的水果数量不足";
    public const float FlyUpSeconds = 1f;
    public const float FlyUpRise = 20f;

    /// <summary>The look of a fruit not held, for its picture and its count.</summary>
    public static readonly Color NotHeld = new(0.588f, 0.556f, 0.752f);

    // The count of a fruit not held, faded like its picture but still readable on the pale card.
    public static readonly Color NotHeldText = Color.FromBytes(0x5F, 0x55, 0x90);

    public GameObject? mbtnBack;
    public Button? btn_redeem;
    public Text? txt_totalfruit;
    public Text? effect_fruit_plusone;
    public Button? today_btn_redeem;
    public Button? today_btn_free;
    public GameObject? today_panel;
    public GameObject? tomorrow_panel;
    public Image? today_img_fruit;
    public Text? today_img_amount;
    public Image? today_current_img_fruit;
    public Text? today_current_need_fruit;
    public Image? today_tips_txt_fruit;
    public Text? today_tips_txt_Amount;
    public Image? tomorrow_img_fruit;
    public Text? tomorrow_fruit_amount;
    public Image? today_reward_icon;
    public Text? today_reward_amount;

    /// <summary>
    /// Together with the pictured fruit order, these flags let the Show methods skip setting
    /// pictures again while the offer is unchanged.
    /// </summary>
    public bool HasInitTomorrowFruitInfo;
    public bool HasInitTodayFruitInfo;
    /// <summary>
    /// True from a granted top-up until its bonus is requested; OnSyncCompleted does nothing
    /// without it.
    /// </summary>
    public bool HasReward;
    /// <summary>
    /// TopUpVideo or TradeVideo as set by the last click, and 0 before the first one.
    /// </summary>
    public int CurrentAdsType;
    /// <summary>
    /// The resting place of the "+n" label within its fruit, read in Start; PlayFlyUp begins at
    /// this point every time, so the rises do not add up.
    /// </summary>
    public Vector3 mOriginPos;

    /// <summary>
    /// Filled on demand by FruitItem. An element that was not found stays null and is looked up
    /// again at the next call.
    /// </summary>
    private readonly GameObject?[] fruitItems = new GameObject?[StateMachine.FruitCount];
    // The offer the pictures were set for: a new day's offer names another fruit.
    private int todayPictured;
    /// <summary>
    /// fruit_order of the offer last pictured, compared to notice that a new offer has replaced it.
    /// </summary>
    private int tomorrowPictured;
    /// <summary>
    /// Start can be guarded against a second run only by such flags; without this one, a click
    /// would call its handler twice.
    /// </summary>
    private bool wired;
    private bool syncObserved;
    // Change-log index of the top-up entry whose bonus waits.
    private int topUpIndex;

    /// <summary>Fruit ids in panel order: index i is the board state's fruit amount i.</summary>
    public static readonly int[] FruitOrder = [.. FruitIds.fruit_level_1, .. FruitIds.fruit_level_2, .. FruitIds.fruit_level_3];

    /// <summary>Where the fruit elements stand in the panel.</summary>
    public const string GridPath = "img_bg/grid/";

    /// <summary>
    /// The builder names the grid's elements with this same method and FruitItem searches by it, so
    /// both sides stay in step. The index must lie within FruitOrder: 0 gives "fruit_" and the
    /// first id.
    /// </summary>
    public static string ElementName(int index) => "fruit_" + FruitOrder[index].ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Ties message names to handlers; the subscriptions themselves are made in Awake and Start.
    /// </summary>
    void IMessageReceiver.RegisterMessages(MessageTable messages)
    {
        messages.On<Notification>(NotificationExtansion.MSGT_OnRewardVideoClosed, OnRewardVideoClosed);
        messages.On(NotificationExtansion.MSGT_OnSyncCompleted, OnSyncCompleted);
    }

    protected override void Awake() => this.AddObserver(new[] { NotificationExtansion.MSGT_OnRewardVideoClosed });

    protected override void Start()
    {
        base.Start();
        // Subscribing once keeps a sync from being reported twice to the panel.
        if (!syncObserved)
        {
            syncObserved = true;
            this.AddObserver(new[] { NotificationExtansion.MSGT_OnSyncCompleted });
        }

        if (wired)
        {
            return;
        }

        wired = true;
        var back = GetTrigger("btn_back");
        // A back object assigned by the builder is kept; the trigger's own object serves only when
        // none was given.
        mbtnBack ??= back?.GameObject;
        back?.onPointerClick.AddListener(HideSelf);
        today_btn_free?.OnClick.AddListener(OnTopUpClick);
        today_btn_redeem?.OnClick.AddListener(OnTradeClick);
        btn_redeem?.OnClick.AddListener(OnFullCollectionClick);
        if (effect_fruit_plusone != null)
        {
            // Has to be read before PlayFlyUp moves the label, or a point halfway up would become
            // the starting point.
            mOriginPos = effect_fruit_plusone.GameObject.LocalPosition;
        }
    }

    public override void OnOpenUI(object[] objs)
    {
        var machine = PlayerManager.Shared().mStateMachine;
        if (machine == null)
        {
            // Before the player's state exists there is nothing to draw, so the panel keeps what
            // it showed.
            return;
        }

        WriteTotal(machine);
        RefreshFruits();
        ShowOffer();
    }

    /// <summary>The element of the fruit at panel index <paramref name="index"/>, found once in the grid.</summary>
    public GameObject? FruitItem(int index)
    {
        if (index < 0 || index >= fruitItems.Length)
        {
            return null;
        }

        return fruitItems[index] ??= GameObject.Find(GridPath + ElementName(index));
    }

    public void RefreshFruits()
    {
        var machine = PlayerManager.Shared().mStateMachine;
        if (machine == null)
        {
            return;
        }

        for (var i = 0; i < fruitItems.Length; i++)
        {
            // A missing element is skipped and the remaining fruits are still drawn.
            var item = FruitItem(i);
            if (item == null)
            {
                continue;
            }

            var n = machine.GetFruitAmount(i);
            var image = item.GetComponent<Image>();
            var text = item.Find("Text")?.GetComponent<Text>();
            var held = n > 0;
            if (image != null)
            {
                // Both values are written in either case, since a fruit can go from held to not
                // held after a trade and back again after a top-up.
                image.Grey = !held;
                image.Color = held ? Color.White : NotHeld;
            }

            if (text != null)
            {
                text.Content = n.ToString(CultureInfo.InvariantCulture);
                text.Color = held ? Color.Black : NotHeldText;
            }
        }
    }

    public void ShowOffer()
    {
        var player = PlayerManager.Shared();
        var machine = player.mStateMachine;
        if (machine == null || player.GetTodayFruit() == null)
        {
            return;
        }

        // The remaining number of offers decides the view; zero or less means that today is used
        // up.
        if (machine.GetFruitRewardCount() <= 0)
        {
            ShowTomorrow();
        }
        else
        {
            ShowToday();
        }
    }

    public void ShowTomorrow()
    {
        // The bands are switched before the data is checked, so tomorrow's band shows even when
        // its offer is missing or already pictured.
        today_panel?.SetActive(false);
        tomorrow_panel?.SetActive(true);
        var tomorrow = PlayerManager.Shared().mLoginData?.tomorrow_fruit_to_chips;
        if (tomorrow == null || (HasInitTomorrowFruitInfo && tomorrowPictured == tomorrow.fruit_order))
        {
            return;
        }

        HasInitTomorrowFruitInfo = true;
        tomorrowPictured = tomorrow.fruit_order;
        SetPicture(tomorrow_img_fruit, tomorrow.fruit_order);
        SetText(tomorrow_fruit_amount, "X" + tomorrow.exchange.ToString(CultureInfo.InvariantCulture));
    }

    public void ShowToday()
    {
        today_panel?.SetActive(true);
        tomorrow_panel?.SetActive(false);
        var today = PlayerManager.Shared().GetTodayFruit();
        if (today == null)
        {
            return;
        }

        // A change of fruit_order, say from 3 to 7, sets the pictures and the reward again even
        // though the flag is already true.
        if (!HasInitTodayFruitInfo || todayPictured != today.fruit_order)
        {
            HasInitTodayFruitInfo = true;
            todayPictured = today.fruit_order;
            SetPicture(today_img_fruit, today.fruit_order);
            SetPicture(today_current_img_fruit, today.fruit_order);
            SetPicture(today_tips_txt_fruit, today.fruit_order);
            if (today_reward_icon != null)
            {
                // Type 1 is a money reward with the dollar icon and a "¥" amount; any other type
                // is shown as chips. The two choices here and below must agree.
                SpriteManager.Shared().LoadImagePath(today_reward_icon, today.type == 1 ? "com_dollar_l" : "com_token_l", AtlasName.Com, false);
            }

            SetText(today_reward_amount, today.type == 1 ? "¥" + today.amount.ToString(CultureInfo.InvariantCulture)
                : GameTool.FormatChips(today.amount));
        }

        // Called outside the check above, because the held count changes while the offer stays the
        // same.
        UpdateToday();
    }

    /// <summary>Top-up or trade, by whether today's fruit is held in the quantity asked for.</summary>
    public void UpdateToday()
    {
        if (!TryToday(out var a, out var e))
        {
            return;
        }

        // With 4 held and 10 asked for, the tip reads "+6", the count "4/10" and the top-up button
        // shows. At 10 or more the trade button takes its place; the tip and count are left as
        // they were, since they hang under the hidden top-up button.
        if (a < e)
        {
            SetText(today_tips_txt_Amount, "+" + (e - a).ToString(CultureInfo.InvariantCulture));
            today_btn_free?.GameObject.SetActive(true);
            today_btn_redeem?.GameObject.SetActive(false);
            SetText(today_current_need_fruit, a.ToString(CultureInfo.InvariantCulture) + "/" + e.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            today_btn_free?.GameObject.SetActive(false);
            today_btn_redeem?.GameObject.SetActive(true);
        }

        SetText(today_img_amount, "X" + e.ToString(CultureInfo.InvariantCulture));
    }

    public void OnTopUpClick()
    {
        // Set before the video is shown, because OnRewardVideoClosed tells a top-up by this value.
        CurrentAdsType = TopUpVideo;
        GameTool.PreventMultipleClicks(today_btn_free, ClickGuardSeconds);
        AdsManager.Shared().ShowRewardVideoWithADPos(AdPos.RewardFruit);
        PlayerManager.Shared().SyncStateToServer(null);
    }

    public void OnTradeClick()
    {
        if (!TryToday(out var a, out var e))
        {
            return;
        }

        // Checked again at the click, as the count may have changed since the buttons were last
        // switched.
        if (a < e)
        {
            GameTool.ShowTip(NotEnoughText, 1.5f);
            return;
        }

        CurrentAdsType = TradeVideo;
        GameTool.PreventMultipleClicks(today_btn_redeem, ClickGuardSeconds);
        AdsManager.Shared().ShowRewardVideoWithADPos(AdPos.RewardFruitClaim);
        PlayerManager.Shared().SyncStateToServer(null);
    }

    public void OnFullCollectionClick()
    {
        // Without a state machine the collected count is 0, so the tip names all 25 as missing;
        // with 18 kinds collected it names 7.
        var collected = PlayerManager.Shared().mStateMachine?.GetFruitsCount() ?? 0;
        GameTool.ShowTip(string.Format(CultureInfo.InvariantCulture, "你还缺少{0}种水果", StateMachine.FruitCount - collected), 1.5f);
    }

    public void OnRewardVideoClosed(Notification? notification)
    {
        // Only a boxed true counts as a watched video; a missing notification, null data or false
        // ends here without a reward.
        if (notification?.data is not true)
        {
            return;
        }

        var pos = AdsManager.Shared().RewardAdPos;
        var today = PlayerManager.Shared().GetTodayFruit();
        // The message is not meant for this panel alone, so the ad position is compared too; a
        // reward video shown from elsewhere matches neither branch.
        if (CurrentAdsType == TopUpVideo && pos == AdPos.RewardFruit)
        {
            TopUpGranted(today);
        }
        else if (pos == AdPos.RewardFruitClaim && today != null)
        {
            // The reward tip is shown when the claim delivers a reward, and AfterTrade is handed
            // to it as the follow-up that redraws the panel.
            AdRewardClaim.Request(ECPMRewardType.Fruit, 0, today.fruit_order, TradeFailedText, reward =>
                UIPanelManager.Instance.ShowRewardTips(reward, Vector3.Zero, AdPos.IntersFruitClaim, false, AfterTrade));
        }
    }

    /// <summary>After a sync that carried a top-up, the top-up's bonus can be claimed.</summary>
    public void OnSyncCompleted()
    {
        // A sync sent before the video ended may answer first; the server pays only for a top-up it has seen.
        if (!HasReward || !TopUpAcknowledged())
        {
            return;
        }

        // Cleared before the request, so another sync finishing while the claim is under way does
        // not claim the same bonus again.
        HasReward = false;
        AdRewardClaim.Request(ECPMRewardType.RewardFruit, 1, 1, BonusFailedText, reward =>
            UIPanelManager.Instance.ShowRewardTips(reward, Vector3.Zero, AdPos.IntersFruit, false, null));
    }

    private void TopUpGranted(FruitRedeem? today)
    {
        var machine = PlayerManager.Shared().mStateMachine;
        // Everything is checked before the first change, so a top-up that cannot be carried out
        // leaves no waiting bonus behind.
        if (today == null || machine == null || !TryToday(out var a, out var e))
        {
            return;
        }

        HasReward = true;
        // The difference comes from the counts read above, before the state changes; with 4 held
        // and 10 asked for the label shows "+6".
        PlayFlyUp(today.fruit_order, e - a);
        // Receives the target quantity e, not the difference shown by the label.
        machine.AdAddFruit(today.fruit_order, e, true);
        // Read right after the change was logged, so that it marks this entry; TopUpAcknowledged
        // compares the server's progress with it.
        topUpIndex = machine.mStateChange.GetChangeIndex();
        UpdateToday();
        // Sends the new entry. Its completion arrives in OnSyncCompleted, which is where the bonus
        // is claimed.
        PlayerManager.Shared().SyncStateToServer(null);
        this.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
    }

    private void AfterTrade()
    {
        // The band changes first, then total and fruits are read afresh from the state machine,
        // and the balance message lets other displays follow.
        ShowTomorrow();
        var machine = PlayerManager.Shared().mStateMachine;
        if (machine != null)
        {
            WriteTotal(machine);
        }

        RefreshFruits();
        this.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
    }

    /// <summary>"+n" rises from today's fruit for a second of unscaled time, then the fruits are redrawn.</summary>
    private void PlayFlyUp(int order, int added)
    {
        var label = effect_fruit_plusone;
        // fruit_order counts from 1 and panel indices from 0, so order 1 is element 0; an order of
        // 0 becomes -1, for which FruitItem returns null.
        var item = FruitItem(order - 1);
        if (label == null || item == null)
        {
            RefreshFruits();
            return;
        }

        var o = label.GameObject;
        // One label serves all fruits. A rise still running would go on moving it, and its
        // completion would hide the label in the middle of the new rise.
        o.KillTweens();
        label.Content = "+" + added.ToString(CultureInfo.InvariantCulture);
        // The parent is changed before the position is set, because mOriginPos is relative to the
        // fruit that carries the label.
        o.SetParent(item, false);
        o.LocalPosition = mOriginPos;
        o.SetActive(true);
        // Unscaled time lets the label finish even if the game's time scale is zero.
        o.LocalMoveTo(mOriginPos + new Vector3(0, FlyUpRise, 0), FlyUpSeconds).SetUnscaled().OnComplete(() =>
        {
            o.SetActive(false);
            RefreshFruits();
        });
    }

    /// <summary>True once the server has acknowledged the section holding the top-up entry.</summary>
    private bool TopUpAcknowledged()
    {
        var machine = PlayerManager.Shared().mStateMachine;
        // Both the open section and the first of mLastChanges must begin at or after the entry.
        // With topUpIndex 12, an open section beginning at 8 still holds the entry, and one
        // beginning at 12 while mLastChanges[0] begins at 8 means it is sent but unanswered; both
        // give false. Beginning at 12 with mLastChanges empty gives true.
        return machine != null && machine.mStateChange.mBeginIndex >= topUpIndex &&
            (machine.mLastChanges.Count == 0 || machine.mLastChanges[0].mBeginIndex >= topUpIndex);
    }

    private bool TryToday(out int held, out int exchange)
    {
        var today = PlayerManager.Shared().GetTodayFruit();
        var machine = PlayerManager.Shared().mStateMachine;
        // Out values are set before the check, so a false result comes with 0 and 0.
        held = 0;
        exchange = 0;
        if (today == null || machine == null)
        {
            return false;
        }

        // The offer's order counts from 1, the state's amounts from 0.
        held = machine.GetFruitAmount(today.fruit_order - 1);
        exchange = today.exchange;
        return true;
    }

    private void WriteTotal(StateMachine machine) =>
        SetText(txt_totalfruit, string.Format(CultureInfo.InvariantCulture, "水果：{0}/25", machine.GetFruitsCount()));

    /// <summary>A fruit's picture, taken from its element in the collection.</summary>
    private void SetPicture(Image? target, int order)
    {
        // Reuses the sprite already on the grid element, so no separate load is needed. If the
        // element or the target is missing, the target keeps its present picture.
        var source = FruitItem(order - 1)?.GetComponent<Image>();
        if (target != null && source != null)
        {
            target.Sprite = source.Sprite;
        }
    }

    private static void SetText(Text? label, string content)
    {
        if (label != null)
        {
            label.Content = content;
        }
    }
}
