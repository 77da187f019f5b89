/*
 * Carries one payout between CashOut and the store, times in Unix seconds.
 */
namespace Lumbo.Server.Features;

public sealed record CashRow(long Id, string CashId, string Name, decimal OutAmount, string InType, decimal InAmount,
    int Status, long CreatedAt, long UpdatedAt);
