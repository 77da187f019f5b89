/*
 * Carries one stored message; Items is JSON text still to be parsed.
 */
namespace Lumbo.Server.Features;

public sealed record MessageRow(long Id, string Type, string Text, string Items, bool Marked);
