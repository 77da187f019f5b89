namespace Lumbo.Game.Net;

/// <summary>The answer of the login requests: the player, the balances and the board.</summary>
public class LoginResponce : BaseResponce
{
    /// <summary>Token sent with every later request.</summary>
    public string? authorization;

    public string? country;

    public string? phone;

    public int date;

    public int user_id;

    public int country_code;

    public int login_days;

    public int daily_video_times;

    /// <summary>1 organic, 0 non-organic, -1 unknown.</summary>
    public int is_organic;

    public BalanceData? balance;

    public ABtextTag? abtest_tags;

    public GameInfoData? game_info;

    public FruitRedeem? today_fruit_to_chips;

    public FruitRedeem? tomorrow_fruit_to_chips;

    public UserTheme? users_theme;

    public HyperWallet? hyper_wallet;

    /// <summary>The bound WeChat profile; null when none is bound.</summary>
    public WeChatInfo? wechat_info;

    public SiginInfo? sign_info;

    public ChargeInfo? money_box_info;

    public IGInfo? ig_info;

    public List<NewUserCash>? new_user_cash;
}
