using System.Text.Json.Serialization;

namespace Lumbo.Server.Game;

/// <summary>
/// The server's copy of one player's board record. Persisted as JSON; the wire form is built by
/// <see cref="GameInfoWriter"/>.
/// </summary>
public sealed class GameRecord
{
    public string DesktopStage { get; set; } = new(CellCodes.ToChar(CellCodes.Empty), CellCodes.Count);
    public int[] Fruits { get; set; } = new int[25];
    public long BallLifestamp { get; set; }
    public int BallExtra { get; set; }
    public int LastChange { get; set; }
    public int FixSlots { get; set; }

    public string JarStage { get; set; } = "";
    public string JarFruitStage { get; set; } = "0000";
    public string JarReserve { get; set; } = "";
    public string JarFruitReserve { get; set; } = "";
    public string SkillReserve { get; set; } = "";
    public string SlotsCommonReserve { get; set; } = "";
    public string SlotsAdReserve { get; set; } = "";
    public string Fruit1Reserve { get; set; } = "";
    public string Fruit2Reserve { get; set; } = "";
    public string SuperSlotsReserve { get; set; } = "";
    /// <summary>The ad skill now running, empty when none.</summary>
    public string CurrentSkill { get; set; } = "";

    public int DailyOutput { get; set; }
    public int DailyBoom { get; set; }
    public int DailyBigDollar { get; set; }
    public int DailyBigCoin { get; set; }
    public int DailySplitBall { get; set; }
    public int OpportunityFloatRedBag { get; set; }
    public int OpportunityPopupRedBag { get; set; }
    public int OpportunitySpecialRedBag { get; set; }
    public int OpportunityAdBall { get; set; }
    public int TotalSlotsCommon { get; set; }
    public int DailyAdMultiple { get; set; }
    public int DailyAdMultipleFree { get; set; }
    public int BalloonNum { get; set; }
    public int OpportunityEcpmSpan { get; set; }
    public int EcpmSpanRate { get; set; }
    public int OpportunityEcpmFruit { get; set; }
    public int OpportunityEcpmSpanFree { get; set; }
    public int OpportunityFixRedBag { get; set; }
    public int DailyVideoTimes { get; set; }

    /// <summary>Server day number the daily counters belong to.</summary>
    public long Day { get; set; }

    // Allowances earned by rewards whose board effect the client carries out later, possibly in a
    // later section: they bound what the log may claim without tying it to one entry.
    public int BallCredit { get; set; }
    public int CoinConvertCredit { get; set; }
    public int TokenConvertCredit { get; set; }
    public int PopCoinCredit { get; set; }

    // Lifetime tallies that bound balloons and party drops.
    public long BallsSpent { get; set; }
    public long BalloonsCreated { get; set; }
    public long BalloonsPopped { get; set; }
    public long PartyFills { get; set; }

    // Lifetime tallies that the missions and the seven-day tasks count.
    public long SkillsUsed { get; set; }
    public long SuperBagsBroken { get; set; }
    public long FruitTopUps { get; set; }

    /// <summary>Fruits taken by a trade that the client may not have merged yet, per fruit index.</summary>
    public int[] FruitDebit { get; set; } = new int[25];

    /// <summary>Server time at which the ball state was last checked and adopted.</summary>
    public long BallCheckedAt { get; set; }

    /// <summary>Money and chips earned on the board since the player was created.</summary>
    public decimal BoardMoney { get; set; }
    public decimal BoardChips { get; set; }

    /// <summary>State of the player's own reward generator.</summary>
    public ulong RngState { get; set; }

    /// <summary>Earnings at the changes a resend may begin after (<see cref="Storage.ChangeMarks"/>); kept beside the record's JSON.</summary>
    [JsonIgnore]
    public string Marks { get; set; } = "";

    public GameRecord Clone()
    {
        var copy = (GameRecord)MemberwiseClone();
        copy.Fruits = (int[])Fruits.Clone();
        copy.FruitDebit = (int[])FruitDebit.Clone();
        return copy;
    }

    [JsonIgnore]
    public string FruitsText => string.Join(',', Fruits);
}
