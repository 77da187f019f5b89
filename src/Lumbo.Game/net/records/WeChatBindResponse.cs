namespace Lumbo.Game.Net;

/// <summary>The answer of a WeChat binding.</summary>
public class WeChatBindResponse : BaseResponce
{
    public int bind;

    public WeChatInfoData? info;

    /// <summary>The account that already owns this WeChat, if any.</summary>
    public ExistData? exist;
}

public class ExistData
{
    public int user_id;

    public WeChatInfoData? info;

    public string? authorization;

    public BalanceData? balance;
}

public class WeChatInfoData
{
    public string? headimgurl;

    public string? nickname;
}
