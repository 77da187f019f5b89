namespace Lumbo.Game.Net;

/// <summary>The player's balances as the server states them, kept as decimal text.</summary>
public class BalanceData
{
    /// <summary>Money in yuan.</summary>
    public string? money;

    public string? chips;

    /// <summary>The server's answer version these balances were read at; null from a server that sends none.</summary>
    public long? version;

    /// <summary>The last board change these balances include.</summary>
    public int? last_change;

    public decimal GetMoney() => DecimalText.Parse(money);

    public decimal GetChips() => DecimalText.Parse(chips);
}

/// <summary>Piggy-bank state.</summary>
public class ChargeInfo
{
    /// <summary>Keys held.</summary>
    public int key;

    /// <summary>1 when the box can be claimed.</summary>
    public int claim;

    /// <summary>Money in the box, decimal yuan.</summary>
    public string? money;

    public decimal GetMoney() => DecimalText.Parse(money);
}
