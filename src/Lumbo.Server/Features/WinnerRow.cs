/*
 * Holds one blind-box win with the player's nickname joined in.
 */
namespace Lumbo.Server.Features;

public sealed record WinnerRow(long Id, long PlayerId, string Nickname, decimal Chips, decimal Percent, long CreatedAt);
