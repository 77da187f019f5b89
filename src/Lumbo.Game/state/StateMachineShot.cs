namespace Lumbo.Game.State;

/// <summary>
/// The flat game record: every queue and counter. The state machine keeps one live copy and freezes copies at the
/// start and end of each change-log section.
/// </summary>
public sealed class StateMachineShot
{
    /// <summary>49 characters, cell code + 48 each; filled only in snapshots.</summary>
    public string mDesktopStage = string.Empty;

    /// <summary>The 25 fruit counts joined by ","; filled only in snapshots.</summary>
    public string mFruits = string.Empty;

    public int mDailyCoin;
    public int mChangeIndex;

    // The pot stages change a letter on every pot hit: kept as letters, made into text when read whole.
    internal PotStage jarStage = new(string.Empty);
    internal PotStage jarFruitStage = new(string.Empty);

    public string mJarStage
    {
        get => jarStage.Text;
        set => jarStage = new PotStage(value);
    }

    public string mJarFruitStage
    {
        get => jarFruitStage.Text;
        set => jarFruitStage = new PotStage(value);
    }

    public int mFixSlots;
    public int mSmallBoomCount;
    public int mBagDollarCount;
    public int mBagTokenCount;
    public int mSplitBallCount;
    public int mBalloonCount;
    public int mTotalSlotCount;
    public int mTotalADCount;
    public int mMultipleAdCount;
    public int mMultipleFreeCount;
    public int mSpinFreeCount;
    public int mADBallCount;
    public int mSpinSurplusCount;
    public int mBagSuperCount;
    public int mBagFloatCount;
    public int mBagDialogCount;
    public int mSpinExtCount;
    public int mRedBagCount;
    public int mFruitRewardCount;
    public int mBallExtra;
    public long mBallLifeStamp;

    // The reserve queues: taking from their fronts, the live record makes no string per cast or spin.
    internal QueueText jarReserve = new(string.Empty);
    internal QueueText jarFruitReserve = new(string.Empty);
    internal QueueText skillReserve = new(string.Empty);
    internal QueueText slotsCommonReserve = new(string.Empty);
    internal QueueText slotsAdReserve = new(string.Empty);
    internal QueueText fruit1Reserve = new(string.Empty);
    internal QueueText fruit2Reserve = new(string.Empty);
    internal QueueText superSlotsReserve = new(string.Empty);

    public string mJarReserve
    {
        get => jarReserve.Text;
        set => jarReserve = new QueueText(value);
    }

    public string mJarFruitReserve
    {
        get => jarFruitReserve.Text;
        set => jarFruitReserve = new QueueText(value);
    }

    public string mSkillReserve
    {
        get => skillReserve.Text;
        set => skillReserve = new QueueText(value);
    }

    public string mSlotsCommonReserve
    {
        get => slotsCommonReserve.Text;
        set => slotsCommonReserve = new QueueText(value);
    }

    public string mSlotsAdReserve
    {
        get => slotsAdReserve.Text;
        set => slotsAdReserve = new QueueText(value);
    }

    public string mFruit1Reserve
    {
        get => fruit1Reserve.Text;
        set => fruit1Reserve = new QueueText(value);
    }

    public string mFruit2Reserve
    {
        get => fruit2Reserve.Text;
        set => fruit2Reserve = new QueueText(value);
    }

    public string mSuperSlotsReserve
    {
        get => superSlotsReserve.Text;
        set => superSlotsReserve = new QueueText(value);
    }

    /// <summary>Money earned on the board since the state machine was built.</summary>
    public decimal mCoinChange;

    /// <summary>Chips earned on the board since the state machine was built.</summary>
    public decimal mTokenChange;

    /// <summary>Copies every field into <paramref name="target"/>, making nothing new.</summary>
    internal void CopyTo(StateMachineShot target)
    {
        target.mDesktopStage = mDesktopStage;
        target.mFruits = mFruits;
        target.mDailyCoin = mDailyCoin;
        target.mChangeIndex = mChangeIndex;
        target.jarStage = jarStage;
        target.jarFruitStage = jarFruitStage;
        target.mFixSlots = mFixSlots;
        target.mSmallBoomCount = mSmallBoomCount;
        target.mBagDollarCount = mBagDollarCount;
        target.mBagTokenCount = mBagTokenCount;
        target.mSplitBallCount = mSplitBallCount;
        target.mBalloonCount = mBalloonCount;
        target.mTotalSlotCount = mTotalSlotCount;
        target.mTotalADCount = mTotalADCount;
        target.mMultipleAdCount = mMultipleAdCount;
        target.mMultipleFreeCount = mMultipleFreeCount;
        target.mSpinFreeCount = mSpinFreeCount;
        target.mADBallCount = mADBallCount;
        target.mSpinSurplusCount = mSpinSurplusCount;
        target.mBagSuperCount = mBagSuperCount;
        target.mBagFloatCount = mBagFloatCount;
        target.mBagDialogCount = mBagDialogCount;
        target.mSpinExtCount = mSpinExtCount;
        target.mRedBagCount = mRedBagCount;
        target.mFruitRewardCount = mFruitRewardCount;
        target.mBallExtra = mBallExtra;
        target.mBallLifeStamp = mBallLifeStamp;
        target.jarReserve = jarReserve;
        target.jarFruitReserve = jarFruitReserve;
        target.skillReserve = skillReserve;
        target.slotsCommonReserve = slotsCommonReserve;
        target.slotsAdReserve = slotsAdReserve;
        target.fruit1Reserve = fruit1Reserve;
        target.fruit2Reserve = fruit2Reserve;
        target.superSlotsReserve = superSlotsReserve;
        target.mCoinChange = mCoinChange;
        target.mTokenChange = mTokenChange;
    }

    /// <summary>A field-by-field copy (all fields are values, immutable strings or queues over them).</summary>
    public StateMachineShot Copy() => (StateMachineShot)MemberwiseClone();

    /// <summary>A copy for keeping: its pot stages' texts are made now, so no later reader writes into it.</summary>
    internal StateMachineShot Frozen()
    {
        var shot = Copy();
        _ = shot.jarStage.Text;
        _ = shot.jarFruitStage.Text;
        return shot;
    }
}
