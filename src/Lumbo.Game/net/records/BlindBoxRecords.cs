namespace Lumbo.Game.Net;

public class BlindBoxInfo
{
    public BlindBox? custom_mystery;

    public BalanceData? balance;

    public ChargeInfo? money_box;
}

public class BlindBox
{
    /// <summary>Grade 1-3 of the prize the next opening pays.</summary>
    public int next;

    /// <summary>Openings left today.</summary>
    public int life;

    /// <summary>Chips in the shared pool.</summary>
    public int pool;

    /// <summary>Rule per grade text "1", "2", "3".</summary>
    public Dictionary<string, BlindBoxChips>? ad2chips;

    /// <summary>The last winner.</summary>
    public BlindBoxRecent? recent;
}

public class BlindBoxChips
{
    /// <summary>A comparison: ">", "&lt;", ">=" or "&lt;=".</summary>
    public string? operation;

    /// <summary>[threshold, factor] pairs.</summary>
    public List<List<double>>? options;
}

public class BlindBoxRecent
{
    public int id;
    public string? name;

    /// <summary>Picture URL.</summary>
    public string? headimage;

    public double percent;
    public int chips;
    public string? created_at;
}

public class BlindBoxHistory
{
    public List<BlindBoxRecent>? custom_mystery_history;
}
