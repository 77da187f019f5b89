/*
 * Gives each flag event one character, since the log reader splits a flag record into one entry
 * per character.
 */
namespace Lumbo.Rules;

/// <summary>The values of <see cref="RecordType.Flag"/> records.</summary>
public static class FlagValue
{
    public const char RecoverBall = 'a';
    public const char BallThroughSlots = 'c';
    public const char CastSlots = 'd';
    public const char CastSlotsWithAd = 'e';
    public const char SkillBegin = 'f';
    /// <summary>
    /// Appended right after SkillBegin in a still open record, it makes the value end in "fg".
    /// </summary>
    public const char SkillEnd = 'g';
    public const char SkillIgnored = 'h';
    public const char CastSlotsSuper = 'i';
    public const char CastSlotsSuperWithAd = 'j';
}
