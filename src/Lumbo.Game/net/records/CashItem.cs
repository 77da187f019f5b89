namespace Lumbo.Game.Net;

/// <summary>One cash-out option of the configuration; every member is text.</summary>
public class CashItem
{
    public const string HyperWallet = "Hyper Wallet";

    public string? id;
    public string? name;
    public string? out_type;

    /// <summary>Yuan paid out, decimal text.</summary>
    public string? out_amount;

    public string? in_type;

    /// <summary>Chips required, decimal text.</summary>
    public string? in_amount;

    public string? amount;
    public string? rank;
    public string? currency;
    public string? exchange_all;
    public string? icon;

    public decimal GetOutAmount() => DecimalText.Parse(out_amount);

    public decimal GetInAmount() => DecimalText.Parse(in_amount);

    public bool IsHyperWallet() => string.Equals(name, HyperWallet, StringComparison.Ordinal);
}

/// <summary>One past cash-out.</summary>
public class CashHistoryItem
{
    public string? id;
    public string? user_id;
    public string? cash_id;
    public string? freeze_type;
    public int status;
    public string? created_at;
    public string? updated_at;
    public string? currency;
    public string? name;
    public double out_amount;
    public double freeze_amount;
}

/// <summary>The answer of the cash-out status check.</summary>
public class IGRedeemStatus
{
    public IGRedeemStatusData? ig_data;

    /// <summary>3 while a payout is under review.</summary>
    public int status;
}

public class IGRedeemStatusData
{
    public string? alipay_nick_name;
    public string? day_amount;
    public string? day_num;

    /// <summary>1 when bound.</summary>
    public int is_bind_alipay;

    /// <summary>1 when bound.</summary>
    public int is_bind_wx;

    public string? pay_title;
    public string? wx_nickname;
}
