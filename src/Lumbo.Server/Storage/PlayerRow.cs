namespace Lumbo.Server.Storage;

public sealed record PlayerRow(long Id, string OpenId, long CreatedAt, int LoginDays, long LastLoginDay,
    decimal Money, decimal Chips, bool WeChatBound, string Nickname);
