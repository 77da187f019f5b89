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
    public string mJarReserve = string.Empty;
    public string mJarFruitReserve = string.Empty;
    public string mSkillReserve = string.Empty;
    public string mSlotsCommonReserve = string.Empty;
    public string mSlotsAdReserve = string.Empty;
    public string mFruit1Reserve = string.Empty;
    public string mFruit2Reserve = string.Empty;
    public string mSuperSlotsReserve = string.Empty;
    public string mJarStage = string.Empty;
    public string mJarFruitStage = string.Empty;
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

    /// <summary>Money earned on the board since the state machine was built.</summary>
    public decimal mCoinChange;

    /// <summary>Chips earned on the board since the state machine was built.</summary>
    public decimal mTokenChange;

    /// <summary>A field-by-field copy (all fields are values or immutable strings).</summary>
    public StateMachineShot Copy() => (StateMachineShot)MemberwiseClone();
}
