using Lumbo.Game.App;
using Lumbo.Game.Player;
using Lumbo.Rules;

namespace Lumbo.Game.State;

// The operations the play field reports: hits, kills, fills, balls, multiplier steps and balloons.
public sealed partial class StateMachine
{
    /// <summary>
    /// The multiplier of chip hits: from the bought steps while multiplier time runs (or always, for the interface).
    /// </summary>
    public decimal GetSkillMultiple(bool is_ui)
    {
        if (env.MultipleTimeLeft <= 0 && !is_ui)
        {
            return 1m;
        }

        var steps = mMachine.mMultipleAdCount + mMachine.mMultipleFreeCount;
        return steps switch
        {
            <= 0 => 1m,
            1 => 2m,
            2 => 3m,
            3 => 4m,
            _ => 5m,
        };
    }

    /// <summary>A ball hit the cell at a scene position once.</summary>
    public void HitAt(int index)
    {
        LastHitBooked = 0m;
        if (!TryGuardedCell(index, out var cell))
        {
            return;
        }

        var v = mDesktopStage[cell];
        var multiple = GetSkillMultiple(false);
        var kind = CellCodes.KindOf(v);
        switch (kind)
        {
            case CellKind.Token:
                BookToken(env.GetHitValue(RewardTag.TOKEN) * multiple);
                break;
            case CellKind.Coin:
                BookCoin(env.GetHitValue(RewardTag.COIN));
                break;
            case CellKind.Obstacle:
                BookToken(env.GetHitValue(RewardTag.OBSTACLE));
                break;
            case CellKind.BagToken:
                BookToken(env.GetHitValue(RewardTag.BAGTOKNE));
                break;
            case CellKind.BagCoin:
                BookCoin(env.GetHitValue(RewardTag.BAGCOIN));
                break;
            case CellKind.None or CellKind.Unknown:
                Debuger.LogWarning($">>>>>异常碰撞index:{cell} hp:{v}");
                return;
        }

        mDesktopStage[cell] = CellCodes.AfterHit(v);
        // A chip bag takes no multiplier, so its hit is written plain.
        var bag = kind == CellKind.BagToken;
        if (!bag && multiple > 1m)
        {
            mStateChange.HitAtMultiple(cell, multiple);
        }
        else
        {
            mStateChange.HitAt(cell);
        }
    }

    /// <summary>The cell at a scene position was destroyed at once.</summary>
    public void KillAt(int index)
    {
        LastHitBooked = 0m;
        if (!TryGuardedCell(index, out var cell))
        {
            return;
        }

        var v = mDesktopStage[cell];
        var multiple = GetSkillMultiple(false);
        var kind = CellCodes.KindOf(v);
        var units = CellCodes.KillUnits(v);
        switch (kind)
        {
            case CellKind.Token:
                BookToken(env.GetHitValue(RewardTag.TOKEN) * multiple * units);
                break;
            case CellKind.Coin:
                BookCoin(env.GetHitValue(RewardTag.COIN));
                break;
            case CellKind.BagToken:
                BookToken(env.GetHitValue(RewardTag.BAGTOKNE) * units);
                break;
            case CellKind.BagCoin:
                BookCoin(env.GetHitValue(RewardTag.BAGCOIN) * units);
                break;
            case CellKind.None or CellKind.Unknown:
                Debuger.LogWarning($">>>>>异常Kill index:{cell} hp:{v}");
                return;
        }

        mDesktopStage[cell] = CellCodes.Empty;
        var bag = kind == CellKind.BagToken;
        if (!bag && multiple > 1m)
        {
            mStateChange.KillAtMultiple(cell, multiple);
        }
        else
        {
            mStateChange.KillAt(cell);
        }
    }

    /// <summary>A fresh cell of the given tag was placed.</summary>
    public void FillAt(int x, int y, int type)
    {
        if (!TryPlace(x, y, type, out var cell, out var code))
        {
            return;
        }

        mDesktopStage[cell] = code;
        mStateChange.FillAt(cell, code);
        var m = mMachine;
        switch (code)
        {
            case FrontCoin: m.mDailyCoin--; break;
            case FrontBagCoin: m.mBagDollarCount--; break;
            case FrontBagToken: m.mBagTokenCount--; break;
            case FrontSmallBoom: m.mSmallBoomCount--; break;
            case FrontSplitBall: m.mSplitBallCount--; break;
        }
    }

    /// <summary>A fresh cell was placed during party time; no daily counter moves.</summary>
    public void FillAtPartyTime(int x, int y, int type)
    {
        if (!TryPlace(x, y, type, out var cell, out var code))
        {
            return;
        }

        mDesktopStage[cell] = code;
        mStateChange.FillAtPartyTime(cell, code);
    }

    public void AllToToken(int x, int y)
    {
        var cell = ServerIndexAt(x, y);
        if (cell < 0)
        {
            return;
        }

        mDesktopStage[cell] = FrontToken;
        mStateChange.AllToToken(cell);
    }

    public void AllToCoin(int x, int y)
    {
        var cell = ServerIndexAt(x, y);
        if (cell < 0)
        {
            return;
        }

        mDesktopStage[cell] = FrontCoin;
        mStateChange.AllToCoin(cell);
        mMachine.mDailyCoin--;
    }

    public void CustomTo(int x, int y, int type)
    {
        if (!TryPlace(x, y, type, out var cell, out var code))
        {
            return;
        }

        mDesktopStage[cell] = code;
        if (code == FrontCoin)
        {
            mStateChange.AllToCoin(cell);
            mMachine.mDailyCoin--;
        }
        else
        {
            mStateChange.AllToToken(cell);
        }
    }

    /// <summary>Balls held: regenerated from the stamp up to the cap, or the cap plus the extra balls.</summary>
    public int GetBallCount()
    {
        if (mMachine.mBallExtra > 0)
        {
            return mMachine.mBallExtra + BallMax;
        }

        var now = env.ServerTime;
        var d = unchecked((int)(now - mMachine.mBallLifeStamp));
        if (d <= -BallCD)
        {
            // A stamp far in the future (a clock change): start regenerating from now.
            mMachine.mBallLifeStamp = now;
            return 0;
        }

        return BallRules.Regenerated(d);
    }

    /// <summary>Seconds until the next regenerated ball; -1 at the cap.</summary>
    public int GetNextBallTime()
    {
        if (GetBallCount() >= BallMax)
        {
            return -1;
        }

        var d = unchecked((int)(env.ServerTime - mMachine.mBallLifeStamp));
        return BallCD - (d % BallCD);
    }

    public void CostBall()
    {
        env.BallConsumption();
        var m = mMachine;
        if (m.mBallExtra >= 1)
        {
            m.mBallExtra--;
        }
        else
        {
            var now = env.ServerTime;
            if (m.mBallLifeStamp < now - (long)BallMax * BallCD)
            {
                // More than a full cap of time has passed: the cap minus this ball.
                m.mBallLifeStamp = now - (long)(BallMax - 1) * BallCD;
            }
            else
            {
                m.mBallLifeStamp += BallCD;
            }
        }

        mStateChange.CostBall(GetBallCount());
    }

    /// <summary>Gives balls: regenerating ones up to the cap, the rest as extra balls.</summary>
    public void AddBall(int amount)
    {
        if (amount <= 0)
        {
            // Nothing to give, and a gift of 0 has no letter in the log.
            return;
        }

        var m = mMachine;
        var n = GetBallCount();
        if (n >= BallMax)
        {
            m.mBallExtra += amount;
            mStateChange.AddBallExtra(amount);
        }
        else if (n + amount <= BallMax)
        {
            m.mBallLifeStamp -= (long)amount * BallCD;
            mStateChange.AddBallNormal(amount);
        }
        else
        {
            var k = BallMax - n;
            m.mBallLifeStamp -= (long)k * BallCD;
            m.mBallExtra += amount - k;
            mStateChange.AddBallNormal(k);
            mStateChange.AddBallExtra(amount - k);
        }
    }

    /// <summary>Balls refilled with a video.</summary>
    public void RecoverBall(int number)
    {
        AddBall(number);
        mMachine.mADBallCount--;
        mStateChange.RecoverBall();
    }

    public void MultipleAds()
    {
        mMachine.mMultipleAdCount++;
        mStateChange.AdsMultiplicity();
    }

    public void MultipleFree()
    {
        mMachine.mMultipleFreeCount++;
        mStateChange.Multiplicity();
    }

    public void BalloonCreate()
    {
        mMachine.mBalloonCount++;
        mStateChange.BalloonCreate();
    }

    public void BalloonCollision()
    {
        mMachine.mBalloonCount--;
        mStateChange.BalloonCollision();
    }

    public void BallThroughSlots() => mStateChange.BallThroughSlots();

    /// <summary>True when a queue that existed at login has run dry.</summary>
    public bool CheckNetworkLostConnect()
    {
        var now = mMachine;
        var login = mLoginShot;
        return RanDry(now.jarReserve.Length, login.jarReserve.Length, 0, ">>>>>罐子的队列, 不够了，让用户重登")
            || RanDry(now.jarFruitReserve.Length, login.jarFruitReserve.Length, 0, ">>>>>罐子的水果的队列, 不够了，让用户重登")
            || RanDry(now.skillReserve.Length, login.skillReserve.Length, 0, ">>>>>技能队列, 不够了，让用户重登")
            || RanDry(now.slotsCommonReserve.Length, login.slotsCommonReserve.Length, 0, ">>>>>普通幸运抽奖队列, 不够了，让用户重登")
            || RanDry(now.slotsAdReserve.Length, login.slotsAdReserve.Length, 0, ">>>>>看广告老虎机队列, 不够了，让用户重登")
            || RanDry(now.superSlotsReserve.Length, login.superSlotsReserve.Length, 0, ">>>>>超级幸运抽奖奖励队列, 不够了，让用户重登")
            || RanDry(now.fruit1Reserve.Length, login.fruit1Reserve.Length, 1, ">>>>>老虎机一级水果队列, 不够了，让用户重登")
            || RanDry(now.fruit2Reserve.Length, login.fruit2Reserve.Length, 1, ">>>>>老虎机二级水果队列, 不够了，让用户重登");
    }

    /// <summary>
    /// What the last <see cref="HitAt"/> or <see cref="KillAt"/> booked, money or chips (multiplier included);
    /// 0 when it booked nothing. The blocks show this, so a tip never tells another amount than the log.
    /// </summary>
    public decimal LastHitBooked { get; private set; }

    private void BookCoin(decimal offset)
    {
        LastHitBooked = offset;
        SetCoinChange(offset);
    }

    private void BookToken(decimal offset)
    {
        LastHitBooked = offset;
        SetTokenChange(offset, true);
    }

    internal void SetCoinChange(decimal offset) => mMachine.mCoinChange += offset;

    internal void SetTokenChange(decimal offset, bool block)
    {
        env.ChangeToken(offset, block);
        mMachine.mTokenChange += offset;
    }

    // Pot stages are a few letters from a small alphabet: their variants are kept (per thread: tests and the
    // server's checks run machines side by side), so a cast makes no new string once each variant was seen.
    private const int KeptTextLength = 8;
    private const int KeptTextsMax = 4096;

    [ThreadStatic]
    private static Dictionary<string, string>? keptTexts;

    internal static string StringSetChar(string s, int index, char c)
    {
        if (index >= 0 && index < s.Length && s.Length <= KeptTextLength)
        {
            Span<char> changed = stackalloc char[s.Length];
            s.AsSpan().CopyTo(changed);
            changed[index] = c;
            var kept = keptTexts ??= new Dictionary<string, string>(StringComparer.Ordinal);
            if (kept.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(changed, out var known))
            {
                return known;
            }

            var made = new string(changed);
            if (kept.Count < KeptTextsMax)
            {
                kept[made] = made;
            }

            return made;
        }

        if (index >= 0 && index < s.Length)
        {
            return string.Create(s.Length, (s, index, c), static (span, state) =>
            {
                state.s.AsSpan().CopyTo(span);
                span[state.index] = state.c;
            });
        }

        Debuger.LogError(">>>>>修改字符串的某个位置的字符时，越界了");
        return s;
    }

    internal static void TakeFront(ref QueueText queue, int count)
    {
        if (!queue.TakeFront(count))
        {
            Debuger.LogError(">>>>>删除字符串某个位置的字符时，越界了");
        }
    }

    internal static string StringDeleteChar(string s, int index)
    {
        if (index >= 0 && index < s.Length)
        {
            return s.Remove(index, 1);
        }

        Debuger.LogError(">>>>>删除字符串某个位置的字符时，越界了");
        return s;
    }

    private static bool RanDry(int now, int atLogin, int dryLength, string message)
    {
        if (now > dryLength || atLogin == 0)
        {
            return false;
        }

        Debuger.Log(message);
        return true;
    }

    /// <summary>
    /// The server cell of a hit or kill, unless a queue that existed at login ran dry while logged out (the event is
    /// then dropped) or the position holds no cell.
    /// </summary>
    private bool TryGuardedCell(int sceneIndex, out int cell)
    {
        cell = -1;
        if (CheckNetworkLostConnect() && !env.IsLoggedIn)
        {
            return false;
        }

        cell = SceneIndexToServerIndex(sceneIndex);
        return cell >= 0;
    }

    private bool TryPlace(int x, int y, int type, out int cell, out int code)
    {
        cell = ServerIndexAt(x, y);
        code = 0;
        if (cell < 0 || type < 0 || type >= ClientPointTypeToServerType.Length)
        {
            return false;
        }

        code = ClientPointTypeToServerType[type];
        return true;
    }
}
