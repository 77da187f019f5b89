using System.Globalization;
using Lumbo.Rules;

namespace Lumbo.Game.State;

/// <summary>
/// The open section of the change log. Each entry is a type character and a value; consecutive entries of one type
/// share a record that holds the type once (<see cref="LogGrammar"/>). Entries are appended as chars into one
/// reused buffer, so recording a hit costs only the text it adds.
/// </summary>
public sealed class StateChange
{
    /// <summary>
    /// Characters a section is made room for at once: a long sync interval of 200 balls stays under it, so hits
    /// never grow the buffer mid-play (growing allocates; the room is taken when a section opens, at a sync).
    /// </summary>
    public const int SectionChars = 16 * 1024;

    // Every record of the section, joined by ",", the open one last.
    private ChangeLogWriter command;

    /// <summary>Replaced, never changed, when an answer moves the section's start.</summary>
    public StateMachineShot mBeginShot;
    public readonly int mBeginIndex;
    public readonly long mBeginTime;
    public StateMachineShot? mEndShot;

    /// <summary>Number of the last entry.</summary>
    public int mChangeIndex;

    /// <summary>Per entry number, the details of the video the entry consumed.</summary>
    public readonly Dictionary<int, List<string>> mAds = new();

    private readonly IStateEnvironment environment;

    public StateChange(StateMachineShot snapshot)
        : this(snapshot, StateMachine.DefaultEnvironment)
    {
    }

    public StateChange(StateMachineShot snapshot, IStateEnvironment environment)
        : this(snapshot, environment, null)
    {
    }

    /// <param name="room">The writer of a section closed before, emptied and reused: a section's room is large.</param>
    internal StateChange(StateMachineShot snapshot, IStateEnvironment environment, ChangeLogWriter? room)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        ArgumentNullException.ThrowIfNull(environment);
        room?.Clear();
        command = room ?? new ChangeLogWriter(SectionChars);
        this.environment = environment;
        mBeginShot = snapshot;
        mBeginIndex = snapshot.mChangeIndex;
        mChangeIndex = snapshot.mChangeIndex;
        mBeginTime = environment.ServerTime;
    }

    /// <summary>Type of the record being built; '?' when none is open.</summary>
    public char currentChangeType => command.OpenType;

    /// <summary>False for the types that never share a record: the server counts each of them on its own.</summary>
    public static bool IsMerge(char type) => LogGrammar.Merges(type);

    public int GetChangeIndex() => mChangeIndex;

    public bool HasChange() => mBeginIndex < mChangeIndex;

    public StateMachineShot GetBeginShot() => mBeginShot;

    public void HitAt(int index) => Push(RecordType.Hit, OrderLetters.FromIndex(index));

    public void HitAtMultiple(int index, decimal multiple)
    {
        var letter = OrderLetters.FromIndex(index);
        var step = Step(multiple);
        if (step == 2)
        {
            Push(RecordType.HitDouble, letter);
        }
        else if (step >= MultipleStep.Lowest)
        {
            Push(RecordType.Multiple, MultipleStep.Hit(step), letter);
        }
    }

    public void KillAt(int index) => Push(RecordType.Kill, OrderLetters.FromIndex(index));

    public void KillAtMultiple(int index, decimal multiple)
    {
        var letter = OrderLetters.FromIndex(index);
        var step = Step(multiple);
        if (step == 2)
        {
            Push(RecordType.KillDouble, letter);
        }
        else if (step >= MultipleStep.Lowest)
        {
            Push(RecordType.Multiple, MultipleStep.Kill(step), letter);
        }
    }

    public void FillAt(int index, int value) => Push(RecordType.Fill, OrderLetters.FromIndex(index), CellCodes.ToChar(value));

    public void FillAtPartyTime(int index, int value) =>
        Push(RecordType.PartyFill, OrderLetters.FromIndex(index), CellCodes.ToChar(value));

    public void PotSkillCast(int index, char newReward) => Push(RecordType.PotCast, index, newReward);

    public void CostBall(int remain) =>
        Push(RecordType.CostBall, remain >= BallRules.Max ? RecordType.BallsAtCap : OrderLetters.FromIndex(remain + 1));

    public void AddBallNormal(int amount) => Push(RecordType.AddBallNormal, OrderLetters.FromIndex(amount - 1));

    public void AddBallExtra(int amount) => Push(RecordType.AddBallExtra, amount);

    public void RecoverBall()
    {
        Push(RecordType.Flag, FlagValue.RecoverBall);
        AddAd();
    }

    public void PotRegisterFruit(int index) => Push(RecordType.PotRegisterFruit, index);

    public void AllToToken(int index) => Push(RecordType.AllToToken, OrderLetters.FromIndex(index));

    public void AllToCoin(int index) => Push(RecordType.AllToCoin, OrderLetters.FromIndex(index));

    public void BallThroughSlots() => Push(RecordType.Flag, FlagValue.BallThroughSlots);

    public void CastSlots() => Push(RecordType.Flag, FlagValue.CastSlots);

    public void CastSlotsWithAd()
    {
        Push(RecordType.Flag, FlagValue.CastSlotsWithAd);
        AddAd();
    }

    public void CastSlotsSuper() => Push(RecordType.Flag, FlagValue.CastSlotsSuper);

    public void CastSlotsSuperWithAd()
    {
        Push(RecordType.Flag, FlagValue.CastSlotsSuperWithAd);
        AddAd();
    }

    public void SkillBegin()
    {
        Push(RecordType.Flag, FlagValue.SkillBegin);
        AddAd();
    }

    public void SkillEnd() => Push(RecordType.Flag, FlagValue.SkillEnd);

    public void SkillIgnored() => Push(RecordType.Flag, FlagValue.SkillIgnored);

    public void AddFruitByAd(string order)
    {
        command.Append(RecordType.FruitByAd, order);
        mChangeIndex++;
        AddAd();
    }

    internal void AddFruitByAd(int order)
    {
        Push(RecordType.FruitByAd, order);
        AddAd();
    }

    public void AdsMultiplicity()
    {
        command.Append(RecordType.Multiplicity);
        mChangeIndex++;
        AddAd();
    }

    public void Multiplicity() => Push(RecordType.Multiplicity, EventValue.FreeMultiple);

    public void BalloonCreate() => Push(RecordType.Balloon, EventValue.BalloonCreate);

    public void BalloonCollision() => Push(RecordType.Balloon, EventValue.BalloonCollision);

    /// <summary>Stores the current video's details under the last entry's number.</summary>
    public void AddAd()
    {
        var ad = environment.CurrentAd;
        mAds[mChangeIndex] = new List<string>(5)
        {
            ad.network_id ?? string.Empty,
            ad.network_name ?? string.Empty,
            FormatEcpm(ad.network_ecpm),
            ad.network_extr ?? string.Empty,
            ad.network_value.ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>The finished records of this section, oldest first.</summary>
    public List<string> changes
    {
        get
        {
            var finished = FinishedText();
            return finished.Length == 0 ? new List<string>() : new List<string>(finished.Split(LogGrammar.Separator));
        }
    }

    /// <summary>The record being built, or empty when none is open.</summary>
    public string CurrentRecord => command.CurrentRecord;

    /// <summary>Closes the section: the open record joins the finished ones.</summary>
    public void EndWithShot(StateMachineShot endShot)
    {
        mEndShot = endShot;
        command.Close();
    }

    /// <summary>
    /// Hands this closed section's writer on to the next section; this one keeps an empty log of its own, so a
    /// late reader finds nothing rather than the next section's records.
    /// </summary>
    internal ChangeLogWriter HandOverRoom()
    {
        var room = command;
        command = new ChangeLogWriter(0);
        return room;
    }

    /// <summary>The frozen section; its ad map is this section's own map.</summary>
    public StateChangeShot SnapShot() => new()
    {
        mBeginShot = mBeginShot,
        mEndShot = mEndShot,
        mCommand = FinishedText(),
        mBeginIndex = mBeginIndex,
        mEndIndex = mChangeIndex,
        mBeginTime = mBeginTime,
        mAds = mAds,
    };

    /// <summary>
    /// The section as it would be frozen if it closed now with <paramref name="endShot"/>, leaving it open: the
    /// open record included, the ad details copied (this section keeps adding to its own map).
    /// </summary>
    public StateChangeShot Preview(StateMachineShot endShot) => new()
    {
        mBeginShot = mBeginShot,
        mEndShot = endShot,
        mCommand = command.ToString(),
        mBeginIndex = mBeginIndex,
        mEndIndex = mChangeIndex,
        mBeginTime = mBeginTime,
        mAds = new Dictionary<int, List<string>>(mAds),
    };

    /// <summary>The section's text, open record included, into <paramref name="buffer"/> (grown when short); its length.</summary>
    internal int CopyCommandTo(ref char[] buffer)
    {
        if (buffer.Length < command.Length)
        {
            buffer = new char[Math.Max(command.Length, buffer.Length * 2)];
        }

        command.CopyTo(buffer);
        return command.Length;
    }

    /// <summary>The ad details into <paramref name="target"/>; the lists are never changed once stored, so they are shared.</summary>
    internal void CopyAdsTo(Dictionary<int, List<string>> target)
    {
        target.Clear();
        foreach (var (key, value) in mAds)
        {
            target[key] = value;
        }
    }

    // Plain decimal text: no exponent, and no failure on a value that is not a number.
    internal static string FormatEcpm(double ecpm) =>
        double.IsFinite(ecpm) ? ecpm.ToString("0.###############", CultureInfo.InvariantCulture) : "0";

    // The multipliers the log has a record for; any other writes nothing.
    private static int Step(decimal multiple) =>
        multiple == 2m ? 2 : multiple == 3m ? 3 : multiple == 4m ? 4 : multiple == 5m ? 5 : 0;

    private string FinishedText() => command.FinishedText();

    private void Push(char type, char value)
    {
        command.Append(type, value);
        mChangeIndex++;
    }

    private void Push(char type, char value1, char value2)
    {
        command.Append(type, value1, value2);
        mChangeIndex++;
    }

    private void Push(char type, int number)
    {
        command.Append(type, number);
        mChangeIndex++;
    }

    private void Push(char type, int number, char value)
    {
        command.Append(type, number, value);
        mChangeIndex++;
    }
}
