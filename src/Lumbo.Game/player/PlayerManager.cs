using System.Globalization;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.State;
using Lumbo.Rules;

namespace Lumbo.Game.Player;

/// <summary>
/// Owns the player record, the last login answer and the one board state machine; keeps the one-second clock
/// of the timed rewards and specials, counts spent balls, and drives the board sync.
/// </summary>
public sealed partial class PlayerManager : SingletonBase<PlayerManager>
{
    public const string NONE = "NONE";
    public const string ORGANIC = "Organic";
    public const string NONORGANIC = "Non-organic";

    public PlayerData mPlayerData = new();
    public StateMachine? mStateMachine;
    public LoginResponce? mLoginData;
    public BlindBox? blindBoxInfo;
    public bool mCanCliamCharge;
    public string? AppsFlyerOrganic;
    public string? ServerOrganic;
    public bool show_sigin_again;
    public float mShow_inters_bag_times;
    public float mRefresh_time_coin_bag;
    public float mRefresh_time_token_bag;
    public float mRefresh_time_thorn_ball;
    public int mRefresh_time_bag_super;
    public int mRefresh_time_bag_dialog;

    private ScheduledCall? stopWatch;

    /// <summary>The environment handed to every state machine this manager builds.</summary>
    public IStateEnvironment StateEnvironment { get; set; } = new GameStateEnvironment();

    public override void SuperInit()
    {
        mPlayerData = PlayerData.LoadFromSettings();
        var now = (float)Time.GameTime;
        mRefresh_time_coin_bag = now + RewardCD.GetBagCoinCD();
        mRefresh_time_token_bag = now + RewardCD.GetBagTokenCD();
        mRefresh_time_thorn_ball = now + RewardCD.GetThornBallCD();
        mRefresh_time_bag_super = mPlayerData.mAdsTotalTimes + RewardCD.GetBagSuperCD();
        mRefresh_time_bag_dialog = (int)(mPlayerData.mBallConsumption + mPlayerData.mFreeFallBalls) + RewardCD.GetBagDialogCD();
        mPlayerData.mSkillIgnoreTimes = 0;
        stopWatch = InvokeRepeating(StartStopWatchTimer, 0f, 1f);
    }

    public void SetLoginData(LoginResponce responce) => SetLoginData(responce, PlayerData.GetStateCache());

    /// <summary>
    /// Applies a first login: a new state machine, the profile and the balances. The stored sync body is cleared
    /// only when it is the one the login delivered; a body stored after the login was sent is kept.
    /// False when the answer's board cannot be read.
    /// </summary>
    public bool SetLoginData(LoginResponce responce, string deliveredCache)
    {
        ArgumentNullException.ThrowIfNull(responce);
        if (responce.game_info == null)
        {
            Debuger.LogError(">>>>>登录数据没有游戏数据");
            return false;
        }

        StateMachine machine;
        try
        {
            machine = new StateMachine(responce.game_info, responce.daily_video_times, StateEnvironment);
        }
        catch (StateDataException e)
        {
            Debuger.LogError(e.Message);
            return false;
        }

        RestartSyncMonitor();
        // The login may have delivered the kept play, which holds everything the stored body does.
        var stored = PlayerData.GetStateCache();
        if (stored == (deliveredCache ?? string.Empty) ||
            PendingPlay.ChangeEnd(stored) is >= 0 and var end && end <= PendingPlay.ChangeEnd(deliveredCache ?? string.Empty))
        {
            PlayerData.SetStateCache(string.Empty);
        }

        // A sync of the old board must not be merged into the new one.
        syncRquest?.Clear();
        syncRquest = null;
        waitSync = false;

        mLoginData = responce;
        mStateMachine = machine;
        var now = APIManager.Shared().GetServerTime();
        lastStateMachineChangeIndex = machine.mStateChange.GetChangeIndex();
        lastStateMachineChangeTime = now;
        lastStateMachineSyncTime = now;

        var data = mPlayerData;
        if (data.mLoginDay != responce.login_days)
        {
            data.mMissionAdsTimes = 0;
            data.isInvite = true;
        }

        data.mUserID = responce.user_id.ToString(CultureInfo.InvariantCulture);
        data.mLoginDay = responce.login_days;
        data.mCountry = responce.country ?? "US";
        data.mPhone = responce.phone;
        data.mPhoneCountryCode = responce.country_code.ToString(CultureInfo.InvariantCulture);
        data.mOpenId = responce.ig_info?.open_id ?? string.Empty;
        // A login's balances hold for the new board whatever came before, even from another server.
        ServerBalanceVersion = null;
        SetBalance(responce.balance);
        switch (responce.is_organic)
        {
            case -1:
                SetOrganic(2, NONE);
                break;
            case 1:
                SetOrganic(2, ORGANIC);
                break;
            case 0:
                SetOrganic(2, NONORGANIC);
                break;
        }

        return true;
    }

    /// <summary>Counts the server balances taken, so a caller holding an older answer can tell a newer one came since.</summary>
    public int BalanceVersion { get; private set; }

    /// <summary>The server's version of the balances shown; null until a server that versions them answered.</summary>
    public long? ServerBalanceVersion { get; private set; }

    /// <summary>The board change the balances shown include, when the server said; earnings after it are added on top.</summary>
    public int? BalanceChange { get; private set; }

    /// <summary>
    /// True when the server made these balances before the ones shown. Answers overtake each other on the way,
    /// so only the server's own order can tell; balances without a version cannot be told apart this way.
    /// </summary>
    public bool IsOlderBalance(BalanceData? data) =>
        data?.version is { } v && ServerBalanceVersion is { } shown && v < shown;

    public void SetBalance(BalanceData? data)
    {
        if (data == null)
        {
            Debuger.Log(">>>>>解析用户收益失败");
            return;
        }

        if (IsOlderBalance(data))
        {
            Debuger.Log($">>>>>余额版本{data.version}旧于已显示的{ServerBalanceVersion}, 不予覆盖");
            return;
        }

        BalanceVersion++;
        if (data.version is { } version)
        {
            ServerBalanceVersion = version;
            BalanceChange = data.last_change;
        }
        else
        {
            BalanceChange = null;
        }

        Debuger.Log($">>>>>美金: {data.money} 筹码: {data.chips}");
        // An unreadable amount keeps the balance it would otherwise wipe out.
        if (TryDecimal(data.money, out var money))
        {
            mPlayerData.mCoin = money;
        }
        else
        {
            Debuger.LogError(">>>>>余额数据有误: " + data.money);
        }

        if (TryDecimal(data.chips, out var chips))
        {
            mPlayerData.mToken = chips;
        }
        else
        {
            Debuger.LogError(">>>>>筹码数据有误: " + data.chips);
        }

        this.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
    }

    /// <summary>The money shown: the server's balance plus board earnings not yet acknowledged.</summary>
    public decimal GetPlayerCoin() => mPlayerData.mCoin + (mStateMachine?.GetCoinAfter(BalanceChange) ?? 0m);

    public decimal GetPlayerToken() => mPlayerData.mToken + (mStateMachine?.GetTokenAfter(BalanceChange) ?? 0m);

    public decimal GetPlayerCharge() => mPlayerData.mCharge;

    public decimal GetPlayerKey() => mPlayerData.mKey;

    /// <summary>Chips collected on the board count down to the next small bomb.</summary>
    public void ChangeToken(decimal value, bool block)
    {
        if (value < 0 || !block || !ABTestTool.GetV12SkillIsOpen())
        {
            return;
        }

        var data = mPlayerData;
        data.mBombTokenNumbers -= (int)decimal.Truncate(value);
        var field = GameSeams.PlayField;
        if (mStateMachine != null && mStateMachine.GetTodaySmallBoomCount() > 0 && data.mSmallBombCount <= 0 &&
            data.mBombTokenNumbers <= 0 && field != null)
        {
            data.mBombTokenNumbers = PlayerData.DefaultBombTokenNumbers;
            field.StartSmallBomb(3);
        }
        else if (data.mBombTokenNumbers <= 0)
        {
            data.mBombTokenNumbers = PlayerData.DefaultBombTokenNumbers;
        }
    }

    /// <summary>The registration time the server tags an answer with, in seconds since 1970.</summary>
    public void SetRegisterTime(int seconds) => mPlayerData.mRegisterTime = seconds;

    /// <summary>The piggy bank was claimed: it holds nothing until the server says otherwise.</summary>
    public void ClearCharge() => mPlayerData.mCharge = 0m;

    /// <summary>The piggy bank is switched off in this build.</summary>
    public void SetCharge(ChargeInfo? data, bool is_ad)
    {
    }

    public bool IsOpenCharge() => false;

    public int GetPlayerBall() => mStateMachine?.GetBallCount() ?? 0;

    /// <summary>One ball spent by the player: funnel events, the party gauge, split balls, balloons, red bags.</summary>
    public void BallConsumption()
    {
        FunnelTool.SendEvent(FunnelTool.Ball_consume);
        var data = mPlayerData;
        var a = data.mBallConsumption;
        data.mBallConsumption = a + 1;
        var b = data.mBallConsumption;
        if (b >= 30 && b <= 300 && a / 30 != b / 30)
        {
            FunnelTool.SendEvent(FunnelTool.Ball_consume_N, b / 30 * 30);
        }

        data.mPartyTimeBall += 1;
        this.PostNotification(NotificationExtansion.MSGT_UpdatePartyTimePress);
        var field = GameSeams.PlayField;
        if (b % 60 == 0 && (mStateMachine?.GetSplitBallCount() ?? 0) > 0 && data.mSplitBallCount <= 0 && field != null)
        {
            field.StartSplitBall(5);
        }

        if (b % BalloonRules.BallsPerBalloon == 0 && ABTestTool.IsOpenPartyTime()
            && (mStateMachine?.GetBalloonCount() ?? 0) < BalloonRules.Max && field != null)
        {
            field.StartBalloon();
        }

        CheckBagDialog();
    }

    /// <summary>A ball dropped automatically during party time.</summary>
    public void FreeBallConsumption()
    {
        mPlayerData.mFreeFallBalls += 1;
        CheckBagDialog();
    }

    public void ShowBagSuper()
    {
        var data = mPlayerData;
        var field = GameSeams.PlayField;
        if (data.mAdsTotalTimes < mRefresh_time_bag_super || (mStateMachine?.GetTodayBagSpuerCount() ?? 0) <= 0 ||
            field == null || data.mBagSuperCount > 0)
        {
            return;
        }

        mRefresh_time_bag_super = data.mAdsTotalTimes + RewardCD.GetBagSuperCD();
        field.StartBagSuper(1);
        Debuger.Log(">>>>>>生成阻挡红包:" + data.mAdsTotalTimes);
    }

    public void ResetBagSuperCD() => mRefresh_time_bag_super = mPlayerData.mAdsTotalTimes + RewardCD.GetBagSuperCD();

    public void ResetMultiple()
    {
        mPlayerData.mMultipleTimes = 0;
        this.PostNotification(NotificationExtansion.MSGT_UpdateMultipleTimes);
        this.PostNotification(NotificationExtansion.MSGT_ChangeMultiple);
    }

    public int GetMultipleTime() => mPlayerData.mMultipleTimes;

    public string GetMuitipleTimeDesc() => GameTool.GetFormatTimeCount(mPlayerData.mMultipleTimes);

    public int GetSpuerSlotsTime() => mPlayerData.mSuperSlotsTimes;

    private void CheckBagDialog()
    {
        var data = mPlayerData;
        var n = data.mBallConsumption + data.mFreeFallBalls;
        if ((mStateMachine?.GetTodayBagDialogCount() ?? 0) > 0 && mRefresh_time_bag_dialog < n && GameSeams.PlayField != null)
        {
            data.mBagDialogTotalTimes += 1;
            mRefresh_time_bag_dialog = (int)n + RewardCD.GetBagDialogCD();
            GameSeams.Panels?.ShowUI("panel_ad_bag_dialog_tip");
            FunnelTool.SendEvent(FunnelTool.Popup_token_open);
        }
    }

    private static bool TryDecimal(string? text, out decimal value) =>
        decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
