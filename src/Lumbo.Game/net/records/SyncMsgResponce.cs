namespace Lumbo.Game.Net;

/// <summary>The whole answer of the board sync, envelope included.</summary>
public class SyncMsgResponce : BaseResponce
{
    public SyncData? data;
}

/// <summary>The payload of the board sync answer.</summary>
public class SyncData
{
    public GameInfoData? game_info;

    public BalanceData? balance;

    public ChargeInfo? money_box_info;

    public int daily_video_times;
}
