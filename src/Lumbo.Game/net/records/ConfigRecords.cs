namespace Lumbo.Game.Net;

/// <summary>Money or chips paid per hit, by block kind.</summary>
public class HitConfg
{
    public double coin;
    public double token;
    public double bagtoken;
    public double bagcoin;
    public double obstacle;
}

/// <summary>One piggy-bank step: up to <see cref="limit"/> videos the box fills at <see cref="multiple"/>.</summary>
public class BoxConfig
{
    public int limit;
    public double first_extra;
    public double multiple;
}

/// <summary>The seven sign-in rewards.</summary>
public class SiginData
{
    public SiginDataItem? day_1;
    public SiginDataItem? day_2;
    public SiginDataItem? day_3;
    public SiginDataItem? day_4;
    public SiginDataItem? day_5;
    public SiginDataItem? day_6;
    public SiginDataItem? day_7;
}

public class SiginDataItem
{
    /// <summary>Reward kind.</summary>
    public int type;

    public double amount;
}

/// <summary>Device counters; carried, never read by the client.</summary>
public class DuResponce
{
    public int protocol;
    public int device_type;
    public int normal_times;
    public int duplicate_times;
    public int update_times;
    public int recall_times;
}
