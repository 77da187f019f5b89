using System.Globalization;
using System.Text;

namespace Lumbo.Game.State;

/// <summary>
/// The open section of the change log. Each entry is a type character and a value; consecutive entries of one type
/// share a record that holds the type once. Entries are appended as chars into one reused buffer, so recording a
/// hit costs only the text it adds.
/// </summary>
public sealed class StateChange
{
    /// <summary>Type of the record being built; '?' when none is open.</summary>
    public char currentChangeType = '?';

    // Every record of the section, joined by ",", the open one last. One buffer for the whole section means an
    // entry costs only its own characters, never a string per record.
    private readonly StringBuilder command = new(1024);
    private int recordStart;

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
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        ArgumentNullException.ThrowIfNull(environment);
        this.environment = environment;
        mBeginShot = snapshot;
        mBeginIndex = snapshot.mChangeIndex;
        mChangeIndex = snapshot.mChangeIndex;
        mBeginTime = environment.ServerTime;
    }

    /// <summary>These types never share a record: the server counts each of them on its own.</summary>
    public static bool IsMerge(char type) => type != 'e' && type != 'j' && type != 'l' && type != 'o';

    public int GetChangeIndex() => mChangeIndex;

    public bool HasChange() => mBeginIndex < mChangeIndex;

    public StateMachineShot GetBeginShot() => mBeginShot;

    public void HitAt(int index) => Push('1', StateMachine.IndexToChar(index));

    public void HitAtMultiple(int index, decimal multiple)
    {
        var letter = StateMachine.IndexToChar(index);
        switch (MultipleStep(multiple))
        {
            case 2: Push('4', letter); break;
            case 3: Push('k', 'a', letter); break;
            case 4: Push('k', 'b', letter); break;
            case 5: Push('k', 'c', letter); break;
        }
    }

    public void KillAt(int index) => Push('5', StateMachine.IndexToChar(index));

    public void KillAtMultiple(int index, decimal multiple)
    {
        var letter = StateMachine.IndexToChar(index);
        switch (MultipleStep(multiple))
        {
            case 2: Push('6', letter); break;
            case 3: Push('k', 'd', letter); break;
            case 4: Push('k', 'e', letter); break;
            case 5: Push('k', 'f', letter); break;
        }
    }

    public void FillAt(int index, int value) => Push('2', StateMachine.IndexToChar(index), CodeChar(value));

    public void FillAtPartyTime(int index, int value) => Push('p', StateMachine.IndexToChar(index), CodeChar(value));

    public void PotSkillCast(int index, char newReward) => Push('3', index, newReward);

    public void CostBall(int remain) => Push('9', remain >= StateMachine.BallMax ? '0' : StateMachine.IndexToChar(remain + 1));

    public void AddBallNormal(int amount) => Push('d', StateMachine.IndexToChar(amount - 1));

    public void AddBallExtra(int amount) => Push('e', amount);

    public void RecoverBall()
    {
        Push('f', 'a');
        AddAd();
    }

    public void PotRegisterFruit(int index) => Push('a', index);

    public void AllToToken(int index) => Push('b', StateMachine.IndexToChar(index));

    public void AllToCoin(int index) => Push('c', StateMachine.IndexToChar(index));

    public void BallThroughSlots() => Push('f', 'c');

    public void CastSlots() => Push('f', 'd');

    public void CastSlotsWithAd()
    {
        Push('f', 'e');
        AddAd();
    }

    public void CastSlotsSuper() => Push('f', 'i');

    public void CastSlotsSuperWithAd()
    {
        Push('f', 'j');
        AddAd();
    }

    public void SkillBegin()
    {
        Push('f', 'f');
        AddAd();
    }

    public void SkillEnd() => Push('f', 'g');

    public void SkillIgnored() => Push('f', 'h');

    public void AddFruitByAd(string order)
    {
        Open('j');
        command.Append(order);
        mChangeIndex++;
        AddAd();
    }

    internal void AddFruitByAd(int order)
    {
        Push('j', order);
        AddAd();
    }

    public void AdsMultiplicity()
    {
        Open('l');
        mChangeIndex++;
        AddAd();
    }

    public void Multiplicity() => Push('l', 'a');

    public void BalloonCreate() => Push('o', 'a');

    public void BalloonCollision() => Push('o', 'b');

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
            return finished.Length == 0 ? new List<string>() : new List<string>(finished.Split(','));
        }
    }

    /// <summary>The record being built, or empty when none is open.</summary>
    public string CurrentRecord =>
        currentChangeType == '?' ? string.Empty : command.ToString(recordStart, command.Length - recordStart);

    /// <summary>Closes the section: the open record joins the finished ones.</summary>
    public void EndWithShot(StateMachineShot endShot)
    {
        mEndShot = endShot;
        currentChangeType = '?';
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

        command.CopyTo(0, buffer, 0, command.Length);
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

    private static int MultipleStep(decimal multiple) =>
        multiple == 2m ? 2 : multiple == 3m ? 3 : multiple == 4m ? 4 : multiple == 5m ? 5 : 0;

    private static char CodeChar(int code) => (char)(code + 48);

    private string FinishedText()
    {
        if (currentChangeType == '?')
        {
            return command.ToString();
        }

        return recordStart == 0 ? string.Empty : command.ToString(0, recordStart - 1);
    }

    private void Open(char type)
    {
        if (type == currentChangeType && IsMerge(type))
        {
            return;
        }

        if (command.Length > 0)
        {
            command.Append(',');
        }

        currentChangeType = type;
        recordStart = command.Length;
        command.Append(type);
    }

    private void Push(char type, char value)
    {
        Open(type);
        command.Append(value);
        mChangeIndex++;
    }

    private void Push(char type, char value1, char value2)
    {
        Open(type);
        command.Append(value1).Append(value2);
        mChangeIndex++;
    }

    private void Push(char type, int number)
    {
        Open(type);
        command.Append(number);
        mChangeIndex++;
    }

    private void Push(char type, int number, char value)
    {
        Open(type);
        command.Append(number).Append(value);
        mChangeIndex++;
    }
}
