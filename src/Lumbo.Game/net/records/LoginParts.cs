namespace Lumbo.Game.Net;

/// <summary>The server's test groups, one text per test.</summary>
public class ABtextTag
{
    public string? video;
    public string? fruit_to_chips;
    public string? ads_features;
    public string? ad_to_fruit_full;
    public string? party_time;
    public string? daily_task_and_ball;
    public string? invite;
}

/// <summary>One day's fruit exchange.</summary>
public class FruitRedeem
{
    /// <summary>1-based fruit whose count is exchanged.</summary>
    public int fruit_order;

    /// <summary>Fruits needed.</summary>
    public int exchange;

    /// <summary>Reward kind.</summary>
    public int type;

    public int amount;
}

public class UserTheme
{
    public string? theme1;
    public string? theme2;
    public string? theme3;
    public string? theme4;
}

public class HyperWallet
{
    public string? email;
    public int validate;
    public int account_ready;
}

public class WeChatInfo
{
    public string? nickname;

    /// <summary>Picture URL.</summary>
    public string? headimgurl;
}

/// <summary>Sign-in state.</summary>
public class SiginInfo
{
    /// <summary>1 when the player may sign in today.</summary>
    public int can_sign;

    public int sign_days;
}

/// <summary>The partner-platform profile.</summary>
public class IGInfo
{
    public string? open_id;
    public string? union_id;
    public string? nickname;
    public string? wx_nickname;
    public string? wlx_platform;
    public string? market;
    public string? market_open_id;
    public string? avatar;
}

/// <summary>A new player's allowance for one cash-out option.</summary>
public class NewUserCash
{
    /// <summary>Cash-out option id.</summary>
    public int id;

    public bool is_cash;

    /// <summary>Remaining uses.</summary>
    public int times;
}
