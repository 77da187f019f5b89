using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Field;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.Rewards;

/// <summary>
/// "panel_reward_tip": what a video (type 0) or a chip payout (type 2) paid, with the new total. Confirming
/// flies the reward to its HUD counter and applies the server's answer when it lands.
/// </summary>
public sealed class RewardTipController : UIPanelBase
{
    public const int TypeAdReward = 0;
    public const int TypeChipPayout = 2;

    /// <summary>If a flight never reports its landing, the reward is applied anyway after this long.</summary>
    public const float LandingFallbackSeconds = 3f;

    private const int RewardMoney = 1;
    private const int RewardChips = 2;
    private const int RewardBalls = 3;

    public Image? icon;
    public Image? icon_current;
    public Text? text;
    public Text? text_current;
    public Text? desc_current;

    /// <summary>The look of chip amounts and of money amounts.</summary>
    public Color chip = Color.FromBytes(0xFF, 0xF2, 0xB0);
    public Color coin = Color.FromBytes(0xFF, 0xD8, 0x4A);

    /// <summary>The piggy-bank line; the piggy bank is switched off, so it stays hidden.</summary>
    public GameObject? charge;
    public Text? charge_text;

    /// <summary>Where the reward flies; (0, 0, 0) means its HUD counter.</summary>
    public Vector3 to;
    public bool show_ani;
    public Action? action;
    public ECPMRewardResponce? Responce;
    public BalanceData? Balance;
    public ChargeInfo? Charge;
    public int type;

    /// <summary>The confirm button.</summary>
    public Button? sure;

    private bool wired;

    // The player's balance version when the answer shown came in.
    private int balanceVersion;

    /// <summary>Shows an ad reward (also reached as <c>UIPanelManager.ShowRewardTips</c>).</summary>
    public static void ShowContent(ECPMRewardResponce responce, Vector3 to, string? adpos, bool show_ani, Action? action)
    {
        var tip = UIPanelManager.Instance.GetUIPanel<RewardTipController>(UIPanelName.UI_PANEL_REWARD);
        tip?.Fill(responce, to, adpos, show_ani, action);
    }

    /// <summary>Shows a chip payout with the balance it leads to.</summary>
    public static void ShowChargeReward(double money, BalanceData balance, ChargeInfo info, bool is_chage, Action? action)
    {
        var tip = UIPanelManager.Instance.GetUIPanel<RewardTipController>(UIPanelName.UI_PANEL_REWARD);
        tip?.FillCharge(money, balance, info, action);
    }

    /// <summary>Where a reward of this kind flies: <paramref name="target"/>, or its HUD counter for (0, 0, 0).</summary>
    public static Vector3 FlyTarget(GameCanvasController field, int rewardType, Vector3 target)
    {
        if (target != Vector3.Zero)
        {
            return target;
        }

        var counter = field.Find(rewardType == RewardMoney ? "buttons/btn_coin" : "buttons/btn_token");
        return counter?.Position ?? field.GameObject.Position;
    }

    public void Fill(ECPMRewardResponce responce, Vector3 target, string? adpos, bool ani, Action? done)
    {
        type = TypeAdReward;
        to = target;
        action = done;
        show_ani = ani;
        Responce = responce;
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_REWARD, Array.Empty<object>());
        var player = PlayerManager.Shared();
        balanceVersion = player.BalanceVersion;
        if (responce.sign_info != null && player.mLoginData != null)
        {
            player.mLoginData.sign_info = responce.sign_info;
        }

        var picture = responce.reward_type switch
        {
            RewardMoney => "com_dollar_l",
            RewardChips => "com_token_l",
            RewardBalls => "home_ball_20",
            _ => null,
        };
        if (picture != null)
        {
            var atlas = SpriteManager.GetAtlasName(picture);
            SpriteManager.Shared().LoadImagePath(icon, picture, atlas, false);
            SpriteManager.Shared().LoadImagePath(icon_current, picture, atlas, false);
        }

        SetText(text, responce.GetAmount(), responce.reward_type == RewardMoney ? coin : chip);
        charge?.SetActive(player.IsOpenCharge());
        switch (responce.reward_type)
        {
            case RewardChips:
            {
                var chips = responce.GetToken(player.GetPlayerToken());
                var yuan = Math.Max(0m, GameTool.RedeemToken(chips));
                // Whole chips read as whole beside the reward's own amount: "1,200≈0.01元", not "1,200.0".
                ShowCurrent(GameTool.FormatChipsPlain(chips) + "≈" + GameTool.FormatMoney(yuan) + "元", "当前金币");
                break;
            }

            case RewardMoney:
                ShowCurrent(responce.GetCoinString(player.GetPlayerCoin()), "当前现金");
                break;
            default:
                text_current?.GameObject.SetActive(false);
                desc_current?.GameObject.SetActive(false);
                icon_current?.GameObject.SetActive(false);
                break;
        }

        if (!string.IsNullOrEmpty(adpos))
        {
            AdsManager.Shared().ShowIntersWithADPos(adpos);
        }

        if (responce.reward_type == RewardBalls)
        {
            // Balls are given when shown, not when confirmed; the HUD counter shows them at once.
            player.mStateMachine?.AddBall((int)responce.reward_amount);
            this.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
        }
    }

    public void FillCharge(double money, BalanceData balance, ChargeInfo info, Action? done)
    {
        type = TypeChipPayout;
        Balance = balance;
        Charge = info;
        action = done;
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_REWARD, Array.Empty<object>());
        SpriteManager.Shared().LoadImagePath(icon, "com_token_l", AtlasName.Com, false);
        SpriteManager.Shared().LoadImagePath(icon_current, "com_token_l", AtlasName.Com, false);
        SetText(text, GameTool.FormatChips(DecimalText.FromDouble(money)), chip);
        ShowCurrent(GameTool.FormatChips(DecimalText.Parse(balance.chips)), "当前金币");
        charge?.SetActive(false);
    }

    /// <summary>The confirm button: hide, then fly the reward home and apply it when it lands.</summary>
    public void OnButtonClick()
    {
        HideSelf();
        var field = GameTool.GetGameCanvasController();
        if (field == null)
        {
            return;
        }

        if (type == TypeChipPayout)
        {
            action?.Invoke();
            var balance = Balance;
            var info = Charge;
            Fly(field, RewardChips, FlyTarget(field, RewardChips, Vector3.Zero), () =>
            {
                PlayerManager.Shared().SetCharge(info, true);
                PlayerManager.Shared().SetBalance(balance);
            });
            return;
        }

        var responce = Responce;
        var done = action;
        var version = balanceVersion;
        if (responce == null)
        {
            done?.Invoke();
            return;
        }

        if (show_ani)
        {
            Fly(field, responce.reward_type, FlyTarget(field, responce.reward_type, to), () =>
            {
                ApplyUnlessOlder(responce, version);
                done?.Invoke();
            });
        }
        else
        {
            ApplyUnlessOlder(responce, version);
            done?.Invoke();
        }
    }

    /// <summary>
    /// Applies the answer unless the server made the balances shown after it: those hold the reward already, and
    /// this older record would take back what came between. A server that versions nothing is judged by arrival:
    /// any balance taken while the tip was up counts as newer.
    /// </summary>
    public static void ApplyUnlessOlder(ECPMRewardResponce responce, int version)
    {
        var player = PlayerManager.Shared();
        var older = responce.balance?.version != null ? player.IsOlderBalance(responce.balance) : player.BalanceVersion != version;
        if (older)
        {
            Debuger.Log(">>>>>奖励到账前已有更新的余额, 不再覆盖");
            return;
        }

        Apply(responce);
    }

    /// <summary>The server's answer becomes the player's: board record, video count and balance.</summary>
    public static void Apply(ECPMRewardResponce responce)
    {
        var player = PlayerManager.Shared();
        if (player.mLoginData != null)
        {
            player.mLoginData.game_info = responce.game_info;
        }

        player.mStateMachine?.CoverGameInfo(responce.game_info, responce.daily_video_times);
        player.SetBalance(responce.balance);
    }

    protected override void Start()
    {
        base.Start();
        if (!wired)
        {
            wired = true;
            sure?.OnClick.AddListener(OnButtonClick);
        }
    }

    private static int inFlight;

    /// <summary>Rewards confirmed whose flight has not landed yet, so their balance is not yet shown.</summary>
    public static int InFlight => inFlight;

    /// <summary>Flies a reward of <paramref name="kind"/> from the play field to <paramref name="target"/>; <paramref name="landed"/> runs once, when it lands or after the fallback.</summary>
    public static void Fly(GameCanvasController field, int kind, Vector3 target, Action landed)
    {
        inFlight++;
        var once = new LandOnce(() =>
        {
            inFlight--;
            landed();
        });
        field.PlayFloatMoneyAnimation(kind, target, false, once.Run);
        GameTool.DelayAction(once.Run, LandingFallbackSeconds);
    }

    private void ShowCurrent(string total, string caption)
    {
        text_current?.GameObject.SetActive(true);
        desc_current?.GameObject.SetActive(true);
        icon_current?.GameObject.SetActive(true);
        SetText(text_current, total, null);
        SetText(desc_current, caption, null);
        CentreCurrentRow();
    }

    /// <summary>Icon and total as one centred row, the icon just left of the text whatever its width.</summary>
    private void CentreCurrentRow()
    {
        if (text_current == null || icon_current == null)
        {
            return;
        }

        const float gap = 12f;
        var box = RectTransform.Of(text_current.GameObject).Width;
        var width = Math.Min(text_current.PreferredWidth, box);
        var iconWidth = RectTransform.Of(icon_current.GameObject).Width;
        var left = -(iconWidth + gap + width) / 2f;
        var y = text_current.GameObject.LocalPosition.Y;
        icon_current.GameObject.LocalPosition = new Vector3(left + (iconWidth / 2f), y, 0);
        text_current.GameObject.LocalPosition = new Vector3(left + iconWidth + gap + (box / 2f), y, 0);
        text_current.Alignment = TextAnchor.MiddleLeft;
    }

    private static void SetText(Text? label, string content, Color? color)
    {
        if (label == null)
        {
            return;
        }

        label.Content = content;
        if (color is { } c)
        {
            label.Color = c;
        }
    }

    // The flight and its fallback both report; the reward is applied by whichever comes first.
    private sealed class LandOnce(Action landed)
    {
        private bool done;

        public void Run()
        {
            if (done)
            {
                return;
            }

            done = true;
            landed();
        }
    }
}
