namespace Lumbo.Game.Net;

/// <summary>The answer of a cash-out.</summary>
public class RedeemResponce : BaseResponce
{
    public BalanceData? balance;

    public List<NewUserCash>? new_user_cash;
}
