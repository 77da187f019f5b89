/*
 * Replays a client's change log against the server's record, so that money, chips, fruits and
 * balls follow from server data and not from client totals. The constructor fixes the starting
 * ball state and copies the board; Apply then takes the entries in order, and Finish writes the
 * board back and settles the allowances. AdoptBalls and AdoptFruits compare the client's reported
 * state with limits gathered during Apply, so they belong after it. The passed record is changed
 * in place, and a thrown ApiException leaves it partly changed, so a refused replay must not be
 * saved.
 */
using Lumbo.Server.Api;

namespace Lumbo.Server.Game;

/// <summary>
/// Applies change-log entries to the server's copy of the record, checking that each one names
/// what the record holds, and adds up what they earn from the configuration.
/// </summary>
public sealed class Replay
{
    private readonly GameCatalog catalog;
    private readonly ReplayRules rules;
    /// <summary>
    /// Working copy of the cells; Record.DesktopStage keeps the starting board until Finish.
    /// </summary>
    private readonly char[] board;
    /// <summary>
    /// Marks fruits touched by a video reward, whose exact count the log does not tell; AdoptFruits
    /// treats them with a bound instead of an exact match.
    /// </summary>
    private readonly bool[] looseFruit = new bool[GameCatalog.FruitCount];
    private readonly long now;
    private readonly int ballsAtStart;
    private readonly int extraAtStart;
    private readonly long regen;

    public GameRecord Record { get; }
    /// <summary>
    /// Money and Chips total what this replay earned from hits, kills, pots and slots. They are not
    /// added to the record here.
    /// </summary>
    public decimal Money { get; private set; }
    public decimal Chips { get; private set; }
    public int BallsGiven { get; private set; }
    public int BallsSpent { get; private set; }

    public Replay(GameCatalog catalog, ReplayRules rules, GameRecord record, long now)
    {
        this.catalog = catalog;
        this.rules = rules;
        Record = record;
        board = record.DesktopStage.ToCharArray();
        this.now = now;
        // Counted at the time of the last check, not at now: the time since then enters separately
        // through regen, and using now would count it twice.
        ballsAtStart = BallCount(record.BallLifestamp, record.BallExtra, Math.Max(record.BallCheckedAt, 0));
        extraAtStart = record.BallExtra;
        // Whole balls regenerated since the last check, plus one for the fraction carried over.
        regen = Math.Max(0, now - record.BallCheckedAt) / BallRules.Cooldown + 1;
    }

    /// <summary>
    /// Balls held at a given time. Extra balls exist on top of a full set, so any extra means Max
    /// plus extra whatever the stamp says; a stamp a full cooldown or more in the future means
    /// none.
    /// </summary>
    public static int BallCount(long stamp, int extra, long now)
    {
        if (extra > 0) return extra + BallRules.Max;
        var d = now - stamp;
        if (d <= -BallRules.Cooldown) return 0;
        return BallRules.Regenerated(d);
    }

    /// <summary>
    /// Applies one entry and records its change number, which is set last so that a refused entry
    /// does not advance LastChange. Values are indexed without length checks, so entries must
    /// already fit the log's grammar.
    /// </summary>
    public void Apply(ChangeEntry e, int number)
    {
        switch (e.Type)
        {
            case RecordType.Hit: Hit(Cell(e.Value[0], e), 1, e); break;
            case RecordType.HitDouble: Hit(Cell(e.Value[0], e), 2, e); break;
            case RecordType.Kill: Kill(Cell(e.Value[0], e), 1, e); break;
            case RecordType.KillDouble: Kill(Cell(e.Value[0], e), 2, e); break;
            case RecordType.Multiple:
            {
                // Here the first character encodes the multiple and whether the cell is destroyed,
                // and the second names the cell. A multiple of 0 marks a step that is not
                // recognised.
                var cell = Cell(e.Value[1], e);
                var (multiple, kill) = MultipleStep.Of(e.Value[0]);
                if (multiple == 0) throw Malformed(e);
                if (kill) Kill(cell, multiple, e);
                else Hit(cell, multiple, e);
                break;
            }
            case RecordType.Fill: Fill(e, party: false); break;
            case RecordType.PartyFill: Fill(e, party: true); break;
            case RecordType.AllToToken:
                board[Cell(e.Value[0], e)] = CellCodes.ToChar(CellCodes.TokenFull);
                // Credits may drop below zero during the replay; Finish judges the balance, so a
                // conversion may stand in the log before the entry that grants it.
                Record.TokenConvertCredit--;
                break;
            case RecordType.AllToCoin:
                board[Cell(e.Value[0], e)] = CellCodes.ToChar(CellCodes.Coin);
                Record.CoinConvertCredit--;
                // Converted coins use up the same daily allowance as coin cells placed by Fill,
                // but are not refused here when it runs out.
                Record.DailyOutput--;
                break;
            case RecordType.PotCast: PotCast(e); break;
            case RecordType.PotRegisterFruit: RegisterFruit(e); break;
            case RecordType.CostBall: SpendBall(e); break;
            // The letter's index plus one is the number of balls, so index 0 means one ball.
            case RecordType.AddBallNormal: GiveBalls(OrderLetters.ToIndex(e.Value[0]) + 1, e); break;
            case RecordType.AddBallExtra: GiveBalls(int.Parse(e.Value), e); break;
            case RecordType.Flag: Flag(e); break;
            case RecordType.FruitByAd: VideoFruit(e); break;
            case RecordType.Multiplicity:
                // An empty value counts one more multiplier step with no limit here; any other
                // value is the free step, accepted once until ResetDay clears the counter.
                if (e.Value.Length == 0) Record.DailyAdMultiple++;
                else
                {
                    if (Record.DailyAdMultipleFree > 0) throw Refused(e, "今日免费倍数已使用");
                    Record.DailyAdMultipleFree++;
                }
                break;
            case RecordType.Balloon:
                if (e.Value[0] == EventValue.BalloonCreate)
                {
                    if (Record.BalloonNum >= BalloonRules.Max) throw Refused(e, "气球数量超出上限");
                    Record.BalloonNum++;
                    Record.BalloonsCreated++;
                }
                else
                {
                    if (Record.BalloonNum <= 0) throw Refused(e, "没有可戳破的气球");
                    Record.BalloonNum--;
                    Record.BalloonsPopped++;
                }
                break;
            default: throw Malformed(e);
        }
        Record.LastChange = number;
    }

    /// <summary>Checks that need the whole body: allowances spent only as far as rewards granted them.</summary>
    public void Finish()
    {
        // Writes the working board back; without this call the record would keep its old cells.
        Record.DesktopStage = new string(board);
        // A credit left above zero stays in the record for later sections; a negative one means
        // the log claimed more than was granted.
        if (Record.BallCredit < 0) throw new ApiException(ApiCodes.SyncRefused, "赠送的小球没有来源");
        if (Record.CoinConvertCredit < 0) throw new ApiException(ApiCodes.SyncRefused, "变为美金颗粒的格子没有来源");
        if (Record.TokenConvertCredit < 0) throw new ApiException(ApiCodes.SyncRefused, "变为筹码颗粒的格子没有来源");
        if (Record.PopCoinCredit < 0) throw new ApiException(ApiCodes.SyncRefused, "泡泡金币没有来源");
        // Lifetime totals, so unused room carries over between syncs. For example, 100 balls spent
        // and 3 balloons popped make 130 energy, which is multiplied by the allowed fills per
        // energy before the slack is added.
        var energy = Record.BallsSpent + 10 * Record.BalloonsPopped;
        if (Record.PartyFills > energy * rules.PartyFillsPerEnergy + rules.PartyFillsSlack)
            throw new ApiException(ApiCodes.SyncRefused, "欢乐时刻奖励超出上限");
        // Balloons must be earned by balls spent, with Max of them allowed on top.
        if (Record.BalloonsCreated > Record.BallsSpent / BalloonRules.BallsPerBalloon + BalloonRules.Max)
            throw new ApiException(ApiCodes.SyncRefused, "气球数量超出上限");
    }

    /// <summary>
    /// Adopts the ball state the client reports at the end, once it is within what regeneration by the
    /// server's clock, gifts and spends allow.
    /// </summary>
    public void AdoptBalls(long stamp, int extra)
    {
        // Extra balls can grow by no more than what this section gave.
        if (extra < 0 || extra > extraAtStart + BallsGiven)
            throw new ApiException(ApiCodes.SyncRefused, "额外小球数量不符");
        // The client's stamp and extra are turned into a count at the server's time, so a stamp
        // moved into the past shows up as too many balls.
        var claimed = BallCount(stamp, extra, now);
        if (claimed > BallBound()) throw new ApiException(ApiCodes.SyncRefused, "小球数量超出可恢复的上限");
        Record.BallLifestamp = stamp;
        Record.BallExtra = extra;
        // The next replay measures regeneration from this moment, so time already credited is not
        // credited again.
        Record.BallCheckedAt = now;
    }

    /// <summary>For a fruit set by a video reward: the client's count is adopted when within the bound.</summary>
    public void AdoptFruits(int[] client)
    {
        // Fruits without a video reward must match exactly, which clears the debit, or exceed the
        // record by exactly the outstanding debit, which then stays until the client has merged
        // the trade.
        for (var i = 0; i < GameCatalog.FruitCount; i++)
        {
            // A trade taken while this section was open is not in the client's count yet.
            var debit = Record.FruitDebit[i];
            // The record holds the highest count possible here, so a lower client count is
            // accepted and adopted. With 3 fruits a video raises the record to 10; a client
            // reporting 4 brings it down to 4.
            if (looseFruit[i])
            {
                if (client[i] < 0 || client[i] > Record.Fruits[i] + debit)
                    throw new ApiException(ApiCodes.SyncStateMismatch, "水果数量不符");
                Record.Fruits[i] = Math.Min(client[i], Record.Fruits[i]);
            }
            else if (client[i] == Record.Fruits[i]) Record.FruitDebit[i] = 0;
            else if (debit == 0 || client[i] != Record.Fruits[i] + debit)
                throw new ApiException(ApiCodes.SyncStateMismatch, "水果数量不符");
        }
    }

    /// <summary>
    /// The most balls the player can hold at this point in the log: the lesser of the running
    /// balance and a full set plus all extras. Starting with 20, given 5, spent 8 and regen 3, the
    /// balance is 20. SpendBall asks during the replay, so gifts logged later do not count yet.
    /// </summary>
    private long BallBound() =>
        Math.Min(ballsAtStart + BallsGiven - BallsSpent + regen, BallRules.Max + extraAtStart + BallsGiven);

    /// <summary>
    /// Highest multiple a hit may claim: 1 with no steps today, 2 after one, 4 after three, and 5
    /// from four steps on.
    /// </summary>
    private int MultiplierCap()
    {
        var n = Record.DailyAdMultiple + Record.DailyAdMultipleFree;
        return n <= 0 ? 1 : Math.Min(n + 1, 5);
    }

    /// <summary>
    /// Pays one hit on a cell and moves the cell to its next state. The kind comes from the
    /// server's board, so the client cannot choose what it hit.
    /// </summary>
    private void Hit(int cell, int multiple, ChangeEntry e)
    {
        var code = CellCodes.FromChar(board[cell]);
        if (!CellCodes.IsHittable(code)) throw Refused(e, "碰撞了空格子或无效格子");
        if (multiple > MultiplierCap()) throw Refused(e, "倍数超出已购买的倍数");
        var kind = CellCodes.KindOf(code);
        switch (kind)
        {
            // The multiple scales token cells; the other kinds pay their flat value.
            case CellKind.Token: Chips += catalog.HitToken * multiple; break;
            case CellKind.Coin: Money += catalog.HitCoin; break;
            case CellKind.Obstacle: Chips += catalog.HitObstacle; break;
            case CellKind.BagToken: Chips += catalog.HitBagToken; break;
            case CellKind.BagCoin: Money += catalog.HitBagCoin; break;
        }
        var after = CellCodes.AfterHit(code);
        // A pop-coin cell grants its conversions on the hit that empties it, not on earlier ones.
        if (kind == CellKind.PopCoin && after == CellCodes.Empty) Record.CoinConvertCredit += CellCodes.PopCoinTargets;
        board[cell] = CellCodes.ToChar(after);
    }

    /// <summary>
    /// Destroys a cell in one step and empties it. Kinds without a case in the switch, obstacles
    /// among them, pay nothing.
    /// </summary>
    private void Kill(int cell, int multiple, ChangeEntry e)
    {
        var code = CellCodes.FromChar(board[cell]);
        if (!CellCodes.IsHittable(code)) throw Refused(e, "消除了空格子或无效格子");
        if (multiple > MultiplierCap()) throw Refused(e, "倍数超出已购买的倍数");
        var kind = CellCodes.KindOf(code);
        // Scales the pay of tokens and both bags by the units the cell's state still holds; a coin
        // pays once.
        var units = CellCodes.KillUnits(code);
        switch (kind)
        {
            case CellKind.Token: Chips += catalog.HitToken * multiple * units; break;
            case CellKind.Coin: Money += catalog.HitCoin; break;
            case CellKind.BagToken: Chips += catalog.HitBagToken * units; break;
            case CellKind.BagCoin: Money += catalog.HitBagCoin * units; break;
        }
        if (kind == CellKind.PopCoin) Record.CoinConvertCredit += CellCodes.PopCoinTargets;
        if (kind == CellKind.BagSuper) Record.SuperBagsBroken++;
        board[cell] = CellCodes.ToChar(CellCodes.Empty);
    }

    /// <summary>
    /// Places a new cell. Party fills are checked for their code and tallied, with their number
    /// judged in Finish; normal fills draw on the day's counters.
    /// </summary>
    private void Fill(ChangeEntry e, bool party)
    {
        var cell = Cell(e.Value[0], e);
        var code = CellCodes.FromChar(e.Value[1]);
        if (party)
        {
            if (!CellCodes.IsPartyCode(code)) throw Refused(e, "欢乐时刻放置了无效格子");
            Record.PartyFills++;
        }
        else
        {
            if (!CellCodes.IsFreshCode(code)) throw Refused(e, "放置了无效格子");
            switch (code)
            {
                case CellCodes.Coin:
                    // The counter may run below zero by the slack: with a slack of 2, fills are
                    // accepted until it reaches -2, and the next is refused.
                    if (Record.DailyOutput <= -rules.MoneyFillSlack) throw Refused(e, "今日美金颗粒已用完");
                    Record.DailyOutput--;
                    break;
                case CellCodes.BagCoinFull: Record.DailyBigDollar = Spend(Record.DailyBigDollar, e, "今日大美金已用完"); break;
                case CellCodes.BagTokenFull: Record.DailyBigCoin = Spend(Record.DailyBigCoin, e, "今日大筹码已用完"); break;
                case CellCodes.SmallBombFull: Record.DailyBoom = Spend(Record.DailyBoom, e, "今日小炸弹已用完"); break;
                case CellCodes.SplitBallFull: Record.DailySplitBall = Spend(Record.DailySplitBall, e, "今日分裂球已用完"); break;
                // Settled in Finish, so it is not refused here.
                case CellCodes.PopCoinFull: Record.PopCoinCredit--; break;
            }
        }
        board[cell] = CellCodes.ToChar(code);
    }

    /// <summary>
    /// Returns the lowered counter, which the caller must store; a counter at zero refuses the
    /// entry.
    /// </summary>
    private static int Spend(int counter, ChangeEntry e, string message) =>
        counter > 0 ? counter - 1 : throw Refused(e, message);

    /// <summary>
    /// Pays the reward now in a pot and puts the next queued one in its place. The value is the pot
    /// number followed by one letter, so "3x" means pot 3 and new letter x.
    /// </summary>
    private void PotCast(ChangeEntry e)
    {
        var pot = int.Parse(e.Value.AsSpan(0, e.Value.Length - 1));
        var newLetter = e.Value[^1];
        if (pot < 1 || pot > Record.JarStage.Length) throw Refused(e, "罐子编号无效");
        var reward = GameCatalog.Find(catalog.JarReward, Record.JarStage[pot - 1]) ?? throw Refused(e, "罐子奖励无配置");
        if (Record.JarReserve.Length == 0) throw Refused(e, "罐子队列为空");
        // The client names the letter it put in the pot, which must be the head of the server's
        // queue; a mismatch means the two copies have drifted apart.
        if (Record.JarReserve[0] != newLetter) throw Refused(e, "罐子的新奖励与队列不符");
        switch (reward.Type)
        {
            case ItemKind.Fruit:
            {
                var fruitLetter = Record.JarFruitStage[pot - 1];
                // A pot without a registered fruit still completes the cast but gives none, so
                // RegisterFruit has to come first. Clearing the slot keeps the same fruit from
                // paying twice.
                if (fruitLetter != PotRules.NoFruit)
                {
                    Record.Fruits[FruitIndex(fruitLetter, e)] += (int)reward.Amount;
                    Record.JarFruitStage = SetChar(Record.JarFruitStage, pot - 1, PotRules.NoFruit);
                }
                break;
            }
            case ItemKind.Coin: Money += reward.Amount; break;
            case ItemKind.Token: Chips += reward.Amount; break;
            case ItemKind.Ball: Record.BallCredit += (int)reward.Amount; break;
            case ItemKind.CoinBlock:
                // Hundredths of the amount plus one: 0.1 allows 11 cells to turn into coins.
                Record.CoinConvertCredit += (int)Math.Round(reward.Amount * 100, MidpointRounding.AwayFromZero) + 1;
                break;
            case ItemKind.TokenBlock: Record.TokenConvertCredit += CellCodes.Count; break;
        }
        Record.JarReserve = Record.JarReserve[1..];
        Record.JarStage = SetChar(Record.JarStage, pot - 1, newLetter);
    }

    /// <summary>
    /// Assigns the next queued fruit to a pot that holds a fruit reward and has none yet. The fruit
    /// comes from the server's queue, since the entry gives just a one-digit pot number.
    /// </summary>
    private void RegisterFruit(ChangeEntry e)
    {
        var pot = e.Value[0] - '0';
        if (pot < 1 || pot > Record.JarStage.Length || pot > Record.JarFruitStage.Length) throw Refused(e, "罐子编号无效");
        var reward = GameCatalog.Find(catalog.JarReward, Record.JarStage[pot - 1]);
        if (reward?.Type != ItemKind.Fruit) throw Refused(e, "罐子奖励不是水果");
        if (Record.JarFruitStage[pot - 1] != PotRules.NoFruit) throw Refused(e, "罐子已登记水果");
        if (Record.JarFruitReserve.Length == 0) throw Refused(e, "罐子水果队列为空");
        Record.JarFruitStage = SetChar(Record.JarFruitStage, pot - 1, Record.JarFruitReserve[0]);
        Record.JarFruitReserve = Record.JarFruitReserve[1..];
    }

    private void SpendBall(ChangeEntry e)
    {
        // Counted before the check below, so that BallBound already reflects this ball when
        // compared with what remains.
        BallsSpent++;
        Record.BallsSpent++;
        var letter = e.Value[0];
        // This letter carries no remaining count, so there is nothing to compare.
        if (letter == RecordType.BallsAtCap) return;
        // Index 1 means no balls left, index 2 one ball; index 0 gives -1 and is malformed.
        var remaining = OrderLetters.ToIndex(letter) - 1;
        if (remaining < 0 || remaining >= BallRules.Max) throw Malformed(e);
        if (remaining > BallBound()) throw Refused(e, "小球数量超出可恢复的上限");
    }

    /// <summary>
    /// Raises the ball limits used by BallBound and AdoptBalls, and charges the amount to
    /// BallCredit, which Finish requires to be covered by rewards.
    /// </summary>
    private void GiveBalls(int amount, ChangeEntry e)
    {
        if (amount <= 0) throw Malformed(e);
        BallsGiven += amount;
        Record.BallCredit -= amount;
    }

    private void Flag(ChangeEntry e)
    {
        switch (e.Value[0])
        {
            case FlagValue.RecoverBall:
            {
                var left = Record.OpportunityAdBall;
                if (left <= 0) throw Refused(e, "今日看视频补充小球次数已用完");
                // The refill depends on the count before this use, so it is read before the
                // decrement.
                Record.BallCredit += BallRules.VideoRefill(left);
                Record.OpportunityAdBall--;
                break;
            }
            // Accepted without changing the record.
            case FlagValue.BallThroughSlots: break;
            case FlagValue.CastSlots:
            {
                if (Record.SlotsCommonReserve.Length == 0) throw Refused(e, "普通抽奖队列为空");
                var reward = SlotsReward(Record.SlotsCommonReserve[0], e);
                // Looks up the fruit while it is still at the head of its queue; PaySlots removes
                // it later.
                var fruit = SlotsFruit(reward, 0, e);
                Record.SlotsCommonReserve = Record.SlotsCommonReserve[1..];
                if (Record.FixSlots > 0) Record.FixSlots--;
                Record.TotalSlotsCommon++;
                PaySlots(reward, fruit);
                break;
            }
            case FlagValue.CastSlotsWithAd:
            {
                if (Record.SlotsAdReserve.Length == 0) throw Refused(e, "广告抽奖队列为空");
                if (Record.SlotsCommonReserve.Length == 0) throw Refused(e, "普通抽奖队列为空");
                // While fixed spins remain, an ad spin takes its result from the common queue and
                // leaves the ad queue alone. Both queues must be non-empty in either case.
                var fixedSpin = Record.FixSlots > 0;
                var reward = SlotsReward(fixedSpin ? Record.SlotsCommonReserve[0] : Record.SlotsAdReserve[0], e);
                var fruit = SlotsFruit(reward, 0, e);
                if (fixedSpin)
                {
                    Record.SlotsCommonReserve = Record.SlotsCommonReserve[1..];
                    Record.FixSlots--;
                }
                else Record.SlotsAdReserve = Record.SlotsAdReserve[1..];
                PaySlots(reward, fruit);
                break;
            }
            case FlagValue.CastSlotsSuper or FlagValue.CastSlotsSuperWithAd:
            {
                if (Record.SuperSlotsReserve.Length < 2) throw Refused(e, "超级抽奖队列不足");
                var first = SlotsReward(Record.SuperSlotsReserve[0], e);
                var second = SlotsReward(Record.SuperSlotsReserve[1], e);
                var firstFruit = SlotsFruit(first, 0, e);
                var firstLevel = first.Type == ItemKind.Fruit ? FruitLevel(first) : 0;
                // Neither fruit has been removed yet, so two fruits of the same level need
                // positions 0 and 1, while different levels each use position 0. A first reward
                // that is no fruit has level 0, which matches nothing.
                var secondPos = second.Type == ItemKind.Fruit && FruitLevel(second) == firstLevel ? 1 : 0;
                var secondFruit = SlotsFruit(second, secondPos, e);
                Record.SuperSlotsReserve = Record.SuperSlotsReserve[2..];
                // Paid in draw order, as each fruit payment removes the head of its queue.
                PaySlots(first, firstFruit);
                PaySlots(second, secondFruit);
                break;
            }
            case FlagValue.SkillBegin:
            {
                // A skill still running is started again before the queue is consulted; with
                // neither, the first letter is used. The queue loses its head in each case where
                // it has one.
                var letter = Record.CurrentSkill.Length > 0 ? Record.CurrentSkill[0]
                    : Record.SkillReserve.Length > 0 ? Record.SkillReserve[0] : OrderLetters.FromIndex(0);
                var skill = GameCatalog.Find(catalog.SkillReward, letter) ?? throw Refused(e, "技能无配置");
                Record.CurrentSkill = letter.ToString();
                Record.SkillsUsed++;
                if (Record.SkillReserve.Length > 0) Record.SkillReserve = Record.SkillReserve[1..];
                switch (skill.Type)
                {
                    case ItemKind.StoneVoidFill:
                        // The skill may change cells across the board, so it grants one conversion
                        // per cell of each sort, which later entries use up.
                        Record.CoinConvertCredit += CellCodes.Count;
                        Record.TokenConvertCredit += CellCodes.Count;
                        break;
                    case ItemKind.NoneStone: Record.TokenConvertCredit += CellCodes.Count; break;
                }
                break;
            }
            case FlagValue.SkillEnd: Record.CurrentSkill = ""; break;
            case FlagValue.SkillIgnored:
                if (Record.SkillReserve.Length == 0) throw Refused(e, "技能队列为空");
                Record.SkillReserve = Record.SkillReserve[1..];
                break;
            default: throw Malformed(e);
        }
    }

    private RewardEntry SlotsReward(char letter, ChangeEntry e) =>
        GameCatalog.Find(catalog.SlotsReward, letter) ?? throw Refused(e, "抽奖奖励无配置");

    /// <summary>
    /// For slots fruits the amount is a level, not a number of fruits: 1 means level 1, anything
    /// else level 2.
    /// </summary>
    private static int FruitLevel(RewardEntry reward) => reward.Amount == 1m ? 1 : 2;

    /// <summary>The fruit index a slots fruit reward takes from its level's queue, or -1 for other rewards.</summary>
    private int SlotsFruit(RewardEntry reward, int position, ChangeEntry e)
    {
        if (reward.Type != ItemKind.Fruit) return -1;
        var queue = FruitLevel(reward) == 1 ? Record.Fruit1Reserve : Record.Fruit2Reserve;
        // Checked here so that PaySlots can take the head without testing for an empty queue.
        if (queue.Length <= position) throw Refused(e, "水果队列不足");
        return FruitIndex(queue[position], e);
    }

    /// <summary>
    /// Applies a slots reward. The index must come from SlotsFruit for the same reward, since -1 is
    /// valid just for rewards that are not fruit; types without a case change nothing.
    /// </summary>
    private void PaySlots(RewardEntry reward, int fruitIndex)
    {
        switch (reward.Type)
        {
            case ItemKind.Coin: Money += reward.Amount; break;
            case ItemKind.Fruit:
                if (FruitLevel(reward) == 1) Record.Fruit1Reserve = Record.Fruit1Reserve[1..];
                else Record.Fruit2Reserve = Record.Fruit2Reserve[1..];
                Record.Fruits[fruitIndex]++;
                break;
            // Uses the shared ball constant, not the Amount in the table.
            case ItemKind.Ball: Record.BallCredit += BallRules.SlotsBalls; break;
            case ItemKind.CoinBlock:
            {
                var rounded = Math.Round(reward.Amount, 2, MidpointRounding.AwayFromZero);
                // An amount of 0.49 stands for the whole board. Smaller ones allow their
                // hundredths plus one, so 0.1 gives 11; larger ones grant nothing.
                if (rounded == 0.49m) Record.CoinConvertCredit += CellCodes.Count;
                else if (rounded < 0.49m) Record.CoinConvertCredit += (int)(reward.Amount * 100 + 0.1m) + 1;
                break;
            }
            case ItemKind.PopCoin: Record.PopCoinCredit++; break;
        }
    }

    private void VideoFruit(ChangeEntry e)
    {
        var order = int.Parse(e.Value);
        if (order < 1 || order > GameCatalog.FruitCount) throw Refused(e, "水果编号无效");
        // The entry does not say whether the count grew by one or was set to the offer's amount.
        var i = order - 1;
        // Taken from the record's day, so the offer matches the day its counters belong to.
        var offer = FruitOffer.Of(Record.Day);
        // Only a top-up of the day's fruit, short of the exchange while a trade is left, earns its bonus;
        // anything else still syncs, but pays nothing.
        if (order == offer.Order && Record.OpportunityEcpmFruit > 0 && Record.Fruits[i] < offer.Exchange)
        {
            Record.FruitTopUps++;
        }

        // Stores the larger of both possible outcomes: 3 fruits become 10, and 12 become 13.
        // AdoptFruits then lowers it to the client's count.
        Record.Fruits[i] = Math.Max(Record.Fruits[i] + 1, offer.Exchange);
        looseFruit[i] = true;
    }

    /// <summary>
    /// A bad fruit letter here comes from the record's stage or queues, so it is refused, whereas
    /// Cell treats a bad letter in the entry itself as malformed.
    /// </summary>
    private static int FruitIndex(char letter, ChangeEntry e)
    {
        var i = OrderLetters.ToIndex(letter);
        return i >= 0 && i < GameCatalog.FruitCount ? i : throw Refused(e, "水果编号无效");
    }

    private static int Cell(char letter, ChangeEntry e)
    {
        var i = OrderLetters.ToIndex(letter);
        return i >= 0 && i < CellCodes.Count ? i : throw Malformed(e);
    }

    /// <summary>
    /// Returns a copy with one character replaced; the index must lie within the string. The values
    /// travel in the state tuple, so the static lambda captures nothing.
    /// </summary>
    private static string SetChar(string s, int index, char c) =>
        string.Create(s.Length, (s, index, c), static (span, st) =>
        {
            st.s.AsSpan().CopyTo(span);
            span[st.index] = st.c;
        });

    private static ApiException Malformed(ChangeEntry e) => new(ApiCodes.SyncMalformed, "无法解析的变更记录: " + e);

    private static ApiException Refused(ChangeEntry e, string why) => new(ApiCodes.SyncRefused, why + ": " + e);
}
