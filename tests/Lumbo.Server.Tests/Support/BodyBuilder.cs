/*
 * Keeps a board, reserve queues, jar stages and running totals, and turns the changes made to them
 * into the string parameters of a sync body. Hit, Fill and PotCast change that state and log an
 * entry through Push, which advances ChangeIndex. CloseSection snapshots the index, totals and
 * board, and Build closes the open section before writing all pending entries and sections.
 * Acknowledge drops the sections the server has taken and moves the starting point, so the next
 * Build continues from there.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Lumbo.Server.Tests.Support;

/// <summary>
/// A small hand-driven copy of the board that writes change logs the way the game does, so tests
/// can build honest bodies and then forge them one field at a time.
/// </summary>
public sealed class BodyBuilder
{
    private static readonly string[] QueueNames =
    [
        "jar_reserve", "jar_fruit_reserve", "slots_common_reserve", "slots_ad_reserve", "skill_reserve",
        "fruit_1_reserve", "fruit_2_reserve", "super_slots_reserve",
    ];

    private readonly char[] _board;
    private readonly Dictionary<string, string> _queues = new();
    private readonly JsonArray _jarReward;
    private readonly decimal _coin, _token, _obstacle;
    /// <summary>
    /// Pending entries only: the first is change _begin + 1, and the count always equals
    /// ChangeIndex - _begin.
    /// </summary>
    private readonly List<(char Type, string Value)> _entries = [];
    /// <summary>
    /// Ends rise strictly. Money and Chips are running totals at that point, not the section's own
    /// gain.
    /// </summary>
    private readonly List<(int End, decimal Money, decimal Chips, string Stage)> _sections = [];
    /// <summary>
    /// The board as it stood before the first pending entry.
    /// </summary>
    private string _stageBegin;
    private int _begin;

    public string JarStage { get; private set; }
    public string JarFruitStage { get; private set; }
    /// <summary>
    /// Setting this or the ball values logs no entry; Build sends whatever they hold at that
    /// moment.
    /// </summary>
    public string Fruits { get; set; }
    public long BallLifestamp { get; set; }
    public int BallExtra { get; set; }
    public int ChangeIndex { get; private set; }
    public decimal Money { get; private set; }
    public decimal Chips { get; private set; }

    public BodyBuilder(JsonObject gameInfo, JsonObject config)
    {
        _board = S(gameInfo, "desktop_stage").ToCharArray();
        _stageBegin = new string(_board);
        foreach (var q in QueueNames) _queues[q] = S(gameInfo, q);
        JarStage = S(gameInfo, "jar_stage");
        JarFruitStage = S(gameInfo, "jar_fruit_stage");
        Fruits = S(gameInfo, "users_fruit");
        BallLifestamp = long.Parse(S(gameInfo, "ball_lifestamp"), CultureInfo.InvariantCulture);
        BallExtra = int.Parse(S(gameInfo, "ball_extra"), CultureInfo.InvariantCulture);
        // Both start at the last recorded change: with last_change 12, the first entry is change
        // 13 and change_begin is "13".
        ChangeIndex = _begin = int.Parse(S(gameInfo, "last_change"), CultureInfo.InvariantCulture);
        var hit = config["hit_configs"]!.AsObject();
        _coin = hit["coin"]!.GetValue<decimal>();
        _token = hit["token"]!.GetValue<decimal>();
        _obstacle = hit["obstacle"]!.GetValue<decimal>();
        _jarReward = config["reward_configs"]!["jar_reward"]!.AsArray();
    }

    private static string S(JsonObject o, string name) => o[name]!.GetValue<string>();

    /// <summary>
    /// 0 to 25 give a to z and 26 to 51 give A to Z, so 27 is B.
    /// </summary>
    public static char Letter(int i) => i < 26 ? (char)('a' + i) : (char)('A' + i - 26);

    /// <summary>
    /// 48 is the character '0', so '6' reads as 6.
    /// </summary>
    public int Code(int cell) => _board[cell] - 48;

    public string Board => new(_board);

    public string Queue(string name) => _queues[name];

    public int FindCell(Func<int, bool> codeMatches)
    {
        for (var i = 0; i < _board.Length; i++) if (codeMatches(Code(i))) return i;
        throw new InvalidOperationException("no such cell on the board");
    }

    /// <summary>A plain hit on a chip block, money block or obstacle.</summary>
    public BodyBuilder Hit(int cell)
    {
        var code = Code(cell);
        switch (code)
        {
            // Codes 1 to 5 lose one per hit, so 3 becomes 2 and 1 becomes 0, paying each time.
            // Codes 6 and 7 clear at once.
            case >= 1 and <= 5: Chips += _token; _board[cell] = (char)(code - 1 + 48); break;
            case 6: Money += _coin; _board[cell] = '0'; break;
            case 7: Chips += _obstacle; _board[cell] = '0'; break;
            // Thrown before Push, so a rejected hit leaves no entry behind.
            default: throw new InvalidOperationException("the builder hits base blocks only");
        }
        return Push('1', Letter(cell).ToString());
    }

    public BodyBuilder Fill(int cell, int code)
    {
        _board[cell] = (char)(code + 48);
        // Cell 2 filled with code 5 is logged as "c5".
        return Push('2', Letter(cell).ToString() + (char)(code + 48));
    }

    /// <summary>Casts a pot whose reward is money or chips.</summary>
    public BodyBuilder PotCast(int pot)
    {
        // Pots count from 1, and the letter gives the reward's order: a is 1, c is 3.
        var order = JarStage[pot - 1] - 'a' + 1;
        var reward = _jarReward.Select(n => n!.AsObject()).First(o => o["order"]!.GetValue<int>() == order);
        var amount = reward["amount"]!.GetValue<decimal>();
        switch (reward["type"]!.GetValue<int>())
        {
            case 1: Money += amount; break;
            case 2: Chips += amount; break;
            default: throw new InvalidOperationException("the builder casts money and chip pots only");
        }
        // The front letter of the queue replaces the cast pot's letter in place: stage "abc", pot
        // 2 and next letter d give "adc" and the entry value "2d". The queue must still hold a
        // letter.
        var jar = _queues["jar_reserve"];
        var next = jar[0];
        _queues["jar_reserve"] = jar[1..];
        JarStage = JarStage[..(pot - 1)] + next + JarStage[pot..];
        return Push('3', pot.ToString(CultureInfo.InvariantCulture) + next);
    }

    /// <summary>The first pot holding a reward of the given kind, or 0.</summary>
    public int PotWithType(int type)
    {
        for (var p = 1; p <= JarStage.Length; p++)
        {
            var order = JarStage[p - 1] - 'a' + 1;
            var reward = _jarReward.Select(n => n!.AsObject()).First(o => o["order"]!.GetValue<int>() == order);
            if (reward["type"]!.GetValue<int>() == type) return p;
        }
        return 0;
    }

    /// <summary>An entry written as given, without touching the board: for forgeries.</summary>
    public BodyBuilder Push(char type, string value)
    {
        _entries.Add((type, value));
        ChangeIndex++;
        return this;
    }

    /// <summary>Closes the open section, as the game does when it sends a sync.</summary>
    public BodyBuilder CloseSection()
    {
        // Closing twice at one index adds nothing. With no sections at all one is added even
        // without entries, so Build always has a section to write.
        if (_sections.Count == 0 || _sections[^1].End != ChangeIndex)
            _sections.Add((ChangeIndex, Money, Chips, Board));
        return this;
    }

    /// <summary>The server acknowledged up to <paramref name="end"/>: those sections are no longer sent.</summary>
    public void Acknowledge(int end)
    {
        // Only sections wholly covered are dropped. With ends 5, 9 and 12, acknowledging 9 or 10
        // drops two; acknowledging 4 changes nothing.
        var keep = _sections.FindIndex(s => s.End > end);
        var dropped = keep < 0 ? _sections.Count : keep;
        if (dropped == 0) return;
        var last = _sections[dropped - 1];
        // Must run before _begin moves, because the number of entries to remove is counted from
        // the old value.
        _entries.RemoveRange(0, last.End - _begin);
        _begin = last.End;
        _stageBegin = last.Stage;
        _baseMoney = last.Money;
        _baseChips = last.Chips;
        _sections.RemoveRange(0, dropped);
    }

    /// <summary>
    /// Totals at the last acknowledged section, zero until then like Money and Chips themselves.
    /// </summary>
    private decimal _baseMoney, _baseChips;

    public Dictionary<string, string> Build()
    {
        CloseSection();
        var money = new JsonObject();
        var chips = new JsonObject();
        foreach (var s in _sections)
        {
            // Amounts accumulate from the base, not from the previous section: base 1 with totals
            // 1.2 and 1.5 gives 0.2 and 0.5. Money keeps two decimals and chips one, with halves
            // rounded to even.
            money[s.End.ToString(CultureInfo.InvariantCulture)] =
                Math.Round(s.Money - _baseMoney, 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
            chips[s.End.ToString(CultureInfo.InvariantCulture)] =
                Math.Round(s.Chips - _baseChips, 1, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
        }
        var body = new Dictionary<string, string>
        {
            ["stage_begin"] = _stageBegin,
            ["stage_end"] = Board,
            ["change_begin_time"] = "0",
            ["change_begin"] = (_begin + 1).ToString(CultureInfo.InvariantCulture),
            ["change_end"] = ChangeIndex.ToString(CultureInfo.InvariantCulture),
            ["fix_slots_begin"] = "0",
            ["fix_slots_end"] = "0",
            ["command"] = Command(),
            ["money_change"] = money.ToJsonString(),
            ["chips_change"] = chips.ToJsonString(),
            ["jar_stage"] = JarStage,
            ["jar_fruit_stage"] = JarFruitStage,
            ["ball_lifestamp"] = BallLifestamp.ToString(CultureInfo.InvariantCulture),
            ["ball_extra"] = BallExtra.ToString(CultureInfo.InvariantCulture),
            ["ad_info"] = "{}",
            ["users_fruit"] = Fruits,
        };
        foreach (var (k, v) in _queues) body[k] = v;
        return body;
    }

    /// <summary>Records joined by ",": consecutive entries of one type share a record, except e, j, l, o.</summary>
    private string Command()
    {
        var records = new List<string>();
        char? open = null;
        var sb = new System.Text.StringBuilder();
        foreach (var (type, value) in _entries)
        {
            // Entries 1 "a", 1 "b", 2 "c5" become "1ab,2c5". As open starts null, the first entry
            // always begins a record.
            if (open != type || type is 'e' or 'j' or 'l' or 'o')
            {
                if (open is not null) records.Add(sb.ToString());
                sb.Clear().Append(type);
                open = type;
            }
            sb.Append(value);
        }
        // The loop stores a record only when the next begins, so the last is added here. No
        // entries give an empty command.
        if (open is not null) records.Add(sb.ToString());
        return string.Join(",", records);
    }
}
